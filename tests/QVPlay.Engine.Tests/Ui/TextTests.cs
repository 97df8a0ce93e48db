/*
 * Checks UI texts from the value a caller sets to the item that is drawn: colour markup, line
 * breaks, scaling to the window, sizes announced ahead and updates that allocate nothing. Value
 * keeps what was set, while DisplayText and Spans hold the form that is shown, and these can be
 * read right after a change. The draw list, visible texts and announced sizes follow with the next
 * frame, so tests call Frame before reading them. In scenes with one text, the last draw item is
 * that text.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class TextTests
{
    static readonly Color Red = Color.FromBytes(0xff, 0x33, 0x00);
    /// <summary>
    /// Differs from the colours used in the markup, so a span that fell back to the text's own
    /// colour can be told apart.
    /// </summary>
    static readonly Color Base = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Each case gives the typed value, the text shown and the expected spans. Tags match in any
    /// letter case and with quotes; closing an inner tag returns to the outer colour; eight digits
    /// add alpha, so 80 becomes 128 / 255. A tag left open colours the rest. Bold tags, colour
    /// names and a closing tag without an opening one stay visible as text.
    /// </summary>
    public static TheoryData<string, string, (string, Color)[]> Markup => new()
    {
        { "plain", "plain", new[] { ("plain", Base) } },
        { "Access.\n<color=#ff3300>Please allow.</color>\nIf", "Access.\nPlease allow.\nIf",
            new[] { ("Access.\n", Base), ("Please allow.", Red), ("\nIf", Base) } },
        { "<color=#ff330080>half</color>", "half", new[] { ("half", Red with { A = 128 / 255f }) } },
        { "<COLOR=\"#FF3300\">a<color=#000000>b</color>c</COLOR>", "abc",
            new[] { ("a", Red), ("b", Color.Black), ("c", Red) } },
        { "<b>bold</b> <color=red>x</color> </color>", "<b>bold</b> <color=red>x</color> </color>",
            new[] { ("<b>bold</b> <color=red>x</color> </color>", Base) } },
        { "<color=#ff3300>open", "open", new[] { ("open", Red) } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_becomes_spans_and_anything_else_is_shown_as_typed(string value, string shown, (string, Color)[] spans)
    {
        using var ui = new UiScene();
        var text = UiFactory.CreateText(ui.Root, "t", value, color: Base);
        ui.Host.Frame();
        Assert.Equal(shown, text.DisplayText);
        Assert.Equal(shown, ui.Host.VisibleTexts().Single().Text);
        Assert.Equal(spans.Select(s => s.Item1), text.Spans.Select(s => s.Text));
        for (var i = 0; i < spans.Length; i++)
        {
            var (e, a) = (spans[i].Item2, text.Spans[i].Color);
            // The differences of the four channels are summed and given a small tolerance, as
            // colours made from bytes and from floats may differ slightly.
            Assert.True(MathF.Abs(e.R - a.R) + MathF.Abs(e.G - a.G) + MathF.Abs(e.B - a.B) + MathF.Abs(e.A - a.A) < 0.01f, $"span {i}: {a}");
        }
        // The same list must reach the draw item, not a copy of it.
        Assert.Same(text.Spans, ui.Host.DrawList.Items[^1].Style!.Spans);
    }

    [Fact]
    public void Backslash_n_is_a_line_break_only_when_asked_for_and_markup_can_be_off()
    {
        using var ui = new UiScene();
        var text = UiFactory.CreateText(ui.Root, "t", @"one\ntwo <color=#ff0000>x</color>");
        // In a verbatim string this is a backslash followed by the letter n. By default it stays
        // as typed, while the colour tag is already taken out.
        Assert.Equal(@"one\ntwo x", text.DisplayText);
        text.ConvertLineBreaks = true;
        Assert.Equal("one\ntwo x", text.DisplayText);
        // The two switches are independent: tags now show as text while the line break is still
        // converted.
        text.RichText = false;
        Assert.Equal("one\ntwo <color=#ff0000>x</color>", text.DisplayText);
    }

    [Fact]
    public void Font_size_is_in_reference_units_scaled_to_the_window()
    {
        using var ui = new UiScene(1280, 720);
        var text = UiFactory.CreateText(ui.Root, "t", "size", fontSize: 48, alignment: TextAnchor.UpperRight);
        ui.Host.Frame();
        var item = ui.Host.DrawList.Items[^1];
        // The window is two thirds of 1920 × 1080, so 48 becomes 32. The box shrinks alike: 400 ×
        // 60 units become 800/3 × 40 px around the centre at 640, 360.
        Assert.Equal(32f, item.Style!.FontSize, 3);
        Assert.Equal(TextAnchor.UpperRight, item.Style.Alignment);
        CanvasTests.AssertRect(new RectF(640 - 400f / 3, 360 - 20, 800f / 3, 40), item.Dest);
        Assert.Same(text.Style, item.Style);
    }

    [Fact]
    public void A_text_made_hidden_is_told_ahead_in_the_size_it_will_be_drawn_and_only_until_it_is_drawn()
    {
        using var ui = new UiScene(1280, 720);
        var panel = UiFactory.CreateRect(ui.Root, "panel", default, new Vector2(600, 200));
        var text = UiFactory.CreateText(panel, "tip", "soon", fontSize: 48);
        // Hidden before the first frame, so the text has not been drawn when its size is
        // announced.
        panel.SetActive(false);
        ui.Host.Frame();
        // Font, size now and largest size it will reach. With no growth set, both are 48 × 2/3 =
        // 32.
        Assert.Equal([(text.Font, 32f, 32f)], ui.Host.Engine.DrawList.TextSizesAhead);
        ui.Host.Frame();
        Assert.Empty(ui.Host.Engine.DrawList.TextSizesAhead);

        // a size changed before it shows is told again, with the most its pop scales it to; once drawn, never
        text.FontSize = 60;
        text.GrowsTo = 1.5f;
        ui.Host.Frame();
        // 60 × 2/3 = 40, and growing by 1.5 makes 60 the largest size.
        Assert.Equal([(text.Font, 40f, 60f)], ui.Host.Engine.DrawList.TextSizesAhead);
        panel.SetActive(true);
        ui.Host.Frame();
        Assert.Equal(40f, ui.Host.DrawList.Items[^1].Style!.FontSize);
        // The text has been drawn by now, so even a new size is no longer announced.
        text.FontSize = 72;
        ui.Host.Frame();
        Assert.Empty(ui.Host.Engine.DrawList.TextSizesAhead);
    }
}

public class TextSetFromCharactersTests
{
    [Fact]
    public void A_counter_set_from_characters_allocates_nothing_and_what_callers_got_stays_as_it_was()
    {
        using var ui = new UiScene();
        var text = UiFactory.CreateText(ui.Root, "score", "0");
        var chars = new char[16];
        void Show(int n)
        {
            // Sixteen characters are enough for any int, which takes at most eleven with its sign.
            // The buffer is reused, so SetValue must not depend on its contents later.
            n.TryFormat(chars, out var length);
            text.SetValue(chars.AsSpan(0, length));
        }
        Show(900);
        ui.Host.Frame();
        // Taken before the loop to show that strings already handed out keep reading 900 while the
        // counter moves on.
        var kept = text.Value;
        var shown = text.DisplayText;
        var seen = ui.Host.VisibleTexts().Single().Text;
        var version = ui.Host.DrawList.Items[^1].Style!.Version;

        var probe = AllocationProbe.Start();
        // Runs from three digits into four at 1000, so a text that grows longer is covered as
        // well. The first Show and Frame came before the probe, which keeps one-time setup out of
        // the count.
        for (var n = 901; n < 1200; n++)
        {
            Show(n);
            ui.Host.Frame();
        }
        // Read before the assertions, so what they allocate is not counted.
        var allocated = probe.Bytes;

        Assert.Equal(0, allocated);
        Assert.Equal("1199", ui.Host.DrawList.Items[^1].Text);
        Assert.Equal("1199", text.Value);
        Assert.Equal(("900", "900", "900"), (kept, shown, seen));
        // The version must rise with new content; the next test shows the other half, that equal
        // content leaves it alone.
        Assert.True(ui.Host.DrawList.Items[^1].Style!.Version > version);
    }

    [Fact]
    public void Setting_the_same_characters_changes_nothing_and_a_string_value_takes_over()
    {
        using var ui = new UiScene();
        var text = UiFactory.CreateText(ui.Root, "t", "abc");
        ui.Host.Frame();
        var style = ui.Host.DrawList.Items[^1].Style!;
        var version = style.Version;
        text.SetValue("abc");
        ui.Host.Frame();
        Assert.Equal(version, style.Version);

        // Characters set this way go through the same markup step: the tags leave DisplayText but
        // stay in Value.
        text.SetValue("<color=#ff0000>red</color>");
        Assert.Equal("red", text.DisplayText);
        Assert.Equal("<color=#ff0000>red</color>", text.Value);
        // A plain assignment must replace the characters set before it, both in Value and in what
        // is drawn.
        text.Value = "plain";
        ui.Host.Frame();
        Assert.Equal("plain", ui.Host.VisibleTexts().Single().Text);
        text.SetValue("");
        Assert.Equal("", text.Value);
    }
}
