using System.Collections.Concurrent;
using System.Reflection;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Engine;

/// <summary>
/// One running game: its objects, loop, clock, input, draw list and services. Everything is per host, so two hosts
/// in one process share nothing. The host that last stepped on a thread is that thread's <see cref="Current"/>.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>
    /// One slot per thread: a new thread starts with null, so Current throws there until a host is
    /// made or stepped on it.
    /// </summary>
    [ThreadStatic] static EngineHost? t_current;
    /// <summary>
    /// Shared by the hosts of the process, which is sound because the answer depends on the
    /// behaviour's type alone; reflection then runs about once per type instead of once per object.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> s_overrides = new();

    readonly List<SceneObject> _roots = new();
    readonly List<Behaviour> _updaters = new();
    readonly List<Behaviour> _lateUpdaters = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<IEngineSystem> _systems = new();
    readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    readonly List<IDrawSource> _drawSources = new();
    readonly List<Ui.Text> _textsMade = new();
    readonly Dictionary<Type, object> _services = new();
    Behaviour[] _snapshot = new Behaviour[128];
    SceneObject[] _rootSnapshot = new SceneObject[64];
    bool _disposed;

    public EngineHost(IAudioOutput? audioOutput = null, Log? log = null)
    {
        Log = log ?? new Log();
        Scenes = new SceneManager(this);
        Tasks = new FrameTaskRunner(this);
        Audio = new AudioMixer(audioOutput ?? new NullAudioOutput(), Log);
        // Lets game code create root objects by name right after construction, before the first
        // Step.
        MakeCurrent();
    }

    /// <summary>The host running on this thread.</summary>
    public static EngineHost Current => t_current ?? throw new InvalidOperationException("no engine host is running on this thread");

    public static EngineHost? CurrentOrNull => t_current;

    public void MakeCurrent() => t_current = this;

    public Log Log { get; }
    public FrameClock Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public SceneManager Scenes { get; }
    public FrameTaskRunner Tasks { get; }
    public DrawList DrawList { get; } = new();
    public AudioMixer Audio { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Step does not read this flag, so frames go on until whoever drives the loop looks at it or
    /// handles the event.
    /// </summary>
    public bool QuitRequested { get; private set; }
    public event Action? QuitRequestedEvent;
    public void Quit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---- services and singletons ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class =>
        TryGetService<T>(out var s) ? s : throw new InvalidOperationException($"no {typeof(T).Name} service on this host");

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var o)) { service = (T)o; return true; }
        service = null!;
        return false;
    }

    /// <summary>A per-host singleton, made on first use.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        // Singletons and services share one dictionary, so a service already set for T is returned
        // and create is not called. If create throws, nothing is stored and the next call tries
        // again.
        if (_services.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The removed object is not disposed here, and Dispose no longer reaches it through this
    /// entry.
    /// </summary>
    public void ClearSingleton<T>() where T : class => _services.Remove(typeof(T));

    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        // Binding comes before the system joins the list, so the loop cannot call one that has no
        // host yet.
        if (made is IHostBound bound) bound.Bind(this);
        _systemsByType[typeof(T)] = made;
        _systems.Add(made);
        return made;
    }

    public void AddDrawSource(IDrawSource source)
    {
        if (!_drawSources.Contains(source)) _drawSources.Add(source);
    }

    public void RemoveDrawSource(IDrawSource source) => _drawSources.Remove(source);

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>The first active object with this name, searching every scene object depth first ("a/b" paths allowed).</summary>
    public SceneObject? Find(string name)
    {
        // A plain name gives -1 and takes the recursive search. For "a/b/c" the slash is at 1, so
        // the root must be named "a" and "b/c" is looked up below it.
        var slash = name.IndexOf('/');
        foreach (var root in _roots)
        {
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            if (slash >= 0)
            {
                if (root.Name == name[..slash])
                {
                    var found = root.Find(name[(slash + 1)..]);
                    // The path lookup ignores active flags, so the result is checked here; an
                    // inactive hit moves the search on to the next root.
                    if (found != null && found.ActiveInHierarchy) return found;
                }
                continue;
            }
            var hit = FindActive(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        // by index: an interface enumerator would allocate for every object passed, and MIDI input finds per note
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindActive(children[i], name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every behaviour of type T on active objects.</summary>
    public void FindBehaviours<T>(List<T> results) where T : class
    {
        foreach (var root in _roots) root.GetBehavioursInChildren(results);
    }

    public T? FindBehaviour<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var b = root.GetBehaviourInChildren<T>();
            if (b != null) return b;
        }
        return null;
    }

    internal RectF RootRectFor(SceneObject _) => Screen.CanvasRect;

    internal void DestroySceneObjects()
    {
        // Destroying a root removes it from _roots, so the loop needs a copy with a fixed count.
        var n = CopyRoots();
        for (var i = 0; i < n; i++)
            if (!_rootSnapshot[i].KeepAcrossLoads) _rootSnapshot[i].Destroy();
        Array.Clear(_rootSnapshot, 0, n);
    }

    int CopyRoots()
    {
        var n = _roots.Count;
        // Doubling keeps regrowth rare: 65 roots replace the 64 slots with 130. Slots from n
        // upwards are not part of the copy, so callers must stop at the returned count.
        if (_rootSnapshot.Length < n) _rootSnapshot = new SceneObject[n * 2];
        _roots.CopyTo(_rootSnapshot);
        return n;
    }

    // ---- behaviour bookkeeping ----

    internal void OnBehaviourAdded(Behaviour b)
    {
        var (update, late) = s_overrides.GetOrAdd(b.GetType(), static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));
        if (update) _updaters.Add(b);
        if (late) _lateUpdaters.Add(b);
    }

    /// <summary>
    /// Reflection finds the most derived parameterless method; if Behaviour itself declares it, the
    /// type has no override and stays out of that list, which saves an empty call per frame.
    /// </summary>
    static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    internal void OnBehaviourRemoved(Behaviour _)
    {
        // Lists are compacted at the frame's edge; destroyed behaviours are skipped until then.
        if (!InFrame) Compact();
    }

    internal void QueueStart(Behaviour b)
    {
        // The flag on the behaviour prevents a second entry without searching the list.
        if (b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    internal void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Caught(b.ToString(), e);
        }
    }

    // ---- the loop ----

    /// <summary>
    /// Runs one frame: input, starts, updates, frame tasks, animation, late updates, physics, end-of-frame waits,
    /// a pending scene load, then the draw list.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Repeated each frame, so that hosts stepped in turn on one thread each see themselves as
        // current.
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.Advance(deltaSeconds);
            Input.BeginFrame();
            // Indexed loops let a system created during the phase join it, where foreach would
            // throw on the changed list.
            for (var i = 0; i < _systems.Count; i++) _systems[i].AfterInput();
            RunStarts();
            Run(_updaters, static b => b.Update());
            Tasks.Resume(endOfFrame: false);
            for (var i = 0; i < _systems.Count; i++) _systems[i].BeforeLateUpdate();
            Run(_lateUpdaters, static b => b.LateUpdate());
            for (var i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate();
            Tasks.Resume(endOfFrame: true);
            // Loading waits until behaviours and tasks have run, so objects do not vanish under
            // them. Compact then drops the old scene's behaviours, and the draw list is built
            // after the switch. Starts queued by the builder run in the next Step.
            Scenes.RunPending();
            Compact();
            BuildDrawList();
            Audio.Update();
            SavePreferencesNowAndThen();
        }
        finally
        {
            // Must be reset even when a phase throws; left true, it would make later scene loads
            // wait for a frame's end instead of running at once.
            InFrame = false;
            Time.EndFrame();
        }
    }

    void RunStarts()
    {
        // Starts queued by other starts run in the same pass, so everything made before an Update starts first.
        for (var i = 0; i < _pendingStart.Count; i++) _pendingStart[i].RunStart();
        // Cleared only after the pass, so indexes hold while starts append: with three queued and
        // one more added by the second, the loop goes on to index 3.
        _pendingStart.Clear();
    }

    void Run(List<Behaviour> list, Action<Behaviour> call)
    {
        // The count is fixed first, so a behaviour added by one of these calls waits for a later
        // run.
        var n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[n * 2];
        list.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            // Checked just before each call, since an earlier one may have disabled or destroyed
            // this behaviour. One created after RunStarts has not started yet and is skipped this
            // frame.
            if (!b.IsActiveAndEnabled || !b.Started) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Caught(b.ToString(), e);
            }
        }
        Array.Clear(_snapshot, 0, n);
    }

    void Compact()
    {
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        Tasks.Compact();
    }

    /// <summary>A text whose font or size was set before it was first drawn (see <see cref="DrawList.TextSizesAhead"/>).</summary>
    internal void TextMade(Ui.Text text) => _textsMade.Add(text);

    void BuildDrawList()
    {
        DrawList.Clear();
        DrawList.Width = Screen.Width;
        DrawList.Height = Screen.Height;
        for (var i = 0; i < _textsMade.Count; i++) _textsMade[i].NoteSizeAhead(DrawList, Screen);
        _textsMade.Clear();
        // Stable insertion sort by layer: few sources, no allocation.
        for (var i = 1; i < _drawSources.Count; i++)
        {
            var s = _drawSources[i];
            var j = i - 1;
            while (j >= 0 && _drawSources[j].DrawLayer > s.DrawLayer)
            {
                _drawSources[j + 1] = _drawSources[j];
                j--;
            }
            _drawSources[j + 1] = s;
        }
        for (var i = 0; i < _drawSources.Count; i++)
        {
            try
            {
                _drawSources[i].Draw(DrawList);
            }
            catch (Exception e)
            {
                Log.Caught("drawing failed", e);
            }
        }
    }

    double _lastPreferencesSave;

    // Changed preferences reach the disk within half a second, without a write per frame while a slider moves.
    void SavePreferencesNowAndThen()
    {
        if (Time.UnscaledTime - _lastPreferencesSave < 0.5) return;
        _lastPreferencesSave = Time.UnscaledTime;
        if (TryGetService<Prefs.IPreferences>(out var prefs)) prefs.SaveIfDirtyInBackground();
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (TryGetService<Prefs.IPreferences>(out var prefs)) prefs.Save();
        var n = CopyRoots();
        // Objects kept across loads go too. Audio and services are disposed afterwards, so
        // teardown code can still use them.
        for (var i = 0; i < n; i++) _rootSnapshot[i].Destroy();
        _disposed = true;
        Audio.Dispose();
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        // Another host may have become current on this thread since, and it must stay so.
        if (t_current == this) t_current = null;
    }
}

/// <summary>A system that needs its host when it is made.</summary>
public interface IHostBound
{
    /// <summary>
    /// GetSystem calls this once, straight after construction and before the system's first phase.
    /// </summary>
    void Bind(EngineHost host);
}
