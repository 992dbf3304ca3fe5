using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Bench;
using Weatherproof.Hosting;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The portrait picture of the world (sky and 3D) at the game-view size, letterboxed into whatever window it gets
/// and anti-aliased on the way. The UI is then drawn straight into the window over it, so text and sprites stay
/// sharp at any window size.
/// </summary>
public sealed class PortraitTarget : IDisposable
{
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

    /// <summary>Starts drawing into the picture with the blending every pass of the world expects.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        UseWorldBlending();
        if (Tape is { IsRecording: true } tape)
        {
            tape.Op(TapeOp.TargetBegin);
        }
    }

    /// <summary>Where the passes are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    /// <summary>The picture itself, for a replay that draws what the game drew.</summary>
    public Texture2D Texture => _target.Texture;

    /// <summary>Back to the picture's own blending after a pass that changed it (additive glows).</summary>
    public static void UseWorldBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (Tape is { IsRecording: true } tape)
        {
            tape.Op(TapeOp.TargetEnd);
        }
    }

    /// <summary>Draws the picture into the window framebuffer at <paramref name="box"/>, through <paramref name="antialias"/>, with the bars in <paramref name="bars"/>.</summary>
    public void Present(Letterbox box, RlColor bars, AntialiasShader antialias)
    {
        if (Tape is { IsRecording: true } tape)
        {
            tape.Present(new Rectangle(box.X, box.Y, box.Width, box.Height), bars);
        }

        Raylib.ClearBackground(bars);
        if (box.IsEmpty)
        {
            return;
        }

        // Render textures are stored bottom-up; a negative source height flips them upright.
        var source = new Rectangle(0, 0, Width, -Height);
        antialias.Begin(Width, Height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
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
