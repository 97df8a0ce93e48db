using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using QVPlay.Desktop.Audio;
using QVPlay.Desktop.Midi;
using QVPlay.Desktop.MySongs;
using QVPlay.Desktop.Platform;
using QVPlay.Desktop.Rendering;
using QVPlay.Desktop.Startup;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using Keyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QVPlay.Desktop;

/// <summary>
/// The MonoGame side of the player, kept thin: Update feeds input and steps the engine with the real elapsed time,
/// Draw draws the list the engine produced.
/// </summary>
public sealed class QVPlayGame : Microsoft.Xna.Framework.Game
{
    readonly DesktopOptions _options;
    readonly Action<EngineHost> _installScene;
    readonly GraphicsDeviceManager _graphics;
    DrawListRenderer? _renderer;
    InputFeeder? _input;
    WindowMode? _windowMode;
    int _framesDrawn;
    FramePacer? _pacer;
    readonly FrameActivity _activity = new();
    bool _pacedSinceUpdate;
    bool _pacingLogged;
    bool _keysConnected;
    double _eventsReadAt;
    readonly MidiSetup _midi;
    readonly StartupWork _startup;
    int _framesReady;
    readonly string _placementFolder;
    readonly WindowPlacement? _remembered;
    readonly WindowPositionDrift _drift = new();
    readonly MySongsFolder? _mySongs;
    long _startedAt, _updatedAt, _presentedAt;

    /// <param name="startup">
    /// Work still running when the window opens (the embedded server's start); its progress is a service of the
    /// engine from the first frame. None: the game talks to <see cref="DesktopOptions.Server"/>.
    /// </param>
    public QVPlayGame(DesktopOptions options, Action<EngineHost> installScene, StartupWork? startup = null)
    {
        _placementFolder = options.Folders().DataFolder;
        _remembered = options.SizeChosen ? null : WindowPlacement.Load(_placementFolder);
        if (_remembered is { } last) options = options with { Width = last.Width, Height = last.Height };
        _options = options;
        _installScene = installScene;
        _startup = startup ?? StartupWork.None();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            // A plain back buffer, so screenshots can read it directly.
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        // A song keeps playing at full rate when the window loses focus; SDL keeps the screen from sleeping.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Drum ? "QVPlay Drum" : "QVPlay";

        var log = new Log();
        // The lobby's and the song's code is compiled while the first screens show, not in their first frames.
        _ = CodeWarmUp.Start([typeof(EngineHost).Assembly, typeof(GameSession).Assembly, typeof(QVPlayGame).Assembly,
            typeof(FontStashSharp.FontSystem).Assembly, typeof(Microsoft.Xna.Framework.Game).Assembly], log);
        // Without a sound device the game runs silently.
        Engine = new EngineHost(AudioOutputs.CreateBest(log), log);
        Engine.Screen.Resize(options.Width, options.Height);
        Engine.Screen.FullScreen = options.FullScreen;
        Engine.QuitRequestedEvent += Exit;
        GameSession.Begin(Engine, options.Folders(), DesktopStartup.Settings(options, _startup.StartsEmbeddedServer));
        Engine.SetService(_startup.Progress);
        _midi = MidiSetup.Install(Engine, options.MidiDevice);
        // the player's own files become songs of the built-in server, which lists them
        if (_startup.StartsEmbeddedServer)
        {
            var folders = options.Folders();
            _mySongs = new MySongsFolder(Path.Combine(folders.DataFolder, MySongsFolder.FolderName),
                Path.Combine(EmbeddedServerHost.FolderFor(folders), "content"), !options.Drum, () => _startup.Server, log.Info);
            Engine.SetService<IMySongs>(_mySongs);
        }
    }

    public EngineHost Engine { get; }

    /// <summary>0 normally; 1 when a requested screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Called after each frame is drawn, while the back buffer still holds it (tests read pixels here).</summary>
    public event Action<QVPlayGame>? FrameDrawn;

    public int FramesDrawn => _framesDrawn;

    /// <summary>True when textures reach the GPU without waiting for it to finish what was drawn before.</summary>
    public bool UploadsWithoutWaiting => _renderer?.Textures.UploadsWithoutWaiting == true;

    /// <summary>The moments of the frame being drawn (read during <see cref="FrameDrawn"/>).</summary>
    public FrameMoments Moments { get; private set; }

    /// <summary>Text sizes the window has made a font for so far (a first-use cost of about 0.7 MB each; benchmarks count them).</summary>
    public int TextSizesMade => TextSizes.Count;

    /// <summary>The text sizes made so far (line heights in pixels), in the order they were made.</summary>
    public IReadOnlyList<float> TextSizes => _renderer?.Text.SizesMade ?? [];

    protected override void Initialize()
    {
        base.Initialize();
        _windowMode = new WindowMode(_graphics, Window, Engine.Screen, _options.Width, _options.Height);
        _input = new InputFeeder(Window, Engine.Input, Engine.Log.Info) { InterceptKey = WindowKey };
        Engine.Input.StampClock = () => _input.Now;
        Deactivated += (_, _) => _input.ReleaseAll();
        var pp = GraphicsDevice.PresentationParameters;
        Engine.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
        _windowMode.Sync();
        SdlLibrary.SetMinimumSize(Window.Handle, WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (_remembered is { } last && !_graphics.IsFullScreen)
        {
            Window.Position = new Point(last.X, last.Y);
            _drift.Asked(last.X, last.Y);
        }
        if (_mySongs is { } mySongs)
        {
            mySongs.Start();
            Window.FileDrop += (_, e) => mySongs.Drop(e.Files);
        }
        // A still screen drops to the idle rate only where a waiting event can end the long wait; a screenshot after
        // N frames keeps the full rate, as its frames stand for time.
        var idle = SdlLibrary.CanSeeEvents && _options.ScreenshotPath == null ? _options.IdleFrameRate : 0;
        _pacer = new FramePacer(Stopwatch.Frequency, SdlLibrary.RefreshRate(Window.Handle), _options.MaxFrameRate, Stopwatch.GetTimestamp(), idle);
    }

    /// <summary>The X11 key reader, where keys are read as the X server delivers them (tests wait on it).</summary>
    internal X11KeyReader? KeyReader => _input?.KeyReader;

    /// <summary>Frames a second while nothing on the screen moves and nothing plays towards an end (the default).</summary>
    public const int IdleFrameRate = 10;

    /// <summary>Frames are held to this pace while vertical sync is not in effect, and to the idle rate on a still screen.</summary>
    public FramePacer? Pacer => _pacer;

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice);
        _installScene(Engine);
        if (!_startup.Progress.IsDone) ProgressScreen.Show(Engine);
    }

    /// <summary>Resizes the window as a user dragging its border would.</summary>
    internal void ResizeWindow(int width, int height) =>
        _windowMode?.Resize(Math.Max(width, WindowPlacement.MinWidth), Math.Max(height, WindowPlacement.MinHeight));

    // A full-screen window keeps the placement it had before.
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_graphics.IsFullScreen && Window.ClientBounds is { Width: > 0, Height: > 0 } b)
        {
            var (x, y) = _drift.ToSave(Window.Position.X, Window.Position.Y);
            new WindowPlacement(x, y, b.Width, b.Height).Save(_placementFolder);
        }
        base.OnExiting(sender, args);
    }

    /// <summary>F11 and Alt+Enter switch full screen.</summary>
    bool WindowKey(Keys key)
    {
        var k = Keyboard.GetState();
        var alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        if (key != Keys.F11 && !(key == Keys.Enter && alt)) return false;
        _windowMode?.Toggle();
        return true;
    }

    protected override void Update(GameTime gameTime)
    {
        // A frame that drew nothing (a minimised window) is paced here instead of after its present.
        if (!_pacedSinceUpdate) Pace();
        _pacedSinceUpdate = false;
        _startedAt = Stopwatch.GetTimestamp();
        _windowMode?.Sync();
        if (!_graphics.IsFullScreen) _drift.Observe(Window.Position.X, Window.Position.Y);
        _startup.HandOver(Engine);
        ConnectKeyArrivals();
        _input?.Poll(IsActive);
        if (_input != null) Engine.Input.FrameTimestamp = _input.Now;
        Engine.Input.EventsReadAt = _eventsReadAt;
        _midi.Pump(Engine);
        Engine.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        _windowMode?.Sync();
        base.Update(gameTime);
        _updatedAt = Stopwatch.GetTimestamp();
    }

    // The instrument exists once the game's services are installed (after the window's first scene is set up).
    void ConnectKeyArrivals()
    {
        if (!_keysConnected) _keysConnected = KeyArrivals.TryConnect(_input?.KeyReader, Engine);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Read the system's events between the update and the draw too: a slow frame's presses are stamped sooner.
        SdlLibrary.PumpEvents();
        GraphicsDevice.Clear(XnaColor.Black);
        _renderer?.Draw(Engine.DrawList);
        base.Draw(gameTime);
        _framesDrawn++;
        if (_startup.Progress.IsDone) _framesReady++;
        Moments = new FrameMoments(_startedAt, _updatedAt, Stopwatch.GetTimestamp(), _presentedAt);
        FrameDrawn?.Invoke(this);
        // The picture is of the game, so its frames are counted from the end of the start-up work.
        if (_options.ScreenshotPath != null && _framesReady >= _options.ScreenshotFrames) SaveScreenshotAndExit(_options.ScreenshotPath);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _presentedAt = Stopwatch.GetTimestamp();
        Pace();
    }

    // Waits after the present and before the next frame's input, so the wait delays neither: the window's events
    // are read (and stamped) all through it, and sound commands were handed over before it. A still screen's long
    // wait ends at the first window event or MIDI message.
    void Pace()
    {
        _pacedSinceUpdate = true;
        if (_pacer is not { } pacer) return;
        var moved = _activity.Observe(Engine);
        var deadline = pacer.FramePresented(Stopwatch.GetTimestamp(), moved, FrameActivity.SecondsToTimer(Engine));
        if (pacer.Pacing && !_pacingLogged)
        {
            _pacingLogged = true;
            var display = pacer.RefreshHz > 0 ? $"{pacer.RefreshHz} Hz" : "refresh unknown";
            Engine.Log.Info($"frames: vertical sync is not in effect; capped at {pacer.CapHz} a second (display {display})");
        }
        if (pacer.Idle) PreciseWait.Until(deadline, (Game: this, Midi: MidiMessagesRead), static s => EventWaiting(s.Game, s.Midi));
        else PreciseWait.Until(deadline, 0, static _ => { SdlLibrary.PumpEvents(); return false; });
        // The window reads its events next: whatever reached the program before now is in the coming frame.
        var started = Stopwatch.GetTimestamp();
        _eventsReadAt = started / (double)Stopwatch.Frequency;
        pacer.FrameStarted(started);
    }

    long MidiMessagesRead => _midi.Driver?.MessagesRead ?? 0;

    static bool EventWaiting(QVPlayGame game, long midiBefore)
    {
        SdlLibrary.PumpEvents();
        return SdlLibrary.HasEvents() || game.MidiMessagesRead != midiBefore;
    }

    /// <summary>The back buffer as straight RGBA bytes, row 0 at the top (valid during <see cref="FrameDrawn"/>).</summary>
    public byte[] ReadBackBuffer(out int width, out int height)
    {
        var pp = GraphicsDevice.PresentationParameters;
        width = pp.BackBufferWidth;
        height = pp.BackBufferHeight;
        var pixels = new byte[width * height * 4];
        GraphicsDevice.GetBackBufferData(pixels);
        // The frame is opaque; any alpha left by blending is not part of the picture.
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    /// <summary>Saves a PNG of the frame just drawn (call it during <see cref="FrameDrawn"/>), then quits.</summary>
    internal void SaveScreenshotAndExit(string path)
    {
        try
        {
            var pixels = ReadBackBuffer(out var w, out var h);
            PngFile.Write(path, pixels, w, h);
            Console.WriteLine($"QVPlay: saved {w}x{h} screenshot to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"QVPlay: could not save the screenshot to {path}: {e.Message}");
            ExitCode = 1;
        }
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _mySongs?.Dispose();
            _renderer?.Dispose();
            _input?.Dispose();
            Engine.Dispose();
        }
        base.Dispose(disposing);
    }
}
