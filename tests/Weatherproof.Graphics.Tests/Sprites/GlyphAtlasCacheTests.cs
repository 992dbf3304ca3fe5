/*
 * Checks that glyph atlases come back from their encoded bytes unchanged, and only when they are
 * the fonts asked for. Decode and Read take a list of sizes and code points, built by Wanted, and
 * return null when the bytes do not match it or make no sense. Font makes atlases that fit that
 * list, which the tests then spoil, cut short or keep on disk.
 */
using Weatherproof.Graphics.Rendering;
using Weatherproof.Graphics.Sprites;

namespace Weatherproof.Graphics.Tests.Sprites;

public sealed class GlyphAtlasCacheTests
{
    private const int Size = 16;
    private static readonly int[] Display = ['A', 'b', '?'];
    private static readonly int[] Cjk = [0x4E2D];

    [Fact]
    public void EncodedFontsDecodeToTheSameFonts()
    {
        GlyphAtlas[] fonts = [Font(Display), Font(Cjk)];

        var decoded = GlyphAtlasCache.Decode(GlyphAtlasCache.Encode(fonts), Wanted());

        Assert.NotNull(decoded);
        Assert.Equal(2, decoded.Length);
        // Order matters here: fonts and their glyphs must come back in the order in which they
        // were encoded.
        for (var f = 0; f < fonts.Length; f++)
        {
            Assert.Equal(fonts[f].Glyphs, decoded[f].Glyphs);
            Assert.Equal(fonts[f].Pixels, decoded[f].Pixels);
            Assert.Equal((fonts[f].BaseSize, fonts[f].Width, fonts[f].Height), (decoded[f].BaseSize, decoded[f].Width, decoded[f].Height));
        }
    }

    public static TheoryData<string> Unsound => new()
    {
        "another code point", "a glyph more", "a glyph fewer", "another size", "a glyph past the atlas's edge",
        "a glyph at a negative place", "a box that is not a number", "an advance that runs away", "a negative advance",
        "a pixel too few", "an atlas of no width", "one font only",
    };

    /// <summary>
    /// Only the first font is spoiled and the second stays good, so a single bad font must refuse
    /// the whole set. The case of one font spoils nothing and instead encodes one where Wanted
    /// lists two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unsound))]
    public void FontsThatAreNotTheWantedOnesOrMakeNoSenseDoNotDecode(string what)
    {
        var display = Font(Display);
        var glyphs = display.Glyphs.ToArray();
        GlyphAtlas With(Glyph changed) => display with { Glyphs = [changed, .. glyphs[1..]] };
        // The first four cases are sound in themselves but differ from what Wanted asks for: 4 or
        // 2 glyphs instead of 3, or a size of 17 instead of 16. Of the others, X 14 with width 4
        // ends at 18 in an atlas 16 wide, and the advance of 1600 is a hundred times the size.
        display = what switch
        {
            "another code point" => With(glyphs[0] with { Codepoint = 'Z' }),
            "a glyph more" => display with { Glyphs = [.. glyphs, glyphs[0]] },
            "a glyph fewer" => display with { Glyphs = glyphs[1..] },
            "another size" => display with { BaseSize = Size + 1 },
            "a glyph past the atlas's edge" => With(glyphs[0] with { X = 14, Width = 4 }),
            "a glyph at a negative place" => With(glyphs[0] with { Y = -1 }),
            "a box that is not a number" => With(glyphs[0] with { Width = float.NaN }),
            "an advance that runs away" => With(glyphs[0] with { AdvanceX = 100 * Size }),
            "a negative advance" => With(glyphs[0] with { AdvanceX = -1 }),
            "a pixel too few" => display with { Pixels = display.Pixels[..^1] },
            "an atlas of no width" => display with { Width = 0 },
            "one font only" => display,
            _ => throw new ArgumentException(what),
        };
        GlyphAtlas[] fonts = what == "one font only" ? [display] : [display, Font(Cjk)];

        Assert.Null(GlyphAtlasCache.Decode(GlyphAtlasCache.Encode(fonts), Wanted()));
    }

    [Fact]
    public void CutOrLengthenedBytesDoNotDecode()
    {
        var bytes = GlyphAtlasCache.Encode([Font(Display), Font(Cjk)]);
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.True(GlyphAtlasCache.Decode(bytes.AsSpan(0, length), Wanted()) is null, $"cut to {length} bytes");
        }

        Assert.Null(GlyphAtlasCache.Decode([.. bytes, 0], Wanted()));
    }

    [Fact]
    public void KeptFontsAreReadBackOnlyAsTheKindTheyWereKeptAs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wp-glyphs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "fonts-a.glyphs");
            // The folder does not exist yet, so Keep has to create it. The read comes straight
            // after, so the file must be complete when Keep returns.
            GlyphAtlasCache.Keep(path, "glyphs of build a", [Font(Display), Font(Cjk)]);

            Assert.NotNull(GlyphAtlasCache.Read(path, "glyphs of build a", Wanted()));
            Assert.Null(GlyphAtlasCache.Read(path, "glyphs of build b", Wanted()));

            // The kind is the one that was read successfully above and the length is unchanged, so
            // only the flipped bit can cause the null.
            var bytes = File.ReadAllBytes(path);
            bytes[^2] ^= 0x01;
            File.WriteAllBytes(path, bytes);
            Assert.Null(GlyphAtlasCache.Read(path, "glyphs of build a", Wanted()));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int, int[])[] Wanted() => [(Size, Display), (Size, Cjk)];

    /// <summary>
    /// Glyphs stand 5 pixels apart and are 4 wide, so three end at 4, 9 and 14 within the width of
    /// 16. A fourth would end at 19 and make the font itself unsound, so pass at most three code
    /// points.
    /// </summary>
    private static GlyphAtlas Font(int[] codepoints)
    {
        const int width = 16;
        const int height = 8;
        var glyphs = codepoints.Select((c, i) => new Glyph(c, 1, -2, 9, i * 5, 0, 4, 8)).ToArray();
        var pixels = new byte[MipChain.TotalBytes(width, height, GlyphAtlas.Channels)];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 13);
        }

        return new GlyphAtlas(Size, glyphs, width, height, pixels);
    }
}
