using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Many primitives in one draw call. Each added object is transformed on the CPU into a shared vertex
/// buffer that carries its colour and surface values per vertex; <see cref="Flush"/> uploads and draws it.
/// Measured under Xvfb's software OpenGL a <c>DrawMesh</c> costs about 30 µs before its first vertex,
/// so a scene of a few hundred pieces must not pay that once per piece. Everything in a batch shares
/// one render state, so opaque objects batch together and translucent ones are drawn singly, sorted.
/// Nothing is allocated per frame.
/// </summary>
public sealed class MeshBatch : IDisposable
{
    private readonly LitShader _shader;
    private readonly Source[] _sources;
    private readonly Vector2 _whiteUv;

    // A fresh buffer for each flush within a frame: rewriting one the GPU has not finished drawing
    // from would make the driver wait for it. By the next frame every earlier draw is done.
    private readonly List<Mesh> _buffers = new();
    private int _current;
    private Mesh _mesh;
    private int _vertexCount;
    private int _indexCount;
    private bool _isDisposed;

    /// <param name="whiteUv">An atlas coordinate inside a pure white sprite, sampled by lit objects.</param>
    public MeshBatch(LitShader shader, Vector2 whiteUv, int vertexCapacity = 32_768)
    {
        if (vertexCapacity is < 256 or > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), vertexCapacity, "A batch holds 256..65535 vertices (16-bit indices).");
        }

        _shader = shader;
        _whiteUv = whiteUv;
        var kinds = Enum.GetValues<Primitive>();
        _sources = new Source[kinds.Length];
        foreach (var kind in kinds)
        {
            _sources[(int)kind] = new Source(MeshData.Build(kind));
        }

        VertexCapacity = vertexCapacity;
        IndexCapacity = vertexCapacity * 2 / 3 * 3;
        _buffers.Add(CreateBuffer());
        _mesh = _buffers[0];
    }

    public int VertexCapacity { get; }

    public int IndexCapacity { get; }

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices drawn since <see cref="ResetCounters"/>.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>Call once at the start of each frame, before the first <see cref="Add"/>.</summary>
    public void BeginFrame()
    {
        _current = 0;
        _mesh = _buffers[0];
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void ResetCounters()
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
    }

    /// <summary>Adds a primitive with a GL model matrix from <see cref="WorldSpace"/>; draws what is pending first when it would not fit.</summary>
    public void Add(Primitive primitive, Matrix4x4 glModel, in Surface surface)
    {
        var source = _sources[(int)primitive];
        if (_vertexCount + source.Positions.Length > VertexCapacity || _indexCount + source.Indices.Length > IndexCapacity)
        {
            Flush();
        }

        // raylib matrices are column-vector; System.Numerics transforms row vectors.
        var model = Matrix4x4.Transpose(glModel);
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var colour = ToBytes(surface.Color);
        var flags = new Vector4(surface.Frozen, surface.Wet, surface.IsUnlit ? 1f : 0f, 0f);
        var hasUvRect = surface.UvRect != default;

        var positions = _mesh.VerticesAs<Vector3>();
        var normals = _mesh.NormalsAs<Vector3>();
        var uvs = _mesh.TexCoordsAs<Vector2>();
        var colours = _mesh.ColorsAs<uint>();
        var surfaces = _mesh.TangentsAs<Vector4>();
        var indices = _mesh.IndicesAs<ushort>();

        var first = _vertexCount;
        for (var i = 0; i < source.Positions.Length; i++)
        {
            var v = first + i;
            positions[v] = Vector3.Transform(source.Positions[i], model);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], normalMatrix));
            uvs[v] = hasUvRect
                ? new Vector2(surface.UvRect.X + (source.Uvs[i].X * surface.UvRect.Z), surface.UvRect.Y + (source.Uvs[i].Y * surface.UvRect.W))
                : _whiteUv;
            colours[v] = colour;
            surfaces[v] = flags;
        }

        for (var i = 0; i < source.Indices.Length; i++)
        {
            indices[_indexCount + i] = (ushort)(first + source.Indices[i]);
        }

        _vertexCount += source.Positions.Length;
        _indexCount += source.Indices.Length;
    }

    /// <summary>Uploads and draws everything added since the last flush, inside the current 3D pass.</summary>
    public unsafe void Flush()
    {
        if (_indexCount == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, _mesh.Normals, _vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, _mesh.TexCoords, _vertexCount * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTangents, _mesh.Tangents, _vertexCount * 4 * sizeof(float), 0);
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[Mesh.VboIdIndexIndices], _mesh.Indices, _indexCount * sizeof(ushort), 0);

        var pending = _mesh;
        pending.VertexCount = _vertexCount;
        pending.TriangleCount = _indexCount / 3;
        _shader.DrawBatch(pending);

        DrawCalls++;
        VerticesDrawn += _vertexCount;
        _vertexCount = 0;
        _indexCount = 0;
        _current++;
        if (_current == _buffers.Count)
        {
            _buffers.Add(CreateBuffer());
        }

        _mesh = _buffers[_current];
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        foreach (var buffer in _buffers)
        {
            Raylib.UnloadMesh(buffer);
        }

        _buffers.Clear();
    }

    private Mesh CreateBuffer()
    {
        var mesh = new Mesh(VertexCapacity, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static uint ToBytes(Vector4 colour)
    {
        var c = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255f;
        return (uint)(c.X + 0.5f) | ((uint)(c.Y + 0.5f) << 8) | ((uint)(c.Z + 0.5f) << 16) | ((uint)(c.W + 0.5f) << 24);
    }

    private sealed class Source(MeshData data)
    {
        public Vector3[] Positions { get; } = [.. data.Positions];

        public Vector3[] Normals { get; } = [.. data.Normals];

        public Vector2[] Uvs { get; } = [.. data.Uvs];

        public ushort[] Indices { get; } = [.. data.Indices];
    }
}
