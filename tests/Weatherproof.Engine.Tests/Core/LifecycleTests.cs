/*
 * Covers the life of objects and components: waking, activation, disabling, deferred destruction,
 * quitting, lookup in the tree and building from templates. Most tests build a small tree, change
 * one thing, run frames and read a probe's journal or a tick count. Two rules run through them:
 * the configure callback comes before the created hook, and Destroy only takes hold when a frame
 * ends.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FieldsSetInConfigureAreVisibleWhenTheComponentWakes()
    {
        using var host = TestHosts.Create();
        var seen = "";
        // The callback sets OnWake as well as the value, so if the created hook ran before it,
        // nothing would be called and seen would stay empty.
        host.CreateObject("a").AddComponent<Reader>(r =>
        {
            r.Value = "set";
            r.OnWake = v => seen = v;
        });

        Assert.Equal("set", seen);
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectWakeWhenItIsFirstActivated()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var obj = host.CreateObject("a");
        // The object must be inactive before the component is added, since on an active one the
        // created hook runs during AddComponent.
        obj.SetActive(false);
        obj.AddComponent<Probe>(p => p.Journal = journal);
        host.RunFrame();
        Assert.Empty(journal);

        obj.SetActive(true);
        host.RunFrame();
        // Physics entries are left out because not every frame at the default rate has a physics
        // step.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:frame", "probe:late" }, journal.Where(s => s != "probe:physics"));
    }

    [Fact]
    public void DeactivatingTheParentDisablesChildrenAndEndsTheirRoutines()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var parent = host.CreateObject("parent");
        var child = host.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>(p => p.Journal = journal);
        var owner = child.AddComponent<RoutineOwner>();
        var ticks = 0;
        var handle = owner.StartRoutine(Forever(() => ticks++));
        host.RunFrames(2);
        // The routine was started between frames and waits before each tick, so two frames give
        // two ticks.
        Assert.Equal(2, ticks);

        parent.SetActive(false);
        host.RunFrames(3);

        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set; it is inactive only through its parent.
        Assert.True(child.ActiveSelf);
        // The routine is ended, not paused: its handle stops running and the ticks stay at 2 over
        // three more frames.
        Assert.False(handle.IsRunning);
        Assert.Equal(2, ticks);
        Assert.Contains("probe:disabled", journal);
        Assert.Equal(2, journal.Count(s => s == "probe:frame"));
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var ticks = 0;
        var handle = owner.StartRoutine(Forever(() => ticks++));

        // Disabling a component is weaker than deactivating its object: the hooks stop, but the
        // routines go on.
        owner.Enabled = false;
        host.RunFrames(3);

        Assert.True(handle.IsRunning);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var obj = host.CreateObject("a");
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        var child = host.CreateObject("child", obj.Transform);
        host.RunFrame();

        host.Destroy(obj);
        // Destroy only files the request here; object and component count as alive until the next
        // frame has run.
        Assert.True(obj.IsAlive);
        Assert.True(probe.IsAlive);

        host.RunFrame();
        Assert.False(obj.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        // Nothing may stand between disabled and destroyed or after them, so a further frame or
        // late hook once disabled would fail here.
        Assert.Equal(new[] { "probe:disabled", "probe:destroyed" }, journal.SkipWhile(s => s != "probe:disabled"));

        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal);
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var host = TestHosts.Create();
        var obj = host.CreateObject("a");
        var probe = obj.AddComponent<Probe>();
        host.RunFrame();

        // The component calls Destroy on itself, but the argument alone decides what goes, so the
        // object stays.
        probe.Destroy(probe);
        host.RunFrame();

        Assert.True(obj.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void QuitCallsEveryLiveQuitHook()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        host.CreateObject("a").AddComponent<Probe>(p => p.Journal = journal);
        var quitting = 0;
        host.Quitting += () => quitting++;

        // No frame has run yet, so the quit hook does not depend on the component having started.
        host.Quit();

        Assert.Contains("probe:quit", journal);
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void ComponentsAreFoundOnChildrenDepthFirstAndOnParents()
    {
        using var host = TestHosts.Create();
        var root = host.CreateObject("root");
        var a = host.CreateObject("a", root.Transform);
        var a1 = host.CreateObject("a1", a.Transform);
        var b = host.CreateObject("b", root.Transform);
        var deep = a1.AddComponent<Probe>(p => p.Label = "deep");
        b.AddComponent<Probe>(p => p.Label = "b");

        // The search goes down through a to a1 before it looks at b, although b is nearer the
        // root.
        Assert.Same(deep, root.GetComponentInChildren<Probe>());
        a.SetActive(false);
        // With a inactive its whole branch is skipped, so b is the next match.
        Assert.Equal("b", root.GetComponentInChildren<Probe>()!.Label);
        Assert.Same(deep, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The upward search begins with the object itself, and a1 holds the probe.
        Assert.Same(deep, a1.GetComponentInParent<Probe>());
        var all = new List<Probe>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(new[] { "deep", "b" }, all.Select(p => p.Label));
    }

    [Fact]
    public void FindLooksAcrossTreesForActiveObjectsOnly()
    {
        using var host = TestHosts.Create();
        var ui = host.CreateObject("UIRoot");
        host.CreateObject("Toast", ui.Transform);
        var hidden = host.CreateObject("Hidden");
        hidden.SetActive(false);

        // Toast is a child of UIRoot, so the search does not stop at root objects.
        Assert.Equal("Toast", host.Find("Toast")!.Name);
        Assert.Null(host.Find("Hidden"));
        Assert.Null(host.Find("Missing"));
    }

    [Fact]
    public void TemplatesBuildFreshTreesUnderTheGivenParent()
    {
        using var host = TestHosts.Create();
        var created = 0;
        // Register returns the template that Load later finds under the same name; the test builds
        // one copy through each.
        var template = host.Templates.Register("Fx/puff", h =>
        {
            var root = h.CreateObject("puff");
            root.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            h.CreateObject("glow", root.Transform);
            root.AddComponent<Reader>(r => r.OnWake = _ => created++);
            return root;
        });
        var parent = host.CreateObject("holder");
        // The root's own (0, 1, 0) is taken as local to the holder at (5, 0, 0), which gives the
        // (5, 1, 0) checked below.
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);

        var first = host.Instantiate(host.Templates.Load("Fx/puff")!, parent.Transform);
        var second = host.Instantiate(template, parent.Transform);

        Assert.NotSame(first, second);
        // The builder runs again for each Instantiate, so every copy has its own component that
        // wakes.
        Assert.Equal(2, created);
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), first.Transform.Position);
        Assert.Equal("glow", second.Transform.GetChild(0).SceneObject.Name);
        // An unknown name gives null, so callers have to check the result before building from it.
        Assert.Null(host.Templates.Load("Fx/none"));
    }

    private static IEnumerator<Wait> Forever(Action tick)
    {
        // The wait comes before the tick, so each tick stands for a frame that reached this
        // routine, and starting it counts nothing.
        while (true)
        {
            yield return Wait.NextFrame;
            tick();
        }
    }

    private sealed class Reader : Behaviour
    {
        public string Value { get; set; } = "";

        public Action<string>? OnWake { get; set; }

        protected internal override void OnCreated() => OnWake?.Invoke(Value);
    }
}
