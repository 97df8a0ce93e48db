using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Music;
using QVPlay.Testing.Audio;

namespace QVPlay.Content.Tests;

/// <summary>The built accompaniment against the charts of its composition: each instrument sounds where they say it plays.</summary>
[Collection(BuiltContentCollection.Name)]
public class AccompanimentTests(BuiltContent content)
{
    [Fact]
    public void Bass_and_cymbals_sound_where_the_charts_place_them()
    {
        var entry = DemoCatalogue.For(true).Single(s => s.Id == BuiltContent.PianoSong);
        var song = Composer.Compose(entry.Plan);
        var clip = Ogg.Decode(Bundles.Raw(content.PathOf(ContentPaths.SongBundle(true, entry.Id)), entry.Id + ".ogg"));
        var mono = Mono(clip);
        int rate = clip.Rate;
        float[] Window(double from, double seconds) => mono.AsSpan((int)(from * rate), (int)(seconds * rate)).ToArray();

        // the bass doubles the left hand's lowest notes an octave down: its fundamental rings, a tritone off does not
        var bass = PianoCharts.Make(song, "el").Notes;
        int bassHeard = bass.Count(n =>
        {
            var w = Window(n.Time + 0.03, 0.2);
            double f = 440 * Math.Pow(2, (n.Track + 20 - 12 - 69) / 12.0);
            return PcmAnalysis.PowerAt(w, f, rate) > 4 * PcmAnalysis.PowerAt(w, f * Math.Sqrt(2), rate);
        });
        Assert.True(bassHeard >= bass.Count * 0.8, $"bass heard at {bassHeard} of {bass.Count} bar starts");

        // closed hi-hat, crash and ride: bright energy right after each hit of the drum chart, far above just before it
        // (the open hi-hat rings on into the next hit)
        var cymbals = DrumCharts.Make(song, "o").Notes.Where(n => n.Track is 1 or 2 or 9).ToList();
        int cymbalsHeard = cymbals.Count(n => Brightness(Window(n.Time, 0.04)) > 3 * Brightness(Window(n.Time - 0.045, 0.04)));
        Assert.True(cymbals.Count > 20 && cymbalsHeard >= cymbals.Count * 0.8, $"cymbals heard at {cymbalsHeard} of {cymbals.Count} hits");
    }

    static float[] Mono(Ogg.Clip clip)
    {
        var mono = new float[clip.Samples.Length / clip.Channels];
        for (int i = 0; i < mono.Length; i++)
            for (int c = 0; c < clip.Channels; c++) mono[i] += clip.Samples[i * clip.Channels + c] / clip.Channels;
        return mono;
    }

    // energy of the second difference: the top octaves, where strings and bass have next to nothing
    static double Brightness(float[] s)
    {
        double e = 0;
        for (int i = 2; i < s.Length; i++)
        {
            double d = s[i] - 2 * s[i - 1] + s[i - 2];
            e += d * d;
        }
        return e;
    }
}
