/*
 * Feeds chart strings to MusicAssetFileLoad.DataCallback and checks what reaches the game state. A
 * chart has three parts joined by "=": a header, the joint times, and one note per line, with "|"
 * between fields. Each test creates a Loader on its own GameHost, calls Parse, then reads the
 * header and joints from playMusicSelect and the notes from playerMusicData. A refused chart shows
 * as a false return plus the word "e1" in Results.
 */
namespace QVPlay.Game.Tests.Songdata;

public class ChartParsingTests
{
    /// <summary>
    /// Wires a MusicAssetFileLoad to a fresh GameHost, so no test sees another's state. Disposing
    /// it disposes the host.
    /// </summary>
    sealed class Loader : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly MusicAssetFileLoad Load;
        /// <summary>
        /// Collects the words the loader reports through its action callback. It stays empty after
        /// a successful parse, so one entry per refused chart is expected.
        /// </summary>
        public readonly List<string> Results = new();

        public Loader(bool piano = true)
        {
            Load = new MusicAssetFileLoad(Host.Engine.CreateObject("Loader"));
            Load.action = Results.Add;
            // Selects piano or drum rules for both the line format and the track count, so it has
            // to be set before Parse is called.
            GM.app = piano;
        }

        public GM GM => Host.GM;
        public bool Parse(string text) => Load.DataCallback(text);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Piano_chart_fills_header_joints_and_notes()
    {
        using var l = new Loader();

        // Padding around the whole chart and a "\r\n" line end are tolerated. The blank last line
        // is harmless here because it is at the end; a blank line between notes is a format error.
        Assert.True(l.Parse("  95.0|0.25|2.0|3|2=2.0|4.0|6.0=40|2.0|0|0\r\n44|2.5|0.5|1\n  "));

        var sel = l.GM.playMusicSelect;
        Assert.Equal((95f, 0.25f, 2f, 3, 2), (sel.totalPlayTime, sel.noteCountTime, sel.noteSpriteStartTime, sel.totalNumberJoint, sel.totalNumberNote));
        Assert.Equal(new[] { 2f, 4f, 6f }, sel.jointTickTime);
        var notes = l.GM.playerMusicData.noteClass;
        Assert.Equal(2, notes.Length);
        Assert.Equal((40, 2f, 0f, 0, 0), (notes[0].noteNo, notes[0].noteTime, notes[0].longNoteTime, notes[0].noteLR, notes[0].longNoteCount));
        // The tick count is derived from the hold: 0.5 s held at 0.25 s per tick gives 2. The
        // first note has no hold and so gets 0.
        Assert.Equal((44, 2.5f, 0.5f, 1, 2), (notes[1].noteNo, notes[1].noteTime, notes[1].longNoteTime, notes[1].noteLR, notes[1].longNoteCount));
        // There is one array per piano key, whether or not the chart uses that key.
        Assert.Equal(88, l.GM.playerMusicData.noteTrack.Length);
        Assert.Empty(l.Results);
        Assert.Empty(l.Load.tempNoteClass);
    }

    /// <summary>
    /// The tick length is 0.25 s in these rows, so a 1.0 s hold gives 4 ticks. A missing or empty
    /// fourth field reads as 0, a blank time reads as 0, spaces around numbers are ignored, and
    /// fields past the fourth are dropped.
    /// </summary>
    [Theory]
    [InlineData("12|3.5|0", 12, 3.5f, 0f, 0, 0)]
    [InlineData("12|3.5|1.0|1", 12, 3.5f, 1f, 1, 4)]
    [InlineData("12|3.5|1.0|", 12, 3.5f, 1f, 0, 4)]
    [InlineData(" 7 | | 0 ", 7, 0f, 0f, 0, 0)]
    [InlineData("12|3.5e0|-0.0|+2|extra", 12, 3.5f, 0f, 2, 0)]
    public void Piano_note_lines(string line, int no, float time, float length, int lr, int ticks)
    {
        using var l = new Loader();

        Assert.True(l.Parse("10|0.25|0|1|1=1=" + line));

        var n = Assert.Single(l.GM.playerMusicData.noteClass);
        Assert.Equal((no, time, length, lr, ticks, 0f), (n.noteNo, n.noteTime, n.longNoteTime, n.noteLR, n.longNoteCount, n.noteDropTime));
    }

    /// <summary>
    /// The hold is fixed at 1.0 s while the tick length varies: 1.0 / 0.3 is 3.33 and gives 4, and
    /// 1.0 / 0.4 is 2.5 and gives 3. Exact divisions such as 1.0 / 0.25 gain no extra tick.
    /// </summary>
    [Theory]
    [InlineData("0.25", 4)]
    [InlineData("0.3", 4)]
    [InlineData("0.5", 2)]
    [InlineData("0.4", 3)]
    public void Long_note_ticks_round_up(string tick, int expected)
    {
        using var l = new Loader();

        Assert.True(l.Parse($"10|{tick}|0|1|1=1=12|3.5|1.0|1"));

        Assert.Equal(expected, l.GM.playerMusicData.noteClass[0].longNoteCount);
    }

    [Fact]
    public void Drum_lines_have_no_length_hand_or_ticks()
    {
        using var l = new Loader(piano: false);

        // The first line carries a hold and a hand that drum mode must ignore; the second has just
        // the two fields a drum line needs.
        Assert.True(l.Parse("10|0.25|0|1|2=1=3|1.25|0.5|1\n10|2"));

        var n = l.GM.playerMusicData.noteClass;
        Assert.Equal((3, 1.25f, 0f, 0, 0), (n[0].noteNo, n[0].noteTime, n[0].longNoteTime, n[0].noteLR, n[0].longNoteCount));
        var tracks = l.GM.playerMusicData.noteTrack;
        Assert.Equal(10, tracks.Length);
        // Track numbers in the chart start at 1 and the array at 0, so note 3 sits at index 2 and
        // note 10 at index 9.
        Assert.Same(n[0], Assert.Single(tracks[2]));
        Assert.Same(n[1], Assert.Single(tracks[9]));
    }

    [Fact]
    public void Notes_come_out_sorted_and_each_track_holds_only_its_own_in_time_order()
    {
        using var l = new Loader();

        // The lines are deliberately out of time order, with three notes on track 5 and one on
        // each end of the keyboard, tracks 1 and 88.
        Assert.True(l.Parse("10|0.25|0|1|5=1=5|3.0|0\n1|1.0|0\n5|0.5|0\n88|2.0|0\n5|2.5|0"));

        var notes = l.GM.playerMusicData.noteClass;
        Assert.Equal(new[] { 0.5f, 1f, 2f, 2.5f, 3f }, notes.Select(n => n.noteTime));
        var tracks = l.GM.playerMusicData.noteTrack;
        Assert.Equal(new[] { 0.5f, 2.5f, 3f }, tracks[4].Select(n => n.noteTime));
        Assert.Single(tracks[0]);
        Assert.Single(tracks[87]);
        // Five notes in and five across the tracks shows that none was lost or filed twice.
        Assert.Equal(5, tracks.Sum(t => t.Length));
        Assert.All(tracks[4], n => Assert.Contains(n, notes));
    }

    /// <summary>
    /// The rows sit just outside the valid ranges, 1 to 88 for piano and 1 to 10 for drums, plus a
    /// negative number. Such a note is dropped alone and does not fail the chart.
    /// </summary>
    [Theory]
    [InlineData(true, "0|1.0|0", 0)]
    [InlineData(true, "89|1.0|0", 89)]
    [InlineData(false, "11|1.0", 11)]
    [InlineData(false, "-1|1.0", -1)]
    public void Notes_on_missing_tracks_are_skipped_with_a_log_line(bool piano, string bad, int track)
    {
        using var l = new Loader(piano);

        // The second line is valid in both modes, as drums ignore its third field. The header
        // still announces 2 notes although one is dropped, and the parse succeeds.
        Assert.True(l.Parse($"10|0.25|0|1|2=1={bad}\n2|2.0|0"));

        var kept = Assert.Single(l.GM.playerMusicData.noteClass);
        Assert.Equal(2, kept.noteNo);
        Assert.True(l.Host.Engine.Log.Contains($"track {track} is outside"));
    }

    [Fact]
    public void Four_header_fields_leave_the_header_at_zero_without_error()
    {
        using var l = new Loader();

        // With four fields instead of five, no header value is taken, not even the readable ones,
        // while joints and notes are still parsed. The note has no hold, so the tick length left
        // at 0 does no harm; a held note would be refused.
        Assert.True(l.Parse("95|0.25|2|3=1|2=12|3.5|0"));

        var sel = l.GM.playMusicSelect;
        Assert.Equal((0f, 0f, 0f, 0, 0), (sel.totalPlayTime, sel.noteCountTime, sel.noteSpriteStartTime, sel.totalNumberJoint, sel.totalNumberNote));
        Assert.Equal(new[] { 1f, 2f }, sel.jointTickTime);
    }

    [Theory]
    [InlineData("95|0.25|2|3|2")]                         // no "=": joints missing
    [InlineData("95|0.25|2|3|2==12|3.5|0")]               // empty joint section
    [InlineData("95|0.25|2|3|2=1|x=12|3.5|0")]            // joint not a number
    [InlineData("95|0.25|2|3|2=1")]                       // note section missing
    [InlineData("95|0.25|2|3|2=1=12|3.5|0\n\n13|4|0")]    // blank line inside the notes
    [InlineData("95|0.25|2|3|2=1=12|3.5")]                // piano length field missing
    [InlineData("95|0.25|2|3|2=1=12|3,5|0")]              // comma is no decimal point
    [InlineData("95|0.25|2|3|2=1=12|NaN|0")]              // not finite
    [InlineData("95|0.25|2|3|2=1=12.0|3.5|0")]            // track must be an integer
    [InlineData("95|x|2|3|2=1=12|3.5|0")]                 // header field
    [InlineData("95|0|2|3|2=1=12|3.5|1.0")]               // held note without a tick length
    public void FormatErrorsReportE1OnceAndWriteNothing(string chart)
    {
        using var l = new Loader();
        // These fields start as null, so they are seeded with empty arrays. The checks below can
        // then tell that a refused chart stored no notes.
        l.GM.playerMusicData.noteClass = Array.Empty<NoteClass>();
        l.GM.playerMusicData.noteTrack = Array.Empty<NoteClass[]>();

        Assert.False(l.Parse(chart));

        Assert.Equal(new[] { "e1" }, l.Results);
        Assert.Empty(l.GM.playerMusicData.noteClass);
        Assert.Empty(l.GM.playerMusicData.noteTrack);
        // Most rows have a valid header of 95 s, so a zero here shows that the header is not
        // stored before the later sections have been checked.
        Assert.Equal(0f, l.GM.playMusicSelect.totalPlayTime);
        Assert.Empty(l.Load.tempNoteClass);
    }

    // Values no song can mean, each of which made play exhaust memory, overflow or end at once.
    [Theory]
    [InlineData("85.5|0.0000001|3.5|1|1=6=40|5|100")]   // held note ticking 1e7 times a second
    [InlineData("85.5|1e-30|3.5|1|1=6=40|5|100")]       // a tick every frame
    [InlineData("85.5|0.019|3.5|1|1=6=40|5|1")]         // just under the shortest tick
    [InlineData("1e9|0.25|3.5|1|1=6=40|5|0")]           // song length drives one text per second
    [InlineData("3e9|0.25|3.5|1|1=6=40|5|0")]           // past int range
    [InlineData("-1|0.25|3.5|1|1=6=40|5|0")]            // negative length
    [InlineData("85|0.25|-3|1|1=6=40|5|0")]             // first joint before the song
    [InlineData("85|0.25|3|-1|1=6=40|5|0")]             // negative count
    [InlineData("85|0.25|3|1|1=-6=40|5|0")]             // joint before the song
    [InlineData("85|0.25|3|1|1=6=40|-5|0")]             // note before the song
    [InlineData("85|0.25|3|1|1=6=40|1e9|0")]            // note after any song
    [InlineData("85|0.25|3|1|1=6=40|5|-2")]             // negative hold
    [InlineData("85|0.25|3|1|1=6=40|5|1e9")]            // hold longer than any song
    public void ValuesNoSongCanMeanAreFormatErrors(string chart)
    {
        using var l = new Loader();

        Assert.False(l.Parse(chart));

        Assert.Equal(new[] { "e1" }, l.Results);
        // The log line separates a range refusal from a syntax error, since both report the same
        // "e1".
        Assert.True(l.Host.Engine.Log.Contains("outside"));
    }

    [Theory]
    [InlineData(true, 88)]
    [InlineData(false, 10)]
    public void More_notes_at_one_instant_than_tracks_are_a_format_error(bool piano, int tracks)
    {
        // Track numbers wrap round: with 89 piano notes the last one lands on track 1 again. Every
        // track is therefore valid, and the number of notes at 2.5 s is what decides. The header
        // says 1 note throughout, so that count is not held against the lines.
        string Chart(int count) => "10|0.25|0|1|1=1=" + string.Join("\n", Enumerable.Range(0, count).Select(i => $"{i % tracks + 1}|2.5|0"));
        // Two loaders keep the accepted and refused charts apart, so the single "e1" belongs to
        // the crowded one.
        using var fits = new Loader(piano);
        using var crowded = new Loader(piano);

        Assert.True(fits.Parse(Chart(tracks)));
        Assert.False(crowded.Parse(Chart(tracks + 1)));

        Assert.Equal(new[] { "e1" }, crowded.Results);
        Assert.True(crowded.Host.Engine.Log.Contains($"more than {tracks} notes at 2.5 s"));
    }

    [Fact]
    public void Charts_past_the_counts_are_refused_before_their_lines_are_read()
    {
        using var l = new Loader();
        // MaxNotes lines that each end in a newline, plus a last line without one, make exactly
        // one note too many.
        var lines = string.Concat(Enumerable.Repeat("1|1|0\n", ChartLimits.MaxNotes)) + "1|1|0";

        Assert.False(l.Parse("10|0.25|0|1|1=1=" + lines));
        Assert.False(l.Parse("10|0.25|0|1|1=" + string.Join('|', Enumerable.Repeat("1", ChartLimits.MaxJoints + 1)) + "=1|1|0"));
        // One character past the length limit. The text is all spaces, so the limit must apply to
        // the raw length, not to a trimmed one.
        Assert.False(l.Parse(new string(' ', ChartLimits.MaxChartChars + 1)));

        // One word per refused call, which also shows that the same loader can be used again after
        // a refusal.
        Assert.Equal(new[] { "e1", "e1", "e1" }, l.Results);
        Assert.True(l.Host.Engine.Log.Contains("larger than allowed"));
    }

    [Fact]
    public void Drum_line_with_one_field_is_a_format_error()
    {
        using var l = new Loader(piano: false);
        // The note line holds a track and no time, and drums need both.
        Assert.False(l.Parse("10|0.25|0|1|1=1=3"));
        Assert.Equal(new[] { "e1" }, l.Results);
    }

    [Fact]
    public void System_flag_skips_parsing()
    {
        using var l = new Loader();
        // With this value DataCallback returns true without looking at the text. The notes stay
        // null rather than becoming empty arrays, and no word is reported.
        l.GM.init.system = 1;

        Assert.True(l.Parse("not a chart at all"));

        Assert.Null(l.GM.playerMusicData.noteClass);
        Assert.Empty(l.Results);
    }
}
