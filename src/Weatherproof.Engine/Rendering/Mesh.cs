using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// Triangles built by content code (a sun-hat brim, a footprint) in the object's local space.
/// Triangles wind clockwise seen from their front, as is usual in a left-handed world. A renderer that mirrors Z
/// into a right-handed space mirrors the camera too, so the winding on screen stays clockwise: it must reverse
/// each triangle (or cull the other side) to keep the fronts.
/// </summary>
/// <remarks>
/// The mesh keeps the arrays it is given. Change them only through <see cref="SetData"/>, or call
/// <see cref="MarkChanged"/> after editing them in place, so <see cref="Version"/> tells the renderer to upload again.
/// </remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        Name = name;
        Assign(vertices, indices, normals, colors);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    /// <summary>One normal per vertex.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>One colour per vertex, multiplied with the material colour; null for none.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public int Version { get; private set; }

    /// <summary>Replaces the geometry; normals are recalculated when none are given.</summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        Assign(vertices, indices, normals, colors);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            var a = Indices[i];
            var b = Indices[i + 1];
            var c = Indices[i + 2];

            // Clockwise a→b→c seen from the front: (b − a) × (c − a) points toward the viewer in this world.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        Normals = normals;
        Version++;
    }

    /// <summary>Tells the renderer that the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => Name;

    [MemberNotNull(nameof(Vertices), nameof(Indices), nameof(Normals))]
    private void Assign(Vector3[] vertices, int[] indices, Vector3[]? normals, Color[]? colors)
    {
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? Array.Empty<Vector3>();
        Colors = colors;
        Validate();
        if (normals is null)
        {
            RecalculateNormals();
        }
    }

    private void Validate()
    {
        ArgumentNullException.ThrowIfNull(Vertices);
        ArgumentNullException.ThrowIfNull(Indices);
        if (Indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {Indices.Length} indices is not a whole number of triangles.", "indices");
        }

        for (var i = 0; i < Indices.Length; i++)
        {
            if ((uint)Indices[i] >= (uint)Vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is {Indices[i]}, but there are {Vertices.Length} vertices.", "indices");
            }
        }

        if (Normals.Length != 0 && Normals.Length != Vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {Normals.Length} normals for {Vertices.Length} vertices.", "normals");
        }

        if (Colors is not null && Colors.Length != Vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {Colors.Length} colours for {Vertices.Length} vertices.", "colors");
        }
    }
}
