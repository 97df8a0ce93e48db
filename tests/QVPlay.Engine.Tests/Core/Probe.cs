/*
 * Provides behaviours, an engine system, a draw source and an async operation that record calls or
 * can be steered by a test. The recording ones can share one list, so the order of calls across
 * them can be compared.
 */
using System.Collections;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Tests.Core;

/// <summary>A behaviour that writes what happens to it into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Starts as the probe's own list; entries written before a test assigns a shared one stay
    /// behind in it.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "p";
    public Action<Probe>? OnUpdate;

    protected override void Awake() => Journal.Add($"{Tag}.awake");
    protected override void OnEnable() => Journal.Add($"{Tag}.enable");
    protected override void Start() => Journal.Add($"{Tag}.start");
    protected override void OnDisable() => Journal.Add($"{Tag}.disable");
    protected override void OnDestroy() => Journal.Add($"{Tag}.destroy");

    protected internal override void Update()
    {
        // Written before the hook runs, so the entry exists even if the hook throws.
        Journal.Add($"{Tag}.update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.late");

    /// <summary>
    /// Yields the given waits in turn and records the index once each is over: Routine(null, null)
    /// writes begin, 0, 1, end. Being an iterator, it writes nothing until first stepped. A lone
    /// null must be cast to object, or it becomes the array itself and reading Length throws.
    /// </summary>
    public IEnumerator Routine(params object?[] waits)
    {
        Journal.Add($"{Tag}.task.begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            Journal.Add($"{Tag}.task.{i}");
        }
        Journal.Add($"{Tag}.task.end");
    }
}

/// <summary>A behaviour with no per-frame work.</summary>
sealed class Quiet : Behaviour { }

sealed class JournalSystem : IEngineSystem
{
    public List<string>? Journal;
    public void AfterInput() => Journal?.Add("system.input");
    public void BeforeLateUpdate() => Journal?.Add("system.animate");
    public void AfterLateUpdate() => Journal?.Add("system.physics");
}

sealed class JournalDraw(List<string> journal) : IDrawSource
{
    public int DrawLayer => 0;
    public void Draw(DrawList list) => journal.Add("draw");
}

public sealed class FakeOperation : IAsyncOperation
{
    public bool IsDone { get; set; }
    public float Progress => IsDone ? 1 : 0;
}
