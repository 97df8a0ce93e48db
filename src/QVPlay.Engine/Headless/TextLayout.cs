using System.Numerics;
using System.Text;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Headless;

/// <summary>Widths of text in one font at one size; each host measures with its own rasteriser.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width in pixels of <paramref name="text"/> set on one line.</summary>
    float Measure(ReadOnlySpan<char> text);
}

/// <summary>A piece of one line in one colour; <see cref="Position"/> is the top-left of its line box.</summary>
public readonly record struct TextRun(string Text, Color Color, Vector2 Position, float Width);

/// <summary>A laid-out line: its characters in the flattened text, its box and width.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// The one set of wrap and alignment rules for text items, shared by every host so a headless PNG matches the window:
/// "\n" breaks a line; with wrap on, lines break at spaces, and a word wider than the box breaks between characters;
/// spaces at a wrap point are dropped; lines advance by FontSize × LineSpacing; the block of lines is placed in the
/// item's rectangle by the nine anchors (it may overflow the rectangle, it is never scaled).
/// </summary>
public sealed class TextLayout
{
    readonly StringBuilder _flat = new();
    readonly List<Color> _colors = new();
    readonly List<(int Start, int Length)> _rawLines = new();
    // The run texts of the layout before, reused when a relayout (a text that moves, or changes back and forth)
    // cuts the same pieces again, so laying out again allocates nothing.
    readonly List<string?> _previousRuns = new();
    bool _textIsCopy;

    public List<TextLine> Lines { get; } = new();
    public List<TextRun> Runs { get; } = new();

    /// <summary>The item's text with spans joined (what line starts and lengths index).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Height of the block of lines in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>Lays out a draw-list text item; span colours are multiplied by the item's colour.</summary>
    public static TextLayout For(in DrawItem item, ITextMeasurer measurer)
    {
        var layout = new TextLayout();
        layout.Layout(item.Text ?? "", item.Style ?? new TextStyle(), item.Dest, item.Color, measurer);
        return layout;
    }

    public void Layout(string text, TextStyle style, RectF rect, Color tint, ITextMeasurer measurer)
    {
        // Only pieces cut here are kept: the whole text may be storage its owner writes into.
        _previousRuns.Clear();
        foreach (var run in Runs) _previousRuns.Add(ReferenceEquals(run.Text, Text) ? null : run.Text);
        Flatten(text, style.Spans, tint);
        // Without colour mark-up (or in one colour) the text is its own flat form: no copy per layout; with several
        // colours, an unchanged text keeps its copy.
        var copy = style.Spans.Count > 1;
        if (!copy) Text = style.Spans.Count == 0 ? text : style.Spans[0].Text;
        else if (!_textIsCopy || !_flat.Equals(Text.AsSpan())) Text = _flat.ToString();
        _textIsCopy = copy;
        Lines.Clear();
        Runs.Clear();
        _rawLines.Clear();

        var maxWidth = style.Wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;
        var start = 0;
        var shown = Shown(Text);
        for (var i = 0; i <= shown; i++)
        {
            if (i < shown && Text[i] != '\n') continue;
            Wrap(start, i - start, maxWidth, measurer);
            start = i + 1;
        }

        var advance = style.FontSize * style.LineSpacing;
        Height = _rawLines.Count == 0 ? 0 : (_rawLines.Count - 1) * advance + style.FontSize;
        var column = (int)style.Alignment % 3;
        var row = (int)style.Alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - Height) * 0.5f,
            _ => rect.YMax - Height,
        };
        for (var l = 0; l < _rawLines.Count; l++)
        {
            var (s, n) = _rawLines[l];
            var width = measurer.Measure(Text.AsSpan(s, n));
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            var y = top + l * advance;
            Lines.Add(new TextLine(s, n, x, y, width));
            AddRuns(s, n, x, y, measurer);
        }
    }

    /// <summary>
    /// Characters of a text that are laid out: no screen shows more, and a longer text (a damaged song's lyric of a
    /// million characters) would cost minutes to wrap. The rest is not drawn.
    /// </summary>
    public const int MaxLaidOutChars = 4096;

    static int Shown(string text) =>
        text.Length <= MaxLaidOutChars ? text.Length : char.IsHighSurrogate(text[MaxLaidOutChars - 1]) ? MaxLaidOutChars - 1 : MaxLaidOutChars;

    void Flatten(string text, IReadOnlyList<TextSpan> spans, Color tint)
    {
        _flat.Clear();
        _colors.Clear();
        if (spans.Count == 0)
        {
            _flat.Append(text);
            for (var i = 0; i < text.Length; i++) _colors.Add(tint);
            return;
        }
        for (var s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            _flat.Append(span.Text);
            var c = span.Color.Multiply(tint);
            for (var i = 0; i < span.Text.Length; i++) _colors.Add(c);
        }
    }

    /// <summary>Greedy wrapping of one hard line into the lines that fit.</summary>
    void Wrap(int start, int length, float maxWidth, ITextMeasurer measurer)
    {
        var end = start + length;
        if (float.IsPositiveInfinity(maxWidth) || measurer.Measure(Text.AsSpan(start, length)) <= maxWidth)
        {
            _rawLines.Add((start, length));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // The longest prefix ending at a word end that fits.
            var fitEnd = -1;
            var i = lineStart;
            while (i < end)
            {
                while (i < end && Text[i] != ' ') i++;
                if (measurer.Measure(Text.AsSpan(lineStart, i - lineStart)) > maxWidth) break;
                fitEnd = i;
                while (i < end && Text[i] == ' ') i++;
            }
            if (i >= end && fitEnd == end)
            {
                _rawLines.Add((lineStart, end - lineStart));
                return;
            }
            if (fitEnd <= lineStart)
            {
                // Not even the first word fits: cut it between characters (at least one per line).
                fitEnd = CharacterBreak(lineStart, end, maxWidth, measurer);
                _rawLines.Add((lineStart, fitEnd - lineStart));
                lineStart = fitEnd;
            }
            else
            {
                _rawLines.Add((lineStart, fitEnd - lineStart));
                lineStart = fitEnd;
            }
            while (lineStart < end && Text[lineStart] == ' ') lineStart++;
        }
    }

    int CharacterBreak(int start, int end, float maxWidth, ITextMeasurer measurer)
    {
        var best = NextChar(start);
        var i = best;
        while (i < end && Text[i] != ' ')
        {
            var next = NextChar(i);
            if (measurer.Measure(Text.AsSpan(start, next - start)) > maxWidth) break;
            best = i = next;
        }
        return best;
    }

    int NextChar(int i) => i + (char.IsHighSurrogate(Text[i]) && i + 1 < Text.Length && char.IsLowSurrogate(Text[i + 1]) ? 2 : 1);

    string Piece(int start, int length)
    {
        if (start == 0 && length == Text.Length) return Text;
        var k = Runs.Count;
        if (k < _previousRuns.Count && _previousRuns[k] is { } old && Text.AsSpan(start, length).SequenceEqual(old)) return old;
        return Text.Substring(start, length);
    }

    void AddRuns(int start, int length, float x, float y, ITextMeasurer measurer)
    {
        var end = start + length;
        var runStart = start;
        for (var i = start + 1; i <= end; i++)
        {
            if (i < end && _colors[i] == _colors[runStart]) continue;
            var offset = measurer.Measure(Text.AsSpan(start, runStart - start));
            var width = measurer.Measure(Text.AsSpan(runStart, i - runStart));
            Runs.Add(new TextRun(Piece(runStart, i - runStart), _colors[runStart], new Vector2(x + offset, y), width));
            runStart = i;
        }
    }
}
