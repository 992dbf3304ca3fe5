using System.Numerics;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// How one mesh draw looks: colour (alpha below 1 is translucent), frost and wetness (each 0..0.5,
/// as the materials store them), and for unlit textured draws the atlas rectangle to sample.
/// </summary>
public readonly record struct Surface(Vector4 Color, float Frozen = 0f, float Wet = 0f, bool IsUnlit = false, Vector4 UvRect = default)
{
    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
}
