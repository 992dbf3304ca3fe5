using System.Numerics;

namespace Weatherproof.Graphics.Rendering;

/// <summary>A world-space axis-aligned box: centre and half sizes.</summary>
public readonly record struct WorldBox(Vector3 Centre, Vector3 Extents)
{
    public Vector3 Min => Centre - Extents;

    public Vector3 Max => Centre + Extents;

    /// <summary>The box around local half sizes <paramref name="local"/> turned and scaled by a row-vector world matrix.</summary>
    public static WorldBox Of(Matrix4x4 m, Vector3 local) => new(
        m.Translation,
        new Vector3(
            (MathF.Abs(m.M11) * local.X) + (MathF.Abs(m.M21) * local.Y) + (MathF.Abs(m.M31) * local.Z),
            (MathF.Abs(m.M12) * local.X) + (MathF.Abs(m.M22) * local.Y) + (MathF.Abs(m.M32) * local.Z),
            (MathF.Abs(m.M13) * local.X) + (MathF.Abs(m.M23) * local.Y) + (MathF.Abs(m.M33) * local.Z)));

    /// <summary>The smallest box holding both.</summary>
    public static WorldBox Enclosing(WorldBox a, WorldBox b)
    {
        var min = Vector3.Min(a.Min, b.Min);
        var max = Vector3.Max(a.Max, b.Max);
        return new WorldBox((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
