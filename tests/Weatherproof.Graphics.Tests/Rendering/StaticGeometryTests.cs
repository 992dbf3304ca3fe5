/*
 * Runs StaticGeometry against real scene objects in a headless engine host. Box makes the
 * renderers and Geometry the object under test, which takes its meshes and surfaces from the small
 * Shapes source below. A test calls Build once, then usually changes a renderer and calls Refresh,
 * which returns how many renderers it let go in that call. Chunks, Holds, HeldCount and LeftCount
 * then show what stayed and what left.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Graphics.Rendering;
using EngineColor = Weatherproof.Engine.Core.Color;

namespace Weatherproof.Graphics.Tests.Rendering;

/// <summary>
/// The level's static renderers, written once into chunks along the track: which renderers are taken, where they go,
/// that their vertices are the ones the per-frame batch would have written, and that whatever changes after all is
/// let go of (and drawn with the moving renderers) rather than drawn stale.
/// </summary>
public sealed class StaticGeometryTests : IDisposable
{
    /// <summary>
    /// Expected vertices must be written with the same coordinate that the geometry was given, or
    /// the Uvs comparison fails.
    /// </summary>
    private static readonly Vector2 WhiteUv = new(0.25f, 0.75f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// scene and disposes its own host.
    /// </summary>
    private readonly EngineHost _host = new(new HeadlessPlatform(), new HostOptions { EchoLog = false });
    private readonly Shapes _shapes = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StaticRenderersGoIntoStretchesAlongTheTrackAndEverythingElseIsLeftToTheFrame()
    {
        var near = Box("near", new Vector3(1f, 0f, 1f));
        var moving = Box("moving", new Vector3(0f, 0f, 2f), isStatic: false);
        var far = Box("far", new Vector3(-1f, 0f, 30f));
        var alsoNear = Box("also near", new Vector3(0f, 1f, 5f));
        // Scaled to 60 along Z around 20, the road reaches from −10 to 50 and so fits no single
        // stretch.
        var road = Box("road", new Vector3(0f, -0.5f, 20f), scale: new Vector3(6f, 1f, 60f));
        var glass = Box("glass", new Vector3(0f, 0f, 3f));
        glass.SharedMaterial = new Material("glass", new EngineColor(1f, 1f, 1f, 0.5f)) { IsTransparent = true };
        var asleep = Box("asleep", new Vector3(0f, 0f, 4f));
        asleep.SceneObject.SetActive(false);
        var geometry = Geometry();

        geometry.Build([near, moving, far, alsoNear, road, glass, asleep]);

        // What spans more than a stretch comes first; then the stretches in order, each in the renderers' own order.
        Assert.Equal([["road"], ["near", "also near"], ["far"]], geometry.Chunks.Select(NamesIn));
        Assert.All(new[] { near, far, alsoNear, road }, r => Assert.True(geometry.Holds(r), r.SceneObject.Name));
        Assert.All(new[] { moving, glass, asleep }, r => Assert.False(geometry.Holds(r), r.SceneObject.Name));
        // Seven renderers went in; the moving, the transparent and the inactive one are not taken.
        Assert.Equal(4, geometry.HeldCount);
        var box = MeshSource.FromShape(MeshShape.Box);
        Assert.Equal(2 * box.VertexCount, geometry.Chunks[1].VertexCount);
        Assert.Equal(2 * box.Indices.Length, geometry.Chunks[1].IndexCount);
        var bounds = geometry.Chunks[1].Bounds;
        // The unit boxes at (1, 0, 1) and (0, 1, 5) together span −0.5 to 1.5 in X and Y and 0.5
        // to 5.5 in Z, hence the centre (0.5, 0.5, 3) and the half sizes (1, 1, 2.5).
        Assert.Equal(new Vector3(0.5f, 0.5f, 3f), bounds.Centre);
        Assert.Equal(new Vector3(1f, 1f, 2.5f), bounds.Extents);
    }

    [Fact]
    public void AChunksVerticesAreTheOnesTheFrameWouldHaveWritten()
    {
        // The uneven scale and the turn about all three axes make a wrong matrix order or wrongly
        // transformed normals show up, which a plain box could hide.
        var turned = Box("turned", new Vector3(2f, 1f, 3f), scale: new Vector3(1f, 2f, 0.5f));
        turned.Transform.LocalEulerAngles = new Vector3(10f, 35f, -5f);
        var frosted = new Material("frosted", new EngineColor(0.2f, 0.4f, 0.6f, 1f));
        frosted.SetFloat(Material.FrozenId, 0.3f);
        var plain = new Material("plain", new EngineColor(1f, 0.5f, 0f, 1f));
        turned.SharedMaterials.SetAll(frosted, plain);
        var geometry = Geometry();

        geometry.Build([turned]);

        // Both slots are layered on the same mesh, as the frame draws them.
        var chunk = Assert.Single(geometry.Chunks);
        var box = MeshSource.FromShape(MeshShape.Box);
        var expected = Written(box.VertexCount * 2, box.Indices.Length * 2, out var streams);
        var model = GlSpace.ToGlModel(turned.Transform.LocalToWorld);
        // The expected data goes through BatchVertices.Write, the batch's own writer, so the test
        // ties the two paths together and does not judge the transform itself.
        streams.Write(box, model, _shapes.SurfaceOf(frosted), isInside: false, WhiteUv, 0, 0);
        // The second layer starts where the first ends, in vertices and in indices, so its indices
        // must point past the first box's vertices.
        streams.Write(box, model, _shapes.SurfaceOf(plain), isInside: false, WhiteUv, box.VertexCount, box.Indices.Length);
        Assert.Equal(expected.Positions, chunk.Positions);
        Assert.Equal(expected.Normals, chunk.Normals);
        Assert.Equal(expected.Colours, chunk.Colours);
        Assert.Equal(expected.Surfaces, chunk.Surfaces);
        Assert.Equal(expected.Uvs, chunk.Uvs);
        Assert.Equal(expected.Indices, chunk.Indices);
        // Frost is the surface's X, and only the first slot has any, so this also pins the order
        // of the slots.
        Assert.Equal(0.3f, chunk.Surfaces[0].X);
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new(
        "moved", "parent moved", "material changed", "slot replaced", "own copy taken and changed", "slots set anew",
        "shape changed", "disabled", "object deactivated", "destroyed", "no longer static", "shadow asked for",
        "layer the camera does not see");

    [Theory]
    [MemberData(nameof(Changes))]
    public void ARendererThatChangesAfterAllLeavesItsChunkWhichIsWrittenAgainWithoutIt(string change)
    {
        var parent = _host.CreateObject("parent");
        // The parent stands at the origin, so the local position given here is also the world
        // position.
        var changing = Box("changing", new Vector3(0f, 0f, 1f), parent: parent);
        var staying = Box("staying", new Vector3(3f, 0f, 2f));
        var geometry = Geometry();
        geometry.Build([changing, staying]);
        var chunk = Assert.Single(geometry.Chunks);
        var version = chunk.Version;
        // A refresh with nothing changed must let go of nothing and leave the version alone;
        // otherwise the checks below would prove little. The mask −1 has every bit set and so lets
        // every layer through.
        Assert.Equal(0, geometry.Refresh(cullingMask: -1));
        Assert.Equal(version, chunk.Version);

        var mask = -1;
        Apply(change, changing, parent, ref mask);

        // The return value counts this call only, while LeftCount below adds up over all calls.
        Assert.Equal(1, geometry.Refresh(mask));
        Assert.False(geometry.Holds(changing));
        Assert.True(geometry.Holds(staying));
        Assert.Equal(1, geometry.LeftCount);
        // The chunk stays the same object when it is written again, so the version has to tell
        // that its contents are new.
        Assert.NotEqual(version, chunk.Version);
        Assert.Equal(["staying"], NamesIn(chunk));
        var box = MeshSource.FromShape(MeshShape.Box);
        Assert.Equal(box.VertexCount, chunk.VertexCount);
        Assert.Equal(box.Indices.Length, chunk.IndexCount);
        // The bounds shrink to the box that stays.
        Assert.Equal(new Vector3(3f, 0f, 2f), chunk.Bounds.Centre);
        // The index array may be longer than the part in use, so only the first IndexCount entries
        // count. The remaining box was written second, and its indices must now start from 0
        // again, not from the first box's vertex count.
        Assert.All(chunk.Indices.Take(chunk.IndexCount), i => Assert.InRange(i, 0, box.VertexCount - 1));
        // A renderer already let go is not counted again.
        Assert.Equal(0, geometry.Refresh(mask));
    }

    [Fact]
    public void WhatMayShowIsCheckedFirstAndTheRestByTheSecondCallOnly()
    {
        // Z 5 and Z 30 fall into different stretches, so one chunk is in view and the other is
        // not.
        var near = Box("near", new Vector3(0f, 0f, 5f));
        var far = Box("far", new Vector3(0f, 0f, 30f));
        var geometry = Geometry();
        geometry.Build([near, far]);

        // Everything within 10 units of the origin is in view.
        var view = ViewFrustum.Of(Matrix4x4.CreateScale(0.1f));
        near.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        // The box is now in view, but its chunk's bounds still lie around Z 30. The call for seen
        // chunks therefore passes it by, and only the call for the rest finds it.
        far.Transform.LocalPosition = new Vector3(0f, 0f, 6f);

        Assert.Equal(1, geometry.Refresh(cullingMask: -1, view, isSeen: true));
        Assert.False(geometry.Holds(near));
        Assert.True(geometry.Holds(far));

        // What moved into view from a chunk out of it is let go before the moving renderers are gathered.
        Assert.Equal(1, geometry.Refresh(cullingMask: -1, view, isSeen: false));
        Assert.False(geometry.Holds(far));
        Assert.Equal(2, geometry.LeftCount);
        // The overload without a view checks every chunk, and both renderers have already left.
        Assert.Equal(0, geometry.Refresh(cullingMask: -1));
    }

    [Fact]
    public void AStretchOverTheVertexLimitIsSplitInOrder()
    {
        var box = MeshSource.FromShape(MeshShape.Box);
        var renderers = new[] { Box("a", new Vector3(0f, 0f, 1f)), Box("b", new Vector3(0f, 0f, 2f)), Box("c", new Vector3(0f, 0f, 3f)) };
        // All three boxes lie in one stretch, but the limit has room for two, so the third opens
        // another chunk.
        var geometry = new StaticGeometry(_shapes, WhiteUv, maxVertices: box.VertexCount * 2);

        geometry.Build(renderers);

        Assert.Equal([["a", "b"], ["c"]], geometry.Chunks.Select(NamesIn));
    }

    [Fact]
    public void FloorsAndCastersAmongThemAreKeptForTheBlobShadows()
    {
        var floor = Box("floor", new Vector3(0f, -0.5f, 2f), scale: new Vector3(6f, 1f, 4f));
        var tilted = Box("tilted", new Vector3(0f, 0f, 3f));
        // Turned about Z, its top is no longer level, so it is not kept as a floor; it casts no
        // shadow, so it is not among the casters either.
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        var tree = Box("tree", new Vector3(2f, 1f, 1f));
        tree.CastShadow = true;
        var geometry = Geometry();

        geometry.Build([floor, tilted, tree]);

        var chunk = Assert.Single(geometry.Chunks);
        // A WorldBox holds a centre and half sizes, so the scale (6, 1, 4) appears as (3, 0.5, 2).
        Assert.Equal([new WorldBox(new Vector3(0f, -0.5f, 2f), new Vector3(3f, 0.5f, 2f))], chunk.Floors.ToArray());
        Assert.Equal([new WorldBox(new Vector3(2f, 1f, 1f), new Vector3(0.5f))], chunk.Casters.ToArray());
    }

    [Fact]
    public void CheckingAndLettingGoAllocateNothing()
    {
        var renderers = Enumerable.Range(0, 40).Select(i => Box("r" + i, new Vector3(0f, 0f, i))).ToArray();
        var geometry = Geometry();
        geometry.Build(renderers);
        geometry.Refresh(-1);
        // Letting go is run once before measuring, as the plain check was above, so that one-time
        // costs of either path are not counted.
        renderers[0].Transform.LocalPosition += Vector3.UnitX;
        geometry.Refresh(-1);

        // One window only: the renderer it moves is let go once.
        var allocated = Allocations.Measure(
            () =>
            {
                for (var i = 0; i < 10; i++)
                {
                    geometry.Refresh(-1);
                }

                renderers[20].Transform.LocalPosition += Vector3.UnitX;
                geometry.Refresh(-1);
            },
            windows: 1);

        Assert.Equal(0, allocated);
        // Of 40 renderers, number 0 left before the measurement and number 20 during it.
        Assert.Equal(38, geometry.HeldCount);
    }

    /// <summary>
    /// Makes one named change to the renderer or its surroundings. The mask is passed by reference
    /// because one case changes what the camera sees as well as the object.
    /// </summary>
    private static void Apply(string change, MeshRenderer renderer, SceneObject parent, ref int mask)
    {
        switch (change)
        {
            case "moved":
                renderer.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
                break;
            case "parent moved":
                // The renderer's own local position stays the same, so only a check of its world
                // placement can notice this.
                parent.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
                break;
            case "material changed":
                // The slot still holds the same material object, and Shapes.SurfaceOf does not
                // read this value. Comparing references or surfaces would miss the change.
                renderer.SharedMaterial.SetFloat(Material.RainDropStrangeId, 0.4f);
                break;
            case "slot replaced":
                renderer.SharedMaterial = new Material("other", EngineColor.White);
                break;
            case "own copy taken and changed":
                renderer.Material.SetFloat(Material.FrozenId, 0.5f);
                break;
            case "slots set anew":
                // The first slot keeps its material; what differs is the number of slots.
                renderer.SharedMaterials.SetAll(renderer.SharedMaterial, new Material("second", EngineColor.White));
                break;
            case "shape changed":
                renderer.Shape = MeshShape.Sphere;
                break;
            case "disabled":
                renderer.Enabled = false;
                break;
            case "object deactivated":
                renderer.SceneObject.SetActive(false);
                break;
            case "destroyed":
                renderer.Host.Destroy(renderer.SceneObject);
                // A frame is run so that any part of the destruction the host leaves to the frame
                // is done before Refresh looks.
                renderer.Host.RunFrame();
                break;
            case "no longer static":
                renderer.IsStatic = false;
                break;
            case "shadow asked for":
                renderer.CastShadow = true;
                break;
            case "layer the camera does not see":
                renderer.SceneObject.Layer = 5;
                // Clears bit 5 only, so the other box's layer is still seen and it stays in the
                // chunk.
                mask = ~(1 << 5);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Keeps the members' order, so comparisons with these names check order as well as membership.
    /// </summary>
    private static string[] NamesIn(StaticChunk chunk) => chunk.Members.Select(m => m.Renderer.SceneObject.Name).ToArray();

    /// <summary>
    /// The returned arrays are the ones the streams write into: they hold zeros until the caller
    /// has called Write, and are compared only after that. Indices have a length of their own,
    /// since a box needs more of them than vertices.
    /// </summary>
    private static (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, uint[] Colours, Vector4[] Surfaces, Vector2[] Extras, ushort[] Indices) Written(int vertices, int indices, out BatchVertices streams)
    {
        var arrays = (new Vector3[vertices], new Vector3[vertices], new Vector2[vertices], new uint[vertices], new Vector4[vertices], new Vector2[vertices], new ushort[indices]);
        streams = new BatchVertices(arrays.Item1, arrays.Item2, arrays.Item3, arrays.Item4, arrays.Item5, arrays.Item6, arrays.Item7);
        return arrays;
    }

    private StaticGeometry Geometry() => new(_shapes, WhiteUv);

    /// <summary>
    /// Every box gets a material of its own, so changing one renderer's material cannot touch
    /// another's. Without a parent the object is placed directly in the world.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 position, bool isStatic = true, Vector3? scale = null, SceneObject? parent = null)
    {
        var obj = _host.CreateObject(name, parent?.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Box;
        renderer.SharedMaterial = new Material(name, new EngineColor(0.5f, 0.6f, 0.7f, 1f));
        renderer.IsStatic = isStatic;
        return renderer;
    }

    /// <summary>Built-in shapes only, their surfaces straight from the material's colour and frost.</summary>
    private sealed class Shapes : IGeometrySource
    {
        /// <summary>
        /// Looked up by the shape's number, which works only while the enum's values run from 0
        /// without gaps.
        /// </summary>
        private readonly MeshSource[] _shapes = Enum.GetValues<MeshShape>().Select(MeshSource.FromShape).ToArray();

        public MeshSource? GeometryOf(MeshRenderer renderer, out Vector3 extents)
        {
            // Half a unit each way is exact for the box and encloses the other built-in shapes,
            // none of which reaches further at its unit size.
            extents = new Vector3(0.5f);
            return renderer.Mesh is null ? _shapes[(int)renderer.Shape] : null;
        }

        public Surface SurfaceOf(Material material)
        {
            var c = material.Color;
            return new Surface(new Vector4(c.R, c.G, c.B, c.A), material.GetFloat(Material.FrozenId));
        }
    }
}
