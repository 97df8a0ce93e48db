using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>Something a canvas draws on its object's rectangle: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches pointer events (and hides what is behind it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A widget's state colour (normal, pressed, disabled) multiplied over <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: own colour, widget tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = Color.Multiply(Tint);
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Adds this graphic's items to the draw list.</summary>
    protected internal abstract void Populate(in UiDrawContext ctx);

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => Object.GetBehaviourInParent<Canvas>();
}
