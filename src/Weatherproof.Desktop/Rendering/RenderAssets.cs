using System.Diagnostics;
using Weatherproof.Desktop.Platform;
using Weatherproof.Desktop.Sprites;
using Weatherproof.Desktop.Text;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Everything the renderer keeps on the GPU: the sprite atlas, the fonts, the mesh batch and the shaders. The CPU work (painting sprites, rasterising glyphs) starts in <see cref="BeginLoading"/>
/// before the window opens and overlaps it; <see cref="Loading.Finish"/> uploads once the context exists.
/// Disposed once, before the window closes.
/// </summary>
public sealed class RenderAssets : IDisposable
{
    private bool _isDisposed;

    private RenderAssets(SpriteLibrary sprites, FontSet fonts, LitShader lit, SkyShader sky, AntialiasShader antialias, MeshBatch batch)
    {
        Antialias = antialias;
        Batch = batch;
        Sprites = sprites;
        Fonts = fonts;
        Lit = lit;
        Sky = sky;
    }

    public SpriteLibrary Sprites { get; }

    public FontSet Fonts { get; }

    public LitShader Lit { get; }

    public SkyShader Sky { get; }

    public AntialiasShader Antialias { get; }

    /// <summary>The one batch every 3D draw goes through.</summary>
    public MeshBatch Batch { get; }

    /// <summary>Time spent uploading and compiling on the main thread.</summary>
    public TimeSpan UploadTime { get; private set; }

    /// <summary>Starts the CPU side of loading on worker threads. Call before InitWindow.</summary>
    public static Loading BeginLoading(string fontFolder, StartupTimeline? startup = null)
    {
        var sprites = Task.Run(() =>
        {
            var atlas = AtlasCache.PaintOrRead(CacheFolder.Locate());
            startup?.MarkWorker(atlas.IsFromCache ? "sprites read" : "sprites painted");
            return atlas;
        });

        // Gathering the texts' code points is work too (every text of the game): none of it on the thread that
        // opens the window.
        var fonts = Task.Run(async () =>
        {
            var rasterised = await FontSet.Rasterise(fontFolder).ConfigureAwait(false);
            startup?.MarkWorker("fonts");
            return rasterised;
        });
        return new(sprites, fonts, startup);
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Batch.Dispose();
        Antialias.Dispose();
        Sky.Dispose();
        Lit.Dispose();
        Fonts.Dispose();
        Sprites.Dispose();
    }

    /// <summary>CPU loading under way.</summary>
    public sealed class Loading
    {
        private readonly Task<AtlasPixels> _sprites;
        private readonly Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> _fonts;
        private readonly StartupTimeline? _startup;

        internal Loading(Task<AtlasPixels> sprites, Task<(FontPixels Display, FontPixels Cjk, TimeSpan Time)> fonts, StartupTimeline? startup)
        {
            _sprites = sprites;
            _fonts = fonts;
            _startup = startup;
        }

        /// <summary>
        /// Waits for the CPU work and uploads it. Needs the GPU context. With <paramref name="isCjkDeferred"/>, the
        /// CJK glyphs wait (see <see cref="FontSet.Upload"/>).
        /// </summary>
        public RenderAssets Finish(bool isCjkDeferred = false)
        {
            var clock = Stopwatch.StartNew();
            var sky = new SkyShader();
            var antialias = new AntialiasShader();
            _startup?.Mark("sky and antialias shaders");
            Settle(_sprites);
            _startup?.Mark("sprites awaited");
            var sprites = SpriteLibrary.Upload(_sprites);
            _startup?.Mark("atlas upload");
            var lit = new LitShader(sprites.Texture);
            _startup?.Mark("lit shader");
            Settle(_fonts);
            _startup?.Mark("fonts awaited");
            var fonts = FontSet.Upload(_fonts, isCjkDeferred);
            var batch = new MeshBatch(lit, sprites.CentreUv(sprites["white"]));
            _startup?.Mark("font upload, batch");
            return new RenderAssets(sprites, fonts, lit, sky, antialias, batch) { UploadTime = clock.Elapsed };
        }

        // Only so the timeline shows how long the main thread waited for a worker; a worker's failure is thrown by
        // the upload that takes its result, as it was before the timeline.
        private static void Settle(Task task) =>
            task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
    }
}
