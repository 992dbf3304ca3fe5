using System.Numerics;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// How one mesh draw looks: colour (alpha below 1 is translucent), frost and wetness (each 0..0.5, as the
/// materials store them), light added regardless of shading (emission), specular sharpness 0..1, and for
/// textured draws the atlas rectangle to sample (offset xy, size zw; default: plain colour).
/// </summary>
public readonly record struct Surface(
    Vector4 Color,
    float Frozen = 0f,
    float Wet = 0f,
    bool IsUnlit = false,
    Vector4 UvRect = default,
    Vector3 Emission = default,
    float Glossiness = 0f)
{
    public bool HasTexture => UvRect != default;
}
