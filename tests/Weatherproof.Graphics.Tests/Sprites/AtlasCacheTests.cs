/*
 * Checks that a sprite atlas survives being encoded and decoded, and that damaged bytes or
 * senseless atlases decode to null. Fixture supplies a small valid atlas, which the tests compare
 * with its decoded copy, spoil in one place or cut short as bytes. The PaintOrRead tests also go
 * through a folder on disk; its out value is a task that must be awaited before the kept file is
 * relied on.
 */
using System.Buffers.Binary;
using Weatherproof.Graphics.Rendering;
using Weatherproof.Graphics.Sprites;

namespace Weatherproof.Graphics.Tests.Sprites;

public sealed class AtlasCacheTests : IDisposable
{
    private const int Width = 8;
    private const int Height = 4;
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps their files apart. Nothing here
    /// creates the folder, which is why Dispose looks for it before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wp-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AnEncodedAtlasDecodesToTheSameAtlas()
    {
        var atlas = Fixture();

        var decoded = AtlasCache.Decode(AtlasCache.Encode(atlas));

        Assert.NotNull(decoded);
        Assert.True(decoded.IsFromCache);
        Assert.Equal(atlas.Pixels, decoded.Pixels);
        Assert.Equal((atlas.Width, atlas.Height, atlas.MipmapCount), (decoded.Width, decoded.Height, decoded.MipmapCount));
        Assert.Equal(atlas.Sprites, decoded.Sprites);
    }

    public static TheoryData<string> Unsound => new()
    {
        "sprite past the right edge", "sprite past the bottom", "sprite at a negative place", "sprite of no width",
        "two sprites of one name", "an empty name", "a name that is not UTF-8", "an inset that is not a number",
        "a negative inset", "an inset wider than its sprite", "one mipmap level too few", "a pixel too few",
        "a side of 0", "a side past the largest",
    };

    /// <summary>
    /// Encode has to write each spoiled atlas without throwing, since the refusal under test is
    /// Decode's. A name added to Unsound needs its own arm in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unsound))]
    public void AnAtlasThatMakesNoSenseDoesNotDecode(string what)
    {
        var atlas = Fixture();
        var sprites = atlas.Sprites.ToList();
        var first = sprites[0];
        // With X 7 and width 2 a sprite ends at 9 on a page 8 wide, the inset of 9 exceeds both
        // sides of the 4 by 4 sprite, and dropping four bytes takes away one RGBA pixel. The name
        // that is not UTF-8 passes through unchanged, because it is spoiled after encoding.
        atlas = what switch
        {
            "sprite past the right edge" => With(first with { X = Width - 1, Width = 2 }),
            "sprite past the bottom" => With(first with { Y = 3, Height = 2 }),
            "sprite at a negative place" => With(first with { X = -1 }),
            "sprite of no width" => With(first with { Width = 0 }),
            "two sprites of one name" => With(first with { Name = sprites[1].Name }),
            "an empty name" => With(first with { Name = string.Empty }),
            "a name that is not UTF-8" => atlas,
            "an inset that is not a number" => With(first with { Border = new Insets(float.NaN, 0, 0, 0) }),
            "a negative inset" => With(first with { Padding = new Insets(0, -1, 0, 0) }),
            "an inset wider than its sprite" => With(first with { Border = new Insets(0, 0, 9, 0) }),
            "one mipmap level too few" => atlas with { MipmapCount = atlas.MipmapCount - 1 },
            "a pixel too few" => atlas with { Pixels = atlas.Pixels[..^4] },
            "a side of 0" => atlas with { Width = 0 },
            "a side past the largest" => atlas with { Height = 100_000 },
            _ => throw new ArgumentException(what),
        };

        // Four sizes of 4 bytes and a name length of 2 put the first name at byte 18, and 0xff
        // cannot occur in valid UTF-8.
        var bytes = AtlasCache.Encode(atlas);
        if (what == "a name that is not UTF-8")
        {
            // The first name's first byte, after the four sizes and the name's length.
            bytes[18] = 0xff;
        }

        Assert.Null(AtlasCache.Decode(bytes));

        AtlasPixels With(PaintedSprite changed) => atlas with { Sprites = [changed, .. sprites.Skip(1)] };
    }

    [Fact]
    public void CutOrLengthenedBytesDoNotDecode()
    {
        var bytes = AtlasCache.Encode(Fixture());
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.True(AtlasCache.Decode(bytes.AsSpan(0, length)) is null, $"cut to {length} bytes");
        }

        Assert.Null(AtlasCache.Decode([.. bytes, 0]));

        // A sprite count far beyond what the bytes hold.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), 4000);
        Assert.Null(AtlasCache.Decode(bytes));
    }

    [Fact]
    public async Task AKeptAtlasIsReadAtTheNextStartAndADamagedOneIsPaintedAgain()
    {
        var paintings = 0;
        AtlasPixels Paint()
        {
            paintings++;
            return Fixture();
        }

        var first = AtlasCache.PaintOrRead(_folder, Paint, out var keeping);
        // The file is kept by this task, so a read before it ends could find nothing and paint a
        // second time.
        await keeping;
        var second = AtlasCache.PaintOrRead(_folder, Paint, out _);

        Assert.False(first.IsFromCache);
        Assert.True(second.IsFromCache);
        Assert.Equal(1, paintings);
        Assert.Equal(first.Pixels, second.Pixels);

        // One flipped bit leaves the length as it was, so the damage has to show in the content.
        // The repaint must also replace the bad file, or the last call would not read from the
        // cache.
        var path = Path.Combine(_folder, AtlasCache.FileName);
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 0x10;
        File.WriteAllBytes(path, bytes);
        var third = AtlasCache.PaintOrRead(_folder, Paint, out keeping);
        await keeping;

        Assert.False(third.IsFromCache);
        Assert.Equal(2, paintings);
        Assert.True(AtlasCache.PaintOrRead(_folder, Paint, out _).IsFromCache);
    }

    [Fact]
    public void WithoutACacheFolderItPaints()
    {
        var atlas = AtlasCache.PaintOrRead(null, Fixture, out var keeping);

        Assert.False(atlas.IsFromCache);
        Assert.True(keeping.IsCompleted);
    }

    private static AtlasPixels Fixture()
    {
        var pixels = new byte[MipChain.TotalBytes(Width, Height, 4)];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 7);
        }

        // The second name takes four bytes in UTF-8 for three characters, so a length counted in
        // characters would not match. Its sprite ends at 4 + 4 = 8, exactly the right edge, which
        // must still decode.
        PaintedSprite[] sprites =
        [
            new("coin", 0, 0, 4, 4, new Insets(1, 1, 1, 1), Insets.None),
            new("b\u00e4r", 4, 0, 4, 2, Insets.None, new Insets(0.5f, 0, 0, 0)),
        ];
        return new AtlasPixels(pixels, Width, Height, MipChain.LevelCount(Width, Height), sprites, TimeSpan.Zero);
    }
}
