/*
 * Measures the active children in one pass, then places them in a second, along the axis a
 * subclass picks through IsHorizontal. Nothing is remembered between passes, so a changed size,
 * padding or active flag takes effect at the next LateUpdate or direct Arrange call. Offsets are
 * worked out from the top-left corner with y running down, and turned into y-up pivot positions
 * last.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Lines up the active children in a row or a column, each keeping its own size, once per frame while enabled
/// (children are anchored to the top-left corner; their anchored positions are what it sets).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected abstract bool IsHorizontal { get; }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var children = Object.Children;
        var along = IsHorizontal ? 0 : 1;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf) continue;
            total += Pick(children[i].Transform.RectSize, along);
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        var own = Transform.RectSize;
        var (alignX, alignY) = Fractions(ChildAlignment);
        var p = Padding;
        var mainAvailable = IsHorizontal ? own.X - p.Left - p.Right : own.Y - p.Top - p.Bottom;
        // Width 300, padding 10 each side and total 180 leave 100 spare; a fraction of 0.5 starts
        // at 10 + 50 = 60. Children that do not fit make the spare space negative, so a centred
        // row overflows both ends.
        var pos = (IsHorizontal ? p.Left : p.Top) + (mainAvailable - total) * (IsHorizontal ? alignX : alignY);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].Transform;
            if (!children[i].ActiveSelf) continue;
            // Read before the anchors move, then written back as SizeDelta, so re-anchoring does
            // not resize the child.
            var size = c.RectSize;
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(0, 1);
            c.SizeDelta = size;
            float x, y;
            if (IsHorizontal)
            {
                x = pos;
                y = p.Top + (own.Y - p.Top - p.Bottom - size.Y) * alignY;
                pos += size.X + Spacing;
            }
            else
            {
                x = p.Left + (own.X - p.Left - p.Right - size.X) * alignX;
                y = pos;
                pos += size.Y + Spacing;
            }
            // A 100 by 40 child with a centred pivot at x 60, y 10 gets (110, -30).
            c.AnchoredPosition = new Vector2(x + size.X * c.Pivot.X, -y - size.Y * (1 - c.Pivot.Y));
        }
    }

    static float Pick(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static (float X, float Y) Fractions(TextAnchor a)
    {
        // Relies on TextAnchor being numbered row by row, three to a row: 5 gives (1, 0.5), right
        // edge and middle height.
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => false;
}
