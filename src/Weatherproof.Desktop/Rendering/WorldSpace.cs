using System.Numerics;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The bridge from the game's world (left-handed, Y up, +Z forward) to OpenGL's right-handed space. We mirror Z:
/// a world point (x, y, z) is drawn at (x, y, -z), and the camera with it, so the picture is unchanged. A world
/// matrix M becomes S·M·S with S = diag(1, 1, -1), which keeps every rotation a rotation, so the built-in shapes are
/// built once in GL space (counter-clockwise front faces). Matrices returned here are in raylib's layout
/// (column-vector convention).
/// </summary>
public static class WorldSpace
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public static Vector3 ToGl(Vector3 world) => GlSpace.ToGl(world);

    /// <summary>Turns a world matrix (System.Numerics, row vectors) into the mirrored GL model matrix in raylib's layout.</summary>
    public static Matrix4x4 ToGlModel(Matrix4x4 world) => GlSpace.ToGlModel(world);

    /// <summary>The GL view matrix (raylib layout) for a camera at <paramref name="eye"/> with <paramref name="rotation"/> in world space.</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Raylib_cs.Raymath.MatrixLookAt(ToGl(eye), ToGl(eye + forward), ToGl(up));
    }

    /// <summary>Perspective projection (raylib layout) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far) =>
        Raylib_cs.Raymath.MatrixPerspective(verticalFovDegrees * DegreesToRadians, aspect, near, far);
}
