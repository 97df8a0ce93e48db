/*
 * Runs start-up work beside a headless game loop and checks what the player sees and what the game
 * ends up knowing. Start creates the embedded-server work, registers its progress with the engine
 * and shows the progress screen; RunUntilDone then alternates handing over and running frames
 * until the work ends. The outcome is read from the progress object, the shared settings and the
 * text on screen. The last test drives the progress object by hand, with no server.
 */
using System.Diagnostics;
using QVPlay.Content.Build;
using QVPlay.Desktop.Startup;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Game;

namespace QVPlay.Desktop.Tests;

public sealed class StartupTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-startup-{Guid.NewGuid():N}");
    /// <summary>
    /// xUnit makes a new instance for each test, so host, settings and folder are not shared
    /// between tests.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly GameSettings _settings = new();

    /// <summary>
    /// Registered before any work starts, so the address handed over lands in the same object the
    /// tests inspect.
    /// </summary>
    public StartupTests() => _host.Engine.SetService(_settings);

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A server file still closing; the temporary folder is cleaned another time.
        }
    }

    /// <summary>The window's loop: hand over, then a frame, until the start-up work is done (or 30 s pass).</summary>
    StartupProgress RunUntilDone(StartupWork work)
    {
        var wall = Stopwatch.StartNew();
        var frames = 0;
        // The time limit turns a hung start into the failed assertion below instead of an endless
        // loop.
        while (!work.Progress.IsDone && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            work.HandOver(_host.Engine);
            _host.Frame();
            frames++;
            Thread.Sleep(5);
        }
        Assert.True(work.Progress.IsDone, "the start-up work never ended");
        // More than one pass shows that the work did not hold up the loop until it was finished.
        Assert.True(frames > 1, "frames ran while the server started");
        // One more frame lets the screen react to the final state, either by closing or by showing
        // the failure.
        _host.Frame();
        return work.Progress;
    }

    StartupWork Start()
    {
        var work = StartupWork.EmbeddedServer(AppFolders.UnderRoot(_root), TextWriter.Null);
        _host.Engine.SetService(work.Progress);
        ProgressScreen.Show(_host.Engine);
        return work;
    }

    [Fact]
    public void The_server_starts_beside_the_running_loop_and_the_game_learns_its_address_when_it_is_done()
    {
        // Content already built on an earlier start (its version stamp), so only the server starts here.
        var content = Path.Combine(EmbeddedServerHost.FolderFor(AppFolders.UnderRoot(_root)), "content");
        Directory.CreateDirectory(Path.Combine(content, "store"));
        File.WriteAllText(Path.Combine(content, "store", "content-version.txt"), FirstStart.GeneratorVersion + "\n");
        var placeholder = _settings.DefaultServerHost;
        var work = Start();
        _host.Frame();
        // A quick start may already be over by this frame, with the screen gone, so either outcome
        // is accepted.
        Assert.True(_host.IsTextVisible("QVPlay") || work.Progress.IsDone);

        var progress = RunUntilDone(work);
        try
        {
            Assert.Null(progress.Failure);
            Assert.Equal(1f, progress.Progress);
            Assert.NotEqual(placeholder, _settings.DefaultServerHost);
            Assert.Equal(work.Server!.HostAndPort, _settings.DefaultServerHost);
            Assert.Null(_host.Engine.Find("StartupProgress"));
        }
        finally
        {
            // Stops the server before Dispose deletes the folder it works in.
            work.Stop();
        }
    }

    [Fact]
    public void A_server_that_cannot_start_leaves_its_reason_on_the_screen()
    {
        // A file where the server's folder belongs.
        Directory.CreateDirectory(Path.Combine(_root, "data", "QVPlay"));
        // The parent folder is made first because WriteAllText does not create folders; the file
        // then occupies the server folder's own path.
        File.WriteAllText(EmbeddedServerHost.FolderFor(AppFolders.UnderRoot(_root)), "");
        var placeholder = _settings.DefaultServerHost;

        var progress = RunUntilDone(Start());

        Assert.Contains("could not start", progress.Failure);
        // A failed start must leave the default address untouched.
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
        // The share 0.45 shows as a whole percentage, and the step name gains a capital and an
        // ellipsis.
        Assert.True(_host.IsTextVisible("45 %") && _host.IsTextVisible("Language packs…"));
        progress.Report(0.2f, "notices"); // never backwards
        _host.Frame();
        Assert.True(_host.IsTextVisible("45 %") && _host.IsTextVisible("Notices…"));

        // The screen goes away although the work is unfinished, which the last assertion confirms.
        progress.ShownByGame = true;
        _host.Frame();
        Assert.Null(_host.Engine.Find("StartupProgress"));
        Assert.False(progress.IsDone);
    }
}
