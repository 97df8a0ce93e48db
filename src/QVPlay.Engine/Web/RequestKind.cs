using System.Diagnostics;

namespace QVPlay.Engine.Web;

/// <summary>How long a request may take, and how large its reply may be.</summary>
enum RequestKind
{
    /// <summary>Form posts and text: an overall deadline, the text size bound.</summary>
    Exchange,

    /// <summary>Bundles, textures, audio: a stall limit, the content size bound.</summary>
    Content,
}

/// <summary>
/// The time limit of one running request: a deadline for an exchange; for content a stall limit that every arriving
/// byte pushes back, and from the reply's start an overall deadline that grows with what has arrived (a grace, then
/// a floor speed), so a server dripping a byte now and then cannot hold a download open. Cancels <see cref="Token"/>
/// when a limit passes.
/// </summary>
sealed class RequestTimer : IDisposable
{
    readonly CancellationTokenSource _cts;
    readonly TimeSpan _limit;
    readonly bool _stall;
    readonly WebClientOptions _options;
    long _bodyStart;
    long _received;
    bool _floorArmed;

    public RequestTimer(RequestKind kind, WebClientOptions options, CancellationToken abort)
    {
        _stall = kind == RequestKind.Content;
        _options = options;
        _limit = _stall ? options.ContentStallLimit : options.RequestDeadline;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(abort);
        _cts.CancelAfter(_limit);
    }

    public CancellationToken Token => _cts.Token;

    /// <summary>What ran out, for the error text.</summary>
    public string Expiry => !_stall
        ? $"Request timeout: not done within {_limit.TotalSeconds:0.#} s"
        : _floorArmed
            ? $"Request timeout: {_received} bytes in {Stopwatch.GetElapsedTime(_bodyStart).TotalSeconds:0} s, slower than {_options.ContentFloorBytesPerSecond / 1024} KB/s"
            : $"Request timeout: no data for {_limit.TotalSeconds:0.#} s";

    /// <summary>The reply's headers are in: the overall deadline of a download counts from here.</summary>
    public void BodyStarted()
    {
        if (!_stall) return;
        _bodyStart = Stopwatch.GetTimestamp();
        Arm();
    }

    /// <summary><paramref name="bytes"/> arrived: the limits move on.</summary>
    public void Progressed(int bytes)
    {
        if (!_stall) return;
        _received += bytes;
        Arm();
    }

    // the nearer of the stall limit and the floor deadline (grace plus what has arrived at the floor speed)
    void Arm()
    {
        if (_bodyStart == 0) return;
        var floor = _options.ContentFloorGrace + TimeSpan.FromSeconds((double)_received / _options.ContentFloorBytesPerSecond)
            - Stopwatch.GetElapsedTime(_bodyStart);
        _floorArmed = floor < _limit;
        try { _cts.CancelAfter(_floorArmed ? (floor > TimeSpan.Zero ? floor : TimeSpan.Zero) : _limit); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => _cts.Dispose();
}
