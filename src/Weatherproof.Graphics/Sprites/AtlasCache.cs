using System.Diagnostics;
using System.Text;
using Weatherproof.Engine.Storage;
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// The painted atlas kept in the cache folder, so a start of the same build reads it instead of painting it: painting
/// takes every core for about 200 ms just while the window opens, and slowed the window itself by a third. The file is
/// sealed (<see cref="CacheEnvelope"/>) and then read as strictly as any outside file: a size that does not add up, a
/// sprite outside the picture or a name that is not text means the atlas is painted again. Reading falls back to
/// painting on every problem; keeping never fails the game.
/// </summary>
public static class AtlasCache
{
    // The art is code: another build may paint other pictures, so each build keeps its own, named by its build id.
    private static readonly string Build = typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    private static readonly string Kind = "weatherproof sprite atlas 1, " + Build;

    /// <summary>This build's atlas file in the cache folder.</summary>
    public static readonly string FileName = "sprites-" + Build + ".atlas";

    /// <summary>Atlases of this many builds stay (the newest used); older ones are removed.</summary>
    private const int BuildsKept = 3;

    private const int MaxSide = 16384;
    private const int MaxSprites = 4096;
    private const int MaxNameBytes = 256;
    private const int HeaderBytes = 16;
    private const int SpriteBytes = 2 + (4 * 4) + (8 * 4);

    /// <summary>A far bigger file than an atlas of the widest side allowed is not one of ours.</summary>
    private const int MaxFileBytes = 256 * 1024 * 1024;

    /// <summary>The kept atlas in <paramref name="folder"/>, or a fresh painting (kept there for the next start, on another thread).</summary>
    public static AtlasPixels PaintOrRead(string? folder) => PaintOrRead(folder, SpriteAtlas.Paint, out _);

    /// <param name="paint">Paints the atlas when none is kept.</param>
    /// <param name="keeping">Done once a fresh painting is kept, or the kept one noted as used.</param>
    internal static AtlasPixels PaintOrRead(string? folder, Func<AtlasPixels> paint, out Task keeping)
    {
        keeping = Task.CompletedTask;
        if (folder is null)
        {
            return paint();
        }

        var path = Path.Combine(folder, FileName);
        var clock = Stopwatch.StartNew();
        if (CacheFolder.TryRead(path, MaxFileBytes) is { } bytes && CacheEnvelope.TryOpen(Kind, bytes, out var payload) && Decode(payload.Span, clock) is { } kept)
        {
            keeping = Task.Run(() => CacheFolder.KeepNewest(path, "sprites-*.atlas", BuildsKept));
            return kept;
        }

        var painted = paint();
        keeping = Task.Run(() => Keep(path, painted));
        return painted;
    }

    /// <summary>The atlas as bytes: its size, then each sprite's name, place and insets, then every mipmap level.</summary>
    public static byte[] Encode(AtlasPixels atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var names = new byte[atlas.Sprites.Count][];
        var length = HeaderBytes + 4 + atlas.Pixels.Length;
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Encoding.UTF8.GetBytes(atlas.Sprites[i].Name);
            length += SpriteBytes + names[i].Length;
        }

        var bytes = new byte[length];
        var writer = new CacheWriter(bytes);
        writer.Int(atlas.Width);
        writer.Int(atlas.Height);
        writer.Int(atlas.MipmapCount);
        writer.Int(atlas.Sprites.Count);
        for (var i = 0; i < names.Length; i++)
        {
            var sprite = atlas.Sprites[i];
            writer.UShort(checked((ushort)names[i].Length));
            writer.Bytes(names[i]);
            writer.Int(sprite.X);
            writer.Int(sprite.Y);
            writer.Int(sprite.Width);
            writer.Int(sprite.Height);
            foreach (var insets in (ReadOnlySpan<Insets>)[sprite.Border, sprite.Padding])
            {
                writer.Float(insets.Left);
                writer.Float(insets.Top);
                writer.Float(insets.Right);
                writer.Float(insets.Bottom);
            }
        }

        writer.Int(atlas.Pixels.Length);
        writer.Bytes(atlas.Pixels);
        return bytes;
    }

    /// <summary>Reads bytes written by <see cref="Encode"/>; null unless every part of them makes sense as an atlas.</summary>
    /// <param name="clock">Started when reading began; its time becomes the atlas's <see cref="AtlasPixels.PaintTime"/>.</param>
    public static AtlasPixels? Decode(ReadOnlySpan<byte> bytes, Stopwatch? clock = null)
    {
        var reader = new CacheReader(bytes);
        var width = reader.Int();
        var height = reader.Int();
        var mipmaps = reader.Int();
        var count = reader.Int();
        if (!reader.IsGood || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide
            || mipmaps != MipChain.LevelCount(width, height) || count is < 0 or > MaxSprites)
        {
            return null;
        }

        var sprites = new List<PaintedSprite>(count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        for (var i = 0; i < count; i++)
        {
            var nameBytes = reader.Bytes(reader.UShort());
            string name;
            try
            {
                name = nameBytes.Length is > 0 and <= MaxNameBytes ? strict.GetString(nameBytes) : string.Empty;
            }
            catch (DecoderFallbackException)
            {
                return null;
            }

            var (x, y, w, h) = (reader.Int(), reader.Int(), reader.Int(), reader.Int());
            var border = new Insets(reader.Float(), reader.Float(), reader.Float(), reader.Float());
            var padding = new Insets(reader.Float(), reader.Float(), reader.Float(), reader.Float());
            if (!reader.IsGood || name.Length == 0 || !names.Add(name)
                || x < 0 || y < 0 || w <= 0 || h <= 0 || x > width - w || y > height - h
                || !IsSane(border, w, h) || !IsSane(padding, w, h))
            {
                return null;
            }

            sprites.Add(new PaintedSprite(name, x, y, w, h, border, padding));
        }

        var pixelCount = reader.Int();
        var pixels = reader.Bytes(pixelCount < 0 ? int.MaxValue : pixelCount);
        if (!reader.IsGood || !reader.IsAtEnd || pixelCount != MipChain.TotalBytes(width, height, 4))
        {
            return null;
        }

        return new AtlasPixels(pixels.ToArray(), width, height, mipmaps, sprites, clock?.Elapsed ?? TimeSpan.Zero) { IsFromCache = true };
    }

    private static void Keep(string path, AtlasPixels painted)
    {
        try
        {
            AtomicFile.RemoveLeftovers(path);
            AtomicFile.Write(path, CacheEnvelope.Seal(Kind, Encode(painted)));
            CacheFolder.KeepNewest(path, "sprites-*.atlas", BuildsKept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Painted again next time.
        }
    }

    private static bool IsSane(Insets insets, int width, int height)
    {
        var most = Math.Max(width, height);
        return IsIn(insets.Left, most) && IsIn(insets.Top, most) && IsIn(insets.Right, most) && IsIn(insets.Bottom, most);

        static bool IsIn(float value, int most) => float.IsFinite(value) && value >= 0f && value <= most;
    }
}
