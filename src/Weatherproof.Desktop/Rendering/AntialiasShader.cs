using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>The anti-aliasing pass used when the world picture is copied into the window.</summary>
public sealed class AntialiasShader : IDisposable
{
    private readonly int _texelSize;
    private bool _isDisposed;

    public AntialiasShader()
    {
        Shader = ShaderCompiler.Compile(null, ShaderSources.AntialiasFragment, "anti-aliasing");
        _texelSize = Raylib.GetShaderLocation(Shader, "texelSize");
    }

    public Shader Shader { get; }

    /// <summary>Starts drawing a texture of the given size through the filter; end with <c>EndShaderMode</c>.</summary>
    public void Begin(int textureWidth, int textureHeight)
    {
        Raylib.SetShaderValue(Shader, _texelSize, new Vector2(1f / textureWidth, 1f / textureHeight), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(Shader);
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
