/*
 * Holds spheres, capsules and boxes in one value type, so ShapeTests can pair them by Kind. Each
 * factory sets only the fields its kind uses and leaves the rest zero, so check Kind before
 * reading them. Bounds encloses the shape in an axis-aligned box.
 */
using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>
/// A collider or query volume resolved into world space: a sphere (centre, radius), a capsule
/// (segment P0–P1 swept by a radius) or an oriented box (centre, unit axes, half extents).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = radius,
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = radius,
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // Unit length keeps the axes unit too; ShapeTests reads dot products with them as
        // distances.
        var r = Quaternion.Normalize(rotation);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, r),
            AxisY = Vector3.Transform(Vector3.UnitY, r),
            AxisZ = Vector3.Transform(Vector3.UnitZ, r),
            HalfExtents = Vector3.Abs(halfExtents),
        };
    }

    public readonly Aabb Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    var r = new Vector3(Radius);
                    return new Aabb(Center - r, Center + r);
                }

            case ShapeKind.Capsule:
                {
                    // P0 and P1 may come in any order, hence the per-axis min and max.
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                }

            default:
                {
                    // Sums each box axis's absolute share per world axis: half extents (1, 1, 1)
                    // turned 45° about Z reach 0.707 + 0.707 ≈ 1.414 on X and Y, 1 on Z.
                    var reach = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                    return new Aabb(Center - reach, Center + reach);
                }
        }
    }
}
