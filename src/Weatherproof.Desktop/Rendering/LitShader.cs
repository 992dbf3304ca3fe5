using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The mesh shader and the two materials that use it: plain (white texture, lit) and atlas
/// (sprites on quads in the world: blob shadows, glows). Per-draw values are uniforms set just
/// before <c>DrawMesh</c>, so one material serves every object and nothing is allocated per draw.
/// </summary>
public sealed class LitShader : IDisposable
{
    // raylib binds these attribute locations in every shader it links.
    private const int ColorAttribute = 3;
    private const int SurfaceAttribute = 4;

    private readonly int _baseColor;
    private readonly int _frozen;
    private readonly int _wet;
    private readonly int _unlit;
    private readonly int _uvRect;
    private readonly int _time;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private Material _plain;
    private Material _atlas;
    private bool _isDisposed;

    public LitShader(Texture2D atlas)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The mesh shader did not compile; see the raylib log above.");
        }

        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _frozen = Raylib.GetShaderLocation(Shader, "frozen");
        _wet = Raylib.GetShaderLocation(Shader, "wet");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");

        _plain = Raylib.LoadMaterialDefault();
        _plain.Shader = Shader;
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

        // Single meshes carry no colour or surface attributes; these generic values stand in for them.
        SetAttributeDefault(ColorAttribute, Vector4.One);
        SetAttributeDefault(SurfaceAttribute, Vector4.Zero);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    /// <summary>Draws <paramref name="mesh"/> with a model matrix from <see cref="WorldSpace"/>.</summary>
    public void Draw(Mesh mesh, Matrix4x4 glModel, in Surface surface)
    {
        Raylib.SetShaderValue(Shader, _baseColor, surface.Color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _frozen, surface.Frozen, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _wet, surface.Wet, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, surface.IsUnlit ? 1f : 0f, ShaderUniformDataType.Float);
        var uv = surface.UvRect == default ? Surface.FullUv : surface.UvRect;
        Raylib.SetShaderValue(Shader, _uvRect, uv, ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(mesh, surface.UvRect == default ? _plain : _atlas, glModel);
    }

    /// <summary>Draws a batch whose vertices already hold world positions, colours and surface values, sampling the atlas.</summary>
    public void DrawBatch(Mesh batch)
    {
        Raylib.SetShaderValue(Shader, _baseColor, Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _frozen, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _wet, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvRect, Surface.FullUv, ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(batch, _atlas, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;

        // The materials borrow the shader and the atlas; free only their map arrays here.
        unsafe
        {
            Raylib.MemFree(_plain.Maps);
            Raylib.MemFree(_atlas.Maps);
        }

        Raylib.UnloadShader(Shader);
    }

    private static unsafe void SetAttributeDefault(int location, Vector4 value) =>
        Rlgl.SetVertexAttributeDefault(location, &value, (int)ShaderAttributeDataType.Vec4, 4);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
