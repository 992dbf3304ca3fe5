using System.Numerics;
using Weatherproof.Engine.Rendering;
using EngineColor = Weatherproof.Engine.Core.Color;
using EngineMesh = Weatherproof.Engine.Rendering.Mesh;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// Geometry ready for the desktop's mesh batch, on the CPU in GL space (right-handed, counter-clockwise fronts):
/// the built-in shapes once at start-up, and each content mesh once per version of it.
/// </summary>
public sealed class MeshSource
{
    private MeshSource(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, uint[]? colours)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colours = colours;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    /// <summary>Per-vertex colours (RGBA bytes, red lowest), multiplied with the material colour; null for white.</summary>
    public uint[]? Colours { get; }

    public int VertexCount => Positions.Length;

    public static MeshSource FromShape(MeshShape shape)
    {
        var data = MeshData.Build(shape);
        return new MeshSource([.. data.Positions], [.. data.Normals], [.. data.Uvs], [.. data.Indices], null);
    }

    /// <summary>
    /// Mirrors a content mesh into GL space (z negated). The camera is mirrored with it, so the picture is the same
    /// and a front face that winds clockwise on screen still does; GL culls clockwise faces, so each triangle's
    /// winding is turned round here. Texture coordinates are planar (x, y) since content meshes carry none.
    /// </summary>
    /// <exception cref="ArgumentException">The mesh has more vertices than 16-bit indices can reach.</exception>
    public static MeshSource FromMesh(EngineMesh mesh)
    {
        var count = mesh.Vertices.Length;
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}' has {count} vertices; the renderer draws at most {ushort.MaxValue} per mesh.", nameof(mesh));
        }

        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var p = mesh.Vertices[i];
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            positions[i] = new Vector3(p.X, p.Y, -p.Z);
            normals[i] = new Vector3(n.X, n.Y, -n.Z);
            uvs[i] = new Vector2(p.X + 0.5f, 0.5f - p.Y);
        }

        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            indices[i] = (ushort)mesh.Indices[i];
            indices[i + 1] = (ushort)mesh.Indices[i + 2];
            indices[i + 2] = (ushort)mesh.Indices[i + 1];
        }

        uint[]? colours = null;
        if (mesh.Colors is { } meshColours)
        {
            colours = new uint[count];
            for (var i = 0; i < count; i++)
            {
                colours[i] = PackColour(meshColours[i]);
            }
        }

        return new MeshSource(positions, normals, uvs, indices, colours);
    }

    /// <summary>RGBA bytes, red in the lowest byte, as GL reads an unsigned-byte colour attribute.</summary>
    public static uint PackColour(Vector4 colour)
    {
        var c = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255f;
        return (uint)(c.X + 0.5f) | ((uint)(c.Y + 0.5f) << 8) | ((uint)(c.Z + 0.5f) << 16) | ((uint)(c.W + 0.5f) << 24);
    }

    public static uint PackColour(EngineColor colour) => PackColour(new Vector4(colour.R, colour.G, colour.B, colour.A));

    /// <summary>Multiplies two packed colours channel by channel.</summary>
    public static uint Multiply(uint a, uint b)
    {
        var r = ((a & 0xFF) * (b & 0xFF)) + 127;
        var g = (((a >> 8) & 0xFF) * ((b >> 8) & 0xFF)) + 127;
        var bl = (((a >> 16) & 0xFF) * ((b >> 16) & 0xFF)) + 127;
        var al = (((a >> 24) & 0xFF) * ((b >> 24) & 0xFF)) + 127;
        return (r / 255) | ((g / 255) << 8) | ((bl / 255) << 16) | ((al / 255) << 24);
    }
}
