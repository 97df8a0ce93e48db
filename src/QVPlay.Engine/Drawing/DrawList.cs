using System.Numerics;

namespace QVPlay.Engine.Drawing;

public enum DrawKind : byte { Sprite, Text, PushClip, PopClip }

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run of text in one colour.</summary>
public readonly record struct TextSpan(string Text, Color Color);

/// <summary>How a text item is laid out: hosts wrap and align it inside the item's rectangle.</summary>
public sealed class TextStyle
{
    public Font? Font { get; set; }

    /// <summary>Height of a line in window pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The text cut into coloured runs; a "\n" in a run is a line break.</summary>
    public IReadOnlyList<TextSpan> Spans { get; set; } = Array.Empty<TextSpan>();

    /// <summary>
    /// Bumped by the owner whenever the text or its spans change. A text set from characters reuses its storage,
    /// so hosts that keep a layout must compare this, not only the text's reference.
    /// </summary>
    public int Version { get; set; }
}

/// <summary>
/// One thing to draw, in window pixels with the origin at the top-left. A sprite item draws
/// <see cref="Source"/> of <see cref="Texture"/> into <see cref="Dest"/>, rotated by <see cref="Rotation"/>
/// (radians, clockwise on screen) about <see cref="Origin"/> (pixels from the rectangle's top-left).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Texture? Texture;
    public RectF Source;
    public RectF Dest;
    public float Rotation;
    public Vector2 Origin;
    public Color Color;
    public TextStyle? Style;

    /// <summary>
    /// The whole text of a text item (for queries), without mark-up. Valid for the frame drawn: a text set from
    /// characters rewrites it later, so copy it to keep it.
    /// </summary>
    public string? Text;

    /// <summary>The scene object that drew it (for queries and tests).</summary>
    public SceneObject? Owner;
}

/// <summary>The frame's drawing, in order. Reused frame after frame so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    DrawItem[] _items = new DrawItem[256];
    readonly Stack<RectF> _clips = new();

    public int Count { get; private set; }

    /// <summary>Items the list holds before it has to grow.</summary>
    public int Capacity => _items.Length;

    /// <summary>Makes room for <paramref name="items"/> items now, so a scene that knows its most keeps play from growing the list.</summary>
    public void Reserve(int items)
    {
        if (items > _items.Length) Array.Resize(ref _items, items);
    }
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);
    public ref readonly DrawItem this[int index] => ref _items[index];

    /// <summary>Window size in pixels the list was made for.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>The clip in force (window pixels), or null when nothing is clipped.</summary>
    public RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>
    /// Fonts and sizes (line heights in window pixels) of texts made since the last frame and not drawn yet: a panel
    /// built hidden, the cover's tip. A host that prepares a font for each size does it now, in the frame that built
    /// them (a scene's load), not in the frame they first show. Largest: the most an animation scales the text up to
    /// (the size itself for a still text), the sizes between drawn as it grows and shrinks.
    /// </summary>
    public List<(Font? Font, float Size, float Largest)> TextSizesAhead { get; } = new();

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _clips.Clear();
        TextSizesAhead.Clear();
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    public void AddSprite(Texture texture, RectF source, RectF dest, Color color, SceneObject? owner, float rotation = 0, Vector2 origin = default)
    {
        if (color.A <= 0f || dest.Width == 0 || dest.Height == 0) return;
        if (_clips.Count > 0 && rotation == 0 && !_clips.Peek().Overlaps(dest)) return;
        ref var i = ref Add();
        i.Kind = DrawKind.Sprite;
        i.Texture = texture;
        i.Source = source;
        i.Dest = dest;
        i.Color = color;
        i.Owner = owner;
        i.Rotation = rotation;
        i.Origin = origin;
    }

    public void AddText(string text, TextStyle style, RectF dest, Color color, SceneObject? owner)
    {
        if (color.A <= 0f || text.Length == 0) return;
        ref var i = ref Add();
        i.Kind = DrawKind.Text;
        i.Text = text;
        i.Style = style;
        i.Dest = dest;
        i.Color = color;
        i.Owner = owner;
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (intersected with the clip in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ref var i = ref Add();
        i.Kind = DrawKind.PushClip;
        i.Dest = clip;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ref var i = ref Add();
        i.Kind = DrawKind.PopClip;
        i.Dest = _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, Width, Height);
    }
}
