namespace QVPlay.Engine.Bundles;

/// <summary>
/// Bytes that decoding may still fill, shared by everything decoded for one purpose (a song's images, texts and
/// audio). Each decode takes its size, read from the header, before it allocates; what does not fit is refused,
/// so a set of files that are each within their own limits cannot together exhaust memory. Thread-safe.
/// </summary>
public sealed class DecodeBudget
{
    long _remaining;

    public DecodeBudget(long bytes)
    {
        Total = bytes;
        _remaining = bytes;
    }

    public long Total { get; }

    public long Remaining => Interlocked.Read(ref _remaining);

    /// <summary>Takes <paramref name="bytes"/>; false (nothing taken) when they do not fit.</summary>
    public bool TryTake(long bytes)
    {
        if (bytes < 0) return false;
        while (true)
        {
            var left = Interlocked.Read(ref _remaining);
            if (bytes > left) return false;
            if (Interlocked.CompareExchange(ref _remaining, left - bytes, left) == left) return true;
        }
    }

    /// <summary>The refusal text for a decode of <paramref name="bytes"/>.</summary>
    public string Refusal(long bytes) => $"needs {bytes} bytes, more than the {Remaining} left of the budget of {Total}";
}

/// <summary>A decode refused by its <see cref="DecodeBudget"/>: the data may be fine, there is no room for it.</summary>
public sealed class DecodeBudgetException : Exception
{
    public DecodeBudgetException(string message) : base(message) { }
}
