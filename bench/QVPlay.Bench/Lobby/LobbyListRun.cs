using System.Diagnostics;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;
using QVPlay.Engine.Platform;

namespace QVPlay.Bench.Lobby;

/// <summary>
/// A catalogue of 2,000 songs in the lobby's free-play list: the frames that build the list view (the Enter that
/// opens the mode and the frame that places the cursor), then every frame while the mouse wheel scrolls the strip
/// from its first card to its last (covers already fetched); prints the build time and the median, p99 and longest scroll frame.
/// </summary>
public static class LobbyListRun
{
    public const int Songs = 2000;

    /// <param name="cold">Skips compiling the game's code ahead, as the window does while its first screens show.</param>
    public static void Run(bool cold = false)
    {
        if (!cold)
        {
            var clock = Stopwatch.StartNew();
            var methods = QVPlay.Engine.Platform.CodeWarmUp.Run([typeof(QVPlay.Engine.EngineHost).Assembly, typeof(GameSession).Assembly]);
            Console.WriteLine($"code compiled ahead, as the window does during its first screens: {methods} methods in {clock.Elapsed.TotalSeconds:F2} s");
        }
        var root = Path.Combine(Path.GetTempPath(), "qvplay-lobby-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(root);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Songs of every category and difficulty, none of them built.</summary>
    public static List<MusicInfo> Catalogue(int count) => Enumerable.Range(0, count).Select(i => new MusicInfo
    {
        musicID = "B" + i.ToString("0000"),
        title = "Song " + i,
        artists = "Artist " + (i % 37),
        category1 = 1 + i % 6,
        category2 = 0,
        difficulty = (byte)(1 + i % 5),
        level = new[] { 0, 0, 1, 1, 1, 0 },
        date = "",
        mb = "10",
        comment = "",
    }).ToList();

    static (double Enter, double Cursor) OpenFreePlay(HeadlessHost host)
    {
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var sw = Stopwatch.StartNew();
        host.KeyDown(Key.Enter);
        host.Frame();
        var enter = sw.Elapsed.TotalMilliseconds;
        host.KeyUp(Key.Enter);
        sw.Restart();
        host.Frame();
        var cursor = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"opening free play: {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:F2} ms of it compiling code on first use");
        return (enter, cursor);
    }

    static void Measure(string root)
    {
        using var host = new HeadlessHost(log: new QVPlay.Engine.Log { Sink = null });
        var session = GameSession.Begin(host.Engine, AppFolders.UnderRoot(root), new GameSettings { DefaultServerHost = "127.0.0.1:9" });
        // a lobby seen before: the latency calibration does not open by itself over the list
        host.Engine.GetService<QVPlay.Engine.Prefs.IPreferences>().SetInt(PrefKeys.SyncPanel, 1);
        var gm = session.Loaded(new LoadedGame(true, new Account { userName = "Bench", logo = "1" }) { Catalogue = Catalogue(Songs) });
        // Covers as after a first pass through the list: the run measures the view, not the network.
        var cover = QVPlay.Game.Scenes.PlayArt.For(host.Engine).defaultCover;
        foreach (var s in gm.listMusicInfo) gm.albumCover[s.musicID] = cover;
        session.OpenLobby();
        host.RunFrames(90);

        // The first opening also compiles the code on its way; the second is what a player sees after that.
        var (coldEnter, coldCursor) = OpenFreePlay(host);
        host.PressKey(Key.Escape);
        host.RunFrames(5);
        var (enter, cursor) = OpenFreePlay(host);
        var lm = LM.For(host.Engine)!;
        var scroll = lm.musicListScroll;
        if (scroll.itemCount != Songs) throw new InvalidOperationException($"the list holds {scroll.itemCount} cards, not {Songs}");

        var sw = new Stopwatch();
        var times = new List<double>(4000);
        var content = scroll.scrollContent!;
        var end = -(scroll.contentSize.X - scroll.scrollView!.Viewport!.RectSize.X);
        host.MouseMove(new System.Numerics.Vector2(960, 600));
        host.Frame();
        var gc0 = GC.CollectionCount(0);
        var gc2 = GC.CollectionCount(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        while (content.AnchoredPosition.X > end + 1 && times.Count < 20_000)
        {
            host.Input.QueueScroll(2);
            sw.Restart();
            host.Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var last = scroll.ItemAt(Songs - 1) != null;
        var slowest = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(8).ToList();
        Console.WriteLine("slowest frames (ms at frame): " + string.Join(", ", slowest.Select(x => $"{x.t:F1}@{x.i}")));
        times.Sort();
        Console.WriteLine($"lobby list: {Songs} songs, {scroll.musicItem.Count} cards made, last card shown at the end: {last}");
        Console.WriteLine($"list build, first time: {coldEnter:F2} ms (the Enter frame: mode, list, view) + {coldCursor:F2} ms (cursor frame)");
        Console.WriteLine($"list build, again: {enter:F2} ms + {cursor:F2} ms = {enter + cursor:F2} ms");
        Console.WriteLine($"while scrolling: {allocated / Math.Max(times.Count, 1)} bytes allocated per frame, gen0 collections {GC.CollectionCount(0) - gc0}, gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"scrolling end to end: {times.Count} frames, median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, longest {times[^1]:F3} ms");
    }
}
