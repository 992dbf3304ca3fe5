namespace Weatherproof.Graphics.Sprites;

/// <summary>The painted sprite atlas (straight-alpha RGBA8, every mipmap level one after another) before upload, with where each sprite sits.</summary>
public sealed record AtlasPixels(byte[] Pixels, int Width, int Height, int MipmapCount, IReadOnlyList<PaintedSprite> Sprites, TimeSpan PaintTime)
{
    /// <summary>True when it was read from the cache (see <see cref="AtlasCache"/>) rather than painted; <see cref="PaintTime"/> is then the reading.</summary>
    public bool IsFromCache { get; init; }
}
