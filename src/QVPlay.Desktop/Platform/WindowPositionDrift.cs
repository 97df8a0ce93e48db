namespace QVPlay.Desktop.Platform;

/// <summary>
/// What the window system made of the position the window was given at start. Some place the frame's corner where the
/// window's own corner was asked for (an X window manager framing the window after it was placed), so the position
/// read back lies lower and to the right by the title bar and border. That difference, seen once, is taken off the
/// position saved at exit, so every start restores the same place instead of creeping down-right.
/// </summary>
public sealed class WindowPositionDrift
{
    /// <summary>Frame decorations push a window down and right by no more than this.</summary>
    public const int MaxLeft = 64, MaxTop = 160;

    /// <summary>Frames after the placement within which the window system is taken to have framed the window.</summary>
    public const int SettleFrames = 60;

    (int X, int Y)? _asked;
    int _frames;
    bool _seen;

    public (int X, int Y) Offset { get; private set; }

    /// <summary>The window was moved to (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Asked(int x, int y)
    {
        _asked = (x, y);
        _frames = 0;
        _seen = false;
        Offset = (0, 0);
    }

    /// <summary>
    /// Once a frame: where the window is now. The first position that differs from the asked one, within the settle
    /// frames, is the window system's doing when it is a decoration's size down and right; anything else (a move by
    /// the player, a clamp to the screen) is not taken for it.
    /// </summary>
    public void Observe(int x, int y)
    {
        if (_asked is not { } asked || _seen) return;
        if (++_frames > SettleFrames)
        {
            _seen = true;
            return;
        }
        if ((x, y) == asked) return;
        _seen = true;
        var (dx, dy) = (x - asked.X, y - asked.Y);
        if (dx is >= 0 and <= MaxLeft && dy is >= 0 and <= MaxTop) Offset = (dx, dy);
    }

    /// <summary>The position to save for a window now at (<paramref name="x"/>, <paramref name="y"/>): the one that restores it there.</summary>
    public (int X, int Y) ToSave(int x, int y) => (x - Offset.X, y - Offset.Y);
}
