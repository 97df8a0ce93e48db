/*
 * Runs the embedded server's start-up work beside a headless engine and checks what the player
 * would see and which server address the game ends up with. Start creates the work, registers its
 * progress with the engine and shows the plain progress screen; RunUntilDone then alternates
 * HandOver and Frame until the progress reports done. The server tests share one temporary root
 * for its folders, and those whose server starts must call Stop on the work before Dispose removes
 * that root.
 */
using System.Diagnostics;
using QVPlay.Content.Build;
using QVPlay.Desktop.Startup;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop.Tests;

public sealed class StartupTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-startup-{Guid.NewGuid():N}");
    readonly HeadlessHost _host = new();
    readonly GameSettings _settings = new();

    /// <summary>
    /// The engine gets this same settings object, so an address handed over during a test can be
    /// read back through _settings.
    /// </summary>
    public StartupTests() => _host.Engine.SetService(_settings);

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            // DirectoryNotFoundException is an IOException too, so a test that never made the
            // folder, such as the plain screen one, also ends quietly here.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A server file still closing; the temporary folder is cleaned another time.
        }
    }

    /// <summary>As the window runs it, with frames running while the work goes on.</summary>
    StartupProgress RunUntilDone(StartupWork work)
    {
        var frames = RunUntilDone(_host, work);
        // Frames are counted only while the work is unfinished, so more than one shows that
        // starting the server did not hold up the loop.
        Assert.True(frames > 1, "frames ran while the server started");
        return work.Progress;
    }

    /// <summary>The window's loop: hand over, then a frame, until the start-up work is done (or 30 s pass); the frames it took.</summary>
    static int RunUntilDone(HeadlessHost host, StartupWork work)
    {
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (!work.Progress.IsDone && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            work.HandOver(host.Engine);
            host.Frame();
            frames++;
            Thread.Sleep(5);
        }
        Assert.True(work.Progress.IsDone, "the start-up work never ended");
        // One more frame lets the screen react to the finished state, which the callers check
        // next: the progress object gone, or the failure text shown.
        host.Frame();
        return frames;
    }

    StartupWork Start(HeadlessHost? host = null)
    {
        host ??= _host;
        var work = StartupWork.EmbeddedServer(AppFolders.UnderRoot(_root), TextWriter.Null);
        // ProgressScreen.Show is given only the engine, so the progress is registered as a service
        // first.
        host.Engine.SetService(work.Progress);
        ProgressScreen.Show(host.Engine);
        return work;
    }

    // Content already built on an earlier start (its version stamp), so only the server starts.
    void ContentBuiltBefore()
    {
        var content = Path.Combine(EmbeddedServerHost.FolderFor(AppFolders.UnderRoot(_root)), "content");
        Directory.CreateDirectory(Path.Combine(content, "store"));
        File.WriteAllText(Path.Combine(content, "store", "content-version.txt"), FirstStart.GeneratorVersion + "\n");
    }

    [Fact]
    public void The_server_starts_beside_the_running_loop_and_the_game_learns_its_address_when_it_is_done()
    {
        ContentBuiltBefore();
        // Read before the work starts, because the hand-over replaces the default server.
        var placeholder = _settings.DefaultServerHost;
        var work = Start();
        _host.Frame();
        // A quick server may be done by this first frame, so the title is required only while the
        // work is still going on.
        Assert.True(_host.IsTextVisible("QVPlay") || work.Progress.IsDone);

        var progress = RunUntilDone(work);
        try
        {
            Assert.Null(progress.Failure);
            Assert.Equal(1f, progress.Progress);
            Assert.NotEqual(placeholder, _settings.Servers.Default);
            Assert.Equal(work.Server!.HostAndPort, _settings.Servers.Default);
            Assert.Null(_host.Engine.Find("StartupProgress"));
        }
        finally
        {
            // Runs even when an assertion fails; a server left running could keep files open in
            // the folder that Dispose deletes.
            work.Stop();
        }
    }

    [Fact]
    public void A_first_start_offers_and_talks_to_the_built_in_server_where_it_listens()
    {
        ContentBuiltBefore();
        using var game = TestHosts.Headless();
        // Preferences held in memory start out empty, which makes this a first run whatever the
        // machine has stored.
        game.Engine.SetService<QVPlay.Engine.Prefs.IPreferences>(new MemoryPreferences());
        var session = GameSession.Begin(game.Engine, folders: null, DesktopStartup.Settings(new DesktopOptions(), embedded: true, alternativeSetting: ""));
        var work = Start(game);
        session.StartSplash(piano: true);
        // Taken before any hand-over, to prove below that the session's address really changed and
        // did not match from the start.
        var stored = session.Gm.url;
        try
        {
            RunUntilDone(game, work);
            var chk = SM.For(game.Engine)!.downloadUserChk!;
            Assert.True(game.RunUntil(() => chk.objSelectLanguage!.ActiveInHierarchy, 600), "the first-run panel never opened");
            var listening = work.Server!.HostAndPort;
            Assert.NotEqual(stored, listening + "/");
            // Both choices name the one listening address, and only the number in front differs;
            // the session's url is that address with a slash added.
            Assert.Equal(new[] { "1 · " + listening, "2 · " + listening }, chk.dropdownSever!.Options);
            Assert.Equal(listening + "/", session.Gm.url);
        }
        finally
        {
            work.Stop();
        }
    }

    [Fact]
    public void A_server_that_cannot_start_leaves_its_reason_on_the_screen()
    {
        // A file where the server's folder belongs.
        Directory.CreateDirectory(Path.Combine(_root, "data", "QVPlay"));
        File.WriteAllText(EmbeddedServerHost.FolderFor(AppFolders.UnderRoot(_root)), "");
        var placeholder = _settings.DefaultServerHost;

        // The failing start goes through the same loop, so a failure must also mark the progress
        // as done and must not be thrown into a frame.
        var progress = RunUntilDone(Start());

        Assert.Contains("could not start", progress.Failure);
        Assert.Equal(placeholder, _settings.DefaultServerHost);
        Assert.True(_host.IsTextVisible("The built-in server could not start"), "the reason is not shown");
    }

    [Fact]
    public void The_plain_screen_shows_the_step_and_share_and_stands_aside_for_a_scene_that_shows_them()
    {
        var progress = new StartupProgress();
        _host.Engine.SetService(progress);
        ProgressScreen.Show(_host.Engine);
        progress.Report(0.45f, "language packs");
        _host.Frame();
        // The share 0.45 is shown as "45 %", and the step gets a capital and an ellipsis:
        // "language packs" becomes "Language packs…".
        Assert.True(_host.IsTextVisible("45 %") && _host.IsTextVisible("Language packs…"));
        progress.Report(0.2f, "notices"); // never backwards
        _host.Frame();
        // Only the share is held at its highest value; the step's name still follows the latest
        // report.
        Assert.True(_host.IsTextVisible("45 %") && _host.IsTextVisible("Notices…"));

        progress.ShownByGame = true;
        _host.Frame();
        // The plain screen goes away because the game shows the progress itself, although the work
        // is not done.
        Assert.Null(_host.Engine.Find("StartupProgress"));
        Assert.False(progress.IsDone);
    }
}
