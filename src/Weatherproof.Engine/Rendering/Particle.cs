using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>One live particle, in its emitter's simulation space (see <see cref="ParticleEmitter.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second, in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>The colour at its age (start to end colour).</summary>
    public Color Color;

    /// <summary>Diameter in world units at its age.</summary>
    public float Size;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Turn about the view direction, in degrees (flakes and sparkles spin).</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float Spin;

    /// <summary>Its own size factor (1 − randomness … 1), applied to the start and end sizes.</summary>
    public float SizeScale;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
