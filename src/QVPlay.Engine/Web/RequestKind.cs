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
/// The time limit of one running request: a deadline for an exchange, or for content a stall limit that every
/// arriving byte pushes back. Cancels <see cref="Token"/> when it passes.
/// </summary>
sealed class RequestTimer : IDisposable
{
    readonly CancellationTokenSource _cts;
    readonly TimeSpan _limit;
    readonly bool _stall;

    public RequestTimer(RequestKind kind, WebClientOptions options, CancellationToken abort)
    {
        _stall = kind == RequestKind.Content;
        _limit = _stall ? options.ContentStallLimit : options.RequestDeadline;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(abort);
        _cts.CancelAfter(_limit);
    }

    public CancellationToken Token => _cts.Token;

    /// <summary>What ran out, for the error text.</summary>
    public string Expiry => _stall
        ? $"Request timeout: no data for {_limit.TotalSeconds:0.#} s"
        : $"Request timeout: not done within {_limit.TotalSeconds:0.#} s";

    /// <summary>Bytes arrived: a stall limit starts again.</summary>
    public void Progressed()
    {
        if (!_stall) return;
        try { _cts.CancelAfter(_limit); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => _cts.Dispose();
}
