/*
 * Checks the two lyrics readers of MusicAssetFileLoad, LyricsDevice and LyricsBundle, which differ
 * in how much they clean up the text. Each takes lines of the form "time|text" and fills two
 * parallel arrays in playerMusicData, one of times and one of texts. Unreadable lines are skipped
 * without failing the rest.
 */
namespace QVPlay.Game.Tests.Songdata;

public class LyricsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does through its
    /// discarded using variable.
    /// </summary>
    static (GameHost host, MusicAssetFileLoad load) Make()
    {
        var h = new GameHost();
        return (h, new MusicAssetFileLoad(h.Engine.CreateObject("Loader")));
    }

    [Fact]
    public void Device_form_strips_the_text_and_drops_non_ascii_from_the_time()
    {
        var (h, load) = Make();
        using var _ = h;

        // The byte order mark is dropped so 1.5 can be read. Trailing blanks and "\r" go but
        // leading spaces stay, a third field is ignored, and empty lines add no entry.
        load.LyricsDevice("\n\uFEFF1.5|  Hello world \r\n3|Second|ignored\n\n");

        Assert.Equal(new[] { 1.5f, 3f }, h.GM.playerMusicData.musicDataLyricsTime);
        Assert.Equal(new[] { "  Hello world", "Second" }, h.GM.playerMusicData.musicDataLyrics);
    }

    [Fact]
    public void Bundle_form_takes_the_text_as_it_is()
    {
        var (h, load) = Make();
        using var _ = h;

        // The mark before the first time is kept, so that line cannot be read; the empty last line is skipped.
        load.LyricsBundle("\uFEFF1.5|One\n2.5| Two\n");

        Assert.Equal(new[] { 2.5f }, h.GM.playerMusicData.musicDataLyricsTime);
        Assert.Equal(new[] { " Two" }, h.GM.playerMusicData.musicDataLyrics);
        Assert.True(h.Engine.Log.Contains("lyrics line 1 skipped"));
    }

    [Fact]
    public void Lines_without_time_or_separator_are_skipped_and_an_empty_text_is_kept()
    {
        var (h, load) = Make();
        using var _ = h;

        // Three of the six lines lack a usable time or a separator. "2|" has both, so it is kept
        // with an empty text and the arrays stay aligned.
        load.LyricsDevice("1|a\nno separator\n|no time\n2|\nx|bad time\n4|d");

        Assert.Equal(new[] { 1f, 2f, 4f }, h.GM.playerMusicData.musicDataLyricsTime);
        Assert.Equal(new[] { "a", "", "d" }, h.GM.playerMusicData.musicDataLyrics);
    }

    [Fact]
    public void A_very_long_line_is_cut_and_a_flood_of_bad_lines_is_counted_not_logged_line_by_line()
    {
        var (h, load) = Make();
        using var _ = h;
        var warnings = 0;
        // Counts warnings as they are logged, so it must be set before the lyrics are read.
        h.Engine.Log.Sink = (level, _) => warnings += level == QVPlay.Engine.LogLevel.Warning ? 1 : 0;

        load.LyricsBundle("0|" + new string('W', 1_000_000) + "\n" + string.Concat(Enumerable.Repeat("bad\n", 100_000)) + "5|end");

        Assert.Equal(new[] { 0f, 5f }, h.GM.playerMusicData.musicDataLyricsTime);
        Assert.Equal(LyricsParser.MaxLyricChars, h.GM.playerMusicData.musicDataLyrics[0].Length);
        Assert.Equal("end", h.GM.playerMusicData.musicDataLyrics[1]);
        Assert.True(h.Engine.Log.Contains("100000 lines skipped in all"));
        // 100,000 bad lines may cause at most ten warnings, the summary included.
        Assert.InRange(warnings, 2, 10);
    }
}
