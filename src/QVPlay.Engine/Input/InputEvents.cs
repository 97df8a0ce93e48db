using System.Numerics;

namespace QVPlay.Engine.Input;

// Timestamps are seconds of the host's monotonic clock (the manual clock in the headless host): the moment the
// window reported the event, which may lie anywhere between two frames.

/// <summary>
/// A key change with the host's timestamp; <paramref name="Sounded"/> when the host already played it on the
/// instrument as it arrived, so the game judges it without striking (or lifting) the note again.
/// </summary>
public readonly record struct KeyEvent(Key Key, bool Down, double Timestamp, bool Sounded = false);

public enum MouseEventKind { Move, Down, Up, Scroll }

/// <summary>
/// One mouse report: the pointer moved to <paramref name="Position"/>, a button went down or up there, or the wheel
/// turned by <paramref name="ScrollDelta"/> notches (positive away from the user). Positions in window pixels.
/// </summary>
public readonly record struct MouseEvent(MouseEventKind Kind, MouseButton Button, Vector2 Position, float ScrollDelta, double Timestamp);

/// <summary>One report of a finger this frame; positions in window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, double Timestamp = 0);
