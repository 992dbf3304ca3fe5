using System.Numerics;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// The game's world (left-handed, Y up, +Z forward) as OpenGL's right-handed space: Z mirrored. A world point
/// (x, y, z) is drawn at (x, y, -z), and the camera with it, so the picture is unchanged; a world matrix M becomes
/// S·M·S with S = diag(1, 1, -1), which keeps every rotation a rotation. Matrices returned here are in raylib's
/// layout (column-vector convention).
/// </summary>
public static class GlSpace
{
    public static Vector3 ToGl(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Turns a world matrix (System.Numerics, row vectors) into the mirrored GL model matrix in raylib's layout.</summary>
    public static Matrix4x4 ToGlModel(Matrix4x4 world)
    {
        // S·M·S negates the entries that mix Z with X or Y (row 3 and column 3, except their crossing).
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }
}
