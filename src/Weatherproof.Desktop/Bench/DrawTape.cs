using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weatherproof.Desktop.Rendering;

namespace Weatherproof.Desktop.Bench;

/// <summary>
/// What the renderer asked of raylib in a few sampled frames, as a list of commands with their data: the render
/// target passes, the 3D view's matrices and the lit shader's values, every vertex buffer drawn (the static chunks
/// once, each frame's batches as they were filled), the state changes between them, and every textured quad and
/// triangle of the lens flares and the UI. <see cref="TapePlayer"/> plays it back in a bare loop, without the game.
/// </summary>
public sealed class DrawTape : IDisposable
{
    public const string Magic = "WPTAPE1";

    private readonly BinaryWriter _out;
    private readonly Dictionary<(StaticChunk Chunk, int Version), int> _chunks = new();
    private bool _isRecording;

    public DrawTape(string path, int width, int height)
    {
        _out = new BinaryWriter(File.Create(path));
        _out.Write(Magic);
        _out.Write(width);
        _out.Write(height);
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>: the renderer writes its commands.</summary>
    public bool IsRecording => _isRecording;

    public void BeginFrame()
    {
        _isRecording = true;
        Op(TapeOp.FrameBegin);
    }

    public void EndFrame()
    {
        if (!_isRecording)
        {
            return;
        }

        Op(TapeOp.FrameEnd);
        _isRecording = false;
        FrameCount++;
    }

    /// <summary>A command without data; nothing while not recording.</summary>
    public void Op(TapeOp op)
    {
        if (_isRecording)
        {
            _out.Write((byte)op);
        }
    }

    public void Clear(Color colour)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Clear);
        Write(colour);
    }

    public void Sky(Rectangle area, Vector4 top, Vector4 bottom)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Sky);
        Write(area);
        Write(top);
        Write(bottom);
    }

    public void Begin3D(Matrix4x4 projection, Matrix4x4 view, int width, int height)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Begin3D);
        Write(projection);
        Write(view);
        _out.Write(width);
        _out.Write(height);
    }

    public void End3D(int width, int height)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.End3D);
        _out.Write(width);
        _out.Write(height);
    }

    public void Lighting(in SceneLighting lighting, Vector3 eye, float time)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Lighting);
        Write(lighting.LightDirection);
        Write(lighting.LightColor);
        Write(lighting.SkyAmbient);
        Write(lighting.GroundAmbient);
        Write(lighting.FogColor);
        _out.Write(lighting.FogStart);
        _out.Write(lighting.FogEnd);
        Write(eye);
        _out.Write(time);
    }

    /// <summary>A static chunk drawn: its vertices go on the tape the first time this version of it is drawn.</summary>
    public void Static(StaticChunk chunk)
    {

        if (!_isRecording)
        {
            return;
        }
        if (!_chunks.TryGetValue((chunk, chunk.Version), out var id))
        {
            id = _chunks.Count;
            _chunks.Add((chunk, chunk.Version), id);
            Op(TapeOp.StaticData);
            _out.Write(id);
            WriteVertices(chunk.VertexCount, chunk.IndexCount, chunk.Positions, chunk.Normals, chunk.Uvs, chunk.Colours, chunk.Surfaces, chunk.Extras, chunk.Indices);
        }

        Op(TapeOp.Static);
        _out.Write(id);
    }

    /// <summary>A batch drawn as it was filled this frame.</summary>
    public void Batch(Raylib_cs.Mesh mesh, int vertexCount, int indexCount)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Batch);
        WriteVertices(
            vertexCount,
            indexCount,
            mesh.VerticesAs<Vector3>(),
            mesh.NormalsAs<Vector3>(),
            mesh.TexCoordsAs<Vector2>(),
            mesh.ColorsAs<uint>(),
            mesh.TangentsAs<Vector4>(),
            mesh.TexCoords2As<Vector2>(),
            mesh.IndicesAs<ushort>());
    }

    public void Switch(TapeOp op, bool on)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(op);
        _out.Write(on);
    }

    /// <summary>A <c>DrawTexturePro</c> of one of the renderer's textures.</summary>
    public void Quad(TapeTexture texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Quad);
        _out.Write((byte)texture);
        Write(source);
        Write(dest);
        Write(origin);
        _out.Write(rotation);
        Write(tint);
    }

    /// <summary>Immediate-mode triangles: <paramref name="points"/> holds u, v, x, y for each corner.</summary>
    public void Triangles(TapeTexture texture, Color tint, ReadOnlySpan<Vector4> points)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Triangles);
        _out.Write((byte)texture);
        Write(tint);
        _out.Write(points.Length);
        _out.Write(MemoryMarshal.AsBytes(points));
    }

    public void Transform(Vector2 translate, float rotation, bool isMirrored)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Push);
        Write(translate);
        _out.Write(rotation);
        _out.Write(isMirrored);
    }

    public void Scissor(int x, int y, int width, int height, Vector2 offset, float zoom)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.UiBegin);
        _out.Write(x);
        _out.Write(y);
        _out.Write(width);
        _out.Write(height);
        Write(offset);
        _out.Write(zoom);
    }

    public void Present(Rectangle box, Color bars)
    {

        if (!_isRecording)
        {
            return;
        }
        Op(TapeOp.Present);
        Write(box);
        Write(bars);
    }

    public void Dispose()
    {
        _isRecording = false;
        _out.Write((byte)TapeOp.End);
        _out.Dispose();
    }

    private void WriteVertices(int vertices, int indices, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<uint> colours, ReadOnlySpan<Vector4> surfaces, ReadOnlySpan<Vector2> extras, ReadOnlySpan<ushort> indexData)
    {
        _out.Write(vertices);
        _out.Write(indices);
        _out.Write(MemoryMarshal.AsBytes(positions[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(normals[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(uvs[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(colours[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(surfaces[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(extras[..vertices]));
        _out.Write(MemoryMarshal.AsBytes(indexData[..indices]));
    }

    private void Write(Color c)
    {
        _out.Write(c.R);
        _out.Write(c.G);
        _out.Write(c.B);
        _out.Write(c.A);
    }

    private void Write(Rectangle r)
    {
        _out.Write(r.X);
        _out.Write(r.Y);
        _out.Write(r.Width);
        _out.Write(r.Height);
    }

    private void Write(Vector2 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
    }

    private void Write(Vector3 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
    }

    private void Write(Vector4 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
        _out.Write(v.W);
    }

    private void Write(Matrix4x4 m)
    {
        _out.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));
    }
}
