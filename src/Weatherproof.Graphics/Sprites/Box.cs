/*
 * Axis-aligned bounds arithmetic: creates, grows, merges and overlaps value-type rectangles, with
 * no check that a minimum stays below its maximum.
 */
using System.Numerics;

namespace Weatherproof.Graphics.Sprites;

/// <summary>An axis-aligned rectangle in design units, used for shape bounds.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box Of(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X, max.Y);

    public static Box Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public Box Expand(float amount) => new(MinX - amount, MinY - amount, MaxX + amount, MaxY + amount);

    public Box Union(Box other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    /// <summary>
    /// Boxes that don't overlap give an inverted result: x ranges 0..2 and 5..8 yield MinX 5 and
    /// MaxX 2.
    /// </summary>
    public Box Intersect(Box other) =>
        new(MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY));
}
