using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Bundles;

/// <summary>One sub-sprite of an atlas: its rectangle in texture pixels (origin top-left), normalised pivot ((0, 0) bottom-left) and nine-slice border (left, bottom, right, top).</summary>
public sealed record AtlasSprite(string Name, RectF Rect, Vector2 Pivot, Vector4 Border = default);
