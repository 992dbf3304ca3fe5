using Raylib_cs;

namespace Weatherproof.Desktop.Text;

/// <summary>A font rasterised on the CPU, waiting for <see cref="GameFont.Upload"/>. The glyph and rectangle arrays belong to raylib's allocator.</summary>
public sealed unsafe class FontPixels
{
    /// <summary>Space around each glyph in the atlas, wide enough that mipmaps do not mix neighbours.</summary>
    public const int Padding = 6;

    internal FontPixels(string name, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Name = name;
        BaseSize = baseSize;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
    }

    public string Name { get; }

    public int BaseSize { get; }

    public int Count { get; }

    internal GlyphInfo* Glyphs { get; }

    internal Rectangle* Recs { get; }

    internal Image Atlas { get; }
}
