using System.Globalization;
using QVPlay.Testing.Audio;

namespace QVPlay.Game.Tests;

/// <summary>A small song folder on disk: silent accompaniment and vocal, a Normal chart with chords and held notes, lyrics.</summary>
public sealed class SongFixture : IDisposable
{
    public const string Id = "tiny";

    public SongFixture(bool piano = true, float length = 8f, bool music = false, string joints = "2.0|2.0|2.0")
    {
        Root = Path.Combine(Path.GetTempPath(), "qvplay-song-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, Id);
        Directory.CreateDirectory(Folder);
        var silence = OggFixtures.Encode(new[] { music ? Music(length) : new float[(int)(22050 * length)] }, 22050);
        File.WriteAllBytes(Path.Combine(Folder, Id + ".ogg"), silence);
        File.WriteAllBytes(Path.Combine(Folder, Id + "_v.ogg"), silence);
        Notes = piano ? PianoNotes(length) : DrumNotes(length);
        var lines = Notes.Select(n => piano
            ? string.Create(CultureInfo.InvariantCulture, $"{n.track}|{n.time}|{n.hold}|{(n.track < 40 ? 1 : 0)}")
            : string.Create(CultureInfo.InvariantCulture, $"{n.track}|{n.time}"));
        var chart = string.Create(CultureInfo.InvariantCulture, $"{length}|0.25|1.0|3|{Notes.Count}={joints}=") + string.Join("\n", lines);
        File.WriteAllText(Path.Combine(Folder, Id + "_n.txt"), chart);
        File.WriteAllText(Path.Combine(Folder, Id + "_ml.txt"), "1.0|la la la\n3.0|la di da\n");
    }

    public string Root { get; }
    public string Folder { get; }
    public List<(int track, float time, float hold)> Notes { get; }

    /// <summary>Scoring events an all-PERFECT run yields: one per plain note, one per tick of a held note.</summary>
    public int Events => Notes.Sum(n => n.hold > 0 ? (int)MathF.Ceiling(n.hold / 0.25f) : 1);

    static List<(int, float, float)> PianoNotes(float length)
    {
        // A melody walking up and down two octaves over held left-hand chords.
        var notes = new List<(int, float, float)>();
        var melody = new[] { 40, 44, 47, 52, 51, 47, 49, 56, 54, 52, 51, 49, 47, 45, 44, 42 };
        var chords = new[] { new[] { 28, 32, 35 }, new[] { 33, 37, 40 }, new[] { 30, 33, 37 }, new[] { 35, 39, 42 } };
        for (var i = 0; 2f + i * 0.25f < length - 1.5f; i++)
        {
            var t = 2f + i * 0.25f;
            notes.Add((melody[i % melody.Length] + 12 * (i / 16 % 2), t, i % 8 == 7 ? 0.5f : 0f));
            if (i % 4 == 0)
                foreach (var k in chords[i / 4 % 4]) notes.Add((k, t, 0.5f));
        }
        return notes;
    }

    /// <summary>A plucked chord on every beat, so the visualiser has something to show.</summary>
    static float[] Music(float length)
    {
        var pcm = new float[(int)(22050 * length)];
        double[] freq = { 110, 220, 277.2, 329.6, 440, 659.3, 1318.5, 2637 };
        for (var i = 0; i < pcm.Length; i++)
        {
            var t = i / 22050.0;
            var beat = t % 0.25;
            var env = Math.Exp(-beat * 9);
            var v = 0.0;
            for (var k = 0; k < freq.Length; k++) v += Math.Sin(2 * Math.PI * freq[k] * t) / (k + 2);
            pcm[i] = (float)(v * env * 0.35);
        }
        return pcm;
    }

    static List<(int, float, float)> DrumNotes(float length)
    {
        var notes = new List<(int, float, float)>();
        for (var i = 0; 2f + i * 0.25f < length - 1.5f; i++)
        {
            var t = 2f + i * 0.25f;
            notes.Add((2, t, 0f));
            if (i % 2 == 0) notes.Add((5, t, 0f));
            if (i % 4 == 2) notes.Add((4, t, 0f));
            if (i % 8 == 7) notes.Add((6 + i % 3, t, 0f));
        }
        return notes;
    }

    /// <summary>Loads the folder with the game's song loader, as the play command does.</summary>
    public void LoadInto(PlayFixture f)
    {
        var words = new List<string>();
        var o = f.Engine.CreateObject("Loader");
        MusicAssetFileLoad.LoadFromPath(o, Folder, words.Add);
        // File requests complete on other threads: give them real time between frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (words.Count == 0 && clock.Elapsed.TotalSeconds < 20)
        {
            f.Headless.Frame();
            Thread.Sleep(1);
        }
        Assert.True(words.Count > 0, "the loader never answered");
        Assert.Equal(new[] { MusicAssetFileLoad.Success }, words);
        Assert.NotNull(f.Gm.playerMusicData.musicDataMR);
        f.Gm.playMusicSelect.musicInfo.title = "Test Song";
        o.Destroy();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
