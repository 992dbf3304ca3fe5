/*
 * Assembles one clothing item from primitives hung under an empty root node, so moving or scaling
 * the returned root carries the whole item. Build takes a main and a trim colour from Colours,
 * wraps each in a lit material, then picks a set of shapes by part and type. Colours in turn
 * parses its hex codes through Hex, which throws on a bad one. Nothing is cached between calls:
 * each item gets its own nodes and its own two materials.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content.World;

/// <summary>
/// Stand-in models of the clothing pieces on the track, each about a unit across and centred on its origin: sun
/// wear light and yellow-orange, rain wear blue and yellow, snow wear white and icy blue and puffy. The one place to
/// swap for the character's own clothing models.
/// </summary>
internal static class PickupModels
{
    /// <summary>
    /// The root is left at the parent's origin. A part that matches no case comes back as a root
    /// without shapes.
    /// </summary>
    public static SceneObject Build(EngineHost host, ClothingPart part, ClothingType type, Transform parent)
    {
        var root = Parts.Node(host, part + "_" + type, parent, Vector3.Zero);
        var (main, trim) = Colours(type);
        // Shared by the shapes of this one item only, so fading or tinting it leaves other items
        // of the same kind alone.
        var body = Parts.Lit(part + " " + type, main);
        var accent = Parts.Lit(part + " " + type + " trim", trim);
        var t = root.Transform;
        // Cases with a named type stand before the discard case for the same part, which takes
        // whatever is left, ClothingType.None included; the compiler rejects the reverse order. In
        // each case only the first shape casts a shadow.
        switch (part, type)
        {
            case (ClothingPart.Headwear, ClothingType.Sunny):
                Parts.Shape(host, "Brim", t, MeshShape.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(0.9f, 0.05f, 0.9f), body, castShadow: true);
                // Rests on the brim: its bottom is 0.05 - 0.125 = -0.075, and so is the brim's
                // top, -0.1 + 0.025. Move the two together.
                Parts.Shape(host, "Crown", t, MeshShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.25f, 0.45f), body);
                Parts.Shape(host, "Band", t, MeshShape.Cylinder, new Vector3(0f, -0.03f, 0f), new Vector3(0.47f, 0.08f, 0.47f), accent);
                break;
            case (ClothingPart.Headwear, ClothingType.Rain):
                // Shifted towards -z, the front of these models, where the stripe, the buttons and
                // the boot toes also sit.
                Parts.Shape(host, "Brim", t, MeshShape.Cylinder, new Vector3(0f, -0.12f, -0.05f), new Vector3(0.8f, 0.06f, 0.9f), body, castShadow: true);
                Parts.Shape(host, "Crown", t, MeshShape.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.4f, 0.5f), body);
                break;
            case (ClothingPart.Headwear, _):
                Parts.Shape(host, "Cap", t, MeshShape.Sphere, Vector3.Zero, new Vector3(0.55f, 0.5f, 0.55f), body, castShadow: true);
                Parts.Shape(host, "Cuff", t, MeshShape.Cylinder, new Vector3(0f, -0.15f, 0f), new Vector3(0.58f, 0.14f, 0.58f), accent);
                Parts.Shape(host, "Pompom", t, MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.2f), accent);
                break;
            case (ClothingPart.Coat, ClothingType.Sunny):
                Parts.Shape(host, "Shirt", t, MeshShape.Box, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.25f), body, castShadow: true);
                // The shirt's front face is at z -0.125 and the stripe spans -0.14 to -0.12, so it
                // stands proud of the cloth instead of sharing its plane.
                Parts.Shape(host, "Stripe", t, MeshShape.Box, new Vector3(0f, 0.05f, -0.13f), new Vector3(0.61f, 0.1f, 0.02f), accent);
                break;
            case (ClothingPart.Coat, ClothingType.Rain):
                Parts.Shape(host, "Coat", t, MeshShape.Capsule, new Vector3(0f, -0.05f, 0f), new Vector3(0.75f, 1.1f, 0.5f), body, castShadow: true);
                Parts.Shape(host, "Hood", t, MeshShape.Sphere, new Vector3(0f, 0.38f, 0.05f), new Vector3(0.4f, 0.35f, 0.35f), body);
                Parts.Shape(host, "Buttons", t, MeshShape.Box, new Vector3(0f, -0.05f, -0.26f), new Vector3(0.06f, 0.45f, 0.02f), accent);
                break;
            case (ClothingPart.Coat, _):
                Parts.Shape(host, "Puffer", t, MeshShape.Sphere, Vector3.Zero, new Vector3(0.85f, 0.8f, 0.6f), body, castShadow: true);
                Parts.Shape(host, "Collar", t, MeshShape.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.45f, 0.12f, 0.4f), accent);
                break;
            case (ClothingPart.Trousers, _):
                var length = type switch { ClothingType.Sunny => 0.3f, ClothingType.Rain => 0.6f, _ => 0.55f };
                // Legs sit 0.13 either side of the middle, so at 0.22 wide they leave a gap of
                // 0.04, while at 0.3 they overlap by 0.04 and read as padded.
                var width = type == ClothingType.Snow ? 0.3f : 0.22f;
                Parts.Shape(host, "Waist", t, MeshShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.12f, 0.28f), accent, castShadow: true);
                // Subtracting half the length pins the leg's top at 0.14, the waist's lower edge
                // (0.2 - 0.06), so a new length only moves the hem: 0.3 ends at -0.16, 0.6 at
                // -0.46.
                Parts.Shape(host, "LegLeft", t, MeshShape.Cylinder, new Vector3(-0.13f, 0.14f - (length * 0.5f), 0f), new Vector3(width, length, width), body);
                Parts.Shape(host, "LegRight", t, MeshShape.Cylinder, new Vector3(0.13f, 0.14f - (length * 0.5f), 0f), new Vector3(width, length, width), body);
                break;
            case (ClothingPart.Shoes, ClothingType.Sunny):
                Parts.Shape(host, "SoleLeft", t, MeshShape.Box, new Vector3(-0.15f, -0.1f, 0f), new Vector3(0.18f, 0.05f, 0.4f), body, castShadow: true);
                Parts.Shape(host, "SoleRight", t, MeshShape.Box, new Vector3(0.15f, -0.1f, 0f), new Vector3(0.18f, 0.05f, 0.4f), body);
                Parts.Shape(host, "StrapLeft", t, MeshShape.Box, new Vector3(-0.15f, -0.05f, 0.05f), new Vector3(0.19f, 0.05f, 0.06f), accent);
                Parts.Shape(host, "StrapRight", t, MeshShape.Box, new Vector3(0.15f, -0.05f, 0.05f), new Vector3(0.19f, 0.05f, 0.06f), accent);
                break;
            case (ClothingPart.Shoes, _):
                var height = type == ClothingType.Rain ? 0.4f : 0.28f;
                var girth = type == ClothingType.Rain ? 0.2f : 0.26f;
                Parts.Shape(host, "BootLeft", t, MeshShape.Cylinder, new Vector3(-0.15f, 0f, 0f), new Vector3(girth, height, girth), body, castShadow: true);
                Parts.Shape(host, "BootRight", t, MeshShape.Cylinder, new Vector3(0.15f, 0f, 0f), new Vector3(girth, height, girth), body);
                // Placed and sized from the boot's height and girth, so the toe follows when
                // either changes; for rain it sits at y -0.16 and reaches forward to z -0.22.
                Parts.Shape(host, "ToeLeft", t, MeshShape.Sphere, new Vector3(-0.15f, -height * 0.4f, -0.1f), new Vector3(girth, girth * 0.6f, girth * 1.2f), accent);
                Parts.Shape(host, "ToeRight", t, MeshShape.Sphere, new Vector3(0.15f, -height * 0.4f, -0.1f), new Vector3(girth, girth * 0.6f, girth * 1.2f), accent);
                break;
        }

        return root;
    }

    /// <summary>
    /// Main colours the body and Trim the accents. Every type but Sunny and Rain gets the last
    /// pair.
    /// </summary>
    private static (Color Main, Color Trim) Colours(ClothingType type) => type switch
    {
        ClothingType.Sunny => (Hex("#FFC93C"), Hex("#FF7A3D")),
        ClothingType.Rain => (Hex("#3E8EF7"), Hex("#FFD23F")),
        _ => (Hex("#F4FAFF"), Hex("#8FD3FF")),
    };

    /// <summary>
    /// Runs each time an item is built and only for the chosen type's pair, so a mistyped code
    /// surfaces when that type is first built, not at start-up.
    /// </summary>
    private static Color Hex(string text) =>
        Color.TryParseHex(text, out var color) ? color : throw new FormatException($"Pickup models: '{text}' is not a colour.");
}
