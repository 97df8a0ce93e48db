using QVPlay.Bench.Audio;
using QVPlay.Desktop;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// Bytes allocated per frame by the desktop host during play: the real window (run it under xvfb-run where there is
/// no display), OpenAL on its wave backend, the demo song p0001 played by autoplay with every note judged, frames held
/// to 60 a second. Counted in windows of 600 frames from the second second of play: on the main thread (the
/// frame: input, MIDI hand-over, the engine step, drawing) and in the whole process (the audio and MIDI threads too).
/// Where there are named pipes, a player on the MIDI input strikes keys all through the run (a note every 50 to 150
/// ms, each let go before the next) with the instrument on, so the MIDI path and the struck notes are counted too.
/// </summary>
public static class DesktopFramesRun
{
    const int Window = 600;

    public static int Run(double seconds)
    {
        var root = Path.Combine(Path.GetTempPath(), $"qvplay-bench-desktop-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            return Measure(root, seconds);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static int Measure(string root, double seconds)
    {
        WaveBackendSetup.Use(root, Path.Combine(root, "mix.wav"));
        using var player = MidiKeyPlayer.Start(root);
        var desktop = new DesktopOptions { DataRoot = Path.Combine(root, "data"), MaxFrameRate = 60, MidiDevice = player?.Fifo };
        var found = PlaySongLookup.Find("p0001", false, desktop.Folders(), Console.Out, out var error)
                    ?? throw new InvalidOperationException(error);
        var options = PlayCommand.Parse([found.Path, "--autoplay"], out error) ?? throw new InvalidOperationException(error);

        var windows = new List<(double thread, double total, int gen0, int sizes)>();
        long threadStart = 0, totalStart = 0;
        int frames = -1, gcStart = 0, playFrames = 0, sizesStart = 0;
        var warmedUp = false;
        // the count-down and the song's first second come before the counted frames
        var times = new PlayFrameTimes((int)((seconds + 30) * 60));
        using var game = new QVPlayGame(desktop, host => PlayCommand.Install(host, options, (_, _) => host.Quit()));
        // The keys sound as a player would have them: "automatic" keeps the instrument quiet beside a MIDI keyboard.
        game.Engine.GetService<QVPlay.Engine.Prefs.IPreferences>().SetString(InstrumentSound.PreferenceKey, InstrumentSound.On);
        game.FrameDrawn += g =>
        {
            var pm = PM.For(g.Engine);
            if (pm == null) return;
            times.Observe(g, pm);
            if (pm.gamePlayState != PM.GamePlayState.PLAY) return;
            // The scene takes notes from here on: the player's first notes make their texts, in the first window.
            if (!warmedUp) player?.PlayEveryNoteOnce();
            warmedUp = true;
            if (pm.gamePlay.noteTime < 1f) return;
            if (++playFrames > seconds * 60) g.Exit();
            if (frames < 0 || frames == Window)
            {
                var thread = GC.GetAllocatedBytesForCurrentThread();
                var total = GC.GetTotalAllocatedBytes(precise: true);
                if (frames == Window)
                    windows.Add(((thread - threadStart) / (double)Window, (total - totalStart) / (double)Window, GC.CollectionCount(0) - gcStart,
                        g.TextSizesMade - sizesStart));
                frames = 0;
                gcStart = GC.CollectionCount(0);
                sizesStart = g.TextSizesMade;
                // Read after the figures of the window, so the reading itself falls outside the next one.
                threadStart = GC.GetAllocatedBytesForCurrentThread();
                totalStart = GC.GetTotalAllocatedBytes(precise: true);
                return;
            }
            frames++;
        };

        game.Run();

        Console.WriteLine($"desktop frames: p0001 by autoplay in the window{(player != null ? $", {player.Notes} MIDI notes played through a pipe" : "")}, " +
                          $"{Window}-frame windows from the second second of play");
        foreach (var (thread, total, gen0, sizes) in windows)
            Console.WriteLine($"  main thread {thread,8:F1} B/frame   whole process {total,8:F1} B/frame   gen0 collections {gen0}" +
                              (sizes > 0 ? $"   text sizes drawn the first time {sizes}" : ""));
        if (windows.Count == 0)
        {
            Console.WriteLine("no full window of play was measured");
            return 1;
        }
        var worst = windows.Max(w => w.thread);
        Console.WriteLine($"main thread: worst window {worst:F1} B/frame, mean {windows.Average(w => w.thread):F1}; whole process mean {windows.Average(w => w.total):F1} B/frame");
        // The first window holds the fonts' warm-up (each text size's glyphs and kerning, made once when first drawn,
        // about 0.7 MB); a text first shown at rest later (the grade word after a pause in the notes) makes its size
        // then. Those windows are named, and the frames are judged by the others.
        var later = windows.Skip(1).ToList();
        var plain = later.Where(w => w.sizes == 0).ToList();
        var steady = plain.Count > 0 ? plain.Max(w => w.thread) : worst;
        Console.WriteLine($"main thread after the first window: worst {steady:F1} B/frame" +
                          (plain.Count < later.Count ? $" in the {plain.Count} of {later.Count} windows that made no text size" : ""));
        Console.WriteLine($"target 0 B/frame on the main thread: {(worst == 0 ? "met" : steady < 1 ? "met after the first window" : "NOT met")}");
        var smooth = times.Report(Console.Out);
        return steady >= 1 ? 2 : smooth ? 0 : 3;
    }
}
