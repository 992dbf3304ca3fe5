using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Graphics.Rendering;

public static class ShadowRoles
{
    /// <summary>
    /// A caster when it asks for a shadow; otherwise a floor when slot 0 is opaque on a built-in box or plane whose up
    /// axis is (nearly) the world's, so the top of its box is level ground.
    /// </summary>
    public static ShadowRole Of(MeshRenderer renderer, Matrix4x4 world)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.CastShadow)
        {
            return ShadowRole.Caster;
        }

        var materials = renderer.SharedMaterials;
        var isBox = materials.Count > 0 && !materials[0].IsTransparent && renderer.Mesh is null && renderer.Shape is MeshShape.Box or MeshShape.Plane;
        return isBox && IsLevel(world) ? ShadowRole.Floor : ShadowRole.None;
    }

    private static bool IsLevel(Matrix4x4 world)
    {
        var up = new Vector3(world.M21, world.M22, world.M23);
        var length = up.Length();
        return length > 1e-6f && up.Y / length > 0.95f;
    }
}
