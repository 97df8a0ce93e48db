namespace QVPlay.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>An exception the engine caught so the game keeps running, and where it came from.</summary>
public sealed record LoggedError(string Source, Exception Exception)
{
    public override string ToString() => $"{Source}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>Diagnostic lines of one host. Nothing depends on them, but tests may read them.</summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly List<string> _recent = new();

    /// <summary>Where lines go besides the in-memory tail; the console by default.</summary>
    public Action<LogLevel, string>? Sink { get; set; } = static (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>
    /// Logs an exception caught from game code (a behaviour, a frame task, a scene build, a listener, drawing) as
    /// "source: exception" and reports it to <see cref="ErrorLogged"/>.
    /// </summary>
    public void Caught(string source, Exception exception)
    {
        Interlocked.Increment(ref _caughtCount);
        Error($"{source}: {exception}");
        ErrorLogged?.Invoke(new LoggedError(source, exception));
    }

    int _caughtCount;

    /// <summary>Exceptions caught from game code so far.</summary>
    public int CaughtCount => Volatile.Read(ref _caughtCount);

    /// <summary>Raised for each caught exception, on the thread that caught it (the audio thread for mixing).</summary>
    public event Action<LoggedError>? ErrorLogged;

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > 2000) _recent.RemoveRange(0, 1000);
        }
        Sink?.Invoke(level, line);
    }

    /// <summary>The recent lines, oldest first (a copy).</summary>
    public IReadOnlyList<string> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }
}
