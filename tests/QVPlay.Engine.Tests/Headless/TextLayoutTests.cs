/*
 * Checks TextLayout: where lines break, where lines and coloured runs are placed, and how much
 * work a layout does. The tests swap real fonts for measurers that give 10 px per character, so an
 * expected position is a character count times ten plus the box's offset. Lay builds a fresh
 * layout for the wrapping and anchor tests; the others call Layout themselves because they need
 * spans, line spacing, a measuring budget or a second pass over the same object. Results are read
 * back from Lines, Runs, Text and Height after the call.
 */
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Engine.Tests.Headless;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide, so expected positions are easy to read.</summary>
    sealed class Monospace : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text) => text.Length * 10;
    }

    static TextLayout Lay(string text, float width, bool wrap = true, TextAnchor anchor = TextAnchor.UpperLeft, float height = 100)
    {
        // With font size 20 and no line spacing given, lines come out 20 px apart, which the
        // expected heights and Y values build on.
        var layout = new TextLayout();
        var style = new TextStyle { FontSize = 20, Alignment = anchor, Wrap = wrap };
        layout.Layout(text, style, new RectF(0, 0, width, height), Color.White, new Monospace());
        return layout;
    }

    /// <summary>Counts the characters measured, and stops a layout that measures without end.</summary>
    sealed class CountingMonospace(long limit) : ITextMeasurer
    {
        public long Measured;

        public float Measure(ReadOnlySpan<char> text)
        {
            // The count is raised before the check, so the call that crosses the limit throws
            // instead of returning a width. A runaway layout then fails the test rather than
            // hanging it.
            Measured += text.Length;
            if (Measured > limit) throw new InvalidOperationException($"more than {limit} characters measured");
            return text.Length * 10;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_text_of_a_million_characters_lays_out_only_what_a_screen_can_show(bool wrap)
    {
        var text = new string('W', 1_000_000);
        // The budget grows with the number of characters kept, not with the million passed in.
        // Measuring the whole text even once has to fit inside it, and repeated measuring of long
        // stretches soon uses it up.
        var measurer = new CountingMonospace(200L * TextLayout.MaxLaidOutChars);
        var layout = new TextLayout();
        layout.Layout(text, new TextStyle { FontSize = 20, Wrap = wrap }, new RectF(0, 0, 1920, 100), Color.White, measurer);

        // The text has no spaces, so none are dropped at line breaks and the line lengths add up
        // to exactly the cap.
        Assert.Equal(TextLayout.MaxLaidOutChars, layout.Lines.Sum(l => l.Length));
        // A 1920 px box holds 192 characters of 10 px. The added one is the last, partly filled
        // line; without wrapping everything stays on a single line.
        Assert.Equal(wrap ? TextLayout.MaxLaidOutChars / 192 + 1 : 1, layout.Lines.Count);
    }

    /// <summary>
    /// A line carries no text of its own, just a start and length into the layout's Text, so the
    /// pieces are cut from there.
    /// </summary>
    static string[] LineTexts(TextLayout l) => l.Lines.Select(x => l.Text.Substring(x.Start, x.Length)).ToArray();

    [Theory]
    [InlineData("one two three", 80, true, "one two|three")]
    [InlineData("one two three", 80, false, "one two three")]
    [InlineData("a\nb\n\nc", 200, true, "a|b||c")]
    [InlineData("abcdefghij", 40, true, "abcd|efgh|ij")] // a word wider than the box breaks between characters
    [InlineData("ab   cd", 30, true, "ab|cd")] // spaces at a wrap point are dropped
    [InlineData("x abcdefgh y", 50, true, "x|abcde|fgh y")]
    [InlineData("", 50, true, "")]
    public void Wraps_at_spaces_and_breaks_long_words(string text, float width, bool wrap, string expected)
    {
        // Joining with a bar makes an empty line visible as two bars in a row. In "x abcdefgh y"
        // at 50 px, the long word starts on a new line, breaks after five characters, and its rest
        // "fgh y" fills 50 px exactly, which still fits.
        Assert.Equal(expected, string.Join("|", LineTexts(Lay(text, width, wrap))));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 35, 0)]
    [InlineData(TextAnchor.UpperRight, 70, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 30)]
    [InlineData(TextAnchor.MiddleCenter, 35, 30)]
    [InlineData(TextAnchor.MiddleRight, 70, 30)]
    [InlineData(TextAnchor.LowerLeft, 0, 60)]
    [InlineData(TextAnchor.LowerCenter, 35, 60)]
    [InlineData(TextAnchor.LowerRight, 70, 60)]
    public void Places_the_block_by_the_nine_anchors(TextAnchor anchor, float x, float y)
    {
        // Two lines ("abc", "e") of 20 px in a 100 x 100 box; each line is aligned on its own.
        var l = Lay("abc\ne", 100, anchor: anchor);
        // Two lines of 20 px give 40, leaving 60 px free in the box: the block starts at 0, 30 or
        // 60. "abc" is 30 px wide, so its X is 0, 35 or 70.
        Assert.Equal(40, l.Height);
        Assert.Equal(x, l.Lines[0].X);
        Assert.Equal(y, l.Lines[0].Y);
        Assert.Equal(y + 20, l.Lines[1].Y);
        // Relies on TextAnchor being numbered row by row as left, centre, right, so the remainder
        // by three is the column. "e" is 10 px wide and lands at 0, 45 or 90, apart from the line
        // above it.
        var column = (int)anchor % 3;
        Assert.Equal(column == 0 ? 0 : column == 1 ? 45 : 90, l.Lines[1].X);
    }

    [Fact]
    public void Spans_become_coloured_runs_that_follow_wrapping_and_the_item_tint()
    {
        var style = new TextStyle
        {
            FontSize = 20,
            Alignment = TextAnchor.UpperLeft,
            Spans = [new TextSpan("red ", Color.Red), new TextSpan("green blue", Color.Green)],
        };
        var layout = new TextLayout();
        // "red green" takes 90 of the 100 px and "blue" no longer fits, so the green span is split
        // over two runs and the space between them belongs to neither. "green" starts at 10 + 40 =
        // 50; "blue" returns to X 10, one line down at 5 + 20 = 25. The half transparent white
        // tint halves the alpha and leaves the hues alone.
        layout.Layout("red green blue", style, new RectF(10, 5, 100, 100), Color.White.WithAlpha(0.5f), new Monospace());

        Assert.Equal("red green blue", layout.Text);
        Assert.Collection(layout.Runs,
            r => { Assert.Equal("red ", r.Text); Assert.Equal(new(10, 5), r.Position); Assert.Equal(Color.Red.WithAlpha(0.5f), r.Color); },
            r => { Assert.Equal("green", r.Text); Assert.Equal(new(50, 5), r.Position); Assert.Equal(Color.Green.WithAlpha(0.5f), r.Color); },
            r => { Assert.Equal("blue", r.Text); Assert.Equal(new(10, 25), r.Position); Assert.Equal(40, r.Width); });
    }

    [Fact]
    public void Laying_out_again_reuses_the_pieces_and_follows_a_change()
    {
        var style = new TextStyle { FontSize = 20, Alignment = TextAnchor.UpperLeft, Spans = [new TextSpan("red ", Color.Red), new TextSpan("green blue", Color.Green)] };
        var layout = new TextLayout();
        var box = new RectF(0, 0, 100, 100);
        var measure = new Monospace();
        layout.Layout("red green blue", style, box, Color.White, measure);
        layout.Layout("red green blue", style, box with { X = 7 }, Color.White, measure); // lists and copies made

        // A text that only moves (an animation) is laid out every frame: that makes nothing new.
        var probe = QVPlay.Testing.AllocationProbe.Start();
        // Style, spans and measurer are the objects of the earlier calls; creating one here would
        // show up in the probe's count.
        layout.Layout("red green blue", style, box with { X = 3 }, Color.White, measure);
        Assert.Equal(0, probe.Bytes);
        Assert.Equal(["red ", "green", "blue"], layout.Runs.Select(r => r.Text));
        Assert.Equal(3, layout.Runs[0].Position.X);

        // Changed pieces are cut afresh; a text in one colour is used as it is.
        style.Spans = [new TextSpan("red ", Color.Red), new TextSpan("green bl", Color.Green)];
        // Twelve characters are 120 px, still too wide for the box, so the wrap stays where it was
        // and just the last piece differs.
        layout.Layout("red green bl", style, box, Color.White, measure);
        Assert.Equal(["red ", "green", "bl"], layout.Runs.Select(r => r.Text));
        var single = "81,840";
        style.Spans = [new TextSpan(single, Color.Red)];
        layout.Layout(single, style, box, Color.White, measure);
        // Compared by reference: a run that covers the whole text must hand on the caller's
        // string, not a cut copy.
        Assert.Same(single, layout.Text);
        Assert.Same(single, Assert.Single(layout.Runs).Text);
    }

    [Fact]
    public void Line_spacing_scales_the_advance_between_lines()
    {
        var layout = new TextLayout();
        layout.Layout("a\nb\nc", new TextStyle { FontSize = 20, LineSpacing = 1.5f, Alignment = TextAnchor.UpperLeft }, new RectF(0, 0, 100, 100), Color.White, new Monospace());
        // The advance is 20 × 1.5 = 30. The height counts two advances plus one plain line, 30 +
        // 30 + 20 = 80, with no extra spacing below the last line.
        Assert.Equal([0f, 30f, 60f], layout.Lines.Select(l => l.Y));
        Assert.Equal(80, layout.Height);
    }
}
