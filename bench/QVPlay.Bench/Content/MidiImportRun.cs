using System.Diagnostics;
using NAudio.Midi;
using QVPlay.Content.Audio;
using QVPlay.Content.Midi;

namespace QVPlay.Bench.Content;

/// <summary>
/// Imports a MIDI file of the given length (a piano part on two tracks, strings, bass and a kit, with volume and
/// pedal changes) the way the game imports a player's file, through the soundfont, and reports how many times faster
/// than real time it went and the process's peak memory. Run it in a process of its own: the peak is the process's.
/// </summary>
public static class MidiImportRun
{
    const double LeastTimesRealTime = 50, MostMegabytes = 120;

    public static int Run(double seconds)
    {
        var dir = Directory.CreateTempSubdirectory("qvplay-import-bench-").FullName;
        try
        {
            string path = Path.Combine(dir, "bench.mid");
            Write(path, seconds);
            var renderer = MusicRenderer.Default;
            using (var before = Process.GetCurrentProcess())
                Console.WriteLine($"renderer: {renderer.Name}; working set before the import {before.WorkingSet64 / 1048576} MB");
            var clock = Stopwatch.StartNew();
            double last = 0;
            string step = "";
            // each step's time, to show where the import spends it
            void Progress(float done, string next)
            {
                if (next == step) return;
                double now = clock.Elapsed.TotalSeconds;
                if (step.Length > 0) Console.WriteLine($"  {step}: {now - last:0.00} s");
                (last, step) = (now, next);
            }
            var record = MySongImport.Import(path, dir, piano: true, new DateOnly(2026, 12, 1), progress: Progress);
            double elapsed = clock.Elapsed.TotalSeconds;
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            double peak = self.PeakWorkingSet64 / 1048576.0, speed = seconds / elapsed;
            Console.WriteLine($"{seconds:0} s of music imported as {record.Id} in {elapsed:0.00} s: {speed:0.0}x real time (goal >= {LeastTimesRealTime}x), {self.TotalProcessorTime.TotalSeconds:0.00} s of processor time on {Environment.ProcessorCount} cores");
            Console.WriteLine($"peak working set {peak:0} MB (goal <= {MostMegabytes} MB); {GC.GetTotalAllocatedBytes() / 1048576} MB allocated in all, the collected heap at most {GC.GetGCMemoryInfo(GCKind.Any).HeapSizeBytes / 1048576} MB at the last collection; {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections of generations 0/1/2");
            return speed >= LeastTimesRealTime && peak <= MostMegabytes ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>120 bpm in 4/4: a melody in eighths, chords in the left hand, held strings, a walking bass, a rock beat.</summary>
    internal static void Write(string path, double seconds)
    {
        const int tpq = 480;
        int quarters = (int)(seconds * 2);
        var events = new MidiEventCollection(1, tpq);
        for (int t = 0; t < 6; t++) events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        events[0].Add(new TimeSignatureEvent(0, 4, 2, 24, 8));
        string[] names = ["", "Piano RH", "Piano LH", "Strings", "Bass", "Drums"];
        for (int t = 1; t < 6; t++) events[t].Add(new TextEvent(names[t], MetaEventType.SequenceTrackName, 0));
        events[3].Add(new PatchChangeEvent(0, 3, 48));
        events[4].Add(new PatchChangeEvent(0, 4, 33));
        void Note(int track, int channel, int key, long at, int length, int velocity = 90)
        {
            var on = new NoteOnEvent(at, channel, key, velocity, length);
            events[track].Add(on);
            events[track].Add(on.OffEvent!);
        }
        int[] scale = [72, 74, 76, 77, 79, 81, 83, 84];
        for (int e = 0; e < quarters * 2; e++) Note(1, 1, scale[(e * 3) % 8], e * tpq / 2, tpq / 2 - 20);
        for (int q = 0; q < quarters; q++)
        {
            Note(2, 2, 48 + q % 3, q * tpq, tpq - 20, 70);
            Note(2, 2, 55 + q % 2, q * tpq, tpq - 20, 70);
            Note(4, 4, 36 + (q * 5) % 12, q * tpq, tpq - 10, 85);
            Note(5, 10, q % 2 == 0 ? 36 : 38, q * tpq, 60, 100);
            Note(5, 10, 42, q * tpq, 60, 70);
            Note(5, 10, 42, q * tpq + tpq / 2, 60, 60);
        }
        for (int bar = 0; bar < quarters / 4; bar++)
        {
            long at = bar * 4L * tpq;
            Note(3, 3, 60, at, 4 * tpq - 40, 60);
            Note(3, 3, 64, at, 4 * tpq - 40, 60);
            events[3].Add(new ControlChangeEvent(at, 3, MidiController.MainVolume, 60 + bar % 4 * 15));
            events[2].Add(new ControlChangeEvent(at, 2, MidiController.Sustain, 127));
            events[2].Add(new ControlChangeEvent(at + 4 * tpq - 30, 2, MidiController.Sustain, 0));
        }
        foreach (var t in events) t.Add(new MetaEvent(MetaEventType.EndTrack, 0, quarters * (long)tpq));
        events.PrepareForExport();
        MidiFile.Export(path, events);
    }
}
