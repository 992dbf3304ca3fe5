namespace Weatherproof.Engine.Rendering;

/// <summary>What a camera renders besides colour, so shaders can sample it (the platform decides how).</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}
