using System.Diagnostics;
using QVPlay.Desktop.Midi;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;

namespace QVPlay.Bench.Midi;

/// <summary>
/// Whole-run measurement of MIDI latency: note-ons written into a named pipe read by the MIDI driver, the play
/// scene's main loop delivering and running frames at 60 Hz of wall time. For each note: from the return of the
/// write (its last byte in the pipe) to the driver having it ready (read and parsed on the reader thread), and to
/// <see cref="GamePlay.NoteKeyDown(int, double)"/> having taken it (seen right after the delivering pump), which includes the
/// wait for the next frame. Notes are spaced at random so they land at every phase of the frame.
/// The judgment error is the song time the press was judged at (<see cref="GamePlay.pressSyncTime"/>) against the song
/// time of the moment the bytes were written, on the clock line of the frame that judged it (its host stamp and song
/// time, advancing at the tempo): what the player would see as a press graded early or late by the game itself.
/// </summary>
public static class MidiLatencyRun
{
    const double FrameSeconds = 1.0 / 60;

    public static int Run(int notes = 1000)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("midi latency: needs named pipes (Linux or macOS)");
            return 1;
        }
        var root = Path.Combine(Path.GetTempPath(), $"qvplay-bench-midi-{Environment.ProcessId}");
        var fifo = Path.Combine(root, "midi.fifo");
        Directory.CreateDirectory(root);
        try
        {
            MakeFifo(fifo);
            return Measure(root, fifo, notes);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static int Measure(string root, string fifo, int notes)
    {
        // Frames are stamped with the real clock the MIDI arrivals are stamped with, as in the window.
        using var headless = new HeadlessHost(log: new Log { Sink = null }) { StampClock = Now };
        var host = headless.Engine;
        var session = GameSession.Begin(host, AppFolders.UnderRoot(Path.Combine(root, "app")));
        using var midi = MidiSetup.Install(host, fifo);
        var gm = GM.For(host);
        var driver = midi.Driver ?? throw new InvalidOperationException("MIDI did not start");
        PrepareSong(session, gm);
        session.Play();
        headless.Frame();
        var pm = PM.For(host)!;
        pm.playStart = true;
        if (!headless.RunUntil(() => pm.gamePlayState == PM.GamePlayState.PLAY, 2000))
            throw new InvalidOperationException("play never started");

        var written = new double[notes];
        var arrived = new double[notes];
        var called = new double[notes];
        var pumped = new double[notes];
        var judgedAt = new double[notes];
        var frameSong = new double[notes];
        var truth = new double[notes];
        var anchorStamps = new double[notes];
        double anchorStamp = host.Input.FrameTimestamp, anchorSong = pm.gamePlay.noteSyncTime;
        var taken = -1; // last note NoteKeyDown has taken; the player waits for it before the next
        var writer = new Thread(() => Player(fifo, notes, written, () => Volatile.Read(ref taken))) { IsBackground = true, Name = "midi player" };
        writer.Start();

        var next = Now();
        var wanted = 0;
        while (wanted < notes)
        {
            var pumpStart = Now();
            driver.Pump(host, m =>
            {
                if (m.IsNoteOn && wanted < notes && m.Note == MidiNote(wanted)) arrived[wanted] = m.ArrivedAt;
            });
            if (arrived[wanted] > 0 && pm.gamePlay.bkey[MidiNote(wanted) - 21])
            {
                called[wanted] = Now();
                pumped[wanted] = pumpStart;
                judgedAt[wanted] = pm.gamePlay.pressSyncTime;
                frameSong[wanted] = anchorSong;
                // the writer may not have noted its moment yet: the truth is worked out once it has
                anchorStamps[wanted] = anchorStamp;
                truth[wanted] = anchorSong;
                Volatile.Write(ref taken, wanted);
                wanted++;
            }
            headless.Frame();
            anchorStamp = host.Input.FrameTimestamp;
            anchorSong = pm.gamePlay.noteSyncTime;
            next += FrameSeconds;
            var wait = next - Now();
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.1) next = Now();
            if (!writer.IsAlive && wanted < notes) throw new InvalidOperationException($"the player stopped at note {wanted}");
        }
        writer.Join();
        for (var i = 0; i < notes; i++) truth[i] += (written[i] - anchorStamps[i]) * pm.gamePlay.tempo;

        var toDelivery = Milliseconds(arrived, written);
        var toCall = Milliseconds(called, written);
        var onMain = Milliseconds(called, pumped);
        var frameMs = FrameSeconds * 1000;
        var error = Milliseconds(judgedAt, truth);
        var absError = Array.ConvertAll(error, Math.Abs);
        Array.Sort(absError);
        Console.WriteLine($"midi latency: {notes} note-ons through a named pipe, main loop pumping before each frame at 60 Hz");
        Console.WriteLine($"to delivery (read and parsed, ready for the main loop): {Summary(toDelivery)}");
        Console.WriteLine($"on the main thread (pump start to NoteKeyDown):         {Summary(onMain)}");
        Console.WriteLine($"to NoteKeyDown, including the wait for the next frame:  {Summary(toCall)}");
        Console.WriteLine($"judgment error (judged song time - song time at the write): mean {error.Average():F3} ms, " +
                          $"p1 {Percentile(error, 0.01):F3} ms, p99 {Percentile(error, 0.99):F3} ms; |error| p99 {Percentile(absError, 0.99):F3} ms, max {absError[^1]:F3} ms");
        var atFrame = Milliseconds(frameSong, truth);
        Console.WriteLine($"for comparison, judged at the frame's song time instead: mean {atFrame.Average():F3} ms, " +
                          $"p1 {Percentile(atFrame, 0.01):F3} ms, p99 {Percentile(atFrame, 0.99):F3} ms");
        var delivered = Percentile(toCall, 0.99) < 2 + frameMs;
        Console.WriteLine($"target delivery p99 < 2 ms + one frame ({2 + frameMs:F1} ms): {(delivered ? "met" : "NOT met")}");
        var judged = Percentile(absError, 0.99) <= 1;
        Console.WriteLine($"target judgment |error| p99 <= 1 ms: {(judged ? "met" : "NOT met")}");
        return delivered && judged ? 0 : 2;
    }

    // Keys walk up and down the keyboard so each note-on follows the previous key's release.
    static int MidiNote(int i) => 21 + i % 88;

    static void Player(string fifo, int notes, double[] written, Func<int> taken)
    {
        var random = new Random(7);
        using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var bytes = new List<byte>(6);
        for (var i = 0; i < notes; i++)
        {
            bytes.Clear();
            if (i > 0) bytes.AddRange(new byte[] { 0x80, (byte)MidiNote(i - 1), 0 });
            bytes.AddRange(new byte[] { 0x90, (byte)MidiNote(i), 100 });
            pipe.Write(bytes.ToArray());
            written[i] = Now();
            while (taken() < i) Thread.Sleep(0);
            Thread.Sleep(random.Next(1, 21));
        }
    }

    static void PrepareSong(GameSession session, GM gm)
    {
        session.Choose(new DirectPlay.Choice() { Song = new MusicInfo { musicID = "B1", title = "Latency", artists = "Bench" } },
            new PlayRunOptions { songEnded = _ => { } });
        // One far note keeps the run going for as long as the measurement takes.
        DirectPlay.SetChart(gm, 3600, new[] { new NoteClass { noteNo = 40, noteTime = 3000 } });
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    static double[] Milliseconds(double[] end, double[] start)
    {
        var d = new double[end.Length];
        for (var i = 0; i < d.Length; i++) d[i] = (end[i] - start[i]) * 1000;
        Array.Sort(d);
        return d;
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    static string Summary(double[] sorted) =>
        $"median {Percentile(sorted, 0.5):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, max {sorted[^1]:F3} ms";
}
