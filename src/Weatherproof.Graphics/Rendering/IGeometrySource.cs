using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Graphics.Rendering;

/// <summary>Where static geometry finds what a renderer looks like: the renderer's own drawing code.</summary>
public interface IGeometrySource
{
    /// <summary>The renderer's geometry and its local half sizes; null when it cannot be drawn.</summary>
    MeshSource? GeometryOf(MeshRenderer renderer, out Vector3 extents);

    /// <summary>How a material draws.</summary>
    Surface SurfaceOf(Material material);
}
