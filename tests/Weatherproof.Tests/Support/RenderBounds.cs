using System.Numerics;
using System.Runtime.CompilerServices;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Tests;

/// <summary>
/// World-space boxes of what renderers draw, and their outlines on screen: what a player sees of an object,
/// measured from the same geometry the renderer draws.
/// </summary>
internal static class RenderBounds
{
    private static readonly ConditionalWeakTable<Mesh, MeshBox> MeshBoxes = new();

    /// <summary>The box around the renderer's shape or mesh, in world space.</summary>
    public static Aabb World(MeshRenderer renderer)
    {
        var (min, max) = Local(renderer);
        var m = renderer.Transform.LocalToWorld;
        var centre = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;

        // The box of a turned box: each world axis gathers the absolute share of every local axis.
        var extent = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new Aabb(centre - extent, centre + extent);
    }

    /// <summary>
    /// The viewport rectangle (x, y from the bottom left, 0 to 1) around the projected corners of <paramref name="box"/>;
    /// false when any corner lies behind the camera's near plane, where a rectangle would mean nothing.
    /// </summary>
    public static bool TryProject(Camera camera, in Aabb box, out ViewRect rect)
    {
        rect = ViewRect.Empty;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? box.Min.X : box.Max.X,
                (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = camera.WorldToViewportPoint(corner);
            if (v.Z < camera.NearClip)
            {
                return false;
            }

            rect = rect.Including(v.X, v.Y);
        }

        return true;
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through <paramref name="box"/>;
    /// the last <paramref name="endSlack"/> of its length, where the segment reaches into what it aims at, does not count.
    /// </summary>
    public static bool SegmentHits(in Aabb box, Vector3 from, Vector3 to, float endSlack = 0f)
    {
        var d = to - from;
        var length = d.Length();
        var near = 0f;
        var far = length > 0f ? 1f - (endSlack / length) : 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = from[axis];
            var dir = d[axis];
            var lo = box.Min[axis];
            var hi = box.Max[axis];
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - o) / dir;
            var t2 = (hi - o) / dir;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

    private static (Vector3 Min, Vector3 Max) Local(MeshRenderer renderer)
    {
        if (renderer.Mesh is { } mesh)
        {
            var box = MeshBoxes.GetValue(mesh, static m => new MeshBox());
            if (box.Version != mesh.Version || !box.IsSet)
            {
                box.Measure(mesh);
            }

            return (box.Min, box.Max);
        }

        var half = new Vector3(0.5f);
        return renderer.Shape switch
        {
            MeshShape.Plane => (half with { Y = 0f } * -1f, half with { Y = 0f }),
            MeshShape.Quad => (half with { Z = 0f } * -1f, half with { Z = 0f }),
            _ => (-half, half),
        };
    }

    private sealed class MeshBox
    {
        public bool IsSet;
        public int Version;
        public Vector3 Min;
        public Vector3 Max;

        public void Measure(Mesh mesh)
        {
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                Min = Vector3.Min(Min, v);
                Max = Vector3.Max(Max, v);
            }

            if (mesh.Vertices.Length == 0)
            {
                Min = Max = Vector3.Zero;
            }

            Version = mesh.Version;
            IsSet = true;
        }
    }
}

/// <summary>A rectangle on the viewport, x and y from 0 at the bottom left to 1 at the top right.</summary>
internal readonly record struct ViewRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static ViewRect Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    public float Width => MaxX - MinX;

    public float Height => MaxY - MinY;

    public ViewRect Including(float x, float y) => new(MathF.Min(MinX, x), MathF.Min(MinY, y), MathF.Max(MaxX, x), MathF.Max(MaxY, y));

    public ViewRect Including(in ViewRect other) => other.IsEmpty ? this : IsEmpty ? other : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public bool Overlaps(in ViewRect other) => !IsEmpty && !other.IsEmpty && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;

    /// <summary>Inside the viewport with <paramref name="margin"/> of the view clear on every side.</summary>
    public bool IsInsideView(float margin) => !IsEmpty && MinX >= margin && MinY >= margin && MaxX <= 1f - margin && MaxY <= 1f - margin;

    public override string ToString() => FormattableString.Invariant($"x {MinX:0.000}..{MaxX:0.000}, y {MinY:0.000}..{MaxY:0.000}");
}
