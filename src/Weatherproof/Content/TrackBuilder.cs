using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Builds the straight track the character runs on: a cream road with white curbs and faint lane dashes between
/// soft green verges, and scenery along both sides — round trees, bushes, rocks, flowers and stretches of
/// picket fence — so the run reads as motion. Weather areas, pickups, gates and the finish go on top of it.
/// </summary>
/// <remarks>
/// The road runs along +Z from the parent's origin. Scenery keeps clear of the road and its curbs and never
/// has a collider, so it cannot meet the character. Its layout comes from a fixed seed of its own: every level
/// looks the same each time, and the game's random numbers are left untouched.
/// </remarks>
public static class TrackBuilder
{
    public const string TrackName = "Track";

    /// <summary>The road's width; three lanes of two units.</summary>
    public const float Width = 6f;

    /// <summary>How far the road starts behind the origin, so the camera never looks past its near end.</summary>
    public const float BackLength = 12f;

    public const float VergeWidth = 16f;

    private const float Thickness = 0.2f;
    private const float CurbWidth = 0.22f;
    private const float CurbHeight = 0.08f;
    private const float DashLength = 1.3f;
    private const float DashSpacing = 5f;
    private const int SceneryLayoutSeed = 20240611;

    private static readonly Color Road = Color.FromHex("#F6E7D6");
    private static readonly Color Curb = Color.FromHex("#FFFFFF");
    private static readonly Color Dash = Color.FromHex("#FFFDF8");
    private static readonly Color Trunk = Color.FromHex("#B98560");
    private static readonly Color[] Leaves = [Color.FromHex("#7FD17A"), Color.FromHex("#9ADB6F"), Color.FromHex("#66C58A"), Color.FromHex("#B2E07A")];
    private static readonly Color[] Blossoms = [Color.FromHex("#FF9EC4"), Color.FromHex("#FFD45C"), Color.FromHex("#FFFFFF"), Color.FromHex("#B9A4FF")];
    private static readonly Color Rock = Color.FromHex("#CFCAE0");
    private static readonly Color Fence = Color.FromHex("#FFF8EE");

    /// <summary>
    /// Builds the track under <paramref name="parent"/> (the scene root without one), <paramref name="length"/>
    /// units long ahead of the origin. The road itself is the object <see cref="TrackName"/>, tagged as ground.
    /// No scenery stands between <paramref name="clearFrom"/> and <paramref name="clearTo"/> (z from the origin), where
    /// the finish keeps its own ground and its camera swings wide.
    /// </summary>
    public static SceneObject Build(EngineHost host, Transform? parent, float length, float clearFrom = float.NaN, float clearTo = float.NaN)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "The track needs a finite length above 0.");
        }

        SceneObject root = null!;
        host.Build(() =>
        {
            root = host.CreateObject("TrackRoot", parent);
            BuildGround(host, root.Transform, length);
            BuildScenery(host, root.Transform, length, clearFrom, clearTo);

            // Nothing of the road or its scenery ever moves or changes colour.
            Parts.MarkStatic(root);
        });
        return root;
    }

    private static void BuildGround(EngineHost host, Transform root, float length)
    {
        var total = length + BackLength;
        var middle = (length - BackLength) * 0.5f;
        var y = -Thickness * 0.5f;
        var road = Parts.Shape(host, TrackName, root, MeshShape.Box, new Vector3(0f, y, middle), new Vector3(Width, Thickness, total), Parts.Lit("Road", Road));
        road.SceneObject.Tag = Tag.Ground;

        // The verges sit a hair lower, so their edge never flickers against the road's.
        var verge = Parts.Lit("Verge", WorldPalette.Verge);
        var side = (Width + VergeWidth) * 0.5f;
        Parts.Shape(host, "VergeLeft", root, MeshShape.Box, new Vector3(-side, y - 0.01f, middle), new Vector3(VergeWidth, Thickness, total), verge);
        Parts.Shape(host, "VergeRight", root, MeshShape.Box, new Vector3(side, y - 0.01f, middle), new Vector3(VergeWidth, Thickness, total), verge);

        var curb = Parts.Lit("Curb", Curb);
        var curbX = (Width - CurbWidth) * 0.5f;
        Parts.Shape(host, "CurbLeft", root, MeshShape.Box, new Vector3(-curbX, CurbHeight * 0.5f, middle), new Vector3(CurbWidth, CurbHeight, total), curb);
        Parts.Shape(host, "CurbRight", root, MeshShape.Box, new Vector3(curbX, CurbHeight * 0.5f, middle), new Vector3(CurbWidth, CurbHeight, total), curb);

        var dash = new Material("Lane dash", Dash) { Shading = MaterialShading.Unlit };
        var lanes = Parts.Node(host, "LaneDashes", root, Vector3.Zero);
        for (var z = -BackLength + 2f; z < length; z += DashSpacing)
        {
            for (var lane = -1; lane <= 1; lane += 2)
            {
                Parts.Shape(host, "Dash", lanes.Transform, MeshShape.Box, new Vector3(lane * Width / 6f, 0.004f, z), new Vector3(0.1f, 0.008f, DashLength), dash);
            }
        }
    }

    /// <summary>A piece of scenery every few units on each side, its kind and place drawn from the layout's own seed.</summary>
    private static void BuildScenery(EngineHost host, Transform root, float length, float clearFrom, float clearTo)
    {
        var rng = new Rng(SceneryLayoutSeed);
        var scenery = Parts.Node(host, "Scenery", root, Vector3.Zero);
        var materials = new SceneryMaterials();
        for (var sideIndex = 0; sideIndex < 2; sideIndex++)
        {
            var sign = sideIndex == 0 ? -1f : 1f;
            var z = -BackLength + rng.Range(0f, 3f);
            while (z < length + 6f)
            {
                var roll = rng.Value;
                var x = sign * ((Width * 0.5f) + 0.9f + rng.Range(0f, 2.6f));
                if (roll < 0.12f)
                {
                    // A stretch of fence hugs the curb; the next piece goes past its end.
                    var run = rng.Range(6f, 11f);
                    if (!IsInClearing(z - 1f, z + run + 1f, clearFrom, clearTo))
                    {
                        FenceRun(host, scenery.Transform, sign * ((Width * 0.5f) + 0.55f), z, run, materials);
                    }

                    z += run + 1.5f;
                    continue;
                }

                var at = new Vector3(x, 0f, z);
                if (IsInClearing(z - 1.5f, z + 1.5f, clearFrom, clearTo))
                {
                    z += rng.Range(4.5f, 7f);
                    continue;
                }

                if (roll < 0.5f)
                {
                    Tree(host, scenery.Transform, at, rng, materials);
                }
                else if (roll < 0.72f)
                {
                    Bush(host, scenery.Transform, at, rng, materials);
                }
                else if (roll < 0.86f)
                {
                    RockPile(host, scenery.Transform, at, rng, materials);
                }
                else
                {
                    Flowers(host, scenery.Transform, at, rng, materials);
                }

                z += rng.Range(4.5f, 7f);
            }
        }
    }

    /// <summary>Whether a piece reaching from <paramref name="from"/> to <paramref name="to"/> would stand in the clearing; never without one.</summary>
    private static bool IsInClearing(float from, float to, float clearFrom, float clearTo) => to > clearFrom && from < clearTo;

    private static void Tree(EngineHost host, Transform parent, Vector3 at, Rng rng, SceneryMaterials materials)
    {
        var tree = Parts.Node(host, "Tree", parent, at);
        var height = rng.Range(1.3f, 2.1f);
        Parts.Shape(host, "Trunk", tree.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.28f, height, 0.28f), materials.Trunk, castShadow: true);
        var leaves = materials.Leaf(rng);
        var crown = rng.Range(1.5f, 2.1f);
        Parts.Shape(host, "Crown", tree.Transform, MeshShape.Sphere, new Vector3(0f, height + (crown * 0.3f), 0f), new Vector3(crown), leaves, castShadow: true);
        Parts.Shape(host, "CrownTop", tree.Transform, MeshShape.Sphere, new Vector3(0.15f, height + (crown * 0.75f), 0.1f), new Vector3(crown * 0.62f), leaves, castShadow: true);
    }

    private static void Bush(EngineHost host, Transform parent, Vector3 at, Rng rng, SceneryMaterials materials)
    {
        var bush = Parts.Node(host, "Bush", parent, at);
        var leaves = materials.Leaf(rng);
        var size = rng.Range(0.8f, 1.2f);
        Parts.Shape(host, "Ball", bush.Transform, MeshShape.Sphere, new Vector3(0f, size * 0.35f, 0f), new Vector3(size * 1.3f, size * 0.9f, size), leaves, castShadow: true);
        Parts.Shape(host, "Side", bush.Transform, MeshShape.Sphere, new Vector3(size * 0.55f, size * 0.25f, 0.1f), new Vector3(size * 0.8f, size * 0.6f, size * 0.7f), leaves, castShadow: true);
        Parts.Shape(host, "Blossom", bush.Transform, MeshShape.Sphere, new Vector3(-0.1f, size * 0.75f, -0.25f), new Vector3(0.2f), materials.Blossom(rng));
    }

    private static void RockPile(EngineHost host, Transform parent, Vector3 at, Rng rng, SceneryMaterials materials)
    {
        var pile = Parts.Node(host, "Rocks", parent, at);
        var size = rng.Range(0.6f, 1f);
        Parts.Shape(host, "Rock", pile.Transform, MeshShape.Sphere, new Vector3(0f, size * 0.25f, 0f), new Vector3(size * 1.2f, size * 0.7f, size), materials.Rock, castShadow: true);
        Parts.Shape(host, "Pebble", pile.Transform, MeshShape.Sphere, new Vector3(size * 0.6f, 0.1f, size * 0.3f), new Vector3(size * 0.5f, size * 0.35f, size * 0.45f), materials.Rock);
    }

    private static void Flowers(EngineHost host, Transform parent, Vector3 at, Rng rng, SceneryMaterials materials)
    {
        var patch = Parts.Node(host, "Flowers", parent, at);
        for (var i = 0; i < 2; i++)
        {
            var offset = new Vector3(rng.Range(-0.5f, 0.5f), 0f, rng.Range(-0.5f, 0.5f));
            Parts.Shape(host, "Stem", patch.Transform, MeshShape.Box, offset + new Vector3(0f, 0.18f, 0f), new Vector3(0.04f, 0.36f, 0.04f), materials.Stem);
            Parts.Shape(host, "Bloom", patch.Transform, MeshShape.Sphere, offset + new Vector3(0f, 0.4f, 0f), new Vector3(0.24f), materials.Blossom(rng));
        }
    }

    private static void FenceRun(EngineHost host, Transform parent, float x, float z, float run, SceneryMaterials materials)
    {
        var fence = Parts.Node(host, "Fence", parent, new Vector3(x, 0f, z));
        const float postSpacing = 1.25f;
        var posts = (int)(run / postSpacing);
        for (var i = 0; i <= posts; i++)
        {
            Parts.Shape(host, "Post", fence.Transform, MeshShape.Box, new Vector3(0f, 0.35f, i * postSpacing), new Vector3(0.1f, 0.7f, 0.1f), materials.Fence, castShadow: true);
        }

        var length = posts * postSpacing;
        Parts.Shape(host, "RailHigh", fence.Transform, MeshShape.Box, new Vector3(0f, 0.52f, length * 0.5f), new Vector3(0.06f, 0.08f, length), materials.Fence);
        Parts.Shape(host, "RailLow", fence.Transform, MeshShape.Box, new Vector3(0f, 0.24f, length * 0.5f), new Vector3(0.06f, 0.08f, length), materials.Fence);
    }

    /// <summary>The scenery's materials, shared by every piece of a kind.</summary>
    private sealed class SceneryMaterials
    {
        private readonly Material[] _leaves = Array.ConvertAll(TrackBuilder.Leaves, c => Parts.Lit("Leaves", c));
        private readonly Material[] _blossoms = Array.ConvertAll(TrackBuilder.Blossoms, c => Parts.Lit("Blossom", c));

        public Material Trunk { get; } = Parts.Lit("Trunk", TrackBuilder.Trunk);

        public Material Rock { get; } = Parts.Lit("Rock", TrackBuilder.Rock);

        public Material Fence { get; } = Parts.Lit("Fence", TrackBuilder.Fence);

        public Material Stem { get; } = Parts.Lit("Stem", Color.FromHex("#6CBF5E"));

        public Material Leaf(Rng rng) => _leaves[rng.Range(0, _leaves.Length)];

        public Material Blossom(Rng rng) => _blossoms[rng.Range(0, _blossoms.Length)];
    }
}
