using System.Numerics;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The frame's light, in world (left-handed) space: one warm key light plus a sky/ground ambient,
/// and distance fog (off when <see cref="FogEnd"/> is not beyond <see cref="FogStart"/>).
/// </summary>
public readonly record struct SceneLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>A sunny default: light from above, behind the viewer's right shoulder.</summary>
    public static SceneLighting Default { get; } = new(
        Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.45f)),
        new Vector3(0.72f, 0.66f, 0.56f),
        new Vector3(0.46f, 0.51f, 0.62f),
        new Vector3(0.34f, 0.31f, 0.30f),
        new Vector3(0.8f, 0.88f, 1f),
        0f,
        0f);
}
