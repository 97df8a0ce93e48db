using System.Diagnostics;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>
/// One start of the game on a headless host with real folders, preferences, bundle cache and web client, talking to
/// the server at the given host; driven like a person: clicks on objects found by name, typed text, keys.
/// </summary>
public sealed class SplashPlayer : IDisposable
{
    /// <summary>A start whose first-run choice (the language of that number, this server) is already stored.</summary>
    public static SplashPlayer Chosen(string userRoot, string serverHost, int language = 1, Action<IPreferences>? seed = null) =>
        new(userRoot, serverHost, prefs =>
        {
            prefs.SetInt(PrefKeys.DownLoadUserChk, language);
            prefs.SetString(PrefKeys.URL, serverHost + "/");
            seed?.Invoke(prefs);
        });

    public SplashPlayer(string userRoot, string serverHost, Action<IPreferences>? seed = null)
    {
        // Strict: an error in any behaviour is kept and fails the test.
        Headless = TestHosts.Headless(log: new Log { Sink = (level, line) => { if (level == LogLevel.Error) Errors.Add(line); } });
        var session = GameSession.Begin(Engine, AppFolders.UnderRoot(userRoot), new GameSettings { DefaultServerHost = serverHost, AlternativeServerHost = serverHost });
        seed?.Invoke(Prefs);
        session.StartSplash(piano: true);
        // The splash's start step.
        Headless.Frame();
    }

    public HeadlessHost Headless { get; }
    public List<string> Errors { get; } = new();
    public EngineHost Engine => Headless.Engine;
    public IPreferences Prefs => Engine.GetService<IPreferences>();
    public GM GM => GM.For(Engine);
    public SM SM => SM.For(Engine) ?? throw new InvalidOperationException("no splash manager");
    public Member Member => SM.member!;

    /// <summary>Runs frames (with real time for the requests) until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30)
    {
        seconds = Math.Max(seconds, RealTimeFrames.LeastPatience);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what} did not happen within {seconds} s; last log lines:\n" + string.Join("\n", Engine.Log.Recent.TakeLast(40)));
            // Frames take the real time between them, so the game's own time limits mean real seconds on a busy machine.
            Thread.Sleep(1);
            var now = clock.Elapsed;
            Headless.Frame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
    }

    /// <summary>The active object at a path from a root ("SplashCanvas/Member/LoginForm/BtnLogin").</summary>
    public SceneObject Find(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>True when the panel sits where panels are shown (the centre of its parent).</summary>
    public bool Shown(Transform? panel) => panel != null && panel.AnchoredPosition == Vector2.Zero && panel.Object.ActiveInHierarchy;

    public void Click(string path) => Click(Find(path));

    public void Click(SceneObject o) => Headless.Click(Engine.Screen.CanvasToPixels(o.Transform.RootRect.Center));

    /// <summary>Clicks the field and types into it.</summary>
    public void TypeInto(string path, string text)
    {
        Click(path);
        Headless.Type(text);
    }

    public void Press(Key key) => Headless.PressKey(key);

    public void PressTab(bool back = false)
    {
        if (back) Headless.KeyDown(Key.LeftShift);
        Headless.PressKey(Key.Tab);
        if (back)
        {
            Headless.KeyUp(Key.LeftShift);
            Headless.Frame();
        }
    }

    public bool PopupOpen => SM.msgPopup?.IsOpen == true;
    public string PopupText => SM.msgPopup?.textMsg?.Value ?? "";

    /// <summary>Waits for the message popup and confirms it; returns its text.</summary>
    public string ConfirmPopup(string what, double seconds = 30)
    {
        Until(() => PopupOpen, what, seconds);
        var text = PopupText;
        Click("SplashCanvas/MsgPopupRoot/MsgPopup/Panel/BtnOk");
        Until(() => !PopupOpen || PopupText != text, what + " confirmed");
        return text;
    }

    /// <summary>The language text under <paramref name="key"/> as screens show it.</summary>
    public string Text(string key) => LanguageTexts.Get(GM, key, "(missing " + key + ")");

    public bool Logged(string line) => Engine.Log.Contains(line);

    /// <summary>Saves the last frame as docs/screenshots/NAME.png when QVPLAY_SCREENSHOTS names a folder.</summary>
    public void Shot(string name)
    {
        var folder = Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Headless.RunFrames(3);
        Directory.CreateDirectory(folder);
        Headless.SavePng(Path.Combine(folder, name + ".png"));
    }

    public void Dispose()
    {
        Headless.Dispose();
        Assert.True(Errors.Count == 0, "errors in behaviours:\n" + string.Join("\n", Errors));
    }
}
