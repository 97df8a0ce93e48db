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
/// as in headless pictures. Layouts are cached per style until the item changes.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    readonly IReadOnlyList<byte[]> _systemFonts = SystemFonts.FallbackChain;
    readonly List<FontSystem> _systems = new();
    readonly Dictionary<EngineFont, HeadlessFont> _metrics = new();
    readonly ConditionalWeakTable<TextStyle, CachedLayout> _layouts = new();
    const int SettleFrames = 30;
    readonly ReusedMeasurer _measurer = new();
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
        public float LastSize = -1;
        public int MovingFrames;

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
        // A size that changes every frame (a text an animation scales) would make a font of its own each frame in
        // FontStashSharp, with its glyphs: while it moves, draw at the nearest whole size, scaled to the exact one.
        if (cached.LastSize >= 0 && style.FontSize != cached.LastSize) cached.MovingFrames = SettleFrames;
        else if (cached.MovingFrames > 0) cached.MovingFrames--;
        cached.LastSize = style.FontSize;
        var drawn = cached.MovingFrames > 0 ? MathF.Max(1f, MathF.Round(style.FontSize)) : style.FontSize;
        var font = system.GetFont(drawn);
        var scale = new Vector2(style.FontSize / drawn);
        foreach (var run in cached.Layout.Runs)
        {
            var c = run.Color;
            var premultiplied = new Microsoft.Xna.Framework.Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            font.DrawText(batch, run.Text, new Vector2(MathF.Round(run.Position.X), MathF.Round(run.Position.Y)), premultiplied, scale: scale);
        }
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
        var system = new FontSystem();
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
