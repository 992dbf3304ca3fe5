namespace Weatherproof.Graphics.Sprites;

/// <summary>Places rectangles on shelves, tallest first, with a gap so filtering and mipmaps do not bleed between neighbours.</summary>
internal static class AtlasPacker
{
    public const int Gap = 8;

    /// <summary>Returns each rectangle's top-left corner (in input order) and the atlas size, a power of two each way.</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int atlasWidth, out int atlasHeight)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));

        var places = new (int X, int Y)[sizes.Count];
        int x = Gap, y = Gap, shelf = 0;
        foreach (var i in order)
        {
            var (width, height) = sizes[i];
            if (width + (2 * Gap) > atlasWidth)
            {
                throw new InvalidOperationException($"A {width}x{height} sprite does not fit an atlas {atlasWidth} wide.");
            }

            if (x + width + Gap > atlasWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }

            places[i] = (x, y);
            x += width + Gap;
            shelf = Math.Max(shelf, height);
        }

        var used = y + shelf + Gap;
        atlasHeight = 1;
        while (atlasHeight < used)
        {
            atlasHeight *= 2;
        }

        return places;
    }
}
