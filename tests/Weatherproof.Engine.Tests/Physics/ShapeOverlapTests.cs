/*
 * Checks the geometry behind contacts and queries: which pairs of shapes overlap, how a collider's
 * world shape follows its transforms, and which shape settings are refused. The pair test needs no
 * scene, since Parse turns each text into a WorldShape that goes straight to ShapeTests.Overlaps.
 * The collider tests build a PhysicsScene and probe it with a sphere of radius 0, which acts as a
 * point, so a hit just inside and a miss just outside pin down where the surface lies.
 */
using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    // Shapes are written "sphere x y z r", "capsule x0 y0 z0 x1 y1 z1 r" (segment and radius)
    // or "box x y z hx hy hz [ex ey ez]" (centre, half extents, Euler degrees).
    [Theory]
    [InlineData("sphere 0 0 0 1", "sphere 1.9 0 0 1", true)]
    [InlineData("sphere 0 0 0 1", "sphere 2 0 0 1", true)]
    [InlineData("sphere 0 0 0 1", "sphere 2.1 0 0 1", false)]
    [InlineData("sphere 1.4 0 0 0.5", "box 0 0 0 1 1 1", true)]
    [InlineData("sphere 1.6 0 0 0.5", "box 0 0 0 1 1 1", false)]
    [InlineData("sphere 0.2 0 0 0.1", "box 0 0 0 1 1 1", true)]
    [InlineData("sphere 1.3 1.3 1.3 0.5", "box 0 0 0 1 1 1", false)]
    [InlineData("sphere 1.3 1.3 1.3 0.6", "box 0 0 0 1 1 1", true)]
    [InlineData("sphere 1.8 0 0 0.5", "box 0 0 0 1 1 1", false)]
    [InlineData("sphere 1.8 0 0 0.5", "box 0 0 0 1 1 1 0 45 0", true)]
    [InlineData("sphere 1.2 1.2 0 0.3", "box 0 0 0 1 1 1", true)]
    [InlineData("sphere 1.2 1.2 0 0.3", "box 0 0 0 1 1 1 0 0 45", false)]
    [InlineData("sphere 0.9 0 0 0.5", "capsule 0 -1 0 0 1 0 0.5", true)]
    [InlineData("sphere 1.1 0 0 0.5", "capsule 0 -1 0 0 1 0 0.5", false)]
    [InlineData("sphere 0 1.9 0 0.5", "capsule 0 -1 0 0 1 0 0.5", true)]
    [InlineData("sphere 0.8 1.8 0 0.5", "capsule 0 -1 0 0 1 0 0.5", false)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 0.9 -1 0 0.9 1 0 0.5", true)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 1.1 -1 0 1.1 1 0 0.5", false)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 0.9 0 -1 0.9 0 1 0.5", true)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 1.1 0 -1 1.1 0 1 0.5", false)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 0 1.9 0 0 4 0 0.5", true)]
    [InlineData("capsule 0 -1 0 0 1 0 0.5", "capsule 0 2.1 0 0 4 0 0.5", false)]
    [InlineData("capsule 0 0 0 0 0 0 0.5", "capsule 0.9 0 0 0.9 0 0 0.5", true)]
    [InlineData("box 0 0 0 1 1 1", "box 1.9 0 0 1 1 1", true)]
    [InlineData("box 0 0 0 1 1 1", "box 2.1 0 0 1 1 1", false)]
    [InlineData("box 0 0 0 1 1 1", "box 2.3 0 0 1 1 1", false)]
    [InlineData("box 0 0 0 1 1 1", "box 2.3 0 0 1 1 1 0 45 0", true)]
    [InlineData("box 0 0 0 1 1 1", "box 0 0 0 0.1 0.1 0.1 30 60 10", true)]
    [InlineData("box 0 0 0 1 1 1", "box -2.3 -2 -0.1 1 1 1 15 30 0", false)]
    [InlineData("box 0 0 0 1 1 1", "box -2.1 -1.8 -0.1 1 1 1 15 30 0", true)]
    [InlineData("box 0 0 0 5 0.1 5", "box 0 0.3 0 5 0.1 5 0 0 45", true)]
    [InlineData("box 0 0 0 5 0.1 5", "box 0 0.3 0 5 0.1 5 0 0 0", false)]
    [InlineData("capsule 1.4 -1 0 1.4 1 0 0.5", "box 0 0 0 1 1 1", true)]
    [InlineData("capsule 1.6 -1 0 1.6 1 0 0.5", "box 0 0 0 1 1 1", false)]
    [InlineData("capsule -3 0 0 3 0 0 0.1", "box 0 0 0 1 1 1", true)]
    [InlineData("capsule 2 1.2 0 0 3.2 0 0.9", "box 0 0 0 1 1 1", true)]
    [InlineData("capsule 2 1.2 0 0 3.2 0 0.8", "box 0 0 0 1 1 1", false)]
    [InlineData("capsule 1.8 -1 0 1.8 1 0 0.5", "box 0 0 0 1 1 1", false)]
    [InlineData("capsule 1.8 -1 0 1.8 1 0 0.5", "box 0 0 0 1 1 1 0 45 0", true)]
    public void ShapesOverlapExactlyWhenTheyShareAPoint(string a, string b, bool expected)
    {
        // Many rows come in pairs on either side of a limit. A sphere at (1.3, 1.3, 1.3) is 0.3 *
        // sqrt(3) = 0.52 from the box corner (1, 1, 1), so radius 0.5 misses and 0.6 hits,
        // although its bounds overlap the box in both. Turning a unit box by 45 degrees moves its
        // edge from 1 to 1.41, which is why a sphere reaching in to 1.3 starts to hit.
        var first = Parse(a);
        var second = Parse(b);

        Assert.Equal(expected, ShapeTests.Overlaps(first, second));
        // The same pair is tried the other way round, because the answer must not depend on which
        // shape is passed first.
        Assert.Equal(expected, ShapeTests.Overlaps(second, first));
    }

    /// <summary>
    /// Probes are world points and the rig stands at x = 10. With x scale 2 the unit box reaches 10
    /// + 1 = 11, so 10.9 hits and 11.1 misses; a yaw of 90 degrees swings its centre from z 2 to x
    /// 12. A sphere takes its largest scale: 0.5 * 3 = 1.5 reaches 11.5 along x though only y is
    /// stretched. A capsule scales its height by its own axis and its radius by the others, so x
    /// scale 3 widens it but leaves its tip at z 2.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, bool> Placements => new()
    {
        // collider, object scale, object yaw (degrees), probe point, hit
        { "box centre 0,0,2", new Vector3(2, 1, 1), 0f, new Vector3(10.9f, 0, 2), true },
        { "box centre 0,0,2", new Vector3(2, 1, 1), 0f, new Vector3(11.1f, 0, 2), false },
        { "box centre 0,0,2", Vector3.One, 90f, new Vector3(12f, 0, 0), true },
        { "box centre 0,0,2", Vector3.One, 90f, new Vector3(10f, 0, 2), false },
        { "box centre 0,0,2", new Vector3(-1, 1, 1), 0f, new Vector3(10.4f, 0, 2), true },
        { "sphere", new Vector3(1, 3, 1), 0f, new Vector3(11.4f, 0, 0), true },
        { "sphere", new Vector3(1, 3, 1), 0f, new Vector3(11.6f, 0, 0), false },
        { "capsule along z", Vector3.One, 0f, new Vector3(10, 0, 1.9f), true },
        { "capsule along z", Vector3.One, 0f, new Vector3(10, 0, 2.1f), false },
        { "capsule along z", Vector3.One, 90f, new Vector3(11.9f, 0, 0), true },
        { "capsule along z", Vector3.One, 90f, new Vector3(10, 0, 1.9f), false },
        { "capsule along z", new Vector3(1, 1, 2), 0f, new Vector3(10, 0, 3.9f), true },
        { "capsule along z", new Vector3(3, 1, 1), 0f, new Vector3(11.4f, 0, 0), true },
        { "capsule along z", new Vector3(3, 1, 1), 0f, new Vector3(10, 0, 2.1f), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ColliderShapesFollowTheirTransform(string collider, Vector3 scale, float yaw, Vector3 probe, bool expected)
    {
        using var scene = new PhysicsScene();

        // The placement comes from a parent, so the world shape must compose the whole chain.
        var rig = scene.Host.CreateObject("Rig");
        rig.Transform.Position = new Vector3(10, 0, 0);
        rig.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        rig.Transform.LocalScale = scale;
        var obj = scene.Host.CreateObject("Shape", rig.Transform);
        // Labels without an arm of their own fall through to the box, so a new kind of shape in
        // Placements needs an arm here too.
        Collider c = collider switch
        {
            "sphere" => obj.AddComponent<SphereCollider>(s => s.Radius = 0.5f),
            "capsule along z" => obj.AddComponent<CapsuleCollider>(s =>
            {
                s.Direction = 2;
                s.Height = 4f;
                s.Radius = 0.5f;
            }),
            _ => obj.AddComponent<BoxCollider>(s => s.Center = new Vector3(0, 0, 2)),
        };

        // No step has run since the rig was placed, so the query itself must see the current
        // transforms.
        var hits = scene.World.OverlapSphere(probe, 0f);

        Assert.Equal(expected, hits.Contains(c));
    }

    [Fact]
    public void ShortCapsuleIsASphere()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Host.CreateObject("Pebble");
        obj.AddComponent<CapsuleCollider>(c =>
        {
            // The height is less than twice the radius, which leaves no room for a straight part
            // between the caps. The radius wins: the surface lies at 1, between the two probes,
            // not at half the height, 0.25.
            c.Height = 0.5f;
            c.Radius = 1f;
        });

        Assert.Single(scene.World.OverlapSphere(new Vector3(0, 0.99f, 0), 0f));
        Assert.Empty(scene.World.OverlapSphere(new Vector3(0, 1.01f, 0), 0f));
    }

    [Fact]
    public void BadShapeSettingsAreRefusedWithTheObjectsName()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Host.CreateObject("Gate 7");

        // The setting is refused while AddComponent runs its configure callback, so the exception
        // comes out of that call and its message can name the object.
        var radius = Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<SphereCollider>(c => c.Radius = -1f));
        Assert.Contains("Gate 7", radius.Message, StringComparison.Ordinal);
        // NaN makes every ordered comparison false, so a plain "less than zero" check would let it
        // through; the message must also say which axis is bad.
        var size = Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, float.NaN, 1)));
        Assert.Contains("Size.Y", size.Message, StringComparison.Ordinal);
        // Directions are axis indices: 2 is z, as the capsule placements above show, and 3 is past
        // the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<CapsuleCollider>(c => c.Direction = 3));
    }

    private static WorldShape Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The invariant culture keeps "1.9" readable on machines whose decimal separator is a
        // comma.
        float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        Vector3 V(int i) => new(F(i), F(i + 1), F(i + 2));
        // Index 0 is the shape word, so numbers start at 1. A box without angles splits into 7
        // parts and gets the identity rotation; with angles it has 10, and V(7) reads them. The
        // box factory takes the rotation before the half extents, the reverse of their order in
        // the text.
        return parts[0] switch
        {
            "sphere" => WorldShape.Sphere(V(1), F(4)),
            "capsule" => WorldShape.Capsule(V(1), V(4), F(7)),
            "box" => WorldShape.Box(V(1), parts.Length > 7 ? Rotation.FromEuler(V(7)) : Quaternion.Identity, V(4)),
            _ => throw new ArgumentException($"Unknown shape '{text}'."),
        };
    }
}
