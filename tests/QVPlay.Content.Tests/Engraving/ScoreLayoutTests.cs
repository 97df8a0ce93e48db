/*
 * Checks engraved notation as data: the bars, values and ties that ScoreWriter makes from a song
 * and its chart, and the heads, beams and bar lines that PageLayouter places from that score. Two
 * theories hold general rules over the four whole pieces picked by Source; the other tests use
 * short songs from ScoreFixtures whose exact result is known. Pages is the shared path from song
 * to laid-out pages, while tests of bar contents call ScoreWriter directly. Time inside a bar is
 * counted in units, 12 to a quarter, so a 4/4 bar has 48.
 */
using QVPlay.Content.Books;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Engraving;
using QVPlay.Content.Midi;
using QVPlay.Content.Music;
using static QVPlay.Content.Tests.Engraving.ScoreFixtures;

namespace QVPlay.Content.Tests.Engraving;

/// <summary>What a reader relies on in an engraved page, checked on the laid-out pages rather than on pixels.</summary>
public class ScoreLayoutTests
{
    /// <summary>
    /// Writes the score once and lays out each page from it, in page order. The geometry and the
    /// page count must use the same barsPerPage, or pages would be cut at the wrong bars.
    /// </summary>
    static List<PageLayout> Pages(Composition song, Chart chart, bool piano, int barsPerPage = 2)
    {
        var score = ScoreWriter.Write(song, chart, piano);
        var g = piano ? PageGeometry.Piano(barsPerPage) : PageGeometry.Drum(barsPerPage);
        return Enumerable.Range(0, PageLayouter.PageCount(score, barsPerPage)).Select(p => PageLayouter.Lay(score, g, p)).ToList();
    }

    public static TheoryData<string> Sources => new() { "catalogue", "lesson", "drum", "imported" };

    static (Composition, Chart, bool) Source(string name) => name switch
    {
        "catalogue" => Of(Composer.Compose(DemoCatalogue.Piano.First(s => s.Id == "P0005").Plan), true),
        "lesson" => LessonPiece(),
        "drum" => Of(Composer.Compose(DemoCatalogue.Drum.First(s => s.Id == "D0003").Plan), false),
        _ => Imported(),
    };

    static (Composition, Chart, bool) Of(Composition song, bool piano) => (song, piano ? PianoCharts.Make(song, "h") : DrumCharts.Make(song, "o"), piano);

    static (Composition, Chart, bool) LessonPiece()
    {
        var song = PieceBuilder.Compose("LE090", true, 0.9);
        return (song, PieceBuilder.Charts(song, true, 0.9)[0], true);
    }

    /// <summary>
    /// Saves the fixture under a unique temporary name because MidiReader.Read is given a path. The
    /// chart is made inside the try, so the file goes away after success and failure alike.
    /// </summary>
    static (Composition, Chart, bool) Imported()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qvlayout-{Environment.ProcessId}-{Guid.NewGuid():N}.mid");
        File.WriteAllBytes(path, EngravedPagePictures.ImportedFixture());
        try { return Of(MidiSong.From(MidiReader.Read(path), true, HandRequest.Choose).Song, true); }
        finally { File.Delete(path); }
    }

    [Theory, MemberData(nameof(Sources))]
    public void Every_bar_of_every_staff_is_filled_end_to_end_with_readable_values(string source)
    {
        var (song, chart, piano) = Source(source);
        var score = ScoreWriter.Write(song, chart, piano);
        Assert.Equal(song.Bars, score.Bars.Count);
        // Lengths in units that one note sign can show: 3 is a sixteenth, 4 a triplet eighth, 9 a
        // dotted eighth, 12 a quarter, 72 a dotted whole. A length such as 15 would need two tied
        // notes, so it must not appear as one chord.
        int[] readable = [3, 4, 6, 8, 9, 12, 18, 24, 36, 48, 72];
        foreach (var bar in score.Bars)
            foreach (var staff in bar.Staves)
            {
                // Holds where the next chord must start. Equal starts rule out gaps and overlaps,
                // and the check after the loop shows that the staff neither stops short nor runs
                // past the bar.
                int at = 0;
                foreach (var chord in staff)
                {
                    Assert.Equal(at, chord.Start);
                    // A rest for the whole bar may have any length: a 7/8 bar has 42 units, which
                    // is not in the list.
                    Assert.True(readable.Contains(chord.Units) || (chord.IsRest && chord.Units == bar.Units), $"bar {bar.Number}: {chord.Units} units");
                    at += chord.Units;
                }
                Assert.Equal(bar.Units, at);
            }
    }

    [Theory, MemberData(nameof(Sources))]
    public void Every_chart_note_has_one_notehead_and_the_staves_bar_lines_align(string source)
    {
        var (song, chart, piano) = Source(source);
        var pages = Pages(song, chart, piano);
        // A note split by ties has several heads but is struck once, so heads tied from an earlier
        // one are left out.
        var struck = pages.SelectMany(p => p.Chords).SelectMany(c => c.Heads.Where(h => !h.TiedFromPrevious).Select(h => (c.Staff, h.Key))).ToList();
        // A piano track is the MIDI key less 20, so track 40 is key 60; drums have one staff, and
        // their track serves as the key unchanged. Both lists are sorted before comparing, so
        // order is free while a doubled or lost note still shows.
        var expected = chart.Notes.Select(n => (Staff: piano ? n.Hand : 0, Key: piano ? n.Track + 20 : n.Track)).ToList();
        Assert.Equal(expected.OrderBy(e => e).ToList(), struck.OrderBy(e => e).ToList());
        foreach (var page in pages)
        {
            // Gathers the bar line positions staff by staff; each list must equal the first in
            // number as well as in x.
            var lines = page.BarLines.GroupBy(b => b.Staff).Select(g => g.Select(b => b.X).ToList()).ToList();
            Assert.All(lines, l => Assert.Equal(lines[0], l));
        }
    }

    [Fact]
    public void Beams_group_the_eighths_and_sixteenths_of_each_beat()
    {
        // beat 1: two eighths; beat 2: four sixteenths; beat 3: eighth, eighth rest; beat 4: a quarter
        var song = Song(1, right: Right((0, 0.5, 72), (0.5, 0.5, 74), (1, 0.25, 76), (1.25, 0.25, 77), (1.5, 0.25, 79), (1.75, 0.25, 81), (2, 0.5, 83), (3, 1, 84)));
        var page = Pages(song, PianoChart(song), true)[0];
        var beams = page.Beams.Select(b => b.Select(c => c.Chord.Start).ToList()).ToList();
        // The numbers are start units: beat 2 begins at 12 and its sixteenths follow 3 apart. The
        // eighth at 24 has only a rest beside it and the quarter takes no beam, so neither
        // appears.
        Assert.Equal([[0, 6], [12, 15, 18, 21]], beams);
        Assert.Equal([6, 6, 3, 3, 3, 3, 6, 6, 12], page.Chords.Where(c => c.Staff == 0).Select(c => c.Chord.Units));
        // Beat 3 starts at 24 and its eighth takes 6 units, which puts the rest at 30.
        Assert.True(page.Chords.Single(c => c.Staff == 0 && c.Chord.Start == 30).Chord.IsRest);
    }

    /// <summary>
    /// Each row gives the expected key, the MIDI keys played as eighths, and the head expected for
    /// each. Positions count lines and spaces up from the bottom treble line: E (64) is 0, F is 1,
    /// middle C is -2. A sharp keeps the position of its letter, so 61 is also -2.
    /// </summary>
    public static TheoryData<string, int[], (int Position, Accidental Accidental)[]> Spellings => new()
    {
        // C major: in the second bar a sharp holds to the bar's end, a natural takes it back, the octave above needs none
        { "C", [60, 62, 64, 65, 67, 69, 71, 72, 61, 61, 60, 72], [(-2, Accidental.None), (-1, Accidental.None), (0, Accidental.None), (1, Accidental.None), (2, Accidental.None), (3, Accidental.None), (4, Accidental.None), (5, Accidental.None), (-2, Accidental.Sharp), (-2, Accidental.None), (-2, Accidental.Natural), (5, Accidental.None)] },
        // G major (the tune runs on F sharp): F sharp needs no sign, F natural does
        { "G", [67, 69, 71, 72, 74, 76, 78, 79, 78, 77], [(2, Accidental.None), (3, Accidental.None), (4, Accidental.None), (5, Accidental.None), (6, Accidental.None), (7, Accidental.None), (8, Accidental.None), (9, Accidental.None), (8, Accidental.None), (8, Accidental.Natural)] },
        // F major: B flat is in the key; B natural is marked
        { "F", [65, 67, 69, 70, 72, 74, 76, 77, 70, 71], [(1, Accidental.None), (2, Accidental.None), (3, Accidental.None), (4, Accidental.None), (5, Accidental.None), (6, Accidental.None), (7, Accidental.None), (8, Accidental.None), (4, Accidental.None), (4, Accidental.Natural)] },
    };

    [Theory, MemberData(nameof(Spellings))]
    public void Noteheads_stand_at_their_staff_position_with_the_accidental_the_key_calls_for(string key, int[] keys, (int Position, Accidental Accidental)[] expected)
    {
        var notes = keys.Select((k, i) => (i * 0.5, 0.5, k)).ToArray();
        // Eight eighths fill a 4/4 bar and the division rounds up: 12 keys give 19 / 8 = 2 bars.
        var song = Song((keys.Length + 7) / 8, right: Right(notes));
        var pages = Pages(song, PianoChart(song), true);
        Assert.Equal(key, pages[0].Key.Fifths switch { 0 => "C", 1 => "G", -1 => "F", var f => f.ToString() });
        // The rests that fill the last bar are skipped, and Heads[0] is enough because the notes
        // come one at a time.
        var heads = pages.SelectMany(p => p.Chords).Where(c => c.Staff == 0 && !c.Chord.IsRest).Select(c => (c.Heads[0].Position, c.Heads[0].Accidental));
        Assert.Equal(expected, heads);
    }

    [Fact]
    public void Middle_c_sits_below_the_treble_staff_and_above_the_bass_staff_and_chords_share_one_stem()
    {
        var song = Song(1, right: Right((0, 1, 60), (1, 1, 64), (1, 1, 65), (1, 1, 67)), left: Left((2, 2, 60)));
        var page = Pages(song, PianoChart(song), true)[0];
        Assert.Equal(-2, page.Chords.First(c => c.Staff == 0).Heads.Single().Position);
        // On the bass staff position 0 is the bottom line, G, so middle C ten steps higher is 10,
        // one ledger line above the top line at 8.
        Assert.Equal(10, page.Chords.First(c => c.Staff == 1 && !c.Chord.IsRest).Heads.Single().Position);
        var chord = page.Chords.Single(c => c.Staff == 0 && c.Chord.Start == 12);
        Assert.Equal([0, 1, 2], chord.Heads.Select(h => h.Position));
        // E and F a step apart: F moves to the other side of the stem
        Assert.Equal([false, true, false], chord.Heads.Select(h => h.Displaced));
    }

    [Fact]
    public void A_note_over_the_bar_line_is_tied_and_triplets_are_written_as_triplets()
    {
        var third = 1.0 / 3;
        // A third of a beat is 12 / 3 = 4 units. The last note starts on beat 3 and lasts 2 beats,
        // one on each side of the bar line at 4, so it becomes 12 units at 36 and 12 more at 0 in
        // the next bar, where the tie ends.
        var song = Song(2, right: Right((0, third, 72), (third, third, 74), (2 * third, third, 76), (3, 2, 79)));
        var score = ScoreWriter.Write(song, PianoChart(song), true);
        var first = score.Bars[0].Staves[0];
        Assert.Equal([(0, 4, true), (4, 4, true), (8, 4, true)], first.Take(3).Select(c => (c.Start, c.Units, c.Triplet)));
        var over = first[^1];
        Assert.True(over.TieToNext);
        Assert.Equal((36, 12), (over.Start, over.Units));
        var after = score.Bars[1].Staves[0][0];
        Assert.Equal((0, 12, false), (after.Start, after.Units, after.TieToNext));
        Assert.True(after.Notes.Single().TiedFromPrevious);
    }

    [Fact]
    public void Bars_follow_a_changing_time_signature_and_drums_take_their_lines()
    {
        // a 4/4 bar, then a 7/8 bar (3.5 quarters)
        var song = Song(2, drums: [new DrumHit(0, 5, 90), new DrumHit(0, 2, 90), new DrumHit(1, 4, 90), new DrumHit(4, 1, 90)], barLines: [0, 4, 7.5]);
        var score = ScoreWriter.Write(song, DrumChart(song), false);
        // Bar lines at 0, 4 and 7.5 give bars of 4 and 3.5 quarters; the second is no whole number
        // of quarters, so its meter counts eighths.
        Assert.Equal([(4, 4), (7, 8)], score.Bars.Select(b => b.Meter));
        var page = Pages(song, DrumChart(song), false)[0];
        Assert.Equal([true, true], page.Slots.Select(s => s.ShowsMeter));
        var heads = page.Chords.SelectMany(c => c.Heads).ToList();
        Assert.Contains(heads, h => h.Key == 5 && h.Position == 1 && !h.Cross);
        // The top line is position 8, so this cross head sits in the space just above the staff.
        Assert.Contains(heads, h => h.Key == 2 && h.Position == 9 && h.Cross);
        Assert.Contains(heads, h => h.Key == 4 && h.Position == 5);
        Assert.All(page.Chords.Where(c => !c.Chord.IsRest), c => Assert.True(c.StemUp));
    }
}
