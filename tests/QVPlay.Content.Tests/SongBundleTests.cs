/*
 * Checks finished song bundles, one piano song and one drum song, from the content that the
 * BuiltContent fixture supplies. SongBundleTests opens the bundles, parses every chart with
 * GameParser and compares charts, score pages, lyrics and audio with each other. GameLoadTests
 * loads a whole bundle by difficulty number and checks that the data for a play is filled in. The
 * fixture is shared by the collection, so tests should only read the built files.
 */
using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Engine.Bundles;

namespace QVPlay.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public class SongBundleTests(BuiltContent content)
{
    /// <summary>
    /// Each theory using this runs twice, once per instrument, and the flag also selects the level
    /// codes and the note range.
    /// </summary>
    public static TheoryData<bool, string> Songs => new() { { true, BuiltContent.PianoSong }, { false, BuiltContent.DrumSong } };

    [Theory, MemberData(nameof(Songs))]
    public void Song_bundle_holds_audio_lyrics_charts_and_score_pages(bool piano, string id)
    {
        var bundle = Bundles.Open(content.PathOf(ContentPaths.SongBundle(piano, id)));
        Assert.Equal(AssetKind.Audio, bundle.KindOf(id + ".ogg"));
        Assert.Equal(AssetKind.Audio, bundle.KindOf(id + "_v.ogg"));
        Assert.False(string.IsNullOrWhiteSpace(bundle.LoadText(id + "_ml.txt")));
        foreach (var code in SongBuilder.Codes(piano))
        {
            string chart = bundle.LoadText($"{id}_{code}.txt")!;
            Assert.False(string.IsNullOrEmpty(chart));
            // The pages are asked for in lower case, while the sprite names checked below keep the
            // id's own case.
            var pages = bundle.LoadSprites($"{id.ToLowerInvariant()}_{code}");
            // two bars a page: the play screen's two pages hold the four bars its highlight walks over
            int joints = chart.Split('=')[1].Split('|').Length;
            // The bars are counted from the raw chart text, as the entries between bars in its
            // second section. Adding one before halving rounds up, so an odd last bar gets a page:
            // 37 bars need 19 pages.
            Assert.Equal((joints + 1) / 2, pages.Length);
            Assert.Equal(Enumerable.Range(1, pages.Length).Select(n => $"{id}_{code}_{n}.png"), pages.Select(p => p.Name));
            Assert.All(pages, p => Assert.True(p.Rect.Width >= 11 && p.PixelsPerUnit == 1f));
        }
    }

    [Theory, MemberData(nameof(Songs))]
    public void Every_chart_parses_with_the_game_and_stays_in_range(bool piano, string id)
    {
        var bundle = Bundles.Open(content.PathOf(ContentPaths.SongBundle(piano, id)));
        var counts = new List<int>();
        foreach (var code in SongBuilder.Codes(piano))
        {
            // A new parser for each level, so nothing parsed for one level can be counted in the
            // next.
            using var parser = new GameParser(piano);
            Assert.True(parser.Chart(bundle.LoadText($"{id}_{code}.txt")!), $"{code} did not parse");
            Assert.Empty(parser.Results);
            var sel = parser.GM.playMusicSelect;
            var notes = parser.GM.playerMusicData.noteClass;
            // The chart states its own totals, and they must agree with the notes and joints
            // actually parsed.
            Assert.Equal(sel.totalNumberNote, notes.Length);
            Assert.Equal(sel.totalNumberJoint, sel.jointTickTime.Length);
            Assert.True(sel.totalPlayTime is >= 60 and <= 155, $"length {sel.totalPlayTime}");
            // Piano notes are keys 1 to 88, drum notes are pads 1 to 9.
            Assert.All(notes, n => Assert.InRange(n.noteNo, 1, piano ? 88 : 9));
            Assert.All(notes, n => Assert.InRange(n.noteTime, sel.noteSpriteStartTime, sel.totalPlayTime));
            // joints are bar lines: absolute, rising, evenly spaced
            var bars = sel.jointTickTime.Prepend(sel.noteSpriteStartTime).ToArray();
            // With the start time put in front, n joints give n gaps, so the first bar is measured
            // too. Each gap may differ from the first by 0.01 s.
            var gaps = bars.Zip(bars.Skip(1), (a, b) => b - a).ToArray();
            Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.01f));
            // The or belongs to the pattern, so this reads as piano and any of the three codes.
            // Drum levels with the same codes are not held to it.
            if (piano && code is "e" or "n" or "h") Assert.Contains(notes, n => n.longNoteCount > 0);
            // A noteLR of 0 is the right hand: el must have none of it, and er nothing else.
            if (piano && code == "el") Assert.All(notes, n => Assert.NotEqual(0, n.noteLR));
            if (piano && code == "er") Assert.All(notes, n => Assert.Equal(0, n.noteLR));
            counts.Add(notes.Length);
        }
        // harder levels ask for more notes (the two one-hand levels come before the both-hands ones)
        var both = piano ? counts.Skip(2).ToList() : counts;
        // Equal counts on neighbouring levels pass here; the next line asks for a real difference.
        // If the easiest has 100 notes, the hardest needs more than 150.
        Assert.Equal(both.OrderBy(c => c), both);
        Assert.True(both[^1] > both[0] * 1.5, string.Join(",", counts));
    }

    [Theory, MemberData(nameof(Songs))]
    public void Lyrics_read_in_the_bundle_form_and_follow_the_song(bool piano, string id)
    {
        var bundle = Bundles.Open(content.PathOf(ContentPaths.SongBundle(piano, id)));
        using var parser = new GameParser(piano);
        string text = bundle.LoadText(id + "_ml.txt")!;
        // A closing line break would add an empty last line to the split below, and the number of
        // times would no longer match.
        Assert.False(text.EndsWith('\n'));
        parser.Lyrics(text);
        var times = parser.GM.playerMusicData.musicDataLyricsTime;
        Assert.Equal(text.Split('\n').Length, times.Length);
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.All(parser.GM.playerMusicData.musicDataLyrics, l => Assert.False(string.IsNullOrWhiteSpace(l)));
    }

    [Theory, MemberData(nameof(Songs))]
    public void Cover_and_preview_bundles_hold_their_asset(bool piano, string id)
    {
        var cover = Bundles.Open(content.PathOf(ContentPaths.Cover(piano, id)));
        Assert.NotNull(cover.LoadSprite(id + "_cv"));
        var preview = Bundles.Open(content.PathOf(ContentPaths.Preview(piano, id)));
        Assert.Equal(AssetKind.Audio, preview.KindOf(id + "_p.ogg"));
        // The asset kind says nothing about the sound itself, so the preview is decoded to measure
        // its length.
        var clip = Ogg.Decode(Bundles.Raw(content.PathOf(ContentPaths.Preview(piano, id)), id + "_p.ogg"));
        Assert.InRange(clip.Seconds, 15, 25);
    }

    [Theory, MemberData(nameof(Songs))]
    public void Both_tracks_last_the_whole_song(bool piano, string id)
    {
        string path = content.PathOf(ContentPaths.SongBundle(piano, id));
        using var parser = new GameParser(piano);
        // The chart has to be parsed first, because the length to compare with comes from it. The
        // normal level stands for the song.
        parser.Chart(Bundles.Open(path).LoadText($"{id}_n.txt")!);
        float length = parser.GM.playMusicSelect.totalPlayTime;
        foreach (var track in new[] { id + ".ogg", id + "_v.ogg" })
        {
            var clip = Ogg.Decode(Bundles.Raw(path, track));
            Assert.Equal(length, clip.Seconds, 0.1);
            // The lower bound catches a silent or nearly silent track, the upper one samples
            // beyond full scale.
            Assert.True(clip.Peak is > 0.05f and <= 1f, $"{track} peak {clip.Peak}");
        }
    }
}

/// <summary>
/// Goes through LoadBundle, which picks the chart by difficulty number and fills audio, notes,
/// lyrics and score pages in one call, where the tests above read the assets one at a time.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public class GameLoadTests(BuiltContent content)
{
    [Theory]
    [InlineData(true, BuiltContent.PianoSong, 1)]
    [InlineData(true, BuiltContent.PianoSong, 5)]
    [InlineData(false, BuiltContent.DrumSong, 6)]
    public void The_game_loads_the_song_bundle_with_everything_a_play_needs(bool piano, string id, int difficulty)
    {
        using var game = new GameParser(piano);
        // Success is reported as a text, so the comparison needs its exact spelling.
        Assert.Equal("MusicData Succesfully", game.LoadBundle(content.PathOf(ContentPaths.SongBundle(piano, id)), id, difficulty));
        var data = game.GM.playerMusicData;
        Assert.NotNull(data.musicDataMR);
        Assert.NotNull(data.musicDataVoice);
        Assert.NotEmpty(data.noteClass);
        Assert.NotEmpty(data.musicDataLyrics);
        // Two joints share a page, rounded up, as in the bundle itself.
        Assert.Equal((game.GM.playMusicSelect.jointTickTime.Length + 1) / 2, data.musicDataNoteSprite.Length);
        Assert.All(data.musicDataNoteSprite, Assert.NotNull);
        Assert.Equal(game.GM.playMusicSelect.totalPlayTime, data.musicDataMR!.Length, 0.1f);
    }
}
