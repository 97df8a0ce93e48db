using System.Numerics;

namespace QVPlay.Game.Ui;

/// <summary>The arithmetic of a paged snap scroller: page layout, nearest page, swipe decision and the glide.</summary>
public static class SnapPageMath
{
    /// <summary>Where the container must be for each page to fill the view.</summary>
    public readonly record struct Layout(Vector2 ContainerSize, Vector2 ContainerPosition, Vector2[] PageLocalPositions, Vector2[] PagePositions, int PageExtent);

    /// <summary>Lays <paramref name="pageCount"/> pages of the view's size side by side (sizes in whole units).</summary>
    public static Layout PagePositions(int pageCount, bool horizontal, float viewWidth, float viewHeight)
    {
        var w = (int)viewWidth;
        var h = (int)viewHeight;
        var containerWidth = horizontal ? w * pageCount : 0;
        var containerHeight = horizontal ? 0 : h * pageCount;
        var local = new Vector2[pageCount];
        var positions = new Vector2[pageCount];
        for (var i = 0; i < pageCount; i++)
        {
            local[i] = horizontal
                ? new Vector2(i * w - containerWidth / 2 + w / 2, 0)
                : new Vector2(0, -(i * h - containerHeight / 2 + h / 2));
            positions[i] = -local[i];
        }
        return new Layout(new Vector2(containerWidth, containerHeight), new Vector2(containerWidth / 2, containerHeight / 2),
            local, positions, horizontal ? w : h);
    }

    /// <summary>The page index clamped to the pages there are; -1 when there are none.</summary>
    public static int ClampPage(int page, int pageCount) => pageCount <= 0 ? -1 : Math.Clamp(page, 0, pageCount - 1);

    /// <summary>The page whose position is closest to <paramref name="container"/>; the lower index on a tie.</summary>
    public static int NearestPage(IReadOnlyList<Vector2> pagePositions, Vector2 container, int currentPage)
    {
        var nearest = currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(pagePositions[i], container);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The page to glide to when a drag ends: the neighbour after a short quick swipe of more than the minimum distance
    /// and less than one page, else the nearest page.
    /// </summary>
    public static int DragEndTarget(bool horizontal, Vector2 start, Vector2 current, float dragSeconds, float thresholdTime,
        int thresholdDistance, int pageExtent, int currentPage, int nearestPage)
    {
        var d = horizontal ? start.X - current.X : current.Y - start.Y;
        var distance = MathF.Abs(d);
        var quick = dragSeconds < thresholdTime && thresholdDistance < distance && distance < pageExtent;
        if (!quick) return nearestPage;
        return d > 0 ? currentPage + 1 : currentPage - 1;
    }

    /// <summary>One frame of the glide; true when it arrived (the position is then exactly the target).</summary>
    public static bool GlideStep(ref Vector2 position, Vector2 target, float decelerationRate, float deltaTime)
    {
        var t = MathF.Min(decelerationRate * deltaTime, 1f);
        position = Vector2.Lerp(position, target, t);
        if (Vector2.DistanceSquared(position, target) >= 0.25f) return false;
        position = target;
        return true;
    }
}
