using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle. A sprite with borders is drawn
/// nine-sliced; a filled image shows only <see cref="FillAmount"/> of itself.
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>0: fill from the left (horizontal) or bottom (vertical); 1: from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Share of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Fill the whole rectangle keeping the sprite's aspect: the sprite's middle is shown, its overhanging sides cut
    /// off (a background in a window of another shape than its own).
    /// </summary>
    public bool CoverAspect { get; set; }

    /// <summary>Canvas units per sprite pixel: a sprite of 100 pixels per unit shows one pixel per unit.</summary>
    float UnitsPerPixel => Sprite == null ? 1f : 100f / Sprite.PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Transform.SetSize(Sprite.Size * UnitsPerPixel);
    }

    protected internal override void Populate(in UiDrawContext ctx)
    {
        var color = DrawColor(ctx);
        if (color.A <= 0f) return;
        var texture = Sprite?.Texture ?? UiResources.For(Host).White;
        var source = Sprite?.Rect ?? new RectF(0, 0, texture.Width, texture.Height);
        var rect = Transform.Rect;
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, source.Width / source.Height);
        else if (CoverAspect && Sprite != null && rect.Width > 0 && rect.Height > 0) source = CropToAspect(source, rect.Width / rect.Height);

        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            Fill(ref rect, ref source);
            Add(ctx, texture, source, rect, color);
        }
        else if (Sprite != null && Sprite.Border != Vector4.Zero) DrawSliced(ctx, texture, source, rect, color);
        else Add(ctx, texture, source, rect, color);
    }

    static RectF CropToAspect(RectF source, float aspect)
    {
        if (source.Width <= 0 || source.Height <= 0) return source;
        if (source.Width / source.Height > aspect)
        {
            var w = source.Height * aspect;
            return source with { X = source.X + (source.Width - w) / 2, Width = w };
        }
        var h = source.Width / aspect;
        return source with { Y = source.Y + (source.Height - h) / 2, Height = h };
    }

    void Add(in UiDrawContext ctx, Texture texture, RectF source, RectF local, Color color)
    {
        var p = ctx.ToPixels(local);
        ctx.List.AddSprite(texture, source, p.Dest, color, Object, p.Rotation);
    }

    void Fill(ref RectF rect, ref RectF source)
    {
        var a = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * a;
            var sw = source.Width * a;
            rect = FillOrigin == 0 ? rect with { Width = w } : new RectF(rect.XMax - w, rect.Y, w, rect.Height);
            source = FillOrigin == 0 ? source with { Width = sw } : new RectF(source.XMax - sw, source.Y, sw, source.Height);
        }
        else
        {
            // Local y points up, texture rows run down: the bottom of the rectangle is the end of the source.
            var h = rect.Height * a;
            var sh = source.Height * a;
            rect = FillOrigin == 0 ? rect with { Height = h } : new RectF(rect.X, rect.YMax - h, rect.Width, h);
            source = FillOrigin == 0 ? new RectF(source.X, source.YMax - sh, source.Width, sh) : source with { Height = sh };
        }
    }

    void DrawSliced(in UiDrawContext ctx, Texture texture, RectF source, RectF rect, Color color)
    {
        var b = Sprite!.Border; // left, bottom, right, top in sprite pixels
        var k = UnitsPerPixel;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink in proportion.
        if (l + r > rect.Width && l + r > 0) { var s = rect.Width / (l + r); l *= s; r *= s; }
        if (bo + t > rect.Height && bo + t > 0) { var s = rect.Height / (bo + t); bo *= s; t *= s; }
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        Span<float> sx = stackalloc float[] { source.X, source.X + b.X, source.XMax - b.Z, source.XMax };
        Span<float> sy = stackalloc float[] { source.YMax, source.YMax - b.Y, source.Y + b.W, source.Y };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (local.Width <= 0 || local.Height <= 0) continue;
                var src = new RectF(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                Add(ctx, texture, src, local, color);
            }
    }

    static RectF FitAspect(RectF r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}

/// <summary>Per-host drawing resources of the UI.</summary>
sealed class UiResources
{
    public Texture White { get; } = Texture.Solid("ui-white", Color.White);

    public static UiResources For(EngineHost host) => host.Singleton(static () => new UiResources());
}
