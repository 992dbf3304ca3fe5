namespace Weatherproof.Desktop.Bench;

/// <summary>The textures a tape's quads name: the replay makes the same ones.</summary>
public enum TapeTexture : byte
{
    Atlas,
    DisplayFont,
    CjkFont,
    Target,
}
