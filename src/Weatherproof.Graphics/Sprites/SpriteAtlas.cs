using System.Diagnostics;
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// Every named sprite, painted by <see cref="SpriteArt"/> into one atlas picture with its mipmaps, ready to upload
/// (one texture keeps UI draws in one batch).
/// </summary>
public static class SpriteAtlas
{
    public const int Width = 2048;

    /// <summary>The names of all sprites, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = SpriteArt.All.Select(r => r.Name).ToArray();

    /// <summary>Paints and packs every sprite and builds its mipmaps on the CPU; safe on any thread, so it can overlap opening the window.</summary>
    public static AtlasPixels Paint()
    {
        var clock = Stopwatch.StartNew();
        var (pixels, height, sprites) = PaintAtlas(SpriteArt.All);
        var chain = new byte[MipChain.TotalBytes(Width, height, 4)];
        MipChain.Build(pixels, Width, height, 4, chain);
        return new AtlasPixels(chain, Width, height, MipChain.LevelCount(Width, height), sprites, clock.Elapsed);
    }

    /// <summary>Paints every recipe (in parallel: they are independent) and packs them into one RGBA8 image.</summary>
    internal static (byte[] Pixels, int Height, List<PaintedSprite> Sprites) PaintAtlas(IReadOnlyList<SpriteRecipe> recipes)
    {
        var painted = new byte[recipes.Count][];
        Parallel.For(0, recipes.Count, i =>
        {
            var recipe = recipes[i];
            var painter = new SpritePainter(recipe.PixelWidth, recipe.PixelHeight, recipe.Scale);
            recipe.Paint(painter);
            painted[i] = painter.ToRgba8();
        });

        var sizes = recipes.Select(r => (r.PixelWidth, r.PixelHeight)).ToArray();
        var places = AtlasPacker.Pack(sizes, Width, out var height);
        var pixels = new byte[Width * height * 4];
        var sprites = new List<PaintedSprite>(recipes.Count);
        for (var i = 0; i < recipes.Count; i++)
        {
            var recipe = recipes[i];
            var (x, y) = places[i];
            var rowBytes = recipe.PixelWidth * 4;
            for (var row = 0; row < recipe.PixelHeight; row++)
            {
                Buffer.BlockCopy(painted[i], row * rowBytes, pixels, (((y + row) * Width) + x) * 4, rowBytes);
            }

            sprites.Add(new PaintedSprite(recipe.Name, x, y, recipe.PixelWidth, recipe.PixelHeight, recipe.Border.Times(recipe.Scale), recipe.Padding.Times(recipe.Scale)));
        }

        return (pixels, height, sprites);
    }
}
