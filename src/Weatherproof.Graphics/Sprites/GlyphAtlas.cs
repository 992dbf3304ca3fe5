using Weatherproof.Engine.Storage;
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Sprites;

/// <summary>One glyph of a rasterised font: its code point, how it sits on the line, and where it lies in the atlas.</summary>
public readonly record struct Glyph(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

/// <summary>A font's glyphs rasterised into one grey + alpha atlas with its whole mipmap chain, as the desktop uploads it.</summary>
public sealed record GlyphAtlas(int BaseSize, Glyph[] Glyphs, int Width, int Height, byte[] Pixels)
{
    /// <summary>Grey and alpha.</summary>
    public const int Channels = 2;
}

/// <summary>
/// The rasterised fonts kept in the cache folder, so a start of the same build reads them instead of rasterising
/// them alongside the window's opening (which slowed the window's opening). Sealed like every cache file
/// (<see cref="CacheEnvelope"/>) and then read strictly: every font must hold exactly the code points asked for, at
/// the size asked for, with every glyph inside its atlas and the atlas's size adding up; anything else means the
/// fonts are rasterised again.
/// </summary>
public static class GlyphAtlasCache
{
    private const int MaxSide = 8192;
    private const int MaxGlyphs = 65536;
    private const int HeaderBytes = 16;
    private const int GlyphBytes = 8 * 4;

    /// <summary>The fonts as bytes: per font its size, glyph count and atlas size, its glyphs, then the atlas's levels.</summary>
    public static byte[] Encode(IReadOnlyList<GlyphAtlas> fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var length = 4;
        foreach (var font in fonts)
        {
            length += HeaderBytes + (font.Glyphs.Length * GlyphBytes) + 4 + font.Pixels.Length;
        }

        var bytes = new byte[length];
        var writer = new CacheWriter(bytes);
        writer.Int(fonts.Count);
        foreach (var font in fonts)
        {
            writer.Int(font.BaseSize);
            writer.Int(font.Glyphs.Length);
            writer.Int(font.Width);
            writer.Int(font.Height);
            foreach (var glyph in font.Glyphs)
            {
                writer.Int(glyph.Codepoint);
                writer.Int(glyph.OffsetX);
                writer.Int(glyph.OffsetY);
                writer.Int(glyph.AdvanceX);
                writer.Float(glyph.X);
                writer.Float(glyph.Y);
                writer.Float(glyph.Width);
                writer.Float(glyph.Height);
            }

            writer.Int(font.Pixels.Length);
            writer.Bytes(font.Pixels);
        }

        return bytes;
    }

    /// <summary>Reads fonts written by <see cref="Encode"/>; null unless they are exactly the <paramref name="wanted"/> fonts and make sense in every part.</summary>
    /// <param name="wanted">Per font, the size it was rasterised at and its code points, in order.</param>
    public static GlyphAtlas[]? Decode(ReadOnlySpan<byte> bytes, IReadOnlyList<(int BaseSize, int[] Codepoints)> wanted)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        var reader = new CacheReader(bytes);
        if (reader.Int() != wanted.Count || !reader.IsGood)
        {
            return null;
        }

        var fonts = new GlyphAtlas[wanted.Count];
        for (var f = 0; f < fonts.Length; f++)
        {
            var (baseSize, codepoints) = wanted[f];
            var (size, count, width, height) = (reader.Int(), reader.Int(), reader.Int(), reader.Int());
            if (!reader.IsGood || size != baseSize || count != codepoints.Length || count > MaxGlyphs
                || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            {
                return null;
            }

            // Offsets and advances stay within a few ems of the glyph's box.
            var reach = 8 * baseSize;
            var glyphs = new Glyph[count];
            for (var i = 0; i < count; i++)
            {
                var glyph = new Glyph(reader.Int(), reader.Int(), reader.Int(), reader.Int(), reader.Float(), reader.Float(), reader.Float(), reader.Float());
                if (!reader.IsGood || glyph.Codepoint != codepoints[i]
                    || Math.Abs(glyph.OffsetX) > reach || Math.Abs(glyph.OffsetY) > reach || glyph.AdvanceX < 0 || glyph.AdvanceX > reach
                    || !IsInside(glyph, width, height))
                {
                    return null;
                }

                glyphs[i] = glyph;
            }

            var pixelCount = reader.Int();
            var pixels = reader.Bytes(pixelCount < 0 ? int.MaxValue : pixelCount);
            if (!reader.IsGood || pixelCount != MipChain.TotalBytes(width, height, GlyphAtlas.Channels))
            {
                return null;
            }

            fonts[f] = new GlyphAtlas(size, glyphs, width, height, pixels.ToArray());
        }

        return reader.IsAtEnd ? fonts : null;
    }

    /// <summary>The kept fonts at <paramref name="path"/>, sealed as <paramref name="kind"/>, if they are the wanted ones.</summary>
    public static GlyphAtlas[]? Read(string path, string kind, IReadOnlyList<(int BaseSize, int[] Codepoints)> wanted) =>
        CacheFolder.TryRead(path, 64 * 1024 * 1024) is { } bytes && CacheEnvelope.TryOpen(kind, bytes, out var payload)
            ? Decode(payload.Span, wanted)
            : null;

    /// <summary>Keeps <paramref name="fonts"/> at <paramref name="path"/> for the next start; a failed write only means they are rasterised again.</summary>
    public static void Keep(string path, string kind, IReadOnlyList<GlyphAtlas> fonts)
    {
        try
        {
            AtomicFile.RemoveLeftovers(path);
            AtomicFile.Write(path, CacheEnvelope.Seal(kind, Encode(fonts)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Rasterised again next time.
        }
    }

    private static bool IsInside(Glyph glyph, int width, int height) =>
        float.IsFinite(glyph.X) && float.IsFinite(glyph.Y) && float.IsFinite(glyph.Width) && float.IsFinite(glyph.Height)
        && glyph.X >= 0f && glyph.Y >= 0f && glyph.Width >= 0f && glyph.Height >= 0f
        && glyph.X + glyph.Width <= width && glyph.Y + glyph.Height <= height;
}
