namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// Builds a texture's whole mipmap chain on the CPU, on a worker thread at start-up. A software
/// OpenGL spends far longer generating mipmaps on the main thread, and the box filter here weights
/// colour by coverage so edges do not darken.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels down to 1 × 1, level 0 included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Total bytes for every level of an image with <paramref name="channels"/> bytes per pixel.</summary>
    public static int TotalBytes(int width, int height, int channels)
    {
        var total = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            total += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (sized by <see cref="TotalBytes"/>) with level 0 copied from
    /// <paramref name="source"/> and each further level halved from the one before. The last channel is alpha.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> source, int width, int height, int channels, Span<byte> chain)
    {
        source[..(width * height * channels)].CopyTo(chain);
        var offset = 0;
        var levels = LevelCount(width, height);
        for (var level = 1; level < levels; level++)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var from = chain.Slice(offset, width * height * channels);
            var to = chain.Slice(offset + (width * height * channels), w * h * channels);
            Halve(from, width, height, to, w, h, channels);
            offset += width * height * channels;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int width, int height, Span<byte> to, int w, int h, int channels)
    {
        var alpha = channels - 1;
        Span<int> sums = stackalloc int[4];
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(y * 2, height - 1);
            var y1 = Math.Min((y * 2) + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(x * 2, width - 1);
                var x1 = Math.Min((x * 2) + 1, width - 1);
                var a = ((y0 * width) + x0) * channels;
                var b = ((y0 * width) + x1) * channels;
                var c = ((y1 * width) + x0) * channels;
                var d = ((y1 * width) + x1) * channels;
                var alphaSum = from[a + alpha] + from[b + alpha] + from[c + alpha] + from[d + alpha];
                var o = ((y * w) + x) * channels;
                for (var k = 0; k < alpha; k++)
                {
                    // Colour weighted by alpha, so transparent neighbours do not pull edges towards their colour.
                    sums[k] = alphaSum > 0
                        ? ((from[a + k] * from[a + alpha]) + (from[b + k] * from[b + alpha]) + (from[c + k] * from[c + alpha]) + (from[d + k] * from[d + alpha]) + (alphaSum / 2)) / alphaSum
                        : (from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) / 4;
                    to[o + k] = (byte)sums[k];
                }

                to[o + alpha] = (byte)((alphaSum + 2) / 4);
            }
        }
    }
}
