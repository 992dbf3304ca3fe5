using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// Builds a level's finish: a crowd along both sides of the run-in, an arch over the finish volume, a short run-up, a
/// flight of six bright stairs narrower than the road, a landing, a road of lights along the landing and a burst of
/// confetti, the last two dark until the finish asks.
/// </summary>
/// <remarks>
/// Each stair's position is the middle of its top face, so <see cref="Target.GetStatirPos"/> gives the height of the
/// stair's top in y. Half a unit before a stair's middle lies on that stair, since a stair is deeper than a unit.
/// Distances fit the finish run (5 units a second for at most 2.8 seconds): the top stair is passed within about
/// two seconds, and the landing is long enough for the rest of the run.
/// The layout is made for the finish shot, which looks back at the character from a few units ahead of it: the flight
/// is narrow enough that its sides and the ground below show on both sides of the character, so its height reads, and
/// the crowd stands along the last stretch of road, far enough behind every stair that it fills the back of that shot.
/// The character steers no more after the finish line and drifts onto the centre line, so by the first stair it runs
/// well inside the flight.
/// </remarks>
public static class FinishBuilder
{
    /// <summary>One stair per point of the character's maximum health.</summary>
    public const int StairCount = 6;

    /// <summary>Depth of one stair along the run.</summary>
    public const float StairDepth = 1.6f;

    /// <summary>How much higher each stair is than the one before.</summary>
    public const float StairRise = 0.3f;

    /// <summary>From the finish volume to the front of the first stair.</summary>
    public const float RunUpLength = 2f;

    public const float LandingLength = 9f;

    /// <summary>Width of the flight and the landing.</summary>
    public const float StairWidth = 4f;

    public const int SpectatorsPerSide = 5;

    /// <summary>From the finish line back to the nearest spectator, along the run-in.</summary>
    public const float CrowdNearEnd = 6f;

    /// <summary>From the finish line back to the furthest spectator.</summary>
    public const float CrowdFarEnd = 14f;

    /// <summary>How far the front row stands out from the road's edge.</summary>
    public const float CrowdKerbGap = 0.8f;

    /// <summary>The finish's own stretch of ground, from the back of the crowd to past the landing, which the road keeps clear of scenery.</summary>
    public static float ClearFrom => -(CrowdFarEnd + 2f);

    public static float ClearTo => StairsEnd + LandingLength + 6f;

    public const int RoadLightCount = 6;

    /// <summary>Used when the level does not say how wide its track is.</summary>
    public const float DefaultTrackWidth = 6f;

    private const float RoadLightSpacing = 1.3f;

    /// <summary>
    /// Builds the finish under <paramref name="parent"/> with its volume at world-forward <paramref name="startZ"/> (in the
    /// parent's space) and returns its <see cref="Target"/>, which sits on the root together with the volume tagged "Target".
    /// </summary>
    public static Target Build(EngineHost host, Transform parent, float startZ, float trackWidth = DefaultTrackWidth)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        if (!float.IsFinite(startZ))
        {
            throw new ArgumentOutOfRangeException(nameof(startZ), startZ, "The finish's start must be a finite number.");
        }

        if (!float.IsFinite(trackWidth) || trackWidth <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(trackWidth), trackWidth, $"The finish at z {startZ} needs a track width above 0.");
        }

        Target? target = null;
        host.Build(() => target = BuildFinish(host, parent, startZ, trackWidth));
        return target!;
    }

    /// <summary>World-forward distance (local z) of the front of the first stair.</summary>
    public static float StairsStart => RunUpLength;

    /// <summary>Local z of the end of the top stair, where the landing begins.</summary>
    public static float StairsEnd => RunUpLength + (StairCount * StairDepth);

    private static Target BuildFinish(EngineHost host, Transform parent, float startZ, float trackWidth)
    {
        var root = Parts.Node(host, "Finish", parent, new Vector3(0f, 0f, startZ));
        root.Tag = Tag.Target;
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1.5f, 0.25f);
            c.Size = new Vector3(trackWidth + 2f, 3f, 0.5f);
        });

        BuildGround(host, root.Transform, trackWidth);
        var arch = BuildArch(host, root.Transform, trackWidth);
        var stairs = BuildStairs(host, root.Transform, trackWidth + 2f);

        // The grass, the run-up, the stairs and the landing stay as built; the arch fades once passed, and the crowd,
        // the road lights and the confetti, built next, move or glow.
        Parts.MarkStatic(root);
        Parts.MarkStatic(arch, isStatic: false);
        var people = BuildCrowd(host, root.Transform, trackWidth);
        var roadFx = BuildRoadLights(host, root.Transform);
        var endFx = BuildConfetti(host, root.Transform);

        var target = root.AddComponent<Target>(t =>
        {
            t.m_roadFx = roadFx.Transform;
            t.m_objEndFx = endFx;
            t.m_people = people.Transform;
            t.stairs = stairs.Transform;
        });
        root.AddComponent<FinishLight>();
        return target;
    }

    /// <summary>Grass on both sides of the whole finish and a little past the landing, so the crowd stands on something.</summary>
    private static void BuildGround(EngineHost host, Transform root, float trackWidth)
    {
        var length = StairsEnd + LandingLength + 10f;
        var width = trackWidth + (AreaBuilder.VergeWidth * 2f);
        Parts.Shape(host, "Grass", root, MeshShape.Box, new Vector3(0f, -0.06f, length * 0.5f), new Vector3(width, 0.1f, length), Parts.Lit("Finish grass", WorldPalette.Verge));
    }

    private static SceneObject BuildArch(EngineHost host, Transform root, float trackWidth)
    {
        var post = Parts.Lit("Arch post", WorldPalette.ArchPost);
        var banner = Parts.Lit("Arch banner", WorldPalette.ArchBanner);
        var arch = Parts.Node(host, "Arch", root, Vector3.Zero);

        // The camera swings round through the arch just after the runner passes under it.
        arch.AddComponent<FadeWhenPassed>();
        var x = (trackWidth * 0.5f) + 0.6f;
        Parts.Shape(host, "PostLeft", arch.Transform, MeshShape.Cylinder, new Vector3(-x, 1.9f, 0f), new Vector3(0.35f, 3.8f, 0.35f), post, castShadow: true);
        Parts.Shape(host, "PostRight", arch.Transform, MeshShape.Cylinder, new Vector3(x, 1.9f, 0f), new Vector3(0.35f, 3.8f, 0.35f), post, castShadow: true);
        Parts.Shape(host, "Banner", arch.Transform, MeshShape.Box, new Vector3(0f, 3.8f, 0f), new Vector3((x * 2f) + 0.6f, 0.55f, 0.25f), banner);
        return arch;
    }

    /// <summary>The run-up spans the finish volume, wherever the character crosses the line; the flight above it is narrower.</summary>
    private static SceneObject BuildStairs(EngineHost host, Transform root, float runUpWidth)
    {
        const float stairWidth = StairWidth;
        Parts.Shape(host, "RunUp", root, MeshShape.Box, new Vector3(0f, -0.05f, RunUpLength * 0.5f), new Vector3(runUpWidth, 0.1f, RunUpLength), Parts.Lit("Run-up", WorldPalette.RunUp));

        var stairs = Parts.Node(host, "Stairs", root, Vector3.Zero);
        for (var i = 0; i < StairCount; i++)
        {
            var top = StairRise * (i + 1);
            var middle = StairsStart + ((i + 0.5f) * StairDepth);
            var stair = Parts.Node(host, "Stair" + (i + 1), stairs.Transform, new Vector3(0f, top, middle));

            // A solid block from the ground up, hung below the stair's top face.
            var color = WorldPalette.Bright[i % WorldPalette.Bright.Length];
            Parts.Shape(host, "Block", stair.Transform, MeshShape.Box, new Vector3(0f, -top * 0.5f, 0f), new Vector3(stairWidth, top, StairDepth), Parts.Lit("Stair " + (i + 1), color));
        }

        var height = StairRise * StairCount;
        Parts.Shape(host, "Landing", root, MeshShape.Box, new Vector3(0f, height * 0.5f, StairsEnd + (LandingLength * 0.5f)), new Vector3(stairWidth, height, LandingLength), Parts.Lit("Landing", WorldPalette.Landing));
        return stairs;
    }

    private static SceneObject BuildCrowd(EngineHost host, Transform root, float trackWidth)
    {
        var controller = SpectatorAnimation.CreateController();
        var eye = Parts.Lit("Eye", WorldPalette.Eye);
        var shirts = new Material[WorldPalette.Bright.Length];
        for (var i = 0; i < shirts.Length; i++)
        {
            shirts[i] = Parts.Lit("Shirt " + (i + 1), WorldPalette.Bright[i]);
        }

        var skins = new Material[WorldPalette.Skin.Length];
        for (var i = 0; i < skins.Length; i++)
        {
            skins[i] = Parts.Lit("Skin " + (i + 1), WorldPalette.Skin[i]);
        }

        var people = Parts.Node(host, "People", root, Vector3.Zero);
        var span = CrowdFarEnd - CrowdNearEnd;
        var number = 0;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < SpectatorsPerSide; i++, number++)
            {
                // Two loose rows, so the crowd does not stand like a fence.
                var row = i & 1;
                var x = side * ((trackWidth * 0.5f) + CrowdKerbGap + (row * 1.1f));
                var z = -CrowdNearEnd - (span * i / (SpectatorsPerSide - 1));
                var spectator = SpectatorFigure.Build(
                    host,
                    "Spectator" + (number + 1),
                    people.Transform,
                    new Vector3(x, 0f, z),
                    controller,
                    shirts[(number * 5) % shirts.Length],
                    skins[(number * 3) % skins.Length],
                    eye);

                // Facing the track until the runner arrives.
                spectator.Transform.LocalEulerAngles = new Vector3(0f, side < 0 ? 90f : 270f, 0f);
            }
        }

        return people;
    }

    /// <summary>
    /// Pairs of lamps along the landing's edges, warm globes on short posts. Nothing crosses the landing: from the
    /// front shot, which looks back over it, a bar across would read as another step.
    /// </summary>
    private static SceneObject BuildRoadLights(EngineHost host, Transform root)
    {
        var glow = Parts.Glow("Road light", WorldPalette.RoadLight);
        var post = Parts.Lit("Road light post", WorldPalette.ArchPost);
        var road = Parts.Node(host, "RoadFx", root, Vector3.Zero);
        var top = StairRise * StairCount;
        var x = (StairWidth * 0.5f) - 0.2f;
        for (var i = 0; i < RoadLightCount; i++)
        {
            var z = StairsEnd + 0.6f + (i * RoadLightSpacing);
            var light = Parts.Node(host, "RoadLight" + (i + 1), road.Transform, new Vector3(0f, top, z));
            for (var side = -1; side <= 1; side += 2)
            {
                Parts.Shape(host, side < 0 ? "PostLeft" : "PostRight", light.Transform, MeshShape.Cylinder, new Vector3(side * x, 0.25f, 0f), new Vector3(0.1f, 0.5f, 0.1f), post);
                Parts.Shape(host, side < 0 ? "LampLeft" : "LampRight", light.Transform, MeshShape.Sphere, new Vector3(side * x, 0.6f, 0f), new Vector3(0.28f), glow);
            }

            light.SetActive(false);
        }

        return road;
    }

    private static SceneObject BuildConfetti(EngineHost host, Transform root)
    {
        var top = StairRise * StairCount;
        var endFx = Parts.Node(host, "EndFx", root, new Vector3(0f, top + 4f, StairsEnd + 3f));
        for (var i = 0; i < WorldPalette.Confetti.Length; i++)
        {
            var color = WorldPalette.Confetti[i];
            var burst = Parts.Node(host, "Confetti" + (i + 1), endFx.Transform, Vector3.Zero);
            burst.AddComponent<ParticleEmitter>(e =>
            {
                e.Kind = ParticleKind.Sparkle;
                e.Shape = EmitterShape.Box;
                e.BoxSize = new Vector3(StairWidth + 2f, 0.5f, 4f);
                e.StartVelocity = new Vector3(0f, 3f, 0f);
                e.VelocitySpread = new Vector3(2f, 1.5f, 2f);
                e.Gravity = new Vector3(0f, -3f, 0f);
                e.SpinSpeed = 360f;
                e.Lifetime = 3f;
                e.Burst = 40;
                e.RatePerSecond = 15f;
                e.Capacity = 128;
                e.StartColor = color;
                e.EndColor = color.WithAlpha(0f);
                e.StartSize = 0.25f;
                e.EndSize = 0.2f;
            });
        }

        endFx.SetActive(false);
        return endFx;
    }
}
