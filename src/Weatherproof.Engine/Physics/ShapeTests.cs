using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>
/// Exact overlap tests between world shapes; touching counts as overlapping.
/// Sphere pairs use closest points, box pairs the separating-axis test, capsules the distance between
/// segments. Capsule against box minimises the (convex) distance from the box along the capsule's
/// segment by ternary search, which is exact to about a ten-millionth of the segment's length.
/// </summary>
internal static class ShapeTests
{
    private const float ParallelSlack = 1e-6f;
    private const int SearchIterations = 40;

    // Squared lengths below this make a segment a point.
    private const float DegenerateLength = 1e-12f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(a.Center, b.Center) <= Square(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => PointSegmentDistanceSquared(a.Center, b.P0, b.P1) <= Square(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Box) => PointBoxDistanceSquared(a.Center, b) <= Square(a.Radius),
            (ShapeKind.Capsule, ShapeKind.Capsule) => SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= Square(a.Radius + b.Radius),
            (ShapeKind.Capsule, ShapeKind.Box) => SegmentBoxDistanceSquared(a.P0, a.P1, b) <= Square(a.Radius),
            _ => BoxesOverlap(a, b),
        };
    }

    public static float PointSegmentDistanceSquared(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, a + (ab * t));
    }

    public static float PointBoxDistanceSquared(Vector3 point, in WorldShape box) =>
        PointLocalBoxDistanceSquared(ToBoxLocal(point, box), box.HalfExtents);

    /// <summary>Closest points of two segments, after Ericson, <i>Real-Time Collision Detection</i>, 5.1.9.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= DegenerateLength && e <= DegenerateLength)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= DegenerateLength)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= DegenerateLength)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);

                // Parallel segments: any s works as a start, the clamping below finds the true distance.
                s = denominator > DegenerateLength ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        var a = ToBoxLocal(p0, box);
        var b = ToBoxLocal(p1, box);
        var h = box.HalfExtents;
        var best = MathF.Min(PointLocalBoxDistanceSquared(a, h), PointLocalBoxDistanceSquared(b, h));
        if (best <= 0f || a == b)
        {
            return best;
        }

        // The squared distance to a convex set is convex along a line, so a ternary search finds its minimum.
        var lo = 0f;
        var hi = 1f;
        for (var i = 0; i < SearchIterations; i++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            var f1 = PointLocalBoxDistanceSquared(Vector3.Lerp(a, b, m1), h);
            var f2 = PointLocalBoxDistanceSquared(Vector3.Lerp(a, b, m2), h);
            if (f1 <= f2)
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return MathF.Min(best, PointLocalBoxDistanceSquared(Vector3.Lerp(a, b, (lo + hi) * 0.5f), h));
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];

        // rot[i, j] expresses b's axis j in a's frame.
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (var j = 0; j < 3; j++)
            {
                var value = Vector3.Dot(ai, Axis(b, j));
                rot[(i * 3) + j] = value;

                // The slack keeps nearly parallel edges, whose cross product is almost zero, from false separations.
                abs[(i * 3) + j] = MathF.Abs(value) + ParallelSlack;
            }
        }

        var offset = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(offset, a.AxisX), Vector3.Dot(offset, a.AxisY), Vector3.Dot(offset, a.AxisZ) };

        for (var i = 0; i < 3; i++)
        {
            var rb = (eb[0] * abs[(i * 3) + 0]) + (eb[1] * abs[(i * 3) + 1]) + (eb[2] * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * abs[j]) + (ea[1] * abs[3 + j]) + (ea[2] * abs[6 + j]);
            var distance = (t[0] * rot[j]) + (t[1] * rot[3 + j]) + (t[2] * rot[6 + j]);
            if (MathF.Abs(distance) > ra + eb[j])
            {
                return false;
            }
        }

        // Axis a_i × b_j, with (i1, i2) and (j1, j2) the other two indices of each frame.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * abs[(i2 * 3) + j]) + (ea[i2] * abs[(i1 * 3) + j]);
                var rb = (eb[j1] * abs[(i * 3) + j2]) + (eb[j2] * abs[(i * 3) + j1]);
                var distance = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(distance) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Vector3 Axis(in WorldShape box, int index) => index switch
    {
        0 => box.AxisX,
        1 => box.AxisY,
        _ => box.AxisZ,
    };

    private static Vector3 ToBoxLocal(Vector3 point, in WorldShape box)
    {
        var d = point - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static float PointLocalBoxDistanceSquared(Vector3 local, Vector3 halfExtents)
    {
        var excess = Vector3.Max(Vector3.Abs(local) - halfExtents, Vector3.Zero);
        return excess.LengthSquared();
    }

    private static float Square(float x) => x * x;
}
