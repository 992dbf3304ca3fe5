using Raylib_cs;

namespace Weatherproof.Desktop.Text;

/// <summary>A font rasterised on the CPU, waiting for <see cref="GameFont.Upload"/>. The glyph and rectangle arrays belong to raylib's allocator.</summary>
public sealed unsafe class FontPixels
{
    /// <summary>Space around each glyph in the atlas, wide enough that mipmaps do not mix neighbours.</summary>
    public const int Padding = 6;

    internal FontPixels(string name, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas, bool isFromCache = false)
    {
        IsFromCache = isFromCache;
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

    /// <summary>True when the glyphs were read from the cache rather than rasterised.</summary>
    public bool IsFromCache { get; }

    /// <summary>A copy of the glyphs and the atlas in managed memory, for the cache; call before the upload frees them.</summary>
    /// <returns>Null when the atlas is not the grey + alpha mipmap chain the cache holds.</returns>
    public GlyphAtlas? ToGlyphAtlas()
    {
        if (Atlas.Format != PixelFormat.UncompressedGrayAlpha || Atlas.Mipmaps != MipChain.LevelCount(Atlas.Width, Atlas.Height))
        {
            return null;
        }

        var glyphs = new Glyph[Count];
        for (var i = 0; i < Count; i++)
        {
            var info = Glyphs[i];
            var rec = Recs[i];
            glyphs[i] = new Glyph(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, rec.X, rec.Y, rec.Width, rec.Height);
        }

        var bytes = MipChain.TotalBytes(Atlas.Width, Atlas.Height, GlyphAtlas.Channels);
        return new GlyphAtlas(BaseSize, glyphs, Atlas.Width, Atlas.Height, new ReadOnlySpan<byte>(Atlas.Data, bytes).ToArray());
    }

    /// <summary>
    /// A kept font in raylib's memory, as <see cref="GameFont.Rasterise"/> leaves one: the glyphs carry no pictures of
    /// their own (only the atlas is drawn), and the atlas holds its whole mipmap chain.
    /// </summary>
    public static FontPixels FromGlyphAtlas(string name, GlyphAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var count = font.Glyphs.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = glyph.Codepoint, OffsetX = glyph.OffsetX, OffsetY = glyph.OffsetY, AdvanceX = glyph.AdvanceX };
            recs[i] = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
        }

        var data = (byte*)Raylib.MemAlloc((uint)font.Pixels.Length);
        font.Pixels.CopyTo(new Span<byte>(data, font.Pixels.Length));
        var atlas = new Image
        {
            Data = data,
            Width = font.Width,
            Height = font.Height,
            Mipmaps = MipChain.LevelCount(font.Width, font.Height),
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        return new FontPixels(name, font.BaseSize, count, glyphs, recs, atlas, isFromCache: true);
    }
}
