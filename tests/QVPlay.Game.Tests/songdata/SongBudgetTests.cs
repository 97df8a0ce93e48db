using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>One song's decoded images, texts and audio share one budget, taken from their headers before decoding.</summary>
public class SongBudgetTests
{
    // what the small song's two clips take decoded (2 bytes a sample)
    static readonly long AudioBytes = 2 * 2 * AudioClip.FromOgg(SongFixtures.Ogg, "tone", new Log { Sink = null })!.Frames;
    const int Side = 1000;
    const long PageBytes = 4L * Side * Side;

    static string WriteSong(LoaderRig rig, bool bundle)
    {
        byte[][] pages = [SongFixtures.Png(Side, Side), SongFixtures.Png(Side, Side, 90)];
        if (!bundle) return rig.WriteSongFolder(parent: rig.Root, images: pages);
        var path = Path.Combine(rig.Root, "song01.piano.p");
        File.WriteAllBytes(path, LoaderRig.SongBundle(pages: 0, extra: w =>
        {
            for (var n = 1; n <= pages.Length; n++) w.AddSprite($"song01_n/Song01_n_{n}.png", pages[n - 1]);
        }));
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Score_pages_past_the_budget_are_left_out_before_they_are_decoded(bool bundle)
    {
        using var rig = new LoaderRig();
        // room for everything and one page, not two
        rig.Game.Settings.SongDecodeBudgetBytes = AudioBytes + 4096 + PageBytes * 3 / 2;

        rig.FromPath(WriteSong(rig, bundle));

        Assert.True(rig.RunUntilResult());
        Assert.Equal(new[] { "MusicData Succesfully" }, rig.Results);
        Assert.Equal(2, rig.Data.musicDataNoteSprite.Length);
        Assert.Equal(Side, rig.Data.musicDataNoteSprite[0]!.Texture.Width);
        Assert.Null(rig.Data.musicDataNoteSprite[1]);
        // refused from the header, before its pixels were decoded
        Assert.True(rig.Game.Engine.Log.Contains($"{Side} x {Side} pixels needs {PageBytes} bytes"));
    }

    [Theory]
    [InlineData(false, 4096, "MusicData Succesfully")]   // everything but the pages
    [InlineData(false, 10, "e1")]                        // not the chart: refused as a chart that does not parse
    [InlineData(true, -100, "eb0")]                      // not both clips
    [InlineData(true, 10, "eb2")]                        // the clips but not the chart
    public void What_does_not_fit_the_budget_is_refused_with_the_loader_word(bool bundle, long besidesAudio, string word)
    {
        using var rig = new LoaderRig();
        rig.Game.Settings.SongDecodeBudgetBytes = AudioBytes + besidesAudio;

        rig.FromPath(WriteSong(rig, bundle));

        Assert.True(rig.RunUntil(() => rig.Results.Contains(word) || rig.Results.Contains("MusicData Succesfully")));
        Assert.Contains(word, rig.Results);
        Assert.DoesNotContain(rig.Data.musicDataNoteSprite, s => s is Sprite);
    }

    [Theory]
    [InlineData(false, "e1")]
    [InlineData(true, "eb2")]
    public void A_chart_past_the_text_limit_is_refused_unread(bool bundle, string word)
    {
        using var rig = new LoaderRig();
        var huge = SongFixtures.Chart + new string('\n', ChartLimits.MaxChartChars);
        var path = Path.Combine(rig.Root, "song01.piano.p");
        if (bundle) File.WriteAllBytes(path, LoaderRig.SongBundle(chart: huge));
        else path = rig.WriteSongFolder(parent: rig.Root, chart: huge);

        rig.FromPath(path);

        Assert.True(rig.RunUntil(() => rig.Results.Contains(word)));
        Assert.True(rig.Game.Engine.Log.Contains("is larger than allowed"));
        Assert.True(rig.Game.Engine.Log.Contains("not read"));
        Assert.Empty(rig.Data.noteClass);
    }
}
