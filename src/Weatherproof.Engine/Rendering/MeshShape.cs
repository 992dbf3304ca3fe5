namespace Weatherproof.Engine.Rendering;

/// <summary>
/// The built-in primitives. Every one is centred on its origin and fits the unit cube, so a scale of s
/// makes it s units across; scale per axis to stretch it. Triangles face outward.
/// </summary>
public enum MeshShape
{
    /// <summary>A 1 × 1 × 1 cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder along Y: diameter 1, height 1, capped at both ends.</summary>
    Cylinder,

    /// <summary>A capsule along Y: 1 from tip to tip, diameter 0.5 (hemispheres of radius 0.25).</summary>
    Capsule,

    /// <summary>A 1 × 1 square in the XZ plane, seen from above (+Y).</summary>
    Plane,

    /// <summary>A 1 × 1 square in the XY plane, seen from −Z: a camera looking along +Z sees its front.</summary>
    Quad,
}
