using System.Numerics;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The bridge from the game's world (left-handed, Y up, +Z forward; Euler angles in degrees applied
/// Z, then X, then Y) to OpenGL's right-handed space. We mirror Z: a world point (x, y, z) is drawn at
/// (x, y, -z). A world matrix M becomes S·M·S with S = diag(1, 1, -1), which keeps every rotation a
/// rotation, so meshes are built once in GL space (counter-clockwise front faces) and need no flipping.
/// Matrices returned here are in raylib's layout (column-vector convention), ready for <c>DrawMesh</c>.
/// </summary>
public static class WorldSpace
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public static Vector3 ToGl(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The rotation the game means by Euler angles (degrees): Z first, then X, then Y.</summary>
    public static Quaternion Rotation(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * DegreesToRadians, eulerDegrees.X * DegreesToRadians, eulerDegrees.Z * DegreesToRadians);

    /// <summary>A world (left-handed, row-vector System.Numerics) matrix: scale, then rotate, then move.</summary>
    public static Matrix4x4 WorldMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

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

    public static Matrix4x4 Model(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        ToGlModel(WorldMatrix(position, Rotation(eulerDegrees), scale));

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
