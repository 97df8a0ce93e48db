using System.Diagnostics;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// A player on a MIDI keyboard for whole-program runs: note-ons and note-offs written into a named pipe (the
/// program's <c>--midi-device</c>) from a thread of its own, until disposed. Null where there are no named pipes.
/// </summary>
sealed class MidiKeyPlayer : IDisposable
{
    // A few strengths: the driver makes each (note, velocity) text once and keeps it, so every new pair allocates
    // its text the first time; with every velocity a run would count that warm-up, not the frame.
    static readonly byte[] Velocities = { 64, 90, 112 };
    const byte Lowest = 48, Highest = 84;

    readonly CancellationTokenSource _stop = new();
    readonly Thread _thread;
    readonly ManualResetEventSlim _playing;
    // room for two hours of notes, so keeping the times allocates nothing while a run counts the process's bytes
    readonly List<double> _noteTimes = new(1 << 16);
    int _notes;

    MidiKeyPlayer(string fifo, bool waitForBegin)
    {
        Fifo = fifo;
        _playing = new ManualResetEventSlim(!waitForBegin);
        _thread = new Thread(Play) { IsBackground = true, Name = "midi key player" };
        _thread.Start();
    }

    public string Fifo { get; }

    /// <summary>Note-ons written so far.</summary>
    public int Notes => Volatile.Read(ref _notes);

    /// <summary>When each note-on was written, in seconds of the <see cref="Stopwatch"/> clock.</summary>
    public double[] NoteTimes()
    {
        lock (_noteTimes) return _noteTimes.ToArray();
    }

    /// <summary>Starts striking keys, for a player made to wait (<c>waitForBegin</c>).</summary>
    public void Begin() => _playing.Set();

    /// <param name="waitForBegin">Opens the pipe at once but strikes nothing before <see cref="Begin"/>.</param>
    public static MidiKeyPlayer? Start(string folder, bool waitForBegin = false)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        var fifo = Path.Combine(folder, "keys.fifo");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0 ? new MidiKeyPlayer(fifo, waitForBegin) : null;
    }

    void Play()
    {
        var random = new Random(34);
        var token = _stop.Token;
        try
        {
            // opening waits for the program's reader
            using var pipe = new FileStream(Fifo, FileMode.Open, FileAccess.Write);
            var message = new byte[3];
            _playing.Wait(token);
            while (!token.IsCancellationRequested)
            {
                if (Interlocked.Exchange(ref _warmUp, 0) == 1) PlayEveryNote(pipe, message, token);
                var note = (byte)random.Next(Lowest, Highest);
                Send(pipe, message, 0x90, note, Velocities[random.Next(Velocities.Length)]);
                lock (_noteTimes) _noteTimes.Add(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
                Interlocked.Increment(ref _notes);
                if (token.WaitHandle.WaitOne(random.Next(30, 80))) break;
                Send(pipe, message, 0x80, note, 0);
                token.WaitHandle.WaitOne(random.Next(20, 70));
            }
        }
        catch (IOException)
        {
            // the program closed its end on the way out
        }
        catch (OperationCanceledException)
        {
            // stopped before it began
        }
    }

    int _warmUp;

    /// <summary>
    /// Plays every note the player uses at every strength once, quickly (about 2 s), before going on at the player's
    /// pace: a run that measures the frames from then on sees no message for the first time.
    /// </summary>
    public void PlayEveryNoteOnce() => Volatile.Write(ref _warmUp, 1);

    static void PlayEveryNote(FileStream pipe, byte[] message, CancellationToken token)
    {
        for (var note = Lowest; note < Highest; note++)
            foreach (var velocity in Velocities)
            {
                Send(pipe, message, 0x90, note, velocity);
                if (token.WaitHandle.WaitOne(5)) return;
                Send(pipe, message, 0x80, note, 0);
                if (token.WaitHandle.WaitOne(5)) return;
            }
    }

    static void Send(FileStream pipe, byte[] message, byte status, byte note, byte velocity)
    {
        (message[0], message[1], message[2]) = (status, note, velocity);
        pipe.Write(message);
        pipe.Flush();
    }

    public void Dispose()
    {
        _stop.Cancel();
        // a writer still waiting for a reader is let go by opening the other end
        if (_thread.IsAlive && Notes == 0) new FileStream(Fifo, FileMode.Open, FileAccess.Read | FileAccess.Write).Dispose();
        _thread.Join();
        _stop.Dispose();
        _playing.Dispose();
    }
}
