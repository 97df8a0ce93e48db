using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Web;

/// <summary>
/// One HTTP request, running on the I/O threads. The main thread polls it: every result property is
/// empty until <see cref="IsDone"/> reads true, and the whole result is published in one volatile write,
/// so what is read after that is complete.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    /// <summary>Until the length is known, progress creeps towards 1 by this many bytes' steps.</summary>
    const double UnknownLengthScale = 256 * 1024;

    readonly CancellationTokenSource _abort;
    readonly object _gate = new();
    volatile WebResult? _result;
    long _received;
    long _expected = -1;

    internal WebRequest(string url, CancellationToken clientClosing)
    {
        Url = url;
        _abort = CancellationTokenSource.CreateLinkedTokenSource(clientClosing);
    }

    public string Url { get; }

    public bool IsDone => _result is not null;

    /// <summary>Download fraction 0..1; with no length given it rises towards 1 as bytes arrive; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            var received = Interlocked.Read(ref _received);
            var expected = Interlocked.Read(ref _expected);
            if (expected > 0) return (float)Math.Min(0.99, (double)received / expected);
            return (float)(0.99 * received / (received + UnknownLengthScale));
        }
    }

    /// <summary>The server was not reached or the transfer broke (also after <see cref="Abort"/>).</summary>
    public bool IsNetworkError => _result?.Failure == WebFailure.Network;

    /// <summary>The server answered with a status of 400 or more; <see cref="Text"/> holds its body.</summary>
    public bool IsHttpError => _result?.Failure == WebFailure.Http;

    /// <summary>The reply arrived but is not what was asked for (an undecodable image, a bad bundle, too large).</summary>
    public bool IsDataError => _result?.Failure == WebFailure.Data;

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public long ResponseCode => _result?.ResponseCode ?? 0;

    /// <summary>Empty on success.</summary>
    public string Error => _result?.Error ?? "";

    /// <summary>The reply body as UTF-8 text ("" until done).</summary>
    public string Text => _result?.Text ?? "";

    public byte[]? Bytes => _result?.Bytes;
    public Texture? Texture => _result?.Texture;
    public AssetBundle? Bundle => _result?.Bundle;
    public AudioClip? AudioClip => _result?.AudioClip;

    /// <summary>The bundle was read from the bundle cache, not downloaded.</summary>
    public bool FromCache => _result?.FromCache ?? false;

    /// <summary>Stops the request; it then finishes as a network error "Request aborted". No effect once done.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (!IsDone) _abort.Cancel();
        }
    }

    internal CancellationToken Token => _abort.Token;
    internal bool IsAborted => _abort.IsCancellationRequested;

    internal void SetExpectedLength(long bytes) => Interlocked.Exchange(ref _expected, bytes);
    internal void AddReceived(long bytes) => Interlocked.Add(ref _received, bytes);

    /// <summary>Publishes the result; a second completion is ignored, so the first result stands.</summary>
    internal void Complete(WebResult result)
    {
        lock (_gate)
        {
            if (_result is not null) return;
            _result = result;
            // unhooks it from the client's token, which outlives every request
            _abort.Dispose();
        }
    }
}
