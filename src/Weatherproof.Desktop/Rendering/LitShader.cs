using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The mesh shader, used by <see cref="MeshBatch"/>: every surface value comes per vertex, so one material serves
/// every draw and nothing is set or allocated per object. What stays fixed for a frame (light, fog, time) is set
/// once in <see cref="BeginFrame"/>.
/// </summary>
public sealed class LitShader : IDisposable
{
    // raylib binds these attribute locations in every shader it links.
    private const int ColorAttribute = 3;
    private const int SurfaceAttribute = 4;
    private const int ExtraAttribute = 5;

    private readonly int _time;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private Material _atlas;
    private bool _isDisposed;

    public LitShader(Texture2D atlas)
    {
        Shader = ShaderCompiler.Compile(ShaderSources.LitVertex, ShaderSources.LitFragment, "mesh");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");

        _atlas = Raylib.LoadMaterialDefault();
        _atlas.Shader = Shader;
        unsafe
        {
            _atlas.Maps[(int)MaterialMapIndex.Albedo].Texture = atlas;
        }
    }

    public Shader Shader { get; }

    /// <summary>Sets what stays fixed for the whole frame. <paramref name="eye"/> and the lighting are in world (left-handed) space.</summary>
    public void BeginFrame(in SceneLighting lighting, Vector3 eye, float time)
    {
        Set(_lightDirection, WorldSpace.ToGl(lighting.LightDirection));
        Set(_lightColor, lighting.LightColor);
        Set(_skyAmbient, lighting.SkyAmbient);
        Set(_groundAmbient, lighting.GroundAmbient);
        Set(_viewPosition, WorldSpace.ToGl(eye));
        Set(_fogColor, lighting.FogColor);

        // Generic values for attributes a buffer lacks; other drawing may have changed them since last frame.
        SetAttributeDefault(ColorAttribute, Vector4.One);
        SetAttributeDefault(SurfaceAttribute, Vector4.Zero);
        SetAttributeDefault(ExtraAttribute, Vector4.Zero);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    /// <summary>Draws a batch whose vertices already hold world positions, colours and surface values, sampling the atlas.</summary>
    public void DrawBatch(Raylib_cs.Mesh batch) => Raylib.DrawMesh(batch, _atlas, Matrix4x4.Identity);

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;

        // The material borrows the shader and the atlas; free only its map array here.
        unsafe
        {
            Raylib.MemFree(_atlas.Maps);
        }

        Raylib.UnloadShader(Shader);
    }

    private static unsafe void SetAttributeDefault(int location, Vector4 value) =>
        Rlgl.SetVertexAttributeDefault(location, &value, (int)ShaderAttributeDataType.Vec4, 4);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
