/*
 * Keeps a box in local space; changing it marks the shape stale, so the base class rebuilds the
 * world box at its next refresh.
 */
using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // All axes are checked before the store, so a rejected one leaves the old size intact.
            RequireNonNegative(value.X, "Size.X");
            RequireNonNegative(value.Y, "Size.Y");
            RequireNonNegative(value.Z, "Size.Z");
            SetShapeValue(ref _size, value);
        }
    }

    /// <summary>
    /// Abs keeps half extents non-negative under mirroring: size 2 at scale -3 gives 3.
    /// </summary>
    private protected override WorldShape BuildWorldShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(_center), transform.WorldRotation, _size * Vector3.Abs(transform.LossyScale) * 0.5f);
}
