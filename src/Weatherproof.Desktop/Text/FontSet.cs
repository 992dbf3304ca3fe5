using System.Diagnostics;

namespace Weatherproof.Desktop.Text;

/// <summary>
/// The game's two fonts: the rounded display font for everything, and the CJK font for texts that
/// need characters the display font lacks (the debug panel's Chinese captions). Each loads only the
/// code points of <see cref="GameTexts"/> that it will draw.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised this big, then mipmapped, so large titles stay crisp.</summary>
    public const int BaseSize = 96;

    public const string DisplayFontFile = "Fredoka/Fredoka_700Bold.ttf";
    public const string CjkFontFile = "NotoSansSC/NotoSansSC_700Bold.ttf";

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

    /// <summary>Loads both fonts from <paramref name="folder"/> with the glyphs <paramref name="texts"/> need. Needs the GPU context.</summary>
    public static FontSet Load(string folder, IEnumerable<string> texts) => Upload(Rasterise(folder, texts));

    /// <summary>Rasterises both fonts on worker threads; safe before the window exists.</summary>
    public static async Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> Rasterise(string folder, IEnumerable<string> texts)
    {
        var (displayCodepoints, cjkCodepoints) = Split(texts);
        var clock = Stopwatch.StartNew();
        var display = Task.Run(() => GameFont.Rasterise(Path.Combine(folder, DisplayFontFile), BaseSize, displayCodepoints));
        var cjk = Task.Run(() => GameFont.Rasterise(Path.Combine(folder, CjkFontFile), BaseSize, cjkCodepoints));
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

    /// <summary>
    /// Which code points each font loads: the display font takes every text without CJK, the CJK font
    /// every text with it; both take ASCII so numbers appended at run time always draw.
    /// </summary>
    public static (int[] Display, int[] Cjk) Split(IEnumerable<string> texts)
    {
        var plain = new List<string> { GameTexts.Ascii, GameTexts.ExtraPunctuation };
        var cjk = new List<string> { GameTexts.Ascii, GameTexts.ExtraPunctuation };
        foreach (var text in texts)
        {
            (Codepoints.ContainsCjk(text) ? cjk : plain).Add(text);
        }

        return (Codepoints.Collect(plain), Codepoints.Collect(cjk));
    }

    /// <summary>The display font unless <paramref name="text"/> needs a glyph only the CJK font has.</summary>
    public GameFont FontFor(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            var codepoint = Codepoints.At(text, i, out var length);
            i += length;
            if (codepoint is not ('\n' or '\r') && !Display.HasGlyph(codepoint) && Cjk.HasGlyph(codepoint))
            {
                return Cjk;
            }
        }

        return Display;
    }

    /// <summary>True when the font chosen for a text holding <paramref name="codepoint"/> can draw it.</summary>
    public bool HasGlyph(int codepoint) => Display.HasGlyph(codepoint) || Cjk.HasGlyph(codepoint);

    /// <summary>Code points of <paramref name="texts"/> that would draw as "?" with the font each text gets.</summary>
    public IReadOnlyList<(string Text, int Codepoint)> FindMissing(IEnumerable<string> texts)
    {
        var missing = new List<(string, int)>();
        foreach (var text in texts)
        {
            var font = FontFor(text);
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value is not ('\n' or '\r' or '\t') && !font.HasGlyph(rune.Value))
                {
                    missing.Add((text, rune.Value));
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
