/*
 * Checks the lists and singletons that RenderWorld offers a renderer backend, using real
 * components on a headless host. Each test creates objects, switches components or their objects
 * off and on, and reads the world again straight away. Only destruction is followed by a frame
 * before the check. The world is fetched once per host and queried afresh for each assertion, so
 * the tests see its current answer.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void ListsEnabledRenderersInCreationOrder()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var a = host.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.CreateObject("B").AddComponent<MeshRenderer>();
        var c = host.CreateObject("C").AddComponent<MeshRenderer>();

        // The two renderers leave by different routes: b through its own Enabled flag, a through
        // its object's active state. Both must drop out, leaving c alone.
        b.Enabled = false;
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, world.Renderers.ToArray());

        // b comes back before a, yet the expected order is a, b, c. A list that appended renderers
        // as they were enabled would give c, b, a.
        b.Enabled = true;
        a.SceneObject.SetActive(true);
        Assert.Equal(new[] { a, b, c }, world.Renderers.ToArray());

        host.Destroy(b.SceneObject);
        // The check waits for a whole frame, so the test does not demand that a destroyed object's
        // renderer leaves at once.
        host.RunFrame();
        Assert.Equal(new[] { a, c }, world.Renderers.ToArray());
    }

    [Fact]
    public void RenderersChangesMovesWhenARendererComesOrGoesAndOnlyThen()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var a = host.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.CreateObject("B").AddComponent<MeshRenderer>();
        // The number is only compared for equality with an earlier reading, so these checks don't
        // depend on how far it moves per change.
        var seen = world.RenderersChanges;

        // Changes that leave the list as it is: a backend's lists made from it stay right.
        a.Enabled = true;
        a.Shape = MeshShape.Sphere;
        a.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 3f);
        host.RunFrame();
        Assert.Equal(seen, world.RenderersChanges);

        // Gone and back counts as well: a list made in between would lack it.
        b.Enabled = false;
        b.Enabled = true;
        Assert.NotEqual(seen, world.RenderersChanges);
        seen = world.RenderersChanges;

        host.Destroy(a.SceneObject);
        host.RunFrame();
        Assert.NotEqual(seen, world.RenderersChanges);
        seen = world.RenderersChanges;
        // No frame runs between adding the renderer and the check: an arrival must count
        // immediately.
        host.CreateObject("C").AddComponent<MeshRenderer>();
        Assert.NotEqual(seen, world.RenderersChanges);
    }

    [Fact]
    public void RenderersUnderAnInactiveParentAreNotListed()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var area = host.CreateObject("Area");
        var ground = host.CreateObject("Ground", area.Transform).AddComponent<MeshRenderer>();

        // Only the parent is switched; ground's own object and component stay enabled, so the
        // state has to be inherited.
        area.SetActive(false);
        Assert.Equal(0, world.Renderers.Length);

        area.SetActive(true);
        Assert.Same(ground, world.Renderers[0]);
    }

    [Fact]
    public void KeyAndAmbientLightAreTheFirstEnabledOfTheirKind()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var sun = host.CreateObject("Sun").AddComponent<Light>();
        // The callback makes this light ambient. The other two keep the default kind, which is the
        // one KeyLight looks for.
        var fill = host.CreateObject("Fill").AddComponent<Light>(l => l.Kind = LightKind.Ambient);
        var second = host.CreateObject("Second").AddComponent<Light>();

        Assert.Same(sun, world.KeyLight);
        Assert.Same(fill, world.AmbientLight);

        sun.Enabled = false;
        Assert.Same(second, world.KeyLight);
    }

    [Fact]
    public void SkyDrawsItsRenderersOwnInstance()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var asset = new Material("Sky");
        asset.SetColor(Material.TopId, Color.White);
        var skyObject = host.CreateObject("Sky");
        var renderer = skyObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = asset);
        skyObject.AddComponent<SkyBackground>();

        // Colouring through Material must reach the sky while leaving the shared asset white, as
        // the assertions on Red and White show.
        renderer.Material.SetColor(Material.TopId, Color.Red);

        Assert.NotNull(world.Sky);
        Assert.Same(renderer, world.Sky.Renderer);
        Assert.Equal(Color.Red, world.Sky.Top);
        Assert.Equal(Color.White, asset.GetColor(Material.TopId));
        Assert.True(renderer.IsSkyBackground);

        world.Sky.Enabled = false;
        Assert.Null(world.Sky);
        Assert.False(renderer.IsSkyBackground);
    }

    [Fact]
    public void CamerasFlaresAndEmittersAreListedWhileEnabled()
    {
        using var host = TestHosts.Create();
        var world = host.GetSystem<RenderWorld>();
        var camera = host.CreateObject("Camera");
        camera.AddComponent<Camera>();
        // The flare is a child of the camera's object, so switching that one object off below must
        // empty both lists.
        var flare = host.CreateObject("Flare", camera.Transform).AddComponent<LensFlare>(f => f.Brightness = 0.5f);
        host.CreateObject("Rain").AddComponent<ParticleEmitter>();

        Assert.Equal(1, world.Cameras.Length);
        Assert.Same(flare, world.LensFlares[0]);
        Assert.Equal(1, world.Emitters.Length);

        camera.SetActive(false);
        Assert.Equal(0, world.Cameras.Length);
        Assert.Equal(0, world.LensFlares.Length);
    }
}
