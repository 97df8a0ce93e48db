using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>A headless host showing the lobby over a catalogue set in code, driven through its UI.</summary>
public sealed class LobbyFixture : IDisposable
{
    /// <param name="calibrationSeen">The latency calibration was closed before, so it does not open by itself.</param>
    /// <param name="stored">More preferences stored before the lobby opens.</param>
    public LobbyFixture(IEnumerable<MusicInfo> catalogue, bool piano = true, bool manager = false, Action<GM>? setUp = null, bool calibrationSeen = true,
        Action<MemoryPreferences>? stored = null)
    {
        Game = new GameHost(seed: p =>
        {
            if (calibrationSeen) p.SetInt(PrefKeys.SyncPanel, 1);
            stored?.Invoke(p);
        });
        Game.Session.Loaded(new LoadedGame(piano, new Account { userName = "Tester", manager = manager, logo = "" }) { Catalogue = catalogue });
        setUp?.Invoke(Gm);
        Game.Session.OpenLobby();
        Settle();
    }

    /// <summary>Runs until the overlay's fade is over, so the screen takes clicks.</summary>
    public void Settle()
    {
        Headless.RunFrames(2);
        Assert.True(Headless.RunUntil(() => LoadingPopup.For(Engine) is not { fadeStart: true }, 200), "the overlay never faded");
        Headless.Frame();
    }

    public GameHost Game { get; }
    public EngineHost Engine => Game.Engine;
    public HeadlessHost Headless => Game.Headless;
    public GM Gm => Game.GM;
    public LM Lm => LM.For(Engine)!;

    /// <summary>The ids the list shows, in order.</summary>
    public List<string> Shown => Lm.categoryMusicInfo.Select(s => s.musicID).ToList();

    /// <summary>Clicks the centre of an object's rectangle.</summary>
    public void Click(SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, $"{o.Name} is not shown");
        var r = o.Transform.RootRect;
        Headless.ClickCanvas(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void Click(string name) => Click(Find(name));

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public void Press(Key key) => Headless.PressKey(key);

    /// <summary>Queues raw input for the next frame (the wheel, for one).</summary>
    public void Input(Action<InputState> queue) => queue(Headless.Input);

    /// <summary>From the menu, turns to page <paramref name="page"/> and opens it with Enter.</summary>
    public void OpenMode(int page)
    {
        for (var i = 0; i < 5; i++) Press(Key.Left);
        for (var i = 0; i < page; i++) Press(Key.Right);
        Press(Key.Enter);
        Headless.RunFrames(3);
    }

    public void Dispose() => Game.Dispose();
}
