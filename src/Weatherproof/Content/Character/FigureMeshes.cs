using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// The few shapes of the figure that no primitive gives. Made once for the process and never changed, so every
/// character and every reload draws the same uploaded mesh.
/// </summary>
internal static class FigureMeshes
{
    private const int SmileSegments = 10;

    /// <summary>
    /// A smiling arc, 0.18 wide, in the XY plane around its origin, bent back to follow the face. Both sides are
    /// drawn, so the mouth bone can flip it upside down (scale y below 0) into a frown.
    /// </summary>
    public static Mesh Smile { get; } = CreateSmile();

    private static Mesh CreateSmile()
    {
        const float outer = 0.09f;
        const float inner = 0.066f;
        const float headRadius = 0.32f;
        const float from = MathF.PI * 1.12f;
        const float to = MathF.PI * 1.88f;
        var ring = (SmileSegments + 1) * 2;
        var vertices = new Vector3[ring * 2];
        for (var i = 0; i <= SmileSegments; i++)
        {
            var angle = from + ((to - from) * i / SmileSegments);
            var (sin, cos) = MathF.SinCos(angle);
            for (var k = 0; k < 2; k++)
            {
                var radius = k == 0 ? outer : inner;
                var x = cos * radius;
                var y = (sin * radius) + 0.06f;

                // Set back by the head's curve, so the ends of the smile lie on the face too.
                var z = -((x * x) + (y * y)) / (2f * headRadius);
                var point = new Vector3(x, y, z);
                vertices[(i * 2) + k] = point;
                vertices[ring + (i * 2) + k] = point;
            }
        }

        var indices = new int[SmileSegments * 12];
        var n = 0;
        for (var i = 0; i < SmileSegments; i++)
        {
            var a = i * 2;
            int[] quad = [a, a + 2, a + 1, a + 1, a + 2, a + 3];
            foreach (var index in quad)
            {
                indices[n++] = index;
            }

            // The back faces: the same quad wound the other way, on its own copy of the vertices.
            for (var q = quad.Length - 1; q >= 0; q--)
            {
                indices[n++] = ring + quad[q];
            }
        }

        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = i < ring ? Vector3.UnitZ : -Vector3.UnitZ;
        }

        return new Mesh("Smile", vertices, indices, normals);
    }
}
