using System.Diagnostics;
using Weatherproof.Content;
using Weatherproof.Engine.UI;

namespace Weatherproof.Desktop.Text;

/// <summary>
/// The game's two faces: the rounded display font for everything, and the CJK font for the debug panel's
/// Chinese captions. Each loads exactly the code points <see cref="GameTexts.CodepointsFor"/> lists for it.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised this big, then mipmapped, so large titles stay crisp.</summary>
    public const int BaseSize = 96;

    private FontSet(GameFont display, GameFont cjk, TimeSpan loadTime)
    {
        Display = display;
        Cjk = cjk;
        LoadTime = loadTime;
    }

    public GameFont Display { get; }

    public GameFont Cjk { get; }

    /// <summary>How long rasterising both fonts took (on worker threads).</summary>
    public TimeSpan LoadTime { get; }

    /// <summary>Where the bundled fonts sit beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Rasterises both fonts on worker threads; safe before the window exists.</summary>
    public static async Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> Rasterise(string folder)
    {
        var displayCodepoints = GameTexts.CodepointsFor(FontFace.Display);
        var cjkCodepoints = GameTexts.CodepointsFor(FontFace.Cjk);
        var clock = Stopwatch.StartNew();
        var display = Task.Run(() => GameFont.Rasterise(Path.Combine(folder, GameTexts.FontFileFor(FontFace.Display)), BaseSize, displayCodepoints));
        var cjk = Task.Run(() => GameFont.Rasterise(Path.Combine(folder, GameTexts.FontFileFor(FontFace.Cjk)), BaseSize, cjkCodepoints));
        return (await display.ConfigureAwait(false), await cjk.ConfigureAwait(false), clock.Elapsed);
    }

    /// <summary>Uploads fonts rasterised by <see cref="Rasterise"/>. Needs the GPU context.</summary>
    public static FontSet Upload(Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> rasterised)
    {
        var (displayPixels, cjkPixels, time) = rasterised.GetAwaiter().GetResult();
        var display = GameFont.Upload(displayPixels);
        try
        {
            return new FontSet(display, GameFont.Upload(cjkPixels), time);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    public GameFont For(FontFace face) => face == FontFace.Cjk ? Cjk : Display;

    /// <summary>Code points of the game's texts that the font file itself lacks, so they would draw as "?".</summary>
    public IReadOnlyList<(FontFace Face, string Text, int Codepoint)> FindMissing()
    {
        var missing = new List<(FontFace, string, int)>();
        foreach (var face in new[] { FontFace.Display, FontFace.Cjk })
        {
            var font = For(face);
            foreach (var text in GameTexts.TextsFor(face))
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value is not ('\n' or '\r' or '\t') && !font.HasGlyph(rune.Value))
                    {
                        missing.Add((face, text, rune.Value));
                    }
                }
            }
        }

        return missing;
    }

    public void Dispose()
    {
        Display.Dispose();
        Cjk.Dispose();
    }
}
