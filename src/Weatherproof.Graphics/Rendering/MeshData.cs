/*
 * Generates low-poly primitives as vertex and index lists. Build picks a private builder, which
 * fills a fresh instance along one of two paths: flat shapes are put together from Face calls,
 * round ones list a profile that Lathe sweeps around the Y axis. Both paths add their points
 * through Vertex before Triangle joins them by index, and the order of the three corners decides
 * which side is the front. Callers see the finished lists through read-only properties.
 */
using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// A mesh on the CPU in GL space (right-handed, counter-clockwise front faces), before upload.
/// Built once at start-up; low-poly, since every vertex costs on a software rasteriser.
/// </summary>
internal sealed class MeshData
{
    /// <summary>
    /// Vertex adds one entry to each of the three vertex lists, so they stay equally long and one
    /// index names the same vertex in each.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Vector2> Uvs => _uvs;

    public IReadOnlyList<ushort> Indices => _indices;

    /// <summary>
    /// Exact, because only Triangle adds indices, and it adds three at a time.
    /// </summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>
    /// The engine's built-in shapes at its unit sizes: box 1 × 1 × 1, sphere 1 across, cylinder 1 across and 1 tall,
    /// capsule 1 tip to tip and 0.5 across, plane 1 × 1 facing up, quad 1 × 1 facing world −Z (GL +Z).
    /// </summary>
    public static MeshData Build(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(16, 12),
        MeshShape.Cylinder => Cylinder(16),
        MeshShape.Capsule => Capsule(16, 6),
        MeshShape.Plane => Plane(1f),
        MeshShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown shape."),
    };

    /// <summary>
    /// Returns the new vertex's index. Vertices are not merged: corners that share a position but
    /// differ in normal or texture coordinate need entries of their own.
    /// </summary>
    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        // Checked after adding, so a mesh holds at most 65535 vertices and its highest index is
        // 65534. The casts in Triangle rely on this limit, since a larger index would wrap round
        // to another vertex.
        if (_positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException("A primitive mesh outgrew 16-bit indices.");
        }

        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A square face around <paramref name="centre"/>; u × v = normal, so it is counter-clockwise seen from the front.</summary>
    private void Face(Vector3 centre, Vector3 u, Vector3 v)
    {
        // u and v are half edges, so the face spans centre ± u ± v. Swapping them turns both the
        // normal and the winding round.
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        // Texture V runs downwards: the corners on the -v side get 1, those on the +v side 0.
        var a = Vertex(centre - u - v, normal, new Vector2(0, 1));
        var b = Vertex(centre + u - v, normal, new Vector2(1, 1));
        var c = Vertex(centre + u + v, normal, new Vector2(1, 0));
        var d = Vertex(centre - u + v, normal, new Vector2(0, 0));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Six faces of four vertices each, 24 in all, because each corner needs a separate normal for
    /// the three faces that meet there. The side faces keep v along +Y, so their textures stand
    /// upright.
    /// </summary>
    private static MeshData Box()
    {
        var mesh = new MeshData();
        var h = 0.5f;
        mesh.Face(new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, h, 0));
        mesh.Face(new Vector3(0, 0, -h), new Vector3(-h, 0, 0), new Vector3(0, h, 0));
        mesh.Face(new Vector3(h, 0, 0), new Vector3(0, 0, -h), new Vector3(0, h, 0));
        mesh.Face(new Vector3(-h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0));
        mesh.Face(new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, -h));
        mesh.Face(new Vector3(0, -h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h));
        return mesh;
    }

    private static MeshData Plane(float size)
    {
        var mesh = new MeshData();
        var h = size * 0.5f;
        // X × -Z gives +Y, so the plane faces up.
        mesh.Face(Vector3.Zero, new Vector3(h, 0, 0), new Vector3(0, 0, -h));
        return mesh;
    }

    private static MeshData Quad()
    {
        // Faces GL +Z, which is world -Z: towards a camera that looks along world +Z.
        var mesh = new MeshData();
        mesh.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        return mesh;
    }

    private static MeshData Sphere(int segments, int rings)
    {
        var profile = new List<ProfilePoint>();
        for (var ring = 0; ring <= rings; ring++)
        {
            // Runs from 0 at the top pole to π at the bottom one. With 12 rings, ring 6 is at π/2:
            // radius 0.5, height 0, V 0.5.
            var angle = MathF.PI * ring / rings;
            var normal = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            profile.Add(new ProfilePoint(normal * 0.5f, normal, (float)ring / rings));
        }

        var mesh = new MeshData();
        mesh.Lathe(profile, segments);
        return mesh;
    }

    private static MeshData Capsule(int segments, int capRings)
    {
        var profile = new List<ProfilePoint>();
        const float radius = 0.25f;
        const float halfBody = 0.25f;
        for (var ring = 0; ring <= capRings; ring++)
        {
            var angle = MathF.PI * 0.5f * ring / capRings;
            var normal = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var point = (normal * radius) + new Vector2(0, halfBody);
            // V follows height rather than ring number: 0 at the top tip, 0.25 where the body
            // starts, 0.75 where it ends and 1 at the bottom tip.
            profile.Add(new ProfilePoint(point, normal, 0.5f - point.Y));
        }

        // Starts again at the equator, now at height -0.25. The previous loop ended at +0.25 with
        // the same radius, so the row Lathe makes between these two points is the straight body.
        for (var ring = 0; ring <= capRings; ring++)
        {
            var angle = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * ring / capRings);
            var normal = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var point = (normal * radius) - new Vector2(0, halfBody);
            profile.Add(new ProfilePoint(point, normal, 0.5f - point.Y));
        }

        var mesh = new MeshData();
        mesh.Lathe(profile, segments);
        return mesh;
    }

    /// <summary>
    /// Both rims are listed twice, once with the cap's normal and once with the side's. With 16
    /// segments that makes 6 × 17 = 102 vertices and 16 + 32 + 16 = 64 triangles.
    /// </summary>
    private static MeshData Cylinder(int segments)
    {
        var up = new Vector2(0, 1);
        var down = new Vector2(0, -1);
        var side = new Vector2(1, 0);
        var mesh = new MeshData();
        mesh.Lathe(
        [
            new ProfilePoint(new Vector2(0, 0.5f), up, 0f),
            new ProfilePoint(new Vector2(0.5f, 0.5f), up, 0.25f),
            new ProfilePoint(new Vector2(0.5f, 0.5f), side, 0.25f),
            new ProfilePoint(new Vector2(0.5f, -0.5f), side, 0.75f),
            new ProfilePoint(new Vector2(0.5f, -0.5f), down, 0.75f),
            new ProfilePoint(new Vector2(0, -0.5f), down, 1f),
        ], segments);
        return mesh;
    }

    /// <summary>
    /// Sweeps a profile (radius, height, with its normal) around the Y axis, top to bottom.
    /// A repeated point with a new normal makes a hard edge and adds no triangles.
    /// </summary>
    private void Lathe(IReadOnlyList<ProfilePoint> profile, int segments)
    {
        var first = _positions.Count;
        // One column more than there are segments: the last lies where the first does but has U =
        // 1 instead of 0, so the texture does not run backwards across the closing segment.
        var columns = segments + 1;
        foreach (var point in profile)
        {
            for (var s = 0; s <= segments; s++)
            {
                var angle = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(angle);
                var position = new Vector3(point.Position.X * sin, point.Position.Y, point.Position.X * cos);
                var normal = Vector3.Normalize(new Vector3(point.Normal.X * sin, point.Normal.Y, point.Normal.X * cos));
                Vertex(position, normal, new Vector2((float)s / segments, point.V));
            }
        }

        for (var row = 0; row < profile.Count - 1; row++)
        {
            var upper = profile[row].Position;
            var lower = profile[row + 1].Position;
            // A row between equal points has no height or width, and one between two points on the
            // axis has no radius, so neither has any surface to draw.
            if (upper == lower || (IsOnAxis(upper) && IsOnAxis(lower)))
            {
                continue;
            }

            for (var s = 0; s < segments; s++)
            {
                // Relies on the loop above having added the vertices row by row. Seen from
                // outside, a is upper left, b lower left, c lower right and d upper right, which
                // makes a, b, c counter-clockwise.
                var a = first + (row * columns) + s;
                var b = a + columns;
                var c = b + 1;
                var d = a + 1;
                if (IsOnAxis(upper))
                {
                    // On the axis a and d coincide, so the quad's second triangle would have no
                    // area.
                    Triangle(a, b, c);
                }
                else if (IsOnAxis(lower))
                {
                    // Here b and c coincide instead, so one triangle down to the pole is enough.
                    Triangle(a, b, d);
                }
                else
                {
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }
    }

    // sin(π) is not quite 0 in floats, so a pole at the bottom would otherwise get a fan of zero-area triangles.
    private static bool IsOnAxis(Vector2 point) => MathF.Abs(point.X) < 1e-6f;

    /// <summary>
    /// V is the texture coordinate down the profile; U is left out because Lathe derives it from
    /// the turn around the axis.
    /// </summary>
    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);
}
