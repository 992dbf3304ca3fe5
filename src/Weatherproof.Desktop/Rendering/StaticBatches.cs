using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Bench;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="StaticGeometry"/>: one vertex buffer per chunk, uploaded when the level is built and
/// again only when a chunk was written anew, each drawn with one call when its box is in view.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    private readonly LitShader _shader;
    private readonly List<Uploaded> _uploaded = new();
    private readonly List<int> _picked = new();

    public StaticBatches(LitShader shader) => _shader = shader;

    /// <summary>Where the chunks drawn are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices drawn since <see cref="ResetCounters"/>.</summary>
    public long VerticesDrawn { get; private set; }

    /// <summary>Chunks left out since <see cref="ResetCounters"/> because they lay wholly outside the view.</summary>
    public long CulledCount { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
        CulledCount = 0;
    }

    /// <summary>Replaces whatever was uploaded with the chunks of <paramref name="geometry"/>.</summary>
    public void Load(StaticGeometry geometry)
    {
        Unload();
        var chunks = geometry.Chunks;
        _picked.Capacity = Math.Max(_picked.Capacity, chunks.Count);
        for (var i = 0; i < chunks.Count; i++)
        {
            _uploaded.Add(new Uploaded(chunks[i], Upload(chunks[i]), chunks[i].Version));
        }
    }

    /// <summary>
    /// Picks the chunks that may show, to be drawn by <see cref="DrawPicked"/>; the others are not looked at again
    /// this frame, so they may be checked and written meanwhile on another thread.
    /// </summary>
    public void Pick(in ViewFrustum frustum)
    {
        _picked.Clear();
        for (var i = 0; i < _uploaded.Count; i++)
        {
            var chunk = _uploaded[i].Chunk;
            if (chunk.IndexCount == 0)
            {
                continue;
            }

            var bounds = chunk.Bounds;
            if (!frustum.MayShow(bounds.Centre, bounds.Extents))
            {
                CulledCount++;
                continue;
            }

            _picked.Add(i);
        }
    }

    /// <summary>Draws the picked chunks, inside the current 3D pass, sending a rewritten chunk's vertices first.</summary>
    public void DrawPicked()
    {
        for (var p = 0; p < _picked.Count; p++)
        {
            var i = _picked[p];
            var entry = _uploaded[i];
            var chunk = entry.Chunk;
            if (entry.Version != chunk.Version)
            {
                Update(entry.Mesh, chunk);
                _uploaded[i] = entry with { Version = chunk.Version };
            }

            var mesh = entry.Mesh;
            mesh.VertexCount = chunk.VertexCount;
            mesh.TriangleCount = chunk.IndexCount / 3;
            _shader.DrawBatch(mesh);
            if (Tape is { IsRecording: true } tape)
            {
                tape.Static(chunk);
            }

            DrawCalls++;
            VerticesDrawn += chunk.VertexCount;
        }
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        foreach (var entry in _uploaded)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        _uploaded.Clear();
        _picked.Clear();
    }

    private static Raylib_cs.Mesh Upload(StaticChunk chunk)
    {
        var mesh = WorldPass.NewLitMesh(chunk.Positions.Length, chunk.Indices.Length / 3);
        chunk.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        chunk.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        chunk.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        chunk.Colours.CopyTo(mesh.ColorsAs<uint>());
        chunk.Surfaces.CopyTo(mesh.TangentsAs<Vector4>());
        chunk.Extras.CopyTo(mesh.TexCoords2As<Vector2>());
        chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());

        // Static: written once at level build, rarely again.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static unsafe void Update(Raylib_cs.Mesh mesh, StaticChunk chunk)
    {
        var count = chunk.VertexCount;
        fixed (Vector3* positions = chunk.Positions)
        fixed (Vector3* normals = chunk.Normals)
        fixed (Vector2* uvs = chunk.Uvs)
        fixed (uint* colours = chunk.Colours)
        fixed (Vector4* surfaces = chunk.Surfaces)
        fixed (Vector2* extras = chunk.Extras)
        fixed (ushort* indices = chunk.Indices)
        {
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, positions, count * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, normals, count * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, uvs, count * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, colours, count * sizeof(uint), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTangents, surfaces, count * sizeof(Vector4), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords2, extras, count * sizeof(Vector2), 0);
            Rlgl.UpdateVertexBufferElements(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], indices, chunk.IndexCount * sizeof(ushort), 0);
        }
    }

    private readonly record struct Uploaded(StaticChunk Chunk, Raylib_cs.Mesh Mesh, int Version);
}
