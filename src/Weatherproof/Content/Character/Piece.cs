using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// One primitive of the figure or of a piece of clothing, placed in the space of the bone it hangs from.
/// <see cref="Mesh"/>, when set, is drawn instead of <see cref="Shape"/>.
/// </summary>
internal sealed record Piece(FigureAnchor Anchor, string Name, MeshShape Shape, Swatch Swatch, Vector3 Position, Vector3 Scale, Vector3 Euler = default)
{
    public bool CastShadow { get; init; }

    /// <summary>Part of the body rather than of the cloth (bare feet in sandals): left out of the standalone model.</summary>
    public bool IsWornOnly { get; init; }

    public Mesh? Mesh { get; init; }

    /// <summary>The same piece on the other side of the body: x and the turns about Y and Z change sign.</summary>
    public Piece Mirrored(FigureAnchor anchor, string name) => this with
    {
        Anchor = anchor,
        Name = name,
        Position = Position with { X = -Position.X },
        Euler = new Vector3(Euler.X, -Euler.Y, -Euler.Z),
    };
}
