using QVPlay.Content.Engraving;
using static QVPlay.Content.Tests.Engraving.ScoreFixtures;

namespace QVPlay.Content.Tests.Engraving;

/// <summary>The play screen's cursor and the engraved pages agree: at a note's time the cursor stands on its notehead.</summary>
public class ScoreCursorTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cursor_crosses_each_notehead_when_its_note_is_due(bool lesson)
    {
        var notes = Enumerable.Range(0, 5 * 4).Select(i => (i * 0.75, 0.5, 60 + i % 12)).ToArray();
        var song = Song(5, right: Right(notes));
        var chart = PianoChart(song);
        int barsPerPage = lesson ? 1 : 2;
        var score = ScoreWriter.Write(song, chart, true);
        var g = PageGeometry.Piano(barsPerPage);
        float[] lines = [(float)chart.FirstJoint, .. chart.Joints.Select(j => (float)j)];
        int checkedHeads = 0;
        for (int page = 0; page < PageLayouter.PageCount(score, barsPerPage); page++)
            foreach (var chord in PageLayouter.Lay(score, g, page).Chords.Where(c => !c.Chord.IsRest && !c.Heads[0].TiedFromPrevious))
            {
                int bar = chord.Bar - 1;
                // where the page stands on screen: the lesson's one page centred, else two pages of two bars side by side
                float pageLeft = lesson ? -330 : (bar % 4 < 2 ? -662 : 2);
                double written = lines[bar] + (lines[bar + 1] - lines[bar]) * chord.Chord.Start / score.Bars[bar].Units;
                double time = chart.Notes.Where(n => n.Track + 20 == chord.Heads[0].Key).Select(n => n.Time).MinBy(t => Math.Abs(t - written));
                Assert.Equal(pageLeft + chord.X, ScoreCursor.X(lines, (float)time, lesson)!.Value, 1f);
                checkedHeads++;
            }
        Assert.Equal(chart.Notes.Count, checkedHeads);
        Assert.Null(ScoreCursor.X(lines, lines[0] - 0.1f, lesson));
        Assert.Null(ScoreCursor.X(lines, lines[^1], lesson));
    }
}
