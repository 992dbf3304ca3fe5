namespace Weatherproof.Engine.Rendering;

/// <summary>How the platform draws an emitter's particles.</summary>
public enum ParticleKind
{
    /// <summary>A soft round blob (dust, steam).</summary>
    Puff,

    /// <summary>A thin line along the particle's velocity, longer the faster it moves (rain).</summary>
    Streak,

    /// <summary>A small six-armed star turned by the particle's rotation (snow).</summary>
    Flake,

    /// <summary>A teardrop pointing along the velocity (sweat).</summary>
    Drop,

    /// <summary>A bright four-pointed star, drawn additively.</summary>
    Sparkle,
}
