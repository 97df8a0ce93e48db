namespace QVPlay.Engine.Headless;

/// <summary>
/// The exceptions a headless host's engine caught, and which of them open <see cref="ExpectedErrors"/> scopes
/// claimed. Errors may arrive from the audio thread, so everything is under one lock.
/// </summary>
sealed class CaughtErrors
{
    readonly object _gate = new();
    readonly List<LoggedError> _all = new();
    readonly List<LoggedError> _unchecked = new();
    readonly List<ExpectedErrors> _scopes = new();

    public IReadOnlyList<LoggedError> All
    {
        get { lock (_gate) return _all.ToArray(); }
    }

    public void Add(LoggedError error)
    {
        lock (_gate)
        {
            _all.Add(error);
            for (var i = _scopes.Count - 1; i >= 0; i--)
                if (_scopes[i].Claims(error)) return;
            _unchecked.Add(error);
        }
    }

    /// <summary>The errors no scope claimed since the last call (null when none, so a clean frame allocates nothing).</summary>
    public List<LoggedError>? TakeUnexpected()
    {
        lock (_gate)
        {
            if (_unchecked.Count == 0) return null;
            var taken = new List<LoggedError>(_unchecked);
            _unchecked.Clear();
            return taken;
        }
    }

    public ExpectedErrors Expect(string? containing)
    {
        var scope = new ExpectedErrors(this, containing);
        lock (_gate) _scopes.Add(scope);
        return scope;
    }

    internal void Close(ExpectedErrors scope)
    {
        lock (_gate) _scopes.Remove(scope);
    }
}

/// <summary>
/// A scope in which caught exceptions are expected (optionally those whose source or message contains a fragment).
/// Disposing it closes the scope and throws when it claimed none.
/// </summary>
public sealed class ExpectedErrors : IDisposable
{
    readonly CaughtErrors _owner;
    readonly string? _containing;
    readonly List<LoggedError> _claimed = new();
    bool _closed;

    internal ExpectedErrors(CaughtErrors owner, string? containing)
    {
        _owner = owner;
        _containing = containing;
    }

    /// <summary>The errors this scope claimed (a copy).</summary>
    public IReadOnlyList<LoggedError> Claimed
    {
        get { lock (_claimed) return _claimed.ToArray(); }
    }

    internal bool Claims(LoggedError error)
    {
        if (_containing != null
            && !error.Source.Contains(_containing, StringComparison.Ordinal)
            && !error.Exception.ToString().Contains(_containing, StringComparison.Ordinal)) return false;
        lock (_claimed) _claimed.Add(error);
        return true;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _owner.Close(this);
        if (Claimed.Count == 0)
            throw new UnexpectedErrorException(_containing == null
                ? "an error was expected to be logged, but none was"
                : $"an error containing '{_containing}' was expected to be logged, but none was");
    }
}

/// <summary>A strict headless host saw the engine catch an exception no test expected.</summary>
public sealed class UnexpectedErrorException : Exception
{
    public UnexpectedErrorException(IReadOnlyList<LoggedError> errors, long frame)
        : base(Describe(errors, frame), errors[0].Exception)
    {
        Errors = errors;
    }

    public UnexpectedErrorException(string message) : base(message)
    {
        Errors = Array.Empty<LoggedError>();
    }

    public IReadOnlyList<LoggedError> Errors { get; }

    static string Describe(IReadOnlyList<LoggedError> errors, long frame)
    {
        var lines = string.Join("\n", errors.Select(e => "  " + e));
        return $"the engine caught {errors.Count} exception(s) in frame {frame} (wrap expected ones in ExpectErrors):\n{lines}\n"
            + $"first: {errors[0].Exception}";
    }
}
