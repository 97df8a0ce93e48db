using QVPlay.Engine;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Hands the keys the X11 key reader receives to the instrument, which plays them on the reader's thread. The game's
/// services exist only after the window's first scene is set up, so the window asks every frame until both are there.
/// </summary>
static class KeyArrivals
{
    /// <summary>True once the reader plays on the instrument; false (allocating nothing) while either is missing.</summary>
    public static bool TryConnect(X11KeyReader? keys, EngineHost engine)
    {
        if (keys == null || !engine.TryGetService<InstrumentSound>(out var sound)) return false;
        Connect(keys, sound);
        return true;
    }

    // Apart from the check: the locals a lambda captures are allocated on entry to the method that declares them.
    static void Connect(X11KeyReader keys, InstrumentSound sound)
    {
        // Struck on the reader thread the moment the X server delivers the key; judged by the frame at that moment.
        keys.Arrival = (key, down, repeat, at) => !repeat && sound.PlayKeyArrival(key, down, at);
        keys.FocusLost = sound.ReleaseKeyArrivals;
    }
}
