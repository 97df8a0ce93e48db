using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.World;

namespace QVPlay.Game.Input;

/// <summary>
/// Tracks up to ten touches and turns them into key and pad presses: a finger sliding over the keys plays each key
/// it enters; drum touches only strike.
/// </summary>
public sealed class KeyboardTouch : Behaviour
{
#pragma warning disable CS8981, IDE1006 // the listener type keeps its established name
    public delegate void listener(string type, int id, float x, float y, float dx, float dy);

    public const int MaxTouches = 10;

    /// <summary>Per touch id the handlers of each phase; add with <c>+=</c> on the element.</summary>
    public readonly listener?[] begin = new listener?[MaxTouches];
    public readonly listener?[] move = new listener?[MaxTouches];
    public readonly listener?[] end = new listener?[MaxTouches];
    /// <summary>
    /// Where each finger went down, not its last step: only the Began phase writes it. A finger
    /// that starts at x 100 and moves to 130, then 150, reports dx 30, then 50.
    /// </summary>
    public Vector2[] delta = new Vector2[MaxTouches];
    public float x, y, dx, dy;
    /// <summary>
    /// Key number each finger holds, 0 for none. Drum touches return before writing it.
    /// </summary>
    public int[] Htouch = new int[MaxTouches];
    public Vector2 touchPoint;
    public Vector2 worldPoint;
    public Collider2D? hit;
    public bool touch;

    readonly listener _onTouch;

    public KeyboardTouch() => _onTouch = onTouch;

    public static KeyboardTouch? ins => EngineHost.Current.TryGetService<KeyboardTouch>(out var t) && !t.IsDestroyed ? t : null;

    protected override void Awake()
    {
        Host.SetService(this);
        for (var i = 0; i < MaxTouches; i++)
        {
            begin[i] += _onTouch;
            move[i] += _onTouch;
            end[i] += _onTouch;
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < MaxTouches; i++)
        {
            begin[i] -= _onTouch;
            move[i] -= _onTouch;
            end[i] -= _onTouch;
        }
        // Clears the registration only if it is still this instance, so a replacement that
        // registered itself in the meantime stays available.
        if (Host.TryGetService<KeyboardTouch>(out var t) && t == this) Host.ClearSingleton<KeyboardTouch>();
    }

    protected override void Update()
    {
        var touches = Host.Input.Touches;
        var piano = GM.For(Host).app;
        if (touches.Count > 0 || !piano)
        {
            touch = true;
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                var id = t.FingerId;
                // The id indexes arrays of MaxTouches elements, so a finger outside 0 to 9 is
                // skipped.
                if (id < 0 || id >= MaxTouches) continue;
                x = t.Position.X;
                y = t.Position.Y;
                // Must be set before the handlers run, because KeyDown reads it from the field.
                _touchTimestamp = t.Timestamp;
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        delta[id] = t.Position;
                        dx = dy = 0;
                        begin[id]?.Invoke("begin", id, x, y, dx, dy);
                        break;
                    case TouchPhase.Moved:
                        dx = x - delta[id].X;
                        dy = y - delta[id].Y;
                        move[id]?.Invoke("move", id, x, y, dx, dy);
                        break;
                    case TouchPhase.Ended:
                        dx = x - delta[id].X;
                        dy = y - delta[id].Y;
                        end[id]?.Invoke("end", id, x, y, dx, dy);
                        break;
                }
            }
        }
        else if (touch)
        {
            // Reached only in piano mode with no touches left. Clearing the flag makes this run
            // once, not on every idle frame.
            LoadingPopup.For(Host)?.keyboard?.AllReleased();
            touch = false;
        }
    }

    /// <summary>Key number of a key object's name ("White_40", "Black_41"), or 0.</summary>
    public static int KeyNumber(string name)
    {
        // Both prefixes are six characters, so "White_40" parses "40". "White_" alone, a sign or
        // any other non-digit after the prefix gives 0.
        if (!name.Contains("Black_", StringComparison.Ordinal) && !name.Contains("White_", StringComparison.Ordinal)) return 0;
        return name.Length > 6 && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public void onTouch(string type, int id, float px, float py, float ddx, float ddy)
    {
        touchPoint = new Vector2(px, py);
        var camera = Camera.Main;
        if (camera == null) return;
        worldPoint = camera.ScreenToWorldPoint(touchPoint);
        hit = Host.GetSystem<PhysicsWorld>().OverlapPoint(worldPoint);
        var name = hit?.Object.Name ?? "";
        var piano = GM.For(Host).app;
        switch (type)
        {
            case "begin":
                if (!piano)
                {
                    var track = hit == null ? 0 : DrumKeyboard.PadTrack(name);
                    if (track > 0) KeyDown(track);
                    return;
                }
                var n = KeyNumber(name);
                if (n == 0) return;
                Htouch[id] = n;
                KeyDown(n);
                return;
            case "move":
                if (!piano) return;
                var m = KeyNumber(name);
                // Staying on the held key does not strike it again, and crossing a gap keeps it
                // held. Sliding from 40 to 41 releases 40 before pressing 41.
                if (m == 0 || m == Htouch[id]) return;
                if (Htouch[id] != 0) KeyUp(Htouch[id]);
                Htouch[id] = m;
                KeyDown(m);
                return;
            case "end":
                if (!piano || KeyNumber(name) == 0) return;
                if (Htouch[id] != 0)
                {
                    // Releases the recorded key, which may differ from the one under the finger if
                    // it jumped since its last move.
                    KeyUp(Htouch[id]);
                    Htouch[id] = 0;
                }
                return;
        }
    }

    public void KeyDown(int no) => Press(Host, no, _touchTimestamp);

    // The moment of the finger report being handled, for the press it makes.
    double _touchTimestamp;

    public void KeyUp(int no) => Release(Host, no);

    /// <summary>A key or pad went down: light it, and judge it unless play is paused.</summary>
    public static void Press(EngineHost host, int no) => Press(host, no, 0);

    /// <summary>
    /// A key or pad went down at <paramref name="timestamp"/> of the host's clock (0: now), struck with
    /// <paramref name="velocity"/> (MIDI; keys and clicks have a fixed one); <paramref name="sounded"/> when the
    /// instrument already played it as it arrived.
    /// </summary>
    public static void Press(EngineHost host, int no, double timestamp, int velocity = InstrumentSound.FixedVelocity, bool sounded = false)
    {
        if (!sounded) InstrumentSound.Strike(host, no, velocity);
        var pm = PM.For(host);
        if (GM.For(host).app) LoadingPopup.For(host)?.keyboard?.KeyboardOnOff(no, true);
        else pm?.drumKeyboard?.KeyboardDown(no - 1);
        if (pm != null && pm.gamePlayState != PM.GamePlayState.PAUSE) pm.gamePlay.NoteKeyDown(no, timestamp);
    }

    /// <summary>A key or pad went up; <paramref name="sounded"/> when the instrument already let it go as it arrived.</summary>
    public static void Release(EngineHost host, int no, bool sounded = false)
    {
        if (!sounded) InstrumentSound.Lift(host, no);
        var pm = PM.For(host);
        LoadingPopup.For(host)?.keyboard?.KeyboardOnOff(no, false);
        if (pm != null && pm.gamePlayState != PM.GamePlayState.PAUSE) pm.gamePlay.NoteKeyUp(no);
    }
}
