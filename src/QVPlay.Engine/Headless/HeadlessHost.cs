using System.Numerics;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Headless;

/// <summary>
/// The real loop without a window: a manual clock, scripted input and a draw list to query.
/// Tests read as "do this, then run frames until that holds".
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1920, int height = 1080, IAudioOutput? audio = null, Log? log = null)
    {
        // Without a device, sound follows the manual clock, so audio positions are as deterministic as the frames.
        Engine = new EngineHost(audio ?? new NullAudioOutput(() => Clock), log ?? new Log { Sink = null });
        Engine.Screen.Resize(width, height);
        Engine.Log.ErrorLogged += _errors.Add;
        Engine.Input.StampClock = () => StampClock?.Invoke() ?? Clock;
    }

    readonly CaughtErrors _errors = new();

    /// <summary>
    /// When on, a frame in which the engine caught an exception from game code ends by throwing
    /// <see cref="UnexpectedErrorException"/> naming it, unless an <see cref="ExpectErrors"/> scope is open.
    /// Test fixtures turn it on; tools and benchmarks keep the engine's log-and-go-on.
    /// </summary>
    public bool Strict { get; set; }

    /// <summary>Every exception the engine caught so far, oldest first.</summary>
    public IReadOnlyList<LoggedError> Errors => _errors.All;

    /// <summary>
    /// Opens a scope in which caught exceptions are expected rather than failures; closing it throws when none came
    /// (or none whose source or message contains <paramref name="containing"/>).
    /// </summary>
    public ExpectedErrors ExpectErrors(string? containing = null) => _errors.Expect(containing);

    public EngineHost Engine { get; }

    /// <summary>Seconds each <see cref="Frame()"/> advances the clock.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Seconds of the manual clock (what input timestamps use).</summary>
    public double Clock { get; private set; }

    /// <summary>
    /// The clock a frame's input is taken at (<see cref="InputState.FrameTimestamp"/>): the manual clock unless set;
    /// a real clock for input the system stamps (MIDI bytes through a pipe), so presses land where they happened.
    /// </summary>
    public Func<double>? StampClock { get; set; }

    public DrawList DrawList => Engine.DrawList;
    public InputState Input => Engine.Input;

    public void Frame() => Frame(FrameTime);

    public void Frame(float seconds)
    {
        Clock += seconds;
        Input.FrameTimestamp = StampClock?.Invoke() ?? Clock;
        Engine.Step(seconds);
        ThrowIfUnexpectedErrors();
    }

    /// <summary>In strict mode, fails with the exceptions caught since the last check that no scope expected.</summary>
    public void ThrowIfUnexpectedErrors()
    {
        if (!Strict) return;
        if (_errors.TakeUnexpected() is { } unexpected) throw new UnexpectedErrorException(unexpected, Engine.Time.FrameCount - 1);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames for this many seconds of the clock.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    // Scripted input goes into the same queue the window feeds, stamped with the manual clock (or the given
    // moment, for input that happened between two frames).

    // ---- keys and text ----

    public void KeyDown(Key key, double? at = null) => Input.QueueKey(key, true, at ?? Clock);
    public void KeyUp(Key key, double? at = null) => Input.QueueKey(key, false, at ?? Clock);

    /// <summary>Presses a key for one frame, then releases it on the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Frame();
        KeyUp(key);
        Frame();
    }

    public void Type(string text)
    {
        foreach (var c in text) Input.QueueText(c);
        Frame();
    }

    // ---- mouse, in window pixels ----

    public void MouseMove(Vector2 px, double? at = null) => Input.QueueMouseMove(px, at ?? Clock);

    public void MouseDown(Vector2 px, MouseButton button = MouseButton.Left, double? at = null)
    {
        Input.QueueMouseMove(px, at ?? Clock);
        Input.QueueMouseButton(button, true, at ?? Clock);
    }

    public void MouseUp(Vector2 px, MouseButton button = MouseButton.Left, double? at = null)
    {
        Input.QueueMouseMove(px, at ?? Clock);
        Input.QueueMouseButton(button, false, at ?? Clock);
    }

    public void Scroll(Vector2 px, float notches, double? at = null)
    {
        Input.QueueMouseMove(px, at ?? Clock);
        Input.QueueScroll(notches, at ?? Clock);
    }

    /// <summary>Press and release at one point, a frame each.</summary>
    public void Click(Vector2 px)
    {
        MouseDown(px);
        Frame();
        MouseUp(px);
        Frame();
    }

    /// <summary>
    /// Press and release both between two frames, then one frame: the click a touchpad's tap or a remote desktop sends.
    /// </summary>
    public void QuickClick(Vector2 px)
    {
        MouseDown(px);
        MouseUp(px);
        Frame();
    }

    /// <summary>Clicks a point of the UI canvas (reference units, origin at the centre, y up).</summary>
    public void ClickCanvas(Vector2 canvasPoint) => Click(Engine.Screen.CanvasToPixels(canvasPoint));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        MouseDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            MouseMove(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        MouseUp(to);
        Frame();
    }

    // ---- touches, in window pixels ----

    public void TouchBegin(int finger, Vector2 px, double? at = null) => Input.QueueTouch(finger, TouchPhase.Began, px, at ?? Clock);
    public void TouchMove(int finger, Vector2 px, double? at = null) => Input.QueueTouch(finger, TouchPhase.Moved, px, at ?? Clock);
    public void TouchEnd(int finger, Vector2 px, double? at = null) => Input.QueueTouch(finger, TouchPhase.Ended, px, at ?? Clock);

    // ---- draw list queries ----

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public List<(string Text, RectF Rect, Color Color, SceneObject? Owner)> VisibleTexts()
    {
        var result = new List<(string, RectF, Color, SceneObject?)>();
        foreach (ref readonly var item in DrawList.Items)
            if (item.Kind == DrawKind.Text && item.Text != null && OnScreen(item.Dest)) result.Add((KeptText(item), item.Dest, item.Color, item.Owner));
        return result;
    }

    // A text set from characters rewrites its string later; its DisplayText is a copy the caller may keep.
    static string KeptText(in DrawItem item) =>
        item.Owner?.GetBehaviour<Ui.Text>() is { } t && ReferenceEquals(t.Style, item.Style) ? t.DisplayText : item.Text!;

    /// <summary>Sprites drawn in the last frame: texture name, where, colour.</summary>
    public List<(string Texture, RectF Rect, Color Color, SceneObject? Owner)> VisibleSprites()
    {
        var result = new List<(string, RectF, Color, SceneObject?)>();
        foreach (ref readonly var item in DrawList.Items)
            if (item.Kind == DrawKind.Sprite && item.Texture != null && OnScreen(item.Dest)) result.Add((item.Texture.Name, item.Dest, item.Color, item.Owner));
        return result;
    }

    /// <summary>The window rectangle of the first visible text that contains <paramref name="fragment"/>.</summary>
    public RectF? FindText(string fragment)
    {
        foreach (var t in VisibleTexts())
            if (t.Text.Contains(fragment, StringComparison.Ordinal)) return t.Rect;
        return null;
    }

    public bool IsTextVisible(string fragment) => FindText(fragment) != null;

    /// <summary>Clicks the middle of the first visible text that contains <paramref name="fragment"/>.</summary>
    public void ClickText(string fragment)
    {
        var r = FindText(fragment) ?? throw new InvalidOperationException($"no visible text '{fragment}'");
        Click(r.Center);
    }

    // ---- pictures ----

    DrawListRasterizer? _rasterizer;

    /// <summary>The last frame's draw list as straight RGBA bytes at the window size.</summary>
    public byte[] Render(Color? background = null) =>
        (_rasterizer ??= new DrawListRasterizer()).Render(DrawList, background ?? Color.Black, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Saves the last frame as a PNG file for a person to look at.</summary>
    public void SavePng(string path, Color? background = null) =>
        PngFile.Write(path, Render(background), Engine.Screen.Width, Engine.Screen.Height);

    bool OnScreen(RectF r) => r.Overlaps(new RectF(0, 0, Engine.Screen.Width, Engine.Screen.Height));

    /// <summary>Disposes the engine; in strict mode, errors caught after the last frame (a destroy, a direct scene load) fail here.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        Engine.Log.ErrorLogged -= _errors.Add;
        ThrowIfUnexpectedErrors();
    }
}
