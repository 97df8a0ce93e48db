using System.Runtime.InteropServices;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>
/// A text in the rectangle. The host lays it out (wrap, alignment, glyphs); the engine only says what and where.
/// Colour mark-up is read when the text changes, into <see cref="Spans"/>: each span carries its final colour
/// (mark-up colour or the text's colour, times tint and canvas alpha), so hosts draw spans as they are.
/// </summary>
public sealed class Text : Graphic
{
    readonly TextStyle _style = new() { Alignment = TextAnchor.UpperLeft };
    // Room for one run up front (most texts have one), so a text first shown in play allocates nothing.
    readonly List<TextRun> _runs = new(1);
    readonly List<string> _spanTexts = new(1);
    readonly List<bool> _spanIsCaret = new(1);
    readonly List<int> _spanRun = new(1);
    readonly List<TextSpan> _spans = new(1);
    string _value = "";
    string _shown = "";
    // Set from characters: _value is one of _buffers (owned here, rewritten on change) and never handed out as the
    // value; callers get _valueCopy, made when asked.
    bool _valueIsBuffer;
    string? _valueCopy;
    string?[] _buffers = Array.Empty<string?>();
    bool _richText = true;
    bool _convertLineBreaks;
    bool _parsed;
    bool _spansBuilt;
    int _caret = -1;
    Color _caretColor = Color.White;
    bool _caretVisible;
    float _fontSize = 32f;
    float _growsTo = 1f;
    bool _drawn, _sizeNoted;

    public Text() => _style.Spans = _spans;

    /// <summary>The text as set, mark-up included.</summary>
    public string Value
    {
        get => _valueIsBuffer ? _valueCopy ??= new string(_value) : _value;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _value) || value == _value) return;
            _value = value;
            _valueIsBuffer = false;
            _valueCopy = null;
            _parsed = false;
        }
    }

    /// <summary>
    /// Sets the value from characters without making a string each time (a counter that changes every frame):
    /// the characters go into storage this text keeps per length. Same effect as setting <see cref="Value"/>.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (value.IsEmpty)
        {
            Value = "";
            return;
        }
        // Storage is made on the first call even when nothing changes, so a first call before play makes it then.
        var buffer = Buffer(value.Length);
        if (value.SequenceEqual(_value)) return;
        value.CopyTo(MemoryMarshal.AsMemory(buffer.AsMemory()).Span);
        _value = buffer;
        _valueIsBuffer = true;
        _valueCopy = null;
        _parsed = false;
    }

    // Short lengths are made together on first use, so a counter gaining a digit allocates nothing.
    const int BufferLengthsMadeAtOnce = 16;

    string Buffer(int length)
    {
        if (length >= _buffers.Length)
        {
            var grown = new string?[Math.Max(length + 1, BufferLengthsMadeAtOnce + 1)];
            _buffers.CopyTo(grown, 0);
            for (var n = Math.Max(1, _buffers.Length); n < grown.Length && n <= BufferLengthsMadeAtOnce; n++)
                grown[n] = new string('\0', n);
            _buffers = grown;
        }
        return _buffers[length] ??= new string('\0', length);
    }

    public Font? Font
    {
        get => _style.Font;
        set
        {
            _style.Font = value;
            SizeChanged();
        }
    }

    /// <summary>Line height in reference units (scaled to pixels with the canvas).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            SizeChanged();
        }
    }

    /// <summary>
    /// The most an animation scales this text up (a pop to 1.25 of its size: 1.25), so the sizes it passes through are
    /// made ready with its own before it first shows.
    /// </summary>
    public float GrowsTo
    {
        get => _growsTo;
        set
        {
            _growsTo = Math.Max(1f, value);
            SizeChanged();
        }
    }

    // Not drawn yet: the host is told of the font and size at the next frame, to prepare them before the text shows.
    void SizeChanged()
    {
        if (_drawn || _sizeNoted || !OnObject) return;
        _sizeNoted = true;
        Host.TextMade(this);
    }

    internal void NoteSizeAhead(DrawList list, Screen screen)
    {
        _sizeNoted = false;
        if (_drawn || IsDestroyed) return;
        // as the draw reckons it (its pixel scale first), so the size prepared is the size drawn
        var size = FontSize * (UiGeometry.ScaleY(Transform.LocalToRoot) * screen.CanvasScale);
        list.TextSizesAhead.Add((Font, size, size * _growsTo));
    }

    public TextAnchor Alignment
    {
        get => _style.Alignment;
        set => _style.Alignment = value;
    }

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap
    {
        get => _style.Wrap;
        set => _style.Wrap = value;
    }

    public float LineSpacing
    {
        get => _style.LineSpacing;
        set => _style.LineSpacing = value;
    }

    /// <summary>Read colour mark-up (on by default).</summary>
    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _parsed = false; } }
    }

    /// <summary>Show the two characters backslash and n as a line break (off by default: only some texts want it).</summary>
    public bool ConvertLineBreaks
    {
        get => _convertLineBreaks;
        set { if (_convertLineBreaks != value) { _convertLineBreaks = value; _parsed = false; } }
    }

    /// <summary>The text as shown: mark-up removed, line breaks converted.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return _valueIsBuffer && ReferenceEquals(_shown, _value) ? Value : _shown;
        }
    }

    /// <summary>The coloured runs as drawn last frame (a caret is a run of its own).</summary>
    public IReadOnlyList<TextSpan> Spans
    {
        get
        {
            EnsureSpans();
            return _spans;
        }
    }

    /// <summary>The layout handed to the host (font size in pixels as of the last draw).</summary>
    public TextStyle Style => _style;

    /// <summary>An input field's caret, drawn as a bar before character <paramref name="index"/> of the shown text (−1: none).</summary>
    internal void SetCaret(int index, Color color, bool visible)
    {
        if (index != _caret) { _caret = index; _spansBuilt = false; }
        _caretColor = color;
        _caretVisible = visible;
    }

    void EnsureParsed()
    {
        if (_parsed) return;
        var source = _convertLineBreaks ? _value.Replace("\\n", "\n", StringComparison.Ordinal) : _value;
        _shown = RichTextParser.Parse(source, _richText, _runs);
        _parsed = true;
        _spansBuilt = false;
        _style.Version++;
    }

    void EnsureSpans()
    {
        EnsureParsed();
        if (_spansBuilt) return;
        _spanTexts.Clear();
        _spanIsCaret.Clear();
        _spanRun.Clear();
        var caret = Math.Min(_caret, _shown.Length);
        var caretDone = caret < 0;
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            if (!caretDone && caret >= run.Start && caret < run.Start + run.Length)
            {
                if (caret > run.Start) AddSpan(_shown.Substring(run.Start, caret - run.Start), false, r);
                AddSpan("|", true, r);
                AddSpan(_shown.Substring(caret, run.Start + run.Length - caret), false, r);
                caretDone = true;
            }
            else AddSpan(run.Start == 0 && run.Length == _shown.Length ? _shown : _shown.Substring(run.Start, run.Length), false, r);
        }
        if (!caretDone) AddSpan("|", true, _runs.Count - 1);
        _spans.Clear();
        for (var i = 0; i < _spanTexts.Count; i++) _spans.Add(new TextSpan(_spanTexts[i], Color));
        _spansBuilt = true;
        _style.Version++;
    }

    void AddSpan(string text, bool caret, int run)
    {
        _spanTexts.Add(text);
        _spanIsCaret.Add(caret);
        _spanRun.Add(run);
    }

    protected internal override void Populate(in UiDrawContext ctx)
    {
        EnsureSpans();
        if (_spans.Count == 0) return;
        var color = DrawColor(ctx);
        if (color.A <= 0f) return;
        var tint = Tint;
        for (var i = 0; i < _spans.Count; i++)
        {
            Color c;
            if (_spanIsCaret[i]) c = _caretVisible ? _caretColor with { A = _caretColor.A * ctx.Alpha } : Color.Clear;
            else
            {
                var r = _spanRun[i];
                if (r >= 0 && _runs[r].HasColor)
                {
                    c = _runs[r].Color.Multiply(tint);
                    c = c with { A = c.A * ctx.Alpha };
                }
                else c = color;
            }
            _spans[i] = new TextSpan(_spanTexts[i], c);
        }
        _style.FontSize = FontSize * ctx.PixelScale;
        var p = ctx.ToPixels(Transform.Rect);
        _drawn = true;
        ref var item = ref ctx.List.Add();
        item.Kind = DrawKind.Text;
        item.Text = _shown;
        item.Style = _style;
        item.Dest = p.Dest;
        item.Color = color;
        item.Owner = Object;
    }
}
