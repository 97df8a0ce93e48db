using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using Color = QVPlay.Engine.Drawing.Color;
using EngineFont = QVPlay.Engine.Drawing.Font;
using TextStyle = QVPlay.Engine.Drawing.TextStyle;

namespace QVPlay.Desktop.Rendering;

/// <summary>
/// Draws text items with FontStashSharp: one FontSystem per engine font (its fallbacks and the system font as further
/// sources, for missing glyphs), laid out by the engine's <see cref="TextLayout"/> so lines break and align exactly
/// as in headless pictures. Layouts are cached per style until the item changes. FontStashSharp makes a font for each
/// size and each glyph the first time it is drawn: a size's printable ASCII is drawn once when the size is first used,
/// and a text whose size animates is drawn from a few sizes only, so play draws its texts without allocating.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    readonly IReadOnlyList<byte[]> _systemFonts = FallbackFonts.Chain;
    readonly List<FontSystem> _systems = new();
    readonly Dictionary<EngineFont, HeadlessFont> _metrics = new();
    readonly ConditionalWeakTable<TextStyle, CachedLayout> _layouts = new();
    readonly ReusedMeasurer _measurer = new();
    readonly Dictionary<FontSystem, HashSet<float>> _warmed = new();
    readonly List<float> _madeInOrder = new();
    const string Printable = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
    static readonly CoverageFontLoader s_loader = new(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new()));
    FontSystem? _defaultSystem;
    HeadlessFont? _defaultMetrics;

    sealed class CachedLayout
    {
        public string? Text;
        public RectF Dest;
        public Color Color;
        public float Size, Spacing;
        public TextAnchor Alignment;
        public bool Wrap;
        public IReadOnlyList<TextSpan>? Spans;
        public int Version;
        public readonly TextLayout Layout = new();
        public readonly TextSizeLadder Sizes = new();

        public bool Matches(in DrawItem item, TextStyle s) =>
            ReferenceEquals(Text, item.Text) && Dest == item.Dest && Color == item.Color && Size == s.FontSize &&
            Spacing == s.LineSpacing && Alignment == s.Alignment && Wrap == s.Wrap && ReferenceEquals(Spans, s.Spans) &&
            Version == s.Version;

        public void Remember(in DrawItem item, TextStyle s)
        {
            Text = item.Text;
            Dest = item.Dest;
            Color = item.Color;
            Size = s.FontSize;
            Spacing = s.LineSpacing;
            Alignment = s.Alignment;
            Wrap = s.Wrap;
            Spans = s.Spans;
            Version = s.Version;
        }
    }

    /// <summary>Sizes made so far in the order made, one per font and size drawn (each the first time: its glyphs drawn, its pairs measured).</summary>
    public IReadOnlyList<float> SizesMade => _madeInOrder;

    public void Draw(SpriteBatch batch, in DrawItem item)
    {
        var style = item.Style;
        if (style == null || style.FontSize <= 0 || item.Text == null) return;
        var (system, metrics) = FontFor(style.Font);
        if (system == null || metrics == null) return;

        var cached = _layouts.GetOrCreateValue(style);
        if (!cached.Matches(item, style))
        {
            _measurer.Font = metrics;
            _measurer.Size = style.FontSize;
            cached.Layout.Layout(item.Text, style, item.Dest, item.Color, _measurer);
            cached.Remember(item, style);
        }
        var drawn = cached.Sizes.Next(style.FontSize, Made(system));
        var font = Ready(batch, system, drawn);
        var scale = new Vector2(style.FontSize / drawn);
        foreach (var run in cached.Layout.Runs)
        {
            var c = run.Color;
            var premultiplied = new Microsoft.Xna.Framework.Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            font.DrawText(batch, run.Text, new Vector2(MathF.Round(run.Position.X), MathF.Round(run.Position.Y)), premultiplied, scale: scale);
        }
    }

    /// <summary>
    /// Makes each size ready before a text of it first shows (the texts a scene builds hidden are prepared in the frame
    /// that built them: about 1.5 ms a size, which the frame a panel or the cover's tip first shows did before).
    /// </summary>
    public void Prepare(SpriteBatch batch, List<(EngineFont? Font, float Size, float Largest)> sizes)
    {
        for (var i = 0; i < sizes.Count; i++)
        {
            var (font, size, largest) = sizes[i];
            if (size <= 0) continue;
            var (system, metrics) = FontFor(font);
            if (system == null || metrics == null) continue;
            Ready(batch, system, size);
            // a text an animation scales up is drawn from the ladder's rungs over that range
            if (largest <= size) continue;
            foreach (var rung in TextSizeLadder.Rungs(size, largest)) Ready(batch, system, rung);
        }
    }

    HashSet<float> Made(FontSystem system)
    {
        if (!_warmed.TryGetValue(system, out var made)) _warmed[system] = made = new();
        return made;
    }

    SpriteFontBase Ready(SpriteBatch batch, FontSystem system, float size)
    {
        var font = system.GetFont(size);
        if (!Made(system).Add(size)) return font;
        _madeInOrder.Add(size);
        Warm(batch, font);
        return font;
    }

    // The glyphs of printable ASCII drawn once (off screen), and every pair of them measured, which fills the font's
    // kerning cache: text set later in this size needs nothing new.
    static void Warm(SpriteBatch batch, SpriteFontBase font)
    {
        font.DrawText(batch, Printable, new Vector2(-100_000, -100_000), Microsoft.Xna.Framework.Color.Transparent);
        font.MeasureString(s_allPairs.Value);
    }

    static readonly Lazy<string> s_allPairs = new(() => EveryPair(Printable));

    /// <summary>A text in which every ordered pair of the characters follows one another once (a de Bruijn sequence).</summary>
    internal static string EveryPair(string alphabet)
    {
        var text = new System.Text.StringBuilder(alphabet.Length * alphabet.Length + 1);
        for (var i = 0; i < alphabet.Length; i++)
        {
            text.Append(alphabet[i]);
            for (var j = i + 1; j < alphabet.Length; j++) text.Append(alphabet[i]).Append(alphabet[j]);
        }
        return text.Append(alphabet[0]).ToString();
    }

    // One measurer for every layout (they run one at a time on the main thread), so a relayout allocates none.
    sealed class ReusedMeasurer : ITextMeasurer
    {
        public HeadlessFont? Font;
        public float Size;

        public float Measure(ReadOnlySpan<char> text) => Font!.Walk(text, Size, null);
    }

    (FontSystem? System, HeadlessFont? Metrics) FontFor(EngineFont? font)
    {
        if (font == null)
        {
            if (_defaultSystem == null && _systemFonts.Count > 0)
            {
                _defaultSystem = NewSystem(null);
                _defaultMetrics = new HeadlessFont(null, _systemFonts);
            }
            return (_defaultSystem, _defaultMetrics);
        }
        // A handle left by an earlier window (tests run several) is not ours to use.
        if (font.HostHandle is not FontSystem system || !_systems.Contains(system))
        {
            system = NewSystem(font);
            font.HostHandle = system;
        }
        if (!_metrics.TryGetValue(font, out var metrics)) _metrics[font] = metrics = new HeadlessFont(font, _systemFonts);
        return (system, metrics.CanDraw ? metrics : null);
    }

    FontSystem NewSystem(EngineFont? font)
    {
        // A character no source has shows as a box (the default would be a space, which hides it).
        var system = new FontSystem(new FontSystemSettings { FontLoader = s_loader }) { DefaultCharacter = HeadlessFont.MissingGlyph };
        for (var f = font; f != null; f = f.Fallback)
            TryAdd(system, f.Data);
        foreach (var data in _systemFonts) TryAdd(system, data);
        _systems.Add(system);
        return system;
    }

    static void TryAdd(FontSystem system, byte[] data)
    {
        try
        {
            system.AddFont(data);
        }
        catch (Exception)
        {
            // A font FontStashSharp cannot read is left out; the next source covers its glyphs.
        }
    }

    public void Dispose()
    {
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
    }
}
