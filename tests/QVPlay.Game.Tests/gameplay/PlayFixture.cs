using QVPlay.Engine;
using QVPlay.Engine.Headless;

namespace QVPlay.Game.Tests;

/// <summary>A headless host running the play scene on a chart made in code, with a manual 60 fps clock.</summary>
public sealed class PlayFixture : IDisposable
{
    /// <param name="loaded">The game as the loading step leaves it; with it, a finished run goes on to the result screen.</param>
    public PlayFixture(bool piano = true, GM.MusicListMode mode = GM.MusicListMode.Arcade, int speed = 1, bool autoPlay = false,
        Action<MemoryPreferences>? seed = null, QVPlay.Engine.Audio.IAudioOutput? audio = null, int width = 1920, int height = 1080,
        LoadedGame? loaded = null)
    {
        Game = new GameHost(width, height, seed: seed, audio: audio);
        if (loaded != null) Game.Session.Loaded(loaded);
        // Otherwise a finished run stays in the play scene for the test to look at.
        Options = new PlayRunOptions { autoPlay = autoPlay, songEnded = loaded != null ? null : _ => Ended++ };
        Game.Session.Choose(new DirectPlay.Choice(piano, mode, Speed: speed)
        {
            Song = new MusicInfo { musicID = "T1", title = "Test Song", artists = "Tester" },
        }, Options);
    }

    public GameHost Game { get; }
    public EngineHost Engine => Game.Engine;
    public HeadlessHost Headless => Game.Headless;
    public GM Gm => Game.GM;
    public PlayRunOptions Options { get; }
    public int Ended { get; private set; }
    public PM Pm => PM.For(Engine)!;
    public GamePlay Play => Pm.gamePlay;

    /// <summary>Notes: (track, time, long length); ticks every <paramref name="tick"/> seconds.</summary>
    public PlayFixture Chart(float length, IEnumerable<(int track, float time, float hold)> notes, float tick = 0.25f,
        float[]? joints = null, float pageStart = 0f, int lr = 0)
    {
        var list = notes.Select(n => new NoteClass
        {
            noteNo = n.track,
            noteTime = n.time,
            longNoteTime = n.hold,
            longNoteCount = n.hold > 0 ? (int)MathF.Ceiling(n.hold / tick) : 0,
            noteLR = lr,
        });
        DirectPlay.SetChart(Gm, length, list, tick, joints, pageStart);
        return this;
    }

    /// <summary>Loads the scene and runs until the count-down has handed over to play.</summary>
    public PlayFixture Start(bool playStart = true)
    {
        Game.Session.Play();
        Headless.Frame();
        Pm.playStart = playStart;
        Assert.True(Headless.RunUntil(() => Pm.gamePlayState == PM.GamePlayState.PLAY, 1200), "play never started");
        return this;
    }

    /// <summary>Runs frames until the clock reaches <paramref name="time"/> (song time).</summary>
    public void RunTo(float time, int maxFrames = 20000) =>
        Assert.True(Headless.RunUntil(() => Play.noteSyncTime >= time, maxFrames), $"clock never reached {time}");

    public GM.PlayerScoreInfo ScoreInfo => Gm.playScoreInfo;

    public NoteClass Note(int index) => Gm.playerMusicData.noteClass[index];

    /// <summary>Runs until note <paramref name="index"/> is <paramref name="offset"/> seconds from the judgment point (positive: early).</summary>
    public void RunToNote(int index, float offset = 0f) => RunTo(Note(index).noteTime - offset);

    public void Down(int track) => Play.NoteKeyDown(track);

    public void Up(int track) => Play.NoteKeyUp(track);

    /// <summary>Where piano key <paramref name="key"/> is on the window, in pixels (for the mouse and touches).</summary>
    public System.Numerics.Vector2 KeyPixel(int key)
    {
        var o = Engine.Find("DontObject/Keyboard/" + (Keyboard.KeyboardFind(key).white ? "GunbanWhite/White_" : "GunbanBlack/Black_") + key)!;
        return QVPlay.Engine.World.Camera.Main!.WorldToScreenPoint(o.GetBehaviour<QVPlay.Engine.World.BoxCollider2D>()!.Bounds.Center);
    }

    public void Dispose() => Game.Dispose();
}
