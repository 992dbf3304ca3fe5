using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The portrait picture of the world (sky and 3D), letterboxed into whatever window it gets and
/// anti-aliased on the way. The UI is then drawn straight into the window over it, in 1080 × 1920
/// reference units scaled to the letterbox, so text and sprites stay sharp at any window size.
/// </summary>
public sealed class PortraitTarget : IDisposable
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    // glBlendFuncSeparate factors: colour blends as usual, but alpha accumulates towards 1, so a
    // translucent draw never leaves a see-through hole in the texture.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _isDisposed;

    public PortraitTarget(int width, int height)
    {
        _target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(_target))
        {
            throw new InvalidOperationException($"Could not create a {width}x{height} render texture.");
        }

        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Texture pixels per reference unit.</summary>
    public float PixelsPerUnit => (float)Width / ReferenceWidth;

    /// <summary>
    /// The picture size for a window: the letterboxed area itself, so it maps 1:1 onto window pixels
    /// (software rasterisers pay for every pixel), capped at the reference size.
    /// </summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight)
    {
        var height = Math.Min(windowHeight, (int)(windowWidth * (float)ReferenceHeight / ReferenceWidth));
        height = Math.Clamp(height, 160, ReferenceHeight);
        var width = (int)MathF.Round(height * (float)ReferenceWidth / ReferenceHeight);
        return (width, height);
    }

    /// <summary>Where the picture sits in a window of the given size: as large as fits, centred, aspect kept.</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight, int width, int height)
    {
        var scale = MathF.Min((float)windowWidth / width, (float)windowHeight / height);
        var w = MathF.Round(width * scale);
        var h = MathF.Round(height * scale);

        // Whole-pixel placement keeps a 1:1 copy exactly on the pixel grid, with no resampling blur.
        return new Rectangle(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h);
    }

    /// <summary>Maps a window point (e.g. the mouse) to reference units; points in the bars fall outside 0..1080 × 0..1920.</summary>
    public Vector2 WindowToReference(Vector2 windowPoint, int windowWidth, int windowHeight)
    {
        var box = Letterbox(windowWidth, windowHeight, Width, Height);
        return new Vector2(
            (windowPoint.X - box.X) / box.Width * ReferenceWidth,
            (windowPoint.Y - box.Y) / box.Height * ReferenceHeight);
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>2D drawing into the picture in reference units, from here to <see cref="EndReferenceSpace"/>.</summary>
    public void BeginReferenceSpace() =>
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, PixelsPerUnit));

    public void EndReferenceSpace() => Raylib.EndMode2D();

    /// <summary>Draws the picture into the window framebuffer, letterboxed, through <paramref name="antialias"/>, with the bars in <paramref name="bars"/>.</summary>
    public void Present(int windowWidth, int windowHeight, RlColor bars, AntialiasShader antialias)
    {
        Raylib.ClearBackground(bars);
        var box = Letterbox(windowWidth, windowHeight, Width, Height);

        // Render textures are stored bottom-up; a negative source height flips them upright.
        var source = new Rectangle(0, 0, Width, -Height);
        antialias.Begin(Width, Height);
        Raylib.DrawTexturePro(_target.Texture, source, box, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
    }

    /// <summary>2D drawing in reference units over the presented picture, clipped to it, until <see cref="EndInterface"/>.</summary>
    public static void BeginInterface(int windowWidth, int windowHeight)
    {
        var box = Letterbox(windowWidth, windowHeight, ReferenceWidth, ReferenceHeight);
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        Raylib.BeginMode2D(new Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0f, box.Width / ReferenceWidth));
    }

    public static void EndInterface()
    {
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Raylib.UnloadRenderTexture(_target);
    }
}
