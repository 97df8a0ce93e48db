using QVPlay.Engine;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Input;

/// <summary>
/// The computer keyboard as an instrument.
/// Piano: two octaves laid out like a tracker. The bottom row Z S X D C V G B H N J M plays C to B of the lower
/// octave (S D G H J are the black keys), the top row Q 2 W 3 E R 5 T 6 Y 7 U plays C to B of the octave above,
/// and I 9 O 0 P go on to E. Left and Right arrows move both octaves down and up; they start at C3 and C4.
/// Drum: A Clash, S Hi-hat, D Snare, Space Kick, J Tom 1, K Tom 2, L Tom 3, ; Ride, or 1 to 8 along the pads.
/// Escape opens the pause panel and, when it is open, resumes.
/// </summary>
public sealed class ComputerKeyboard : Behaviour
{
    static readonly (Key key, int semitone)[] s_piano =
    {
        (Key.Z, 0), (Key.S, 1), (Key.X, 2), (Key.D, 3), (Key.C, 4), (Key.V, 5), (Key.G, 6), (Key.B, 7), (Key.H, 8),
        (Key.N, 9), (Key.J, 10), (Key.M, 11),
        (Key.Q, 12), (Key.D2, 13), (Key.W, 14), (Key.D3, 15), (Key.E, 16), (Key.R, 17), (Key.D5, 18), (Key.T, 19),
        (Key.D6, 20), (Key.Y, 21), (Key.D7, 22), (Key.U, 23), (Key.I, 24), (Key.D9, 25), (Key.O, 26), (Key.D0, 27), (Key.P, 28),
    };

    static readonly (Key key, int track)[] s_drum =
    {
        (Key.A, 1), (Key.S, 2), (Key.D, 4), (Key.Space, 5), (Key.J, 6), (Key.K, 7), (Key.L, 8), (Key.OemSemicolon, 9),
        (Key.D1, 1), (Key.D2, 2), (Key.D3, 4), (Key.D4, 5), (Key.D5, 6), (Key.D6, 7), (Key.D7, 8), (Key.D8, 9),
    };

    public const int LowestOctaveNote = 24;
    public const int HighestOctaveNote = 84;

    /// <summary>MIDI note of the bottom row's C.</summary>
    public int octaveNote = 48;

    // The key each held computer key pressed, so a release after an octave change lifts the right key.
    readonly Dictionary<Key, int> _held = new();

    /// <summary>Piano key (1 to 88) that <paramref name="key"/> plays with the bottom row's C at <paramref name="octaveNote"/>, or 0.</summary>
    public static int PianoKey(Key key, int octaveNote)
    {
        foreach (var (k, s) in s_piano)
            if (k == key) return MidiNoteMap.PianoKey(octaveNote + s);
        return 0;
    }

    public static int DrumTrack(Key key)
    {
        foreach (var (k, t) in s_drum)
            if (k == key) return t;
        return 0;
    }

    protected override void Update()
    {
        var events = Host.Input.KeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Down) Down(e.Key, e.Timestamp, e.Sounded);
            else Up(e.Key, e.Sounded);
        }
        // Keys arriving before the next frame sound at once on the window's key reader, in this octave.
        InstrumentSound.ArmKeys(Host, true, octaveNote, Host.Input.EventsReadAt > 0 ? Host.Input.EventsReadAt : Host.Input.FrameTimestamp);
    }

    protected override void OnDestroy() => InstrumentSound.ArmKeys(Host, false, octaveNote, 0);

    void Down(Key key, double timestamp, bool sounded)
    {
        var pm = PM.For(Host);
        switch (key)
        {
            case Key.Escape:
                if (pm?.pause == null) return;
                // During the count-down after a resume the panel is closed: Escape then waits for play.
                if (pm.pause.IsOpen) pm.pause.BtnPlay();
                else pm.pause.BtnPause();
                return;
            case Key.Left when GM.For(Host).app:
                octaveNote = Math.Max(LowestOctaveNote, octaveNote - 12);
                return;
            case Key.Right when GM.For(Host).app:
                octaveNote = Math.Min(HighestOctaveNote, octaveNote + 12);
                return;
        }
        var no = GM.For(Host).app ? PianoKey(key, octaveNote) : DrumTrack(key);
        if (no == 0 || _held.ContainsKey(key)) return;
        _held[key] = no;
        KeyboardTouch.Press(Host, no, timestamp, sounded: sounded);
    }

    void Up(Key key, bool sounded)
    {
        if (!_held.Remove(key, out var no)) return;
        KeyboardTouch.Release(Host, no, sounded);
    }
}
