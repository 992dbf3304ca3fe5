using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content.World;

/// <summary>Small helpers that put primitives and materials together for the world's builders.</summary>
internal static class Parts
{
    /// <summary>A lit, matte material.</summary>
    public static Material Lit(string name, Color color) => new(name, color) { Shading = MaterialShading.Lit };

    /// <summary>A flat material that glows in its own colour, whatever the light.</summary>
    public static Material Glow(string name, Color color)
    {
        var material = new Material(name, color) { Shading = MaterialShading.Unlit };
        material.SetColor(Material.EmissionId, color);
        return material;
    }

    /// <summary>A see-through flat material (halos).</summary>
    public static Material Haze(string name, Color color) => new(name, color) { Shading = MaterialShading.Unlit, IsTransparent = true };

    /// <summary>An empty object under <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Node(EngineHost host, string name, Transform parent, Vector3 localPosition)
    {
        var node = host.CreateObject(name, parent);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>
    /// Marks every renderer under <paramref name="root"/> as staying put once the level is built (see
    /// <see cref="MeshRenderer.IsStatic"/>), so the road and the scenery are built into the GPU once rather than every
    /// frame; with <paramref name="isStatic"/> false, takes the mark off again.
    /// </summary>
    public static void MarkStatic(SceneObject root, bool isStatic = true)
    {
        root.GetComponent<MeshRenderer>()?.IsStatic = isStatic;
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            MarkStatic(t.GetChild(i).SceneObject, isStatic);
        }
    }

    /// <summary>A primitive under <paramref name="parent"/>, <paramref name="size"/> units across on each axis.</summary>
    public static MeshRenderer Shape(EngineHost host, string name, Transform parent, MeshShape shape, Vector3 localPosition, Vector3 size, Material material, bool castShadow = false)
    {
        var obj = Node(host, name, parent, localPosition);
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = material;
        renderer.CastShadow = castShadow;
        return renderer;
    }
}
