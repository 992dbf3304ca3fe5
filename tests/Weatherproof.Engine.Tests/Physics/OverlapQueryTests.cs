/*
 * Tests the overlap queries of the physics world: which colliders a sphere or box finds, how
 * layers and triggers filter them, and in what order they come back. A test builds a PhysicsScene,
 * places colliders through its host, and queries scene.World, with or without running a step
 * first. Results are expected in creation order, and changes made since the last step must already
 * show. The last test checks the broad phase against Expected, a plain scan over all colliders,
 * using seeded random scenes.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

public class OverlapQueryTests
{
    /// <summary>
    /// Expected names stand in creation order, whatever the order of the layers. An empty layer
    /// list gives a mask of 0, which matches nothing.
    /// </summary>
    public static TheoryData<int[], string[]> Masks => new()
    {
        { new[] { 3 }, new[] { "Three" } },
        { new[] { 0, 8 }, new[] { "Zero", "Eight" } },
        { new[] { 5 }, Array.Empty<string>() },
        { Array.Empty<int>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void LayerMaskPicksTheLayersAsked(int[] layers, string[] expected)
    {
        using var scene = new PhysicsScene();
        OnLayer(scene, "Zero", 0);
        OnLayer(scene, "Three", 3);
        OnLayer(scene, "Eight", 8);

        var hits = scene.World.OverlapSphere(Vector3.Zero, 1f, LayerMask.For(layers));

        Assert.Equal(expected, Names(hits));
    }

    [Fact]
    public void EverythingAndExceptCoverTheOtherLayers()
    {
        using var scene = new PhysicsScene();
        OnLayer(scene, "Zero", 0);
        OnLayer(scene, "Three", 3);
        OnLayer(scene, "ThirtyOne", 31);

        // A query without a mask must also reach layer 31, whose bit is the sign of the int.
        Assert.Equal(new[] { "Zero", "Three", "ThirtyOne" }, Names(scene.World.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal(new[] { "Zero", "ThirtyOne" }, Names(scene.World.OverlapSphere(Vector3.Zero, 1f, LayerMask.Except(3))));
        Assert.Empty(scene.World.OverlapSphere(Vector3.Zero, 1f, LayerMask.Nothing));
    }

    [Fact]
    public void TriggersCanBeLeftOutOfAQuery()
    {
        using var scene = new PhysicsScene();
        scene.Trigger("Gate", Vector3.Zero);
        OnLayer(scene, "Wall", 0);

        Assert.Equal(new[] { "Gate", "Wall" }, Names(scene.World.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal(new[] { "Wall" }, Names(scene.World.OverlapSphere(Vector3.Zero, 1f, includeTriggers: false)));
    }

    /// <summary>
    /// The box has half size 1, so upright it reaches 1 along X and Z. Turned by 45° it becomes a
    /// diamond where |x| + |z| stays within about 1.414: 1.3 on X now falls inside, while (0.9,
    /// 0.9) with a sum of 1.8 falls outside.
    /// </summary>
    public static TheoryData<Vector3, bool, bool> OrientedBoxProbes => new()
    {
        // probe, hit by the upright box, hit by the box turned 45° about Y
        { new Vector3(1.3f, 0, 0), false, true },
        { new Vector3(0, 0, -1.3f), false, true },
        { new Vector3(0.9f, 0, 0.9f), true, false },
        { new Vector3(-0.9f, 0.5f, 0.9f), true, false },
        { new Vector3(0.5f, 0, 0.4f), true, true },
        { new Vector3(1.5f, 0, 0), false, false },
    };

    [Theory]
    [MemberData(nameof(OrientedBoxProbes))]
    public void OrientedBoxQueryRespectsItsRotation(Vector3 probe, bool uprightHit, bool turnedHit)
    {
        using var scene = new PhysicsScene();
        var marker = scene.Host.CreateObject("Marker");
        marker.Transform.Position = probe;
        // The radius is small enough for the marker to act as a point next to the distances being
        // probed.
        marker.AddComponent<SphereCollider>(c => c.Radius = 0.01f);
        var half = Vector3.One;

        Assert.Equal(uprightHit, scene.World.OverlapBox(Vector3.Zero, half, Quaternion.Identity).Length == 1);
        Assert.Equal(turnedHit, scene.World.OverlapBox(Vector3.Zero, half, Rotation.FromEuler(0, 45, 0)).Length == 1);
    }

    [Fact]
    public void ResultsComeInCreationOrderWhateverTheirPlaceOnTheTrack()
    {
        using var scene = new PhysicsScene();
        // These places are out of order on purpose: a result left in order of z would start with
        // C1 at -3, not C0. The query box reaches from -4 to 4 on Z, so it covers them all.
        var zs = new[] { 2f, -3f, 1f, 0f, -1f };
        for (var i = 0; i < zs.Length; i++)
        {
            var obj = scene.Host.CreateObject($"C{i}");
            obj.Transform.Position = new Vector3(0, 0, zs[i]);
            obj.AddComponent<SphereCollider>();
        }

        // One long collider (kept apart by the broad phase) created in the middle of the others' order.
        var road = scene.Host.CreateObject("Road");
        road.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 0.1f, 500));
        var late = scene.Host.CreateObject("Late");
        late.AddComponent<BoxCollider>();

        var expected = new[] { "C0", "C1", "C2", "C3", "C4", "Road", "Late" };
        Assert.Equal(expected, Names(scene.World.OverlapBox(Vector3.Zero, new Vector3(1, 1, 4), Quaternion.Identity)));

        // Moving things along the track reorders the broad phase, never the answer.
        scene.Host.Find("C0")!.Transform.Position = new Vector3(0, 0, -2.5f);
        scene.Host.Find("C1")!.Transform.Position = new Vector3(0, 0, 2.5f);
        // C0 and C1 have swapped ends of the track but are still inside the query box, so the same
        // names must come back in the same order.
        scene.RunSteps(1);
        Assert.Equal(expected, Names(scene.World.OverlapBox(Vector3.Zero, new Vector3(1, 1, 4), Quaternion.Identity)));
    }

    [Fact]
    public void FillingVariantsReuseTheCallersStorage()
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 4; i++)
        {
            var obj = scene.Host.CreateObject($"C{i}");
            obj.Transform.Position = new Vector3(0, 0, 3 - i);
            obj.AddComponent<SphereCollider>();
        }

        // The two nulls are leftovers that the query must clear, or the list would hold six
        // entries. The sphere spans -1.5 to 4.5 on Z and so covers the centres at 3, 2, 1 and 0,
        // which were created from far to near.
        var list = new List<Collider> { null!, null! };
        Assert.Equal(4, scene.World.OverlapSphere(new Vector3(0, 0, 1.5f), 3f, list));
        Assert.Equal(new[] { "C0", "C1", "C2", "C3" }, Names(list));

        // An array too small gets the first results in creation order.
        var array = new Collider[2];
        // The return value is the number of colliders written, 2, and not the 4 that overlap the
        // box.
        Assert.Equal(2, scene.World.OverlapBox(new Vector3(0, 0, 1.5f), new Vector3(1, 1, 3), Quaternion.Identity, array));
        Assert.Equal(new[] { "C0", "C1" }, Names(array));

        // A query that finds nothing still empties the list, so results of the call before cannot
        // be mistaken for new ones.
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(50, 0, 0), 1f, list));
        Assert.Empty(list);
    }

    [Fact]
    public void QuerySeesATransformMovedSinceTheLastStep()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Host.CreateObject("Crate");
        obj.AddComponent<BoxCollider>();
        scene.RunSteps(1);

        obj.Transform.Position = new Vector3(0, 0, 30);

        // Reading the bounds in between must not hide the move from the broad phase.
        Assert.Equal(new Aabb(new Vector3(-0.5f, -0.5f, 29.5f), new Vector3(0.5f, 0.5f, 30.5f)), obj.GetComponent<BoxCollider>()!.WorldBounds);
        Assert.Empty(scene.World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Single(scene.World.OverlapSphere(new Vector3(0, 0, 30), 1f));
    }

    [Fact]
    public void ShapeSettingChangedAfterCreationTakesEffect()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Host.CreateObject("Crate");
        var box = obj.AddComponent<BoxCollider>();
        // The default box ends at 0.5 on Z, short of a probe that spans 2.9 to 3.1. Asking before
        // the resize means the world has already answered with the old shape; a length of 7 then
        // reaches 3.5.
        Assert.Empty(scene.World.OverlapSphere(new Vector3(0, 0, 3), 0.1f));

        box.Size = new Vector3(1, 1, 7);

        Assert.Single(scene.World.OverlapSphere(new Vector3(0, 0, 3), 0.1f));
    }

    [Fact]
    public void BadQueriesAreRefused()
    {
        using var scene = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.World.OverlapSphere(Vector3.Zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.World.OverlapBox(Vector3.Zero, new Vector3(1, -1, 1), Quaternion.Identity));
        // A default quaternion has zero length and describes no rotation, unlike Identity.
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException would not
        // pass here.
        Assert.Throws<ArgumentException>(() => scene.World.OverlapBox(Vector3.Zero, Vector3.One, default));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.For(32));
    }

    [Fact]
    public void BroadPhaseFindsWhatATestOfEveryColliderFinds()
    {
        using var scene = new PhysicsScene();
        // The fixed seed makes a failure repeatable. Colliders, moves and queries all draw from
        // this one generator, so adding, removing or reordering a draw changes everything that
        // comes after it.
        var random = new Random(7);
        var all = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var obj = scene.Host.CreateObject($"C{i}");
            obj.Layer = random.Next(4);
            PlaceRandomly(obj, random);
            // Remainders 0, 1 and 2 give spheres, capsules and boxes in turn. A long box needs i %
            // 3 and i % 10 both to be 2, as with 2, 32 and 62, which makes ten among the 300
            // colliders.
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<SphereCollider>(s => s.Radius = Next(random, 0.1f, 2f)),
                1 => obj.AddComponent<CapsuleCollider>(s =>
                {
                    s.Direction = random.Next(3);
                    s.Radius = Next(random, 0.1f, 1f);
                    s.Height = Next(random, 0f, 4f);
                }),

                // Every tenth box is a long one, longer than the sorted list's reach.
                _ => obj.AddComponent<BoxCollider>(s => s.Size = new Vector3(Next(random, 0.1f, 3f), Next(random, 0.1f, 3f), i % 10 == 2 ? 60f : Next(random, 0.1f, 3f))),
            };
            all.Add(c);
        }

        var found = new List<Collider>();
        var hitCount = 0;
        for (var round = 0; round < 40; round++)
        {
            // Move a few colliders between queries so the broad phase has to keep up.
            for (var m = 0; m < 10; m++)
            {
                PlaceRandomly(all[random.Next(all.Count)].SceneObject, random);
            }

            // A step runs in one round out of four; in the others the queries have to notice the
            // moves by themselves.
            if (round % 4 == 0)
            {
                scene.RunSteps(1);
            }

            // Colliders lie between 0 and 200 on Z, so this range also puts some queries at the
            // ends of the track and beyond them.
            var center = new Vector3(Next(random, -10, 10), Next(random, -3, 3), Next(random, -20, 220));
            var mask = random.Next(2) == 0 ? LayerMask.Everything : LayerMask.For(random.Next(4), random.Next(4));
            var sphereRadius = Next(random, 0.5f, 8f);
            var half = new Vector3(Next(random, 0.5f, 6f), Next(random, 0.5f, 6f), Next(random, 0.5f, 6f));
            var turn = Rotation.FromEuler(Next(random, 0, 360), Next(random, 0, 360), Next(random, 0, 360));

            scene.World.OverlapSphere(center, sphereRadius, found, mask);
            // List equality covers order as well as content, so creation order is checked too. The
            // same list serves both queries in every round, which fails if a call leaves old
            // entries in it.
            Assert.Equal(Expected(all, WorldShape.Sphere(center, sphereRadius), mask), found);
            hitCount += found.Count;
            scene.World.OverlapBox(center, half, turn, found, mask);
            Assert.Equal(Expected(all, WorldShape.Box(center, turn, half), mask), found);
            hitCount += found.Count;
        }

        // The comparison means something only if the queries found plenty.
        Assert.True(hitCount > 100, $"only {hitCount} hits");
    }

    /// <summary>
    /// Finds the answer without the broad phase by testing each collider's layer and then its
    /// shape, computed anew for the call. The list was filled as the colliders were created, so the
    /// result is in creation order.
    /// </summary>
    private static List<Collider> Expected(List<Collider> all, WorldShape query, int mask)
    {
        var expected = new List<Collider>();
        foreach (var c in all)
        {
            if (LayerMask.Includes(mask, c.SceneObject.Layer) && ShapeTests.Overlaps(query, c.ComputeWorldShape()))
            {
                expected.Add(c);
            }
        }

        return expected;
    }

    /// <summary>
    /// Spreads objects along a track 200 long on Z but only 20 wide and 6 high, with a free turn on
    /// each axis so that boxes and capsules are rarely aligned.
    /// </summary>
    private static void PlaceRandomly(SceneObject obj, Random random)
    {
        obj.Transform.Position = new Vector3(Next(random, -10, 10), Next(random, -3, 3), Next(random, 0, 200));
        obj.Transform.LocalEulerAngles = new Vector3(Next(random, 0, 360), Next(random, 0, 360), Next(random, 0, 360));
    }

    /// <summary>
    /// Scales a draw from 0 to 1 onto the range: 0.5 between -10 and 10 gives 0. A draw just below
    /// 1 can round up when cast to float, so hi itself is possible.
    /// </summary>
    private static float Next(Random random, float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));

    /// <summary>
    /// The object is left at the origin, where the layer tests centre their queries, so the mask
    /// alone decides whether it is found.
    /// </summary>
    private static void OnLayer(PhysicsScene scene, string name, int layer)
    {
        var obj = scene.Host.CreateObject(name);
        obj.Layer = layer;
        obj.AddComponent<SphereCollider>();
    }

    private static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).ToArray();
}
