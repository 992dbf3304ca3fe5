using System.Numerics;

namespace Weatherproof.Game;

/// <summary>Vector helpers the game's moves share.</summary>
public static class Vectors
{
    // Directions closer than this to parallel are blended straight; the sine below would lose all precision.
    private const float ParallelDot = 0.9999f;

    /// <summary>
    /// The spherical interpolation of two positions taken as vectors from the origin: the direction turns evenly
    /// from one to the other and the length changes evenly, so a path between two points bows around the origin.
    /// <paramref name="t"/> is clamped to [0, 1], and the ends are the two points exactly. A zero vector has no
    /// direction: then the blend is straight.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        if (!(t > 0f))
        {
            return from;
        }

        if (t >= 1f)
        {
            return to;
        }

        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var fromDirection = from / fromLength;
        var toDirection = to / toLength;
        var length = fromLength + ((toLength - fromLength) * t);
        var dot = Math.Clamp(Vector3.Dot(fromDirection, toDirection), -1f, 1f);
        if (dot > ParallelDot)
        {
            return Vector3.Normalize(Vector3.Lerp(fromDirection, toDirection, t)) * length;
        }

        Vector3 across;
        if (dot < -ParallelDot)
        {
            // Opposite directions: any axis at right angles will do; take one that is not near the vector itself.
            var helper = MathF.Abs(fromDirection.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            across = Vector3.Normalize(Vector3.Cross(Vector3.Cross(fromDirection, helper), fromDirection));
        }
        else
        {
            across = Vector3.Normalize(toDirection - (fromDirection * dot));
        }

        var angle = MathF.Acos(dot) * t;
        return ((fromDirection * MathF.Cos(angle)) + (across * MathF.Sin(angle))) * length;
    }
}
