namespace QVPlay.Engine;

/// <summary>
/// A per-host subsystem (UI events, physics, animation) that the loop calls at fixed points of a frame.
/// Get one with <see cref="EngineHost.GetSystem{T}"/>; it is created on first use.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the frame's input was taken in, before any Update.</summary>
    void AfterInput() { }

    /// <summary>After frame tasks resumed, before LateUpdate (animators advance here).</summary>
    void BeforeLateUpdate() { }

    /// <summary>After LateUpdate (trigger colliders are tested here).</summary>
    void AfterLateUpdate() { }
}

/// <summary>Something that adds items to the frame's draw list. Lower layers draw first.</summary>
public interface IDrawSource
{
    int DrawLayer { get; }
    void Draw(Drawing.DrawList list);
}
