namespace Weatherproof.Engine.Rendering;

/// <summary>How the platform's renderer lights a material.</summary>
public enum MaterialShading
{
    /// <summary>Key light plus ambient, with the material's frost and wet-ground effects.</summary>
    Lit,

    /// <summary>Flat colour (and texture), unaffected by light: footprints, markers, glows.</summary>
    Unlit,
}
