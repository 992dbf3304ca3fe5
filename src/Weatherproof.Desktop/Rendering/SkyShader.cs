using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>The sky: a vertical gradient from the material's top colour to its bottom colour, drawn behind everything.</summary>
public sealed class SkyShader : IDisposable
{
    private readonly int _top;
    private readonly int _bottom;
    private bool _isDisposed;

    public SkyShader()
    {
        Shader = ShaderCompiler.Compile(null, ShaderSources.SkyFragment, "sky");
        _top = Raylib.GetShaderLocation(Shader, "topColor");
        _bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
    }

    public Shader Shader { get; }

    /// <summary>Fills <paramref name="area"/> (2D drawing coordinates) with the gradient; colours are RGBA 0..1.</summary>
    public void Draw(Rectangle area, Vector4 top, Vector4 bottom)
    {
        Raylib.SetShaderValue(Shader, _top, top, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _bottom, bottom, ShaderUniformDataType.Vec4);
        // The 1x1 white texture drawn over the area gives texture coordinates running 0..1 top to bottom
        // (rectangle shapes take theirs from a shared shapes texture, which is no use here).
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The gradient's colour <paramref name="t"/> of the way down (0 top, 1 bottom), as the shader blends it; fog uses it to meet the sky at the horizon.</summary>
    public static Vector4 ColorAt(Vector4 top, Vector4 bottom, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var eased = (t * t * (3f - (2f * t)) * 0.35f) + (t * 0.65f);
        return Vector4.Lerp(top, bottom, eased);
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Raylib.UnloadShader(Shader);
    }
}
