using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// A short text drawn in the world, centred on its object's position, one line of <see cref="Height"/> world units
/// (the object's scale does not change it), through the main camera in sorting order like a sprite.
/// </summary>
public sealed class WorldText : WorldDrawable
{
    readonly TextStyle _style = new() { Alignment = TextAnchor.MiddleCenter, Wrap = false };
    string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value)) return;
            _text = value;
            _style.Version++;
        }
    }

    public Font? Font
    {
        get => _style.Font;
        set
        {
            _style.Font = value;
            _style.Version++;
        }
    }

    /// <summary>Line height in world units.</summary>
    public float Height { get; set; } = 0.3f;

    /// <summary>Width of the box the line is centred in, in world units.</summary>
    public float Width { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    private protected override void DrawWorld(DrawList list, in CameraView view)
    {
        if (_text.Length == 0 || Color.A <= 0f) return;
        var m = Transform.LocalToRoot;
        var at = view.ToScreen(new System.Numerics.Vector2(m.M31, m.M32));
        var h = Height * view.PixelsPerUnit;
        var w = Width * view.PixelsPerUnit;
        var dest = new RectF(at.X - w / 2, at.Y - h / 2, w, h);
        if (dest.X > view.Width || dest.Y > view.Height || dest.X + w < 0 || dest.Y + h < 0) return;
        _style.FontSize = h;
        list.AddText(_text, _style, dest, Color, Object);
    }
}
