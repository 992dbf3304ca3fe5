using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Every primitive mesh, built and uploaded once. raylib's immediate shapes rebuild their vertices on
/// the CPU at every call (a default sphere is 1,728 vertices), so the hot path draws only these.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Mesh[] _meshes;
    private bool _isDisposed;

    /// <summary>Builds and uploads all primitives. Needs the GPU context.</summary>
    public MeshCache()
    {
        var kinds = Enum.GetValues<Primitive>();
        _meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _meshes[(int)kind] = Upload(MeshData.Build(kind));
        }
    }

    public Mesh this[Primitive primitive] => _meshes[(int)primitive];

    public int VertexCount(Primitive primitive) => _meshes[(int)primitive].VertexCount;

    public int TriangleCount(Primitive primitive) => _meshes[(int)primitive].TriangleCount;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.Uvs[i];
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
