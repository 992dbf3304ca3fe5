namespace Weatherproof.Engine.Rendering;

/// <summary>Where in the emitter's local space particles are born.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's origin; <see cref="ParticleEmitter.StartSpeed"/> sends them in random directions.</summary>
    Point,

    /// <summary>Anywhere in a box of <see cref="ParticleEmitter.BoxSize"/> centred on the origin; the start speed is along the emitter's forward.</summary>
    Box,

    /// <summary>Anywhere in a ball of <see cref="ParticleEmitter.SphereRadius"/>; the start speed is away from the centre.</summary>
    Sphere,
}
