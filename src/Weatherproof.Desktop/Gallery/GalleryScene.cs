/*
 * Shows a test picture of the renderer's abilities in a window of its own and reports start-up
 * time, frame times and allocations. Run starts loading assets, opens the window, builds the scene
 * and hands over to Loop. Each pass of Loop refits the off-screen picture to the window, draws sky
 * and 3D world into it, presents it, and then lays the 2D interface on top. One clock value drives
 * all movement within a frame. The drawing code changes shared GL state (viewport, matrices,
 * culling, depth) and must restore it, and GPU objects live strictly between InitWindow and
 * CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Rendering;
using Weatherproof.Desktop.Sprites;
using Weatherproof.Desktop.Text;
using Weatherproof.Hosting;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Gallery;

/// <summary>
/// A look at everything the renderer can draw, drawn directly: primitives, frost and wet ramps, the ice
/// block, every sprite with its name, the 9-slice controls and both fonts. For judging the art by eye
/// and for measuring frame cost before the game's scenes exist.
/// </summary>
public sealed class GalleryScene : IDisposable
{
    public const string Name = "gallery";

    /// <summary>
    /// The values Rlgl.SetCullFace takes, which are rlgl's own numbering and not OpenGL's
    /// constants.
    /// </summary>
    private const int GlCullFront = 0;
    private const int GlCullBack = 1;

    /// <summary>
    /// Top and bottom of the 3D band in reference units, measured down from the picture's top: 570
    /// units high, between the title and the controls row.
    /// </summary>
    private const float WorldTop = 120f;
    private const float WorldBottom = 690f;

    /// <summary>
    /// Kept in a field because Enum.GetValues builds a new array on each call, which would show up
    /// in the allocation figure.
    /// </summary>
    private static readonly Primitive[] Kinds = Enum.GetValues<Primitive>();
    /// <summary>
    /// Indexed in step with Kinds, so it needs at least as many colours as Primitive has members.
    /// </summary>
    private static readonly Vector4[] PrimitiveColours = new[] { "#FF7A6B", "#FFC23D", "#5CC8FF", "#9B7BFF", "#6FDB7A", "#FF8FC8" }.Select(hex => Paint.Hex(hex)).ToArray();
    private static readonly Vector4 Ground = Paint.Hex("#BFE9C9");
    private static readonly Vector4 Track = Paint.Hex("#F7E6C4");
    private static readonly Vector4 Tile = Paint.Hex("#E9D3A8");
    private static readonly Vector4 Warm = Paint.Hex("#FF8A5C");
    private static readonly Vector4 SkyTop = new(0.40f, 0.68f, 1.00f, 1f);
    private static readonly Vector4 SkyBottom = new(0.90f, 0.96f, 1.00f, 1f);
    private static readonly RlColor Bars = new(12, 16, 28, 255);
    private static readonly RlColor Ink = new(38, 48, 74, 255);

    /// <summary>
    /// Owns everything the fields below point to, from _sprites to _batch; those are shortcuts and
    /// are not disposed separately.
    /// </summary>
    private readonly RenderAssets _assets;
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly MeshCache _meshes;
    private readonly LitShader _lit;
    private readonly SkyShader _sky;
    private readonly MeshBatch _batch;
    private readonly string[] _spriteLabels;
    /// <summary>
    /// Not readonly: FitPictureToWindow replaces it when the window's size calls for another
    /// picture size.
    /// </summary>
    private PortraitTarget _target;
    /// <summary>
    /// Stays empty until frame 30, then is rebuilt every 30 frames.
    /// </summary>
    private string _statsLabel = "";
    private bool _isDisposed;

    private GalleryScene(RenderAssets assets)
    {
        _assets = assets;
        _sprites = assets.Sprites;
        _fonts = assets.Fonts;
        _meshes = assets.Meshes;
        _lit = assets.Lit;
        _sky = assets.Sky;
        _batch = assets.Batch;
        _spriteLabels = SpriteLibrary.Names.ToArray();
        var (width, height) = PortraitTarget.SizeFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _target = new PortraitTarget(width, height);
    }

    /// <summary>
    /// Returns the exit code from Loop. Exceptions pass through to the caller after the window has
    /// been closed.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        var startup = Stopwatch.StartNew();
        // Starts before the window opens so that both proceed together; Finish, which needs the
        // window, comes later. The sprite names are passed as well because the grid prints them as
        // labels.
        var loading = RenderAssets.BeginLoading(FontSet.DefaultFolder, GameTexts.All.Concat(SpriteLibrary.Names));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, which reads the flags when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Weatherproof");
        // Takes away raylib's default of closing the window on Escape.
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowMs = startup.Elapsed.TotalMilliseconds;
        var isMeasuring = options.Frames is not null || options.Bench;
        // Zero lifts the frame cap, so measured times show the work and not the wait for the next
        // 60 Hz slot.
        Raylib.SetTargetFPS(isMeasuring ? 0 : 60);

        // Declared outside the try so that the finally block can still close the window if loading
        // or construction throws, with gallery left null.
        GalleryScene? gallery = null;
        try
        {
            gallery = new GalleryScene(loading.Finish());
            // A missing glyph is only reported; the gallery runs on regardless.
            var missing = gallery._fonts.FindMissing(GameTexts.All);
            foreach (var (text, codepoint) in missing)
            {
                Console.Error.WriteLine($"Weatherproof: no glyph for U+{codepoint:X4} in \"{text}\"");
            }

            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Weatherproof: window open after {windowMs:F0} ms; sprites painted in {gallery._sprites.PaintTime.TotalMilliseconds:F0} ms and fonts rasterised in {gallery._fonts.LoadTime.TotalMilliseconds:F0} ms ({gallery._fonts.Display.GlyphCount} + {gallery._fonts.Cjk.GlyphCount} glyphs) alongside; uploads {gallery._assets.UploadTime.TotalMilliseconds:F0} ms"));
            return gallery.Loop(options, startup);
        }
        finally
        {
            // GPU objects go before the context does.
            gallery?.Dispose();
            Raylib.CloseWindow();
        }
    }

    public void Dispose()
    {
        // A second call returns here, so nothing is released twice.
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _target.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Runs until the window closes or the frame limit is reached, then prints the measurements.
    /// The frame that ends the loop is drawn in full.
    /// </summary>
    private int Loop(LaunchOptions options, Stopwatch startup)
    {
        // The first 10 frames are kept out of the reported figures, since start-up work would
        // distort them.
        const int warmUp = 10;
        var frames = new FrameTimes(options.Frames ?? 100_000);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var frame = 0;
        double firstFrameMs = 0;
        long allocatedAtWarmUp = 0;
        while (true)
        {
            // Closing still draws this one last frame, so a screenshot can be taken of it.
            var isClosing = Raylib.WindowShouldClose();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleFullscreen();
            }

            // Comes before any drawing, as it may replace _target, and everything after it uses
            // the new size.
            FitPictureToWindow();
            var time = (float)clock.Elapsed.TotalSeconds;
            DrawPicture(time);

            Raylib.BeginDrawing();
            var windowWidth = Raylib.GetRenderWidth();
            var windowHeight = Raylib.GetRenderHeight();
            // The picture goes down first and the interface over it, directly in the window, so
            // text and controls are drawn at window resolution and not scaled with the picture.
            _target.Present(windowWidth, windowHeight, Bars, _assets.Antialias);
            PortraitTarget.BeginInterface(windowWidth, windowHeight);
            DrawInterface(time);
            PortraitTarget.EndInterface();
            frame++;
            // The count already includes this frame: with a limit of 3 the third pass is the last,
            // and a limit of 0 still draws one. Without a limit only closing ends the loop.
            var isLast = isClosing || (options.Frames is { } limit && frame >= limit);
            if (isLast && options.ScreenshotPath is { } path)
            {
                // Sends out whatever is still batched, so that the screen read back contains the
                // whole interface. EndDrawing would swap the buffers, so the picture is taken
                // before it.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(path);
            }

            Raylib.EndDrawing();

            // Taken after EndDrawing, so a frame's time includes the swap and, when the cap is on,
            // raylib's wait: about 16.7 ms at 60 frames per second, however little work was done.
            var now = clock.Elapsed.TotalMilliseconds;
            // The first frame is timed from the start of Run, window and loading included, and
            // stays out of the frame times; n frames therefore give n - 1 entries.
            if (frame == 1)
            {
                firstFrameMs = startup.Elapsed.TotalMilliseconds;
            }
            else
            {
                frames.Add(now - last);
            }

            if (frame == warmUp)
            {
                // Baseline for the allocation figure, taken at the end of frame 10. It counts this
                // thread only.
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }

            last = now;
            // Rebuilding the text now and then keeps its own allocations small in the per-frame
            // average, which includes them. The new text appears from the next frame.
            if (frame % 30 == 0)
            {
                _statsLabel = string.Create(CultureInfo.InvariantCulture, $"frame {frames.Percentile(50, warmUp):F2} ms median");
            }

            if (isLast)
            {
                break;
            }
        }

        var size = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window, {_target.Width}x{_target.Height} picture");
        // With 10 frames or fewer there is nothing after the warm-up to average, and at exactly 10
        // the division below would be by zero.
        if (frame > warmUp)
        {
            // After 110 frames, the bytes since the baseline are spread over 100. The cast keeps
            // the fraction.
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)(frame - warmUp);
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Weatherproof: {frame} frames; first frame after {firstFrameMs:F0} ms; frame time median {frames.Percentile(50, warmUp):F2} ms, p99 {frames.Percentile(99, warmUp):F2} ms; {perFrame:F0} bytes allocated per frame ({size})"));
        }
        else
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Weatherproof: {frame} frames; first frame after {firstFrameMs:F0} ms ({size})"));
        }

        return 0;
    }

    /// <summary>
    /// Rebuilds the target only when the computed size differs, so ordinary frames create no GPU
    /// objects. The old one is released first, and its content is lost, which is harmless as the
    /// picture is redrawn each frame.
    /// </summary>
    private void FitPictureToWindow()
    {
        var (width, height) = PortraitTarget.SizeFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (width != _target.Width || height != _target.Height)
        {
            _target.Dispose();
            _target = new PortraitTarget(width, height);
        }
    }

    private static void SaveScreenshot(string path)
    {
        // Making the path absolute gives a bare name such as shot.png a folder too. The folder is
        // created if needed.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"Weatherproof: could not save the screenshot to {path}");
            }
            else
            {
                Console.Error.WriteLine($"Weatherproof: screenshot saved to {path}");
            }
        }
        finally
        {
            // The pixels live in raylib's unmanaged memory, which the garbage collector does not
            // free.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Fills the off-screen picture. The sky is laid out in reference units and goes first, behind
    /// everything; that space is closed again before DrawWorld, which sets a viewport in pixels.
    /// </summary>
    private void DrawPicture(float time)
    {
        _target.Begin();
        Raylib.ClearBackground(RlColor.Black);
        _target.BeginReferenceSpace();
        _sky.Draw(new Rectangle(0, 0, PortraitTarget.ReferenceWidth, PortraitTarget.ReferenceHeight), SkyTop, SkyBottom);
        _target.EndReferenceSpace();

        DrawWorld(time);
        _target.End();
    }

    // ---- 3D ------------------------------------------------------------------------------

    private void DrawWorld(float time)
    {
        // The 3D strip gets its own landscape viewport under the title; GL counts viewport rows from the bottom.
        var ppu = _target.PixelsPerUnit;
        var viewport = new Rectangle(0, WorldTop * ppu, _target.Width, (WorldBottom - WorldTop) * ppu);
        var eye = new Vector3(0f, 4.3f, -9.4f);
        var cameraRotation = WorldSpace.Rotation(new Vector3(18f, 0f, 0f));
        // The aspect ratio is that of the band, not of the whole picture; otherwise the shapes
        // would look stretched.
        var projection = WorldSpace.Perspective(38f, viewport.Width / viewport.Height, 0.3f, 200f);
        var view = WorldSpace.View(eye, cameraRotation);

        // Anything still batched must be drawn with the old viewport and matrices before they
        // change.
        Rlgl.DrawRenderBatchActive();
        // With 0.5 pixels per unit and a target 960 high, the band starts 60 from the top and is
        // 285 high, so its lowest row is 960 - 60 - 285 = 615.
        Rlgl.Viewport((int)viewport.X, (int)(_target.Height - viewport.Y - viewport.Height), (int)viewport.Width, (int)viewport.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is saved. The model-view matrix is overwritten and left as identity
        // at the end.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        // Fog fades the far ground into the sky colour just above the horizon line.
        var horizon = SkyShader.ColorAt(SkyTop, SkyBottom, (WorldTop + 90f) / PortraitTarget.ReferenceHeight);
        _lit.BeginFrame(SceneLighting.Default with { FogColor = new Vector3(horizon.X, horizon.Y, horizon.Z), FogStart = 14f, FogEnd = 55f }, eye, time);

        // From here Draw and Shadow only queue shapes; they reach the screen at the next Flush.
        _batch.BeginFrame();

        // Ground and track.
        Draw(Primitive.Plane, new Vector3(0, 0, 40), Vector3.Zero, new Vector3(10f, 1f, 10f), Ground);
        // Centred at -0.05 and 0.12 high, the track's top lies at 0.01: just above the ground at
        // 0, so the two don't flicker, and just below the shadows at 0.011.
        Draw(Primitive.Box, new Vector3(0, -0.05f, 40), Vector3.Zero, new Vector3(2.6f, 0.12f, 100f), Track);

        // Front: wet ground 0 → 0.5.
        const float wetZ = -2.9f;
        for (var i = 0; i < 5; i++)
        {
            var position = new Vector3(-3.4f + (i * 1.7f), 0.03f, wetZ);
            Draw(Primitive.Box, position, Vector3.Zero, new Vector3(1.5f, 0.06f, 1.6f), Tile, wet: i * 0.125f);
        }

        // Middle: every primitive; the one-sided plane and quad sway instead of turning right round.
        const float primitivesZ = -1.2f;
        var spin = time * 35f;
        // Swings between -35 and 35 about every 7.9 seconds, which keeps the visible side of the
        // flat shapes towards the camera.
        var sway = 35f * MathF.Sin(time * 0.8f);
        var kinds = Kinds;
        for (var i = 0; i < kinds.Length; i++)
        {
            // Six kinds run from -3.5 to 3.5. The shadow loop further down repeats this formula,
            // as it does the frost row's, so a change here needs the same change there.
            var x = -3.5f + (i * 1.4f);
            var (height, scale, euler) = kinds[i] switch
            {
                Primitive.Cylinder or Primitive.Capsule => (0.8f, new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0f, spin + (i * 20f), 0f)),
                Primitive.Plane => (0.55f, new Vector3(0.09f, 1f, 0.09f), new Vector3(-55f, sway, 0f)),
                Primitive.Quad => (0.55f, new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0f, sway, 0f)),
                _ => (0.5f, new Vector3(0.9f), new Vector3(0f, spin + (i * 20f), 0f)),
            };
            Draw(kinds[i], new Vector3(x, height, primitivesZ), euler, scale, PrimitiveColours[i]);
        }

        // Back: frost 0 → 0.5 on a warm colour, then the ice block with a figure inside.
        const float frostZ = 2.4f;
        for (var i = 0; i < 5; i++)
        {
            var position = new Vector3(-3.6f + (i * 1.45f), 0.6f, frostZ);
            Draw(Primitive.Sphere, position, Vector3.Zero, new Vector3(1.2f), Warm, frozen: i * 0.125f);
        }

        // Shared by the figure, its shadow and the block, so the three move together.
        var icePosition = new Vector3(3.7f, 0.85f, frostZ);
        Draw(Primitive.Capsule, icePosition + new Vector3(0, -0.05f, 0), new Vector3(0, 0, 8f), new Vector3(0.6f, 0.55f, 0.6f), Warm, frozen: 0.3f);

        // The solid shapes, the figure included, must be on screen before the translucent ones
        // blend over them.
        _batch.Flush();

        // Blob shadows: unlit atlas quads lying on the ground, no depth writes so they never cut each other.
        Rlgl.DisableDepthMask();
        var uv = _sprites.UvRect(_sprites["shadow-blob"]);
        for (var i = 0; i < kinds.Length; i++)
        {
            Shadow(new Vector3(-3.5f + (i * 1.4f), 0.011f, primitivesZ), 1.2f, uv);
        }

        for (var i = 0; i < 5; i++)
        {
            Shadow(new Vector3(-3.6f + (i * 1.45f), 0.011f, frostZ), 1.5f, uv);
        }

        Shadow(new Vector3(icePosition.X, 0.011f, icePosition.Z), 1.9f, uv);
        // Flushed while depth writes are still off and before the ice, so that the block blends
        // over the shadows.
        _batch.Flush();

        // The ice block: translucent, inside faces first so the far walls show through the near ones.
        var ice = new Surface(new Vector4(0.78f, 0.92f, 1f, 0.42f), Frozen: 0.5f);
        var iceModel = WorldSpace.Model(icePosition, new Vector3(0, 12f, 0), new Vector3(1.3f, 1.7f, 1.3f));
        // Culling front faces leaves the far walls, and the second pass draws the near ones. The
        // two go straight through _lit because the batch would draw both under a single cull
        // state. Back-face culling is what the rest of the drawing expects, so it is set last.
        Rlgl.SetCullFace(GlCullFront);
        _lit.Draw(_meshes[Primitive.Box], iceModel, ice);
        Rlgl.SetCullFace(GlCullBack);
        _lit.Draw(_meshes[Primitive.Box], iceModel, ice);
        // Clearing the depth buffer obeys this mask too; left off, the next frame would start with
        // old depths.
        Rlgl.EnableDepthMask();

        // Undoes the 3D set-up, after a flush so that nothing pending is drawn with the 2D state.
        // The viewport must cover the whole target again for whatever follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _target.Width, _target.Height);
    }

    private void Draw(Primitive kind, Vector3 position, Vector3 euler, Vector3 scale, Vector4 colour, float frozen = 0f, float wet = 0f) =>
        _batch.Add(kind, WorldSpace.Model(position, euler, scale), new Surface(colour, frozen, wet));

    /// <summary>
    /// Queues a flat, unlit quad showing the given atlas area. The factor 0.1 treats the plane as
    /// ten units wide, so a size of 1.2 becomes a scale of 0.12.
    /// </summary>
    private void Shadow(Vector3 position, float size, Vector4 uv) =>
        _batch.Add(Primitive.Plane, WorldSpace.Model(position, Vector3.Zero, new Vector3(size * 0.1f, 1f, size * 0.1f)), new Surface(new Vector4(0.05f, 0.1f, 0.2f, 0.4f), IsUnlit: true, UvRect: uv));

    // ---- 2D ------------------------------------------------------------------------------

    private void DrawInterface(float time)
    {
        var display = _fonts.Display;
        Label(display, "Weatherproof", new Vector2(540, 58), 84, RlColor.White, centred: true, shadow: true);
        Label(display, _statsLabel, new Vector2(24, 16), 28, new RlColor(255, 255, 255, 200));

        // Controls row.
        const float rowY = 748;
        Button("button-green", "Play", new Rectangle(28, rowY - 40, 200, 84));
        Button("button-orange", "Retry", new Rectangle(244, rowY - 40, 200, 84));
        var barBack = _sprites["bar-back"];
        var bar = new Rectangle(466, rowY - 20, 280, 40);
        _sprites.DrawNineSlice(barBack, bar, 0.8f, RlColor.White);
        // Moves between 0.35 and 0.65 with the sine, starting at 0.5 when time is 0.
        var fill = 0.35f + (0.3f * (0.5f + (0.5f * MathF.Sin(time))));
        // Inset by 6 on each side: of the 268 units inside the bar, a fill of 0.5 covers 134.
        var fillRect = new Rectangle(bar.X + 6, bar.Y + 6, (bar.Width - 12) * fill, bar.Height - 12);
        _sprites.DrawNineSlice(_sprites["bar-fill"], fillRect, 0.6f, new RlColor(108, 220, 96, 255));
        // Half the knob's 52 units are taken off, so that its centre sits on the end of the fill.
        _sprites.Draw(_sprites["bar-knob"], new Rectangle(fillRect.X + fillRect.Width - 26, rowY - 26, 52, 52), RlColor.White);
        _sprites.DrawNineSlice(_sprites["switch-track-on"], new Rectangle(768, rowY - 28, 112, 56), 0.7f, RlColor.White);
        // An on switch has its knob 2 units from the track's right edge; the off switch below has
        // it 2 units from the left.
        _sprites.Draw(_sprites["switch-knob"], new Rectangle(768 + 112 - 54, rowY - 26, 52, 52), RlColor.White);
        _sprites.DrawNineSlice(_sprites["switch-track-off"], new Rectangle(926, rowY - 28, 112, 56), 0.7f, RlColor.White);
        _sprites.Draw(_sprites["switch-knob"], new Rectangle(928, rowY - 26, 52, 52), RlColor.White);

        // Every sprite with its name, on a dark panel.
        var gridArea = new Rectangle(24, 812, 1032, 828);
        _sprites.DrawNineSlice(_sprites["panel-dark"], gridArea, 1f, RlColor.White);
        const int columns = 6;
        // The 12-unit margins leave cells 168 wide and 134 high.
        var cellWidth = (gridArea.Width - 24) / columns;
        var cellHeight = (gridArea.Height - 24) / 6f;
        // Fills row by row: name 8 goes to column 2 of row 1. Six rows hold 36 names, and more
        // would run past the panel's lower edge.
        for (var i = 0; i < _spriteLabels.Length; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var cell = new Rectangle(gridArea.X + 12 + (column * cellWidth), gridArea.Y + 12 + (row * cellHeight), cellWidth, cellHeight);
            var sprite = _sprites[_spriteLabels[i]];
            DrawSpriteInCell(sprite, cell);
            Label(display, _spriteLabels[i], new Vector2(cell.X + (cell.Width * 0.5f), cell.Y + cell.Height - 30), 21, new RlColor(230, 238, 255, 255), centred: true);
        }

        // Both fonts.
        var fontsArea = new Rectangle(24, 1660, 1032, 232);
        _sprites.DrawNineSlice(_sprites["panel"], fontsArea, 1f, RlColor.White);
        Label(display, "Fredoka Bold: Dress for the weather! 0123456789", new Vector2(52, 1682), 44, Ink);
        // The font is chosen from a short sample and then draws the whole line, Latin letters
        // included.
        var cjk = _fonts.FontFor("前往Level 3");
        Label(cjk, "Noto Sans SC Bold: 前往Level 3 · 隐藏UI · 显示UI", new Vector2(52, 1748), 40, Ink);
        Label(_fonts.FontFor("对象已在池中不能销毁"), "对象已在池中不能销毁", new Vector2(52, 1810), 40, new RlColor(200, 60, 50, 255));
    }

    private void DrawSpriteInCell(AtlasSprite sprite, Rectangle cell)
    {
        // Leaves 38 units free at the bottom of the cell for the name.
        var box = new Rectangle(cell.X + 12, cell.Y + 6, cell.Width - 24, cell.Height - 44);
        if (sprite.IsNineSlice)
        {
            var border = sprite.Name.StartsWith("panel", StringComparison.Ordinal) ? 0.5f : 0.55f;
            var body = new Rectangle(box.X + 6, box.Y + 10, box.Width - 12, box.Height - 20);
            // Bars and switches are shown as a strip 36 units high, centred in the box, instead of
            // being stretched to fill it.
            if (sprite.Name.StartsWith("bar", StringComparison.Ordinal) || sprite.Name.StartsWith("switch", StringComparison.Ordinal))
            {
                body = new Rectangle(box.X + 4, box.Y + (box.Height * 0.5f) - 18, box.Width - 8, 36);
            }

            _sprites.DrawNineSlice(sprite, body, border, RlColor.White);
            return;
        }

        // The sprite's longer side gets the box's shorter one and the other follows the aspect. In
        // a box of 144 by 90, a 200 by 100 sprite becomes 90 by 45, and a 100 by 200 one 45 by 90.
        var side = MathF.Min(box.Width, box.Height);
        var aspect = sprite.Width / sprite.Height;
        var w = aspect >= 1f ? side : side * aspect;
        var h = aspect >= 1f ? side / aspect : side;
        var dest = new Rectangle(box.X + ((box.Width - w) * 0.5f), box.Y + ((box.Height - h) * 0.5f), w, h);
        // White leaves a sprite's own colours unchanged; the shadow alone is darkened and made
        // translucent.
        var tint = sprite.Name == "shadow-blob" ? new RlColor(0, 0, 0, 140) : RlColor.White;
        Raylib.DrawTexturePro(_sprites.Texture, sprite.Source, dest, Vector2.Zero, 0f, tint);
    }

    private void Button(string sprite, string caption, Rectangle body)
    {
        _sprites.DrawNineSlice(_sprites[sprite], body, 0.6f, RlColor.White);
        Label(_fonts.Display, caption, new Vector2(body.X + (body.Width * 0.5f), body.Y + (body.Height * 0.5f) - 4), 44, RlColor.White, centred: true, shadow: true);
    }

    /// <summary>
    /// Position is the text's top left corner, or its middle when centred: text measuring 200 by 40
    /// centred on (540, 58) starts at (440, 38).
    /// </summary>
    private static void Label(GameFont font, string text, Vector2 position, float size, RlColor colour, bool centred = false, bool shadow = false)
    {
        var origin = position;
        if (centred)
        {
            var measured = font.Measure(text, size);
            origin = new Vector2(position.X - (measured.X * 0.5f), position.Y - (measured.Y * 0.5f));
        }

        // Drawn first so the text covers it. The offset grows with the size: 84 gives about 5
        // units down.
        if (shadow)
        {
            font.Draw(text, origin + new Vector2(0, size * 0.06f), size, new RlColor(20, 40, 80, 110));
        }

        font.Draw(text, origin, size, colour);
    }
}
