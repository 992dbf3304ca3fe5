using System.Diagnostics;
using System.Globalization;
using System.Text;
using Weatherproof.Content;
using Weatherproof.Engine.Storage;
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

    private const string Prefix = "fonts-";
    private const string Extension = ".glyphs";
    private const int BuildsKept = 3;

    private FontSet(GameFont display, GameFont cjk, TimeSpan loadTime, bool isFromCache)
    {
        IsFromCache = isFromCache;
        Display = display;
        Cjk = cjk;
        LoadTime = loadTime;
    }

    public GameFont Display { get; }

    public GameFont Cjk { get; }

    /// <summary>How long rasterising both fonts took (on worker threads), or reading the kept ones.</summary>
    public TimeSpan LoadTime { get; }

    /// <summary>True when the glyphs were read from the cache rather than rasterised.</summary>
    public bool IsFromCache { get; }

    /// <summary>Where the bundled fonts sit beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>
    /// Rasterises both fonts on worker threads, or reads them from the cache folder when this build kept them there;
    /// safe before the window exists.
    /// </summary>
    public static async Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> Rasterise(string folder)
    {
        var displayCodepoints = GameTexts.CodepointsFor(FontFace.Display);
        var cjkCodepoints = GameTexts.CodepointsFor(FontFace.Cjk);
        var clock = Stopwatch.StartNew();
        var displayPath = Path.Combine(folder, GameTexts.FontFileFor(FontFace.Display));
        var cjkPath = Path.Combine(folder, GameTexts.FontFileFor(FontFace.Cjk));
        var cache = CacheFile(displayPath, cjkPath);
        (int, int[])[] wanted = [(BaseSize, displayCodepoints), (BaseSize, cjkCodepoints)];
        if (cache is { } kept && GlyphAtlasCache.Read(kept.Path, kept.Kind, wanted) is [var displayKept, var cjkKept])
        {
            _ = Task.Run(() => CacheFolder.KeepNewest(kept.Path, Prefix + "*" + Extension, BuildsKept));
            return (FontPixels.FromGlyphAtlas(Path.GetFileNameWithoutExtension(displayPath), displayKept), FontPixels.FromGlyphAtlas(Path.GetFileNameWithoutExtension(cjkPath), cjkKept), clock.Elapsed);
        }

        var display = Task.Run(() => GameFont.Rasterise(displayPath, BaseSize, displayCodepoints));
        var cjk = Task.Run(() => GameFont.Rasterise(cjkPath, BaseSize, cjkCodepoints));
        var rasterised = (await display.ConfigureAwait(false), await cjk.ConfigureAwait(false), clock.Elapsed);
        if (cache is { } keep && rasterised.Item1.ToGlyphAtlas() is { } displayCopy && rasterised.Item2.ToGlyphAtlas() is { } cjkCopy)
        {
            // Copied now: the upload frees the atlases, and the writing goes on without holding anything up.
            GlyphAtlas[] copies = [displayCopy, cjkCopy];
            _ = Task.Run(() =>
            {
                GlyphAtlasCache.Keep(keep.Path, keep.Kind, copies);
                CacheFolder.KeepNewest(keep.Path, Prefix + "*" + Extension, BuildsKept);
            });
        }

        return rasterised;
    }

    /// <summary>
    /// Where this build keeps its rasterised fonts, and what the file must say it holds: the glyphs depend on this
    /// build (raylib, the padding, the mipmaps) and on the font files, named by their size and time.
    /// </summary>
    private static (string Path, string Kind)? CacheFile(params string[] fontFiles)
    {
        if (CacheFolder.Locate() is not { } folder)
        {
            return null;
        }

        var build = typeof(FontSet).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var kind = new StringBuilder("weatherproof glyphs 1, ").Append(build).Append(", ").Append(typeof(GlyphAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        foreach (var file in fontFiles)
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                return null;
            }

            kind.Append(CultureInfo.InvariantCulture, $", {info.Name} {info.Length} {info.LastWriteTimeUtc.Ticks}");
        }

        return (System.IO.Path.Combine(folder, Prefix + build + Extension), kind.ToString());
    }

    /// <summary>
    /// Uploads fonts rasterised by <see cref="Rasterise"/>. Needs the GPU context. With <paramref name="isCjkDeferred"/>
    /// the CJK face's glyph table is ready at once (its texts can be measured) and its atlas waits until it is first
    /// drawn or <see cref="UploadDeferred"/> is called: only the debug panel and the gallery draw that face, so a start
    /// seldom needs it for its first frame.
    /// </summary>
    public static FontSet Upload(Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> rasterised, bool isCjkDeferred = false)
    {
        var (displayPixels, cjkPixels, time) = rasterised.GetAwaiter().GetResult();
        var display = GameFont.Upload(displayPixels);
        try
        {
            return new FontSet(display, isCjkDeferred ? GameFont.Prepare(cjkPixels) : GameFont.Upload(cjkPixels), time, displayPixels.IsFromCache);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Uploads the CJK atlas if it still waits. Needs the GPU context.</summary>
    public void UploadDeferred() => Cjk.UploadAtlas();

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
