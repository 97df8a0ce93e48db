namespace QVPlay.Engine;

/// <summary>
/// What the host still does before the game can go online (on a first start: building the content; then starting
/// the embedded server), as a service on the host from the first frame. The work runs off the main thread and
/// reports here; the host marks it done on the main thread at the start of a frame, after it has made the server
/// known to the game, so a scene that sees <see cref="IsDone"/> may talk to the server at once. A scene that shows
/// the progress itself (the splash) sets <see cref="ShownByGame"/>, and the host's plain progress screen stands aside.
/// </summary>
public sealed class StartupProgress : IAsyncOperation
{
    readonly object _gate = new();
    readonly List<string> _notes = new();
    float _progress;
    string _step = "";
    string? _failure;
    bool _finished;

    /// <summary>Nothing to wait for (another server was named, or a test host).</summary>
    public static StartupProgress Ready()
    {
        var p = new StartupProgress();
        p.Finish(null);
        p.TakeFinish();
        return p;
    }

    /// <summary>0 to 1.</summary>
    public float Progress
    {
        get { lock (_gate) return _progress; }
    }

    /// <summary>What is being done, for a person ("Building the language packs"); empty between steps.</summary>
    public string Step
    {
        get { lock (_gate) return _step; }
    }

    /// <summary>Set on the main thread at the start of the frame after the work ended.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the game cannot go online (the server did not start); null when all went well.</summary>
    public string? Failure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>Things the player should know that did not stop the start (the content could not be built).</summary>
    public IReadOnlyList<string> Notes
    {
        get { lock (_gate) return _notes.ToArray(); }
    }

    /// <summary>A scene of the game shows the progress; the host's plain screen hides.</summary>
    public bool ShownByGame { get; set; }

    // ---- the worker's side (any thread) ----

    public void Report(float progress, string step)
    {
        lock (_gate)
        {
            _progress = Math.Clamp(progress, _progress, 1f);
            _step = step;
        }
    }

    public void Note(string line)
    {
        lock (_gate) _notes.Add(line);
    }

    public void Finish(string? failure)
    {
        lock (_gate)
        {
            _failure = failure;
            if (failure == null) _progress = 1f;
            _step = "";
            _finished = true;
        }
    }

    // ---- the host's side (main thread) ----

    /// <summary>True once, on the first call after the work ended; <see cref="IsDone"/> is set from then on.</summary>
    public bool TakeFinish()
    {
        if (IsDone) return false;
        lock (_gate)
            if (!_finished) return false;
        IsDone = true;
        return true;
    }
}
