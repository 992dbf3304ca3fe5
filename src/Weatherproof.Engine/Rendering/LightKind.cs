namespace Weatherproof.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light travelling along the light's forward direction (the sun, the key light).</summary>
    Directional,

    /// <summary>Light from everywhere at once; fills what the key light leaves in shadow.</summary>
    Ambient,
}
