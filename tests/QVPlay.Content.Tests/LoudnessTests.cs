/*
 * Checks loudness measurement and its use in import from two sides. Synthesised sine tones go
 * straight to Loudness.Integrated, while generated MIDI files go through MidiImporter, the song
 * bundle and the Ogg decoder before being measured. The importing test works in a temporary folder
 * that the constructor makes and Dispose removes.
 */
using QVPlay.Content.Audio;
using QVPlay.Content.Build;
using QVPlay.Content.Midi;

namespace QVPlay.Content.Tests;

/// <summary>Every song at one loudness: the measure against its reference tone, and two imports far apart in level.</summary>
public sealed class LoudnessTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvloud-" + Guid.NewGuid().ToString("N"));

    public LoudnessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(44100, 2, -20.0)]  // a 997 Hz tone at -20 dBFS in both channels
    [InlineData(22050, 1, -23.01)] // in one channel it is 3 dB less
    public void A_reference_tone_measures_as_the_standard_says(int rate, int channels, double lufs)
    {
        var samples = new float[rate * 5 * channels];
        // Integer division by the channel count gives both samples of a stereo frame the same time
        // index, so the tone stays at 997 Hz. The amplitude 0.1 is 20·log10(0.1) = -20 dBFS.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(2 * MathF.PI * 997 * (i / channels) / rate);
        // The last argument compares to one decimal place, so -23.01 is matched as -23.0.
        Assert.Equal(lufs, Loudness.Integrated(new Pcm(samples, channels, rate)), 1);
    }

    [Fact]
    public void A_soft_and_a_loud_file_import_at_one_loudness()
    {
        // Both calls write the same notes and differ only in id and velocity, so any difference in
        // level before import comes from how hard the notes are struck.
        Ogg.Clip Band(string id, int velocity)
        {
            var piano = new SmfTrack().Name("Piano").Programme(1, 1);
            var strings = new SmfTrack().Name("Strings").Programme(2, 49);
            for (int i = 0; i < 16; i++) piano.Note(i * SmfTrack.Quarter, 1, 60 + i % 7, SmfTrack.Quarter - 40, velocity);
            for (int bar = 0; bar < 4; bar++) strings.Note(bar * SmfTrack.Bar, 2, 55, SmfTrack.Bar - 20, velocity).Note(bar * SmfTrack.Bar, 2, 62, SmfTrack.Bar - 20, velocity);
            string path = Path.Combine(_dir, id + ".mid");
            File.WriteAllBytes(path, SmfTrack.File(SmfTrack.Conductor(), piano, strings));
            MidiImporter.Import(new ImportRequest(path, id, "T", "A", true, _dir));
            return Ogg.Decode(Bundles.Raw(Path.Combine(_dir, ContentPaths.SongBundle(true, id)), id + ".ogg"));
        }
        foreach (var clip in new[] { Band("L1", 25), Band("L2", 127) })
        {
            var pcm = new Pcm(clip.Samples, clip.Channels, clip.Rate);
            Assert.InRange(Loudness.Integrated(pcm), Loudness.SongLufs - 1, Loudness.SongLufs + 1);
            // the ceiling leaves the encoder room: decoded, nothing clips
            Assert.True(clip.Samples.Max(MathF.Abs) <= 1f, $"peak {clip.Samples.Max(MathF.Abs)}");
        }
    }
}
