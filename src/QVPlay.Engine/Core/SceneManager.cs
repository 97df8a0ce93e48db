namespace QVPlay.Engine;

/// <summary>
/// Named scenes, one at a time. A scene is a builder that creates its objects. Loading destroys the old scene's
/// objects (except those kept across loads) and runs the new builder; a load asked for during a frame happens at
/// the frame's end.
/// </summary>
public sealed class SceneManager
{
    readonly EngineHost _host;
    readonly Dictionary<string, Action<EngineHost>> _builders = new(StringComparer.Ordinal);
    string? _pending;
    SceneLoadOperation? _pendingOperation;

    internal SceneManager(EngineHost host) => _host = host;

    public string ActiveScene { get; private set; } = "";

    /// <summary>After a scene's builder ran; the name of the scene.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<EngineHost> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame (now, when no frame is running).</summary>
    public void Load(string name) => LoadAsync(name);

    public IAsyncOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
        _pendingOperation?.Complete();
        _pendingOperation = new SceneLoadOperation();
        var op = _pendingOperation;
        if (!_host.InFrame) RunPending();
        return op;
    }

    internal void RunPending()
    {
        if (_pending == null) return;
        var name = _pending;
        var op = _pendingOperation;
        _pending = null;
        _pendingOperation = null;
        _host.DestroySceneObjects();
        ActiveScene = name;
        try
        {
            _builders[name](_host);
        }
        catch (Exception e)
        {
            _host.Log.Caught($"scene '{name}' failed to build", e);
        }
        op?.Complete();
        SceneLoaded?.Invoke(name);
    }

    sealed class SceneLoadOperation : IAsyncOperation
    {
        public bool IsDone { get; private set; }
        public float Progress => IsDone ? 1f : 0.9f;
        public void Complete() => IsDone = true;
    }
}
