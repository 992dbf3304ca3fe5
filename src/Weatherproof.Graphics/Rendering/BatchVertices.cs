using System.Numerics;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// The vertex layout every lit draw shares, one stream per attribute: world positions and normals in GL space, atlas
/// coordinates, colour (RGBA bytes), surface values (frost, wetness, unlit flag, glossiness), extras (packed emission)
/// and 16-bit indices. The per-frame batch writes it into the GPU buffer's memory, static geometry into its own arrays.
/// </summary>
public readonly ref struct BatchVertices
{
    public BatchVertices(Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<uint> colours, Span<Vector4> surfaces, Span<Vector2> extras, Span<ushort> indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colours = colours;
        Surfaces = surfaces;
        Extras = extras;
        Indices = indices;
    }

    public Span<Vector3> Positions { get; }

    public Span<Vector3> Normals { get; }

    public Span<Vector2> Uvs { get; }

    public Span<uint> Colours { get; }

    public Span<Vector4> Surfaces { get; }

    public Span<Vector2> Extras { get; }

    public Span<ushort> Indices { get; }

    /// <summary>
    /// Writes <paramref name="source"/> placed by the GL model matrix <paramref name="glModel"/> (column-vector, from
    /// the world-space helpers) at vertex <paramref name="firstVertex"/> and index <paramref name="firstIndex"/>.
    /// <paramref name="isInside"/> writes its inner faces instead (winding and normals turned round), which a
    /// translucent object draws before its outer ones. Untextured surfaces sample <paramref name="whiteUv"/>.
    /// </summary>
    public void Write(MeshSource source, Matrix4x4 glModel, in Surface surface, bool isInside, Vector2 whiteUv, int firstVertex, int firstIndex)
    {
        // raylib matrices are column-vector; System.Numerics transforms row vectors.
        var model = Matrix4x4.Transpose(glModel);
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var colour = MeshSource.PackColour(surface.Color);
        var flags = new Vector4(surface.Frozen, surface.Wet, surface.IsUnlit ? 1f : 0f, surface.Glossiness);
        var extra = new Vector2(PackEmission(surface.Emission), 0f);
        var hasUvRect = surface.HasTexture;
        var uvRect = surface.UvRect;
        var sourceColours = source.Colours;
        var sign = isInside ? -1f : 1f;

        var positions = Positions;
        var normals = Normals;
        var uvs = Uvs;
        var colours = Colours;
        var surfaces = Surfaces;
        var extras = Extras;
        var sourcePositions = source.Positions;
        var sourceNormals = source.Normals;
        var sourceUvs = source.Uvs;
        for (var i = 0; i < sourcePositions.Length; i++)
        {
            var v = firstVertex + i;
            positions[v] = Vector3.Transform(sourcePositions[i], model);
            var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
            var length = n.Length();
            normals[v] = length > 1e-12f ? n * (sign / length) : Vector3.UnitY;
            uvs[v] = hasUvRect
                ? new Vector2(uvRect.X + (sourceUvs[i].X * uvRect.Z), uvRect.Y + (sourceUvs[i].Y * uvRect.W))
                : whiteUv;
            colours[v] = sourceColours is null ? colour : MeshSource.Multiply(colour, sourceColours[i]);
            surfaces[v] = flags;
            extras[v] = extra;
        }

        var indices = Indices;
        var sourceIndices = source.Indices;
        var at = firstIndex;
        for (var i = 0; i + 2 < sourceIndices.Length; i += 3)
        {
            indices[at++] = (ushort)(firstVertex + sourceIndices[i]);
            indices[at++] = (ushort)(firstVertex + sourceIndices[isInside ? i + 2 : i + 1]);
            indices[at++] = (ushort)(firstVertex + sourceIndices[isInside ? i + 1 : i + 2]);
        }
    }

    /// <summary>Emission as one float holding three bytes (exact in a float's 24-bit mantissa); the shader reads it unblended.</summary>
    private static float PackEmission(Vector3 emission)
    {
        if (emission == Vector3.Zero)
        {
            return 0f;
        }

        var c = Vector3.Clamp(emission, Vector3.Zero, Vector3.One) * 255f;
        return MathF.Round(c.X) + (MathF.Round(c.Y) * 256f) + (MathF.Round(c.Z) * 65536f);
    }
}
