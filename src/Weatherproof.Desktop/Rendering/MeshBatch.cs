using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Bench;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Many meshes in one draw call. Each added object is transformed on the CPU into a shared vertex buffer that
/// carries its colour and surface values per vertex; <see cref="Flush"/> uploads and draws it. Measured under
/// Xvfb's software OpenGL a <c>DrawMesh</c> costs about 30 µs before its first vertex, so a scene of a few hundred
/// pieces must not pay that once per piece. Triangles of one draw are blended in the order they were added, so
/// translucent objects added back to front still come out right. Nothing is allocated per frame once the
/// buffers a frame needs exist.
/// </summary>
/// <remarks>
/// Most of what is added stands still from one frame to the next. Each buffer remembers what it was filled with; an
/// object added with the same mesh, placement and surface at the same place in the buffer as last time is already
/// there, so it is neither written nor sent again: a flush sends only the spans that were written.
/// <para>
/// Filling touches no GL state, so it may run on another thread while the GL thread draws something else:
/// <see cref="Add"/>, <see cref="AddQuad"/> and <see cref="Close"/> only write the buffers' memory and note what is
/// to be drawn; <see cref="Send"/>, on the GL thread, uploads and draws it in the same order. <see cref="Flush"/> is
/// both at once.
/// </para>
/// </remarks>
public sealed class MeshBatch : IDisposable
{
    private readonly LitShader _shader;
    private readonly Vector2 _whiteUv;

    // A fresh buffer for each flush within a frame: rewriting one the GPU has not finished drawing
    // from would make the driver wait for it. By the next frame every earlier draw is done.
    // Room for the buffers of a busy frame, so needing one more in play grows no list.
    private readonly List<Raylib_cs.Mesh> _buffers = new(32);
    private readonly List<BatchContents> _filled = new(32);

    // Buffers made while filling have their memory but no GL buffers yet; those are made when first sent.
    private int _onGpu;
    private Closed[] _closed = new Closed[32];
    private int _closedCount;
    private int _sentCount;
    private int _current;
    private Raylib_cs.Mesh _mesh;
    private BatchContents _contents = null!;
    private int _vertexCount;
    private int _indexCount;
    private readonly WrittenSpans _spans = new();
    private bool _isDisposed;

    /// <param name="whiteUv">An atlas coordinate inside a pure white sprite, sampled by untextured objects.</param>
    public MeshBatch(LitShader shader, Vector2 whiteUv, int vertexCapacity = 32_768)
    {
        if (vertexCapacity is < 256 or > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), vertexCapacity, "A batch holds 256..65535 vertices (16-bit indices).");
        }

        _shader = shader;
        _whiteUv = whiteUv;
        VertexCapacity = vertexCapacity;
        IndexCapacity = vertexCapacity * 2 / 3 * 3;
        _buffers.Add(CreateBuffer());

        // Made with the batch, so play never grows them: the first buffer takes a scene's objects, the next few its
        // shadows, see-through objects and particles. Eight were too few: late in level 10, with many pieces and
        // particles in view, a frame of play flushed a ninth and a tenth buffer and made their contents then (37 KB
        // each on the main thread); sixteen leave room to spare for about 600 KB made at the start.
        _filled.Add(new BatchContents(BatchContents.MostItems));
        for (var i = 1; i < 16; i++)
        {
            _filled.Add(new BatchContents(256));
        }

        _mesh = _buffers[0];
        _contents = _filled[0];
        StartBuffer();
    }

    /// <summary>Where the batches drawn are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    public int VertexCapacity { get; }

    public int IndexCapacity { get; }

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices drawn since <see cref="ResetCounters"/>.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>Vertex buffers made so far (they are kept and reused every frame).</summary>
    public int BufferCount => _buffers.Count;

    /// <summary>Vertices drawn since <see cref="ResetCounters"/> that were already in their buffer, as they were the frame before.</summary>
    public long VerticesKept { get; private set; }

    /// <summary>Buffers filled and closed this frame; <see cref="Send"/> draws them up to a count of these.</summary>
    public int ClosedCount => _closedCount;

    /// <summary>Call once at the start of each frame, before the first <see cref="Add"/>; whatever was closed and not sent is dropped.</summary>
    public void BeginFrame()
    {
        _closedCount = 0;
        _sentCount = 0;
        _current = 0;
        _mesh = _buffers[0];
        _contents = _filled[0];
        _spans.Clear();
        StartBuffer();
    }

    public void ResetCounters()
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
        VerticesKept = 0;
    }

    /// <summary>
    /// Adds a mesh with a GL model matrix from <see cref="WorldSpace"/>; closes the buffer first when it would not
    /// fit. <paramref name="isInside"/> adds its inner faces instead (winding and normals turned round), which a
    /// translucent object draws before its outer ones so its far walls show through the near ones.
    /// </summary>
    public void Add(MeshSource source, Matrix4x4 glModel, in Surface surface, bool isInside = false)
    {
        if (source.VertexCount > VertexCapacity || source.Indices.Length > IndexCapacity)
        {
            return;
        }

        // Reserving may close the buffer and start the next, so the counts are read after it.
        var vertices = Reserve(source.VertexCount, source.Indices.Length);
        if (_contents.Keep(new BatchItem(source, glModel, surface, isInside, _vertexCount, _indexCount)))
        {
            VerticesKept += source.VertexCount;
        }
        else
        {
            vertices.Write(source, glModel, surface, isInside, _whiteUv, _vertexCount, _indexCount);
            _spans.Write(_vertexCount, source.VertexCount, _indexCount, source.Indices.Length / 3 * 3);
        }

        _vertexCount += source.VertexCount;
        _indexCount += source.Indices.Length / 3 * 3;
    }

    /// <summary>
    /// Adds an unlit textured quad in GL space: corners bottom-left, bottom-right, top-right, top-left as seen from
    /// its front, showing the atlas rectangle <paramref name="uvRect"/> (offset xy at its top-left, size zw) upright.
    /// </summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft, Vector4 uvRect, uint colour)
    {
        var vertices = Reserve(4, 6);

        // Quads (shadows, particles) move every frame; nothing after one in this buffer is taken as kept.
        _spans.Write(_vertexCount, 4, _indexCount, 6);
        _contents.AddQuad();
        var positions = vertices.Positions;
        var normals = vertices.Normals;
        var uvs = vertices.Uvs;
        var colours = vertices.Colours;
        var surfaces = vertices.Surfaces;
        var extras = vertices.Extras;
        var indices = vertices.Indices;

        var v = _vertexCount;
        positions[v] = bottomLeft;
        positions[v + 1] = bottomRight;
        positions[v + 2] = topRight;
        positions[v + 3] = topLeft;
        uvs[v] = new Vector2(uvRect.X, uvRect.Y + uvRect.W);
        uvs[v + 1] = new Vector2(uvRect.X + uvRect.Z, uvRect.Y + uvRect.W);
        uvs[v + 2] = new Vector2(uvRect.X + uvRect.Z, uvRect.Y);
        uvs[v + 3] = new Vector2(uvRect.X, uvRect.Y);
        var unlit = new Vector4(0f, 0f, 1f, 0f);
        for (var k = 0; k < 4; k++)
        {
            normals[v + k] = Vector3.UnitY;
            colours[v + k] = colour;
            surfaces[v + k] = unlit;
            extras[v + k] = Vector2.Zero;
        }

        var at = _indexCount;
        indices[at] = (ushort)v;
        indices[at + 1] = (ushort)(v + 1);
        indices[at + 2] = (ushort)(v + 2);
        indices[at + 3] = (ushort)v;
        indices[at + 4] = (ushort)(v + 2);
        indices[at + 5] = (ushort)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>Uploads and draws everything added since the last flush, inside the current 3D pass.</summary>
    public void Flush()
    {
        Close();
        Send(_closedCount);
    }

    /// <summary>
    /// Ends the buffer being filled: what was added to it is drawn by the <see cref="Send"/> that reaches it, and the
    /// next object goes into the next buffer. Touches no GL state. Nothing happens when nothing was added.
    /// </summary>
    public void Close()
    {
        if (_indexCount == 0)
        {
            return;
        }

        if (_closedCount == _closed.Length)
        {
            Array.Resize(ref _closed, _closed.Length * 2);
        }

        _closed[_closedCount++] = new Closed(_current, _vertexCount, _indexCount, _spans.Close());

        // It is sent within this frame: what it was filled with is what it holds from then on.
        _contents.End();
        _current++;
        if (_current == _buffers.Count)
        {
            _buffers.Add(CreateBuffer());
            if (_filled.Count < _buffers.Count)
            {
                _filled.Add(new BatchContents(256));
            }
        }

        _mesh = _buffers[_current];
        _contents = _filled[_current];
        StartBuffer();
    }

    /// <summary>
    /// Uploads and draws, in order, the closed buffers not yet sent, up to the first <paramref name="closedCount"/>.
    /// On the GL thread, inside the current 3D pass.
    /// </summary>
    public unsafe void Send(int closedCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(closedCount, _closedCount);
        for (; _sentCount < closedCount; _sentCount++)
        {
            var closed = _closed[_sentCount];
            while (_onGpu <= closed.Buffer)
            {
                var made = _buffers[_onGpu];
                Raylib.UploadMesh(ref made, true);
                _buffers[_onGpu++] = made;
            }

            var mesh = _buffers[closed.Buffer];
            // Only what was written this frame; the rest is already there.
            foreach (var span in _spans.Of(closed.Written))
            {
                var v = span.FirstVertex;
                var n = span.VertexEnd - v;
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, v, n, 3 * sizeof(float));
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals, v, n, 3 * sizeof(float));
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, mesh.TexCoords, v, n, 2 * sizeof(float));
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, v, n, 4);
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexTangents, mesh.Tangents, v, n, 4 * sizeof(float));
                SendStream(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords2, mesh.TexCoords2, v, n, 2 * sizeof(float));
                var i = span.FirstIndex;
                Rlgl.UpdateVertexBufferElements(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], (byte*)mesh.Indices + (i * sizeof(ushort)), (span.IndexEnd - i) * sizeof(ushort), i * sizeof(ushort));
            }

            var pending = mesh;
            pending.VertexCount = closed.VertexCount;
            pending.TriangleCount = closed.IndexCount / 3;
            _shader.DrawBatch(pending);
            if (Tape is { IsRecording: true } tape)
            {
                tape.Batch(mesh, closed.VertexCount, closed.IndexCount);
            }

            DrawCalls++;
            VerticesDrawn += closed.VertexCount;
        }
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

    private void StartBuffer()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _contents.Begin();
    }

    private static unsafe void SendStream(Raylib_cs.Mesh mesh, int stream, void* data, int firstVertex, int count, int stride) =>
        Raylib.UpdateMeshBuffer(mesh, stream, (byte*)data + (firstVertex * stride), count * stride, firstVertex * stride);

    /// <summary>The buffer to write the next vertices and indices into, closing the current one first when they would not fit.</summary>
    private BatchVertices Reserve(int vertexCount, int indexCount)
    {
        if (_vertexCount + vertexCount > VertexCapacity || _indexCount + indexCount > IndexCapacity)
        {
            Close();
        }

        return new BatchVertices(
            _mesh.VerticesAs<Vector3>(),
            _mesh.NormalsAs<Vector3>(),
            _mesh.TexCoordsAs<Vector2>(),
            _mesh.ColorsAs<uint>(),
            _mesh.TangentsAs<Vector4>(),
            _mesh.TexCoords2As<Vector2>(),
            _mesh.IndicesAs<ushort>());
    }

    // Memory only: its GL buffers are made on the GL thread, when it is first sent.
    private Raylib_cs.Mesh CreateBuffer() => WorldPass.NewLitMesh(VertexCapacity, IndexCapacity / 3);

    /// <summary>A filled buffer waiting to be drawn; <paramref name="Written"/>: its spans written this frame.</summary>
    private readonly record struct Closed(int Buffer, int VertexCount, int IndexCount, Range Written);
}
