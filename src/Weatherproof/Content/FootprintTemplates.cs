using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// The six footprint templates, one per weather and foot: sandal prints in the sun, wet splash prints in the rain,
/// boot prints in the snow. Each is a few flat, translucent discs lying on the ground, toes toward +Z (the run
/// direction), a left print turned a little to the left and a right print mirrored. Unlit, so they read the same
/// under any sky.
/// </summary>
public static class FootprintTemplates
{
    public const string SunLeft = "Fx/sunfoottail_L";
    public const string SunRight = "Fx/sunfoottail_R";
    public const string RainLeft = "Fx/rainfoottail_L";
    public const string RainRight = "Fx/rainfoottail_R";
    public const string SnowLeft = "Fx/snowfoottail_L";
    public const string SnowRight = "Fx/snowfoottail_R";

    /// <summary>Every template path, weather by weather, left before right.</summary>
    public static readonly IReadOnlyList<string> Paths = new[] { SunLeft, SunRight, RainLeft, RainRight, SnowLeft, SnowRight };

    // Thin enough to read as a print, thick enough that the disc has a visible rim when seen at a slant.
    private const float Thickness = 0.004f;

    // Toes point slightly outward, as people walk.
    private const float ToeOutDegrees = 8f;

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Templates.Register(SunLeft, h => Sandal(h, "sunfoottail_L", -1f));
        host.Templates.Register(SunRight, h => Sandal(h, "sunfoottail_R", 1f));
        host.Templates.Register(RainLeft, h => Splash(h, "rainfoottail_L", -1f));
        host.Templates.Register(RainRight, h => Splash(h, "rainfoottail_R", 1f));
        host.Templates.Register(SnowLeft, h => Boot(h, "snowfoottail_L", -1f));
        host.Templates.Register(SnowRight, h => Boot(h, "snowfoottail_R", 1f));
    }

    /// <summary>A slim sandal sole in warm sand, the thong's dot near the toes.</summary>
    private static SceneObject Sandal(EngineHost host, string name, float side)
    {
        var root = Root(host, name, side, out var print);
        var sole = Tint("Sole", "#C98A4B", 0.5f);
        var thong = Tint("Thong", "#9C5F2A", 0.6f);
        Disc(host, print, "Sole", sole, new Vector3(0f, 0f, 0f), new Vector2(0.1f, 0.23f));
        Disc(host, print, "Thong", thong, new Vector3(side * 0.008f, 0.001f, 0.07f), new Vector2(0.028f, 0.028f));
        return root;
    }

    /// <summary>A wet print in rain blue, with droplets splashed beside it.</summary>
    private static SceneObject Splash(EngineHost host, string name, float side)
    {
        var root = Root(host, name, side, out var print);
        var wet = Tint("Wet", "#3C8FD8", 0.45f);
        var drop = Tint("Drop", "#7CC4FF", 0.55f);
        Disc(host, print, "Ball", wet, new Vector3(0f, 0f, 0.045f), new Vector2(0.11f, 0.13f));
        Disc(host, print, "Heel", wet, new Vector3(0f, 0f, -0.075f), new Vector2(0.08f, 0.085f));
        Disc(host, print, "Drop1", drop, new Vector3(side * 0.085f, 0.001f, 0.06f), new Vector2(0.03f, 0.03f));
        Disc(host, print, "Drop2", drop, new Vector3(side * 0.075f, 0.001f, -0.03f), new Vector2(0.02f, 0.02f));
        Disc(host, print, "Drop3", drop, new Vector3(-side * 0.07f, 0.001f, 0.12f), new Vector2(0.018f, 0.018f));
        return root;
    }

    /// <summary>A broad boot print pressed into snow in icy blue-grey, with tread bars across the sole.</summary>
    private static SceneObject Boot(EngineHost host, string name, float side)
    {
        var root = Root(host, name, side, out var print);
        var pressed = Tint("Pressed", "#7F9FC0", 0.5f);
        var tread = Tint("Tread", "#5C7EA3", 0.55f);
        Disc(host, print, "Sole", pressed, new Vector3(0f, 0f, 0.035f), new Vector2(0.13f, 0.18f));
        Disc(host, print, "Heel", pressed, new Vector3(0f, 0f, -0.09f), new Vector2(0.1f, 0.08f));
        for (var i = 0; i < 3; i++)
        {
            Bar(host, print, "Tread" + i, tread, new Vector3(0f, 0.001f, 0.085f - (i * 0.045f)), new Vector2(0.085f, 0.012f));
        }

        return root;
    }

    /// <summary>
    /// The template's root and the turned holder of its pieces: the pool sets the root's rotation when it hands a
    /// print out, so the toe-out turn lives one level down.
    /// </summary>
    private static SceneObject Root(EngineHost host, string name, float side, out SceneObject print)
    {
        var root = host.CreateObject(name);
        print = host.CreateObject("Print", root.Transform);
        print.Transform.LocalEulerAngles = new Vector3(0f, side * ToeOutDegrees, 0f);
        return root;
    }

    private static Material Tint(string name, string hex, float alpha)
    {
        Color.TryParseHex(hex, out var color);
        return new Material("Footprint" + name, color.WithAlpha(alpha))
        {
            IsTransparent = true,
            Shading = MaterialShading.Unlit,
        };
    }

    /// <summary>An oval lying flat: a squashed cylinder, <paramref name="size"/> across (x) and along (z).</summary>
    private static void Disc(EngineHost host, SceneObject holder, string name, Material material, Vector3 at, Vector2 size) =>
        Piece(host, holder, name, MeshShape.Cylinder, material, at, new Vector3(size.X, Thickness, size.Y));

    private static void Bar(EngineHost host, SceneObject holder, string name, Material material, Vector3 at, Vector2 size) =>
        Piece(host, holder, name, MeshShape.Box, material, at, new Vector3(size.X, Thickness, size.Y));

    private static void Piece(EngineHost host, SceneObject holder, string name, MeshShape shape, Material material, Vector3 at, Vector3 scale)
    {
        var piece = host.CreateObject(name, holder.Transform);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = scale;
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
    }
}
