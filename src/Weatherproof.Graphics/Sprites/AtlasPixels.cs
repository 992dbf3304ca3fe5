namespace Weatherproof.Graphics.Sprites;

/// <summary>The painted sprite atlas (straight-alpha RGBA8, every mipmap level one after another) before upload, with where each sprite sits.</summary>
public sealed record AtlasPixels(byte[] Pixels, int Width, int Height, int MipmapCount, IReadOnlyList<PaintedSprite> Sprites, TimeSpan PaintTime);
