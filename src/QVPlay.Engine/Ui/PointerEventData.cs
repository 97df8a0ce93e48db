using System.Numerics;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Ui;

/// <summary>
/// One pointer (the mouse or a finger) as the event system tracks it. The same instance is handed to every
/// handler of that pointer, frame after frame; copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id (fingers use their finger id, which is never negative).</summary>
    public const int MouseId = -1;

    internal PointerEventData(EventSystem system, int pointerId)
    {
        EventSystem = system;
        PointerId = pointerId;
    }

    public EventSystem EventSystem { get; }
    public int PointerId { get; }
    public bool IsMouse => PointerId == MouseId;
    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Where the pointer is, in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer is, in canvas units (origin at the centre, y up).</summary>
    public Vector2 CanvasPosition => EventSystem.Screen.PixelsToCanvas(Position);

    /// <summary>Movement since the last frame, in canvas units (y up).</summary>
    public Vector2 CanvasDelta
    {
        get
        {
            var s = EventSystem.Screen.CanvasScale;
            return new Vector2(Delta.X / s, -Delta.Y / s);
        }
    }

    /// <summary>Where the current press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel movement of this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The press still counts as a click when released over the same object.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object under the pointer that was hit (the topmost raycast target), if any.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press landed on, before looking for a handler.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the hit object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Seconds (unscaled) when the current press began.</summary>
    public double PressTime { get; internal set; }

    /// <summary>A handler may set this to tell later code the event was taken care of.</summary>
    public bool Used { get; set; }

    /// <summary>The pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta != Vector2.Zero;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
