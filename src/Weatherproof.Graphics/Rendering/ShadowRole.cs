namespace Weatherproof.Graphics.Rendering;

/// <summary>What a renderer is to the blob shadows: one that casts them, a level floor that catches them, or neither.</summary>
public enum ShadowRole
{
    None,
    Caster,
    Floor,
}
