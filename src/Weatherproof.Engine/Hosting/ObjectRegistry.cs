using Weatherproof.Engine.Physics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Hosting;

/// <summary>
/// A host's live objects and their lifecycle: creation and building, the hook lists in creation order, waking
/// (created, enabled, first frame), hook calls that report rather than crash, and destruction at the frame's end.
/// The host's frame loop decides when each of these runs.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly EngineHost _host;
    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<SceneObject> _kept = new();
    private readonly List<Behaviour> _physicsHooks = new();
    private readonly List<Behaviour> _frameHooks = new();
    private readonly List<Behaviour> _lateHooks = new();
    private readonly List<Behaviour> _quitHooks = new();
    private readonly List<Behaviour> _pendingFirstFrame = new();
    private readonly List<Behaviour> _firstFrameBatch = new();

    // Room for the destructions of a busy frame (picked pieces, spent prints), so asking for one grows nothing in play.
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(64);
    private readonly List<SceneObject> _destroyBatch = new(64);
    private readonly List<Component> _componentBatch = new(64);
    private readonly List<Component> _renewing = new(256);

    // A lambda's delegate is made at its first call; made with the registry, the first renewal, compaction or hook
    // call of a kind (such as the first behaviour disabled) in play allocates nothing.
    private readonly Comparison<Component> _bySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);
    private readonly Predicate<Behaviour> _isDestroyed = static b => b.IsDestroyed;
    private readonly Action<Behaviour> _onCreated = static x => x.OnCreated();
    private readonly Action<Behaviour> _onEnabled = static x => x.OnEnabled();
    private readonly Action<Behaviour> _onFirstFrame = static x => x.OnFirstFrame();
    private readonly Action<Behaviour> _onDisabled = static x => x.OnDisabled();
    private readonly Action<Behaviour> _onDestroyed = static x => x.OnDestroyed();
    private readonly Behaviour _vacated = new VacatedHook { IsDestroyed = true };
    private readonly List<SceneObject> _underConstruction = new();
    private long _sequence;
    private int _buildDepth;
    private bool _hasDeadHooks;

    internal ObjectRegistry(EngineHost host)
    {
        _host = host;

        // The runtime makes a type's default equality comparer at its first use (88 bytes). Lists of these are
        // searched in play (a child moved to a new parent, a canvas hidden, a collider let go): an empty search makes
        // each comparer now instead.
        Array.IndexOf(Array.Empty<SceneObject>(), null);
        Array.IndexOf(Array.Empty<Transform>(), null);
        Array.IndexOf(Array.Empty<Component>(), null);
        Array.IndexOf(Array.Empty<Behaviour>(), null);
        Array.IndexOf(Array.Empty<Collider>(), null);
        Array.IndexOf(Array.Empty<Canvas>(), null);
    }

    /// <summary>The roots of every live object tree, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public void RunPhysicsStepHooks() => RunHooks(_physicsHooks, HookSet.PhysicsStep);

    public void RunFrameHooks() => RunHooks(_frameHooks, HookSet.Frame);

    public void RunLateFrameHooks() => RunHooks(_lateHooks, HookSet.LateFrame);

    public void RunQuitHooks() => RunHooks(_quitHooks, HookSet.Quit, requireStarted: false);

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(_host, name, ++_sequence)
        {
            SceneName = _host.Scenes.ActiveName,
        };
        _roots.Add(obj);
        if (_buildDepth > 0)
        {
            obj.IsUnderConstruction = true;
            _underConstruction.Add(obj);
        }

        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            obj.RefreshActiveInHierarchy();
        }

        return obj;
    }

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        SceneObject? root = null;
        Build(() =>
        {
            root = template.Builder(_host);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }
        });
        return root!;
    }

    /// <summary>Runs a builder; the components it adds wake (created, enabled) together when it returns, with their fields set.</summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth > 0)
        {
            return;
        }

        var built = _underConstruction.ToArray();
        _underConstruction.Clear();
        foreach (var obj in built)
        {
            obj.IsUnderConstruction = false;
        }

        foreach (var obj in built)
        {
            if (obj.IsAlive)
            {
                WakeComponents(obj);
            }
        }
    }

    /// <summary>The first active object with this name, searching every tree depth first.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindActive(_roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Asks for destruction at the end of the frame; the object and everything under it go.</summary>
    /// <summary>Gives an inactive prebuilt tree's components new places at the end of the creation order (see <see cref="EngineHost.Renew"/>).</summary>
    public void Renew(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{root.Name}' is active; only a tree kept inactive can be renewed.");
        }

        _renewing.Clear();
        GatherComponents(root, _renewing);
        _renewing.Sort(_bySequence);
        for (var i = 0; i < _renewing.Count; i++)
        {
            var component = _renewing[i];
            component.Sequence = ++_sequence;
            if (component is Behaviour b && !b.IsDestroyed)
            {
                MoveToEnd(_physicsHooks, b);
                MoveToEnd(_frameHooks, b);
                MoveToEnd(_lateHooks, b);
                MoveToEnd(_quitHooks, b);
            }
        }

        _renewing.Clear();
    }

    /// <summary>
    /// Room in the hook lists for every behaviour in them to move to the end once, as renewing a prebuilt tree does
    /// until the end of the frame compacts them, so filling rows from stock grows nothing in play.
    /// </summary>
    public void ReserveHooks()
    {
        _physicsHooks.EnsureCapacity(_physicsHooks.Count * 2);
        _frameHooks.EnsureCapacity(_frameHooks.Count * 2);
        _lateHooks.EnsureCapacity(_lateHooks.Count * 2);
        _quitHooks.EnsureCapacity(_quitHooks.Count * 2);
    }

    public void Destroy(SceneObject target)
    {
        if (!target.IsAlive || target.IsDestroyRequested)
        {
            return;
        }

        target.IsDestroyRequested = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!target.IsAlive)
        {
            return;
        }

        _componentDestroyQueue.Add(target);
    }

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void MarkKept(SceneObject root)
    {
        _kept.Add(root);
        SetSceneName(root, string.Empty);
    }

    internal bool IsKept(SceneObject root) => _kept.Contains(root);

    /// <summary>Moves whenever any object is given another parent.</summary>
    internal int ParentChanges { get; private set; }

    internal void OnParentChanged(SceneObject obj, SceneObject? oldParent)
    {
        ParentChanges++;
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            if (!_roots.Contains(obj))
            {
                _roots.Add(obj);
            }
        }
        else if (oldParent is null)
        {
            _roots.Remove(obj);
            _kept.Remove(obj);
            SetSceneName(obj, parent.SceneObject.SceneName);
        }
        else
        {
            SetSceneName(obj, parent.SceneObject.SceneName);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        component.Sequence = ++_sequence;
        if (component is Behaviour b)
        {
            var hooks = HookTable.For(b.GetType());
            b.Hooks = hooks;
            if ((hooks & HookSet.PhysicsStep) != 0)
            {
                _physicsHooks.Add(b);
            }

            if ((hooks & HookSet.Frame) != 0)
            {
                _frameHooks.Add(b);
            }

            if ((hooks & HookSet.LateFrame) != 0)
            {
                _lateHooks.Add(b);
            }

            if ((hooks & HookSet.Quit) != 0)
            {
                _quitHooks.Add(b);
            }
        }

        if (!component.SceneObject.IsUnderConstruction)
        {
            Wake(component);
        }
    }

    internal void WakeComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Wake(components[i]);
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj)
    {
        if (obj.IsUnderConstruction)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Wake(components[i]);
        }

        if (!obj.ActiveInHierarchy)
        {
            _host.Routines.StopAllOwnedByObject(obj);
        }
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        var owner = b.SceneObjectOrNull;
        if (owner is null)
        {
            return;
        }

        var desired = !b.IsDestroyed && b.IsCreated && owner.IsAlive && owner.ActiveInHierarchy && b.Enabled && !owner.IsUnderConstruction;
        if (desired == b.IsEnabledState)
        {
            return;
        }

        b.IsEnabledState = desired;
        if (desired)
        {
            Call(b, _onEnabled, "OnEnabled");
            if (!b.HasStarted && !b.IsFirstFramePending && b.IsEnabledState)
            {
                b.IsFirstFramePending = true;
                _pendingFirstFrame.Add(b);
            }
        }
        else
        {
            Call(b, _onDisabled, "OnDisabled");
        }
    }

    internal void DeliverTriggerEntered(SceneObject target, Collider other)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // Contacts are physical: like the body itself, a disabled behaviour on an active object still hears them.
            if (components[i] is Behaviour { IsCreated: true, IsDestroyed: false } b && (b.Hooks & HookSet.TriggerEntered) != 0)
            {
                var mark = _host.Ledger?.Enter() ?? 0;
                try
                {
                    b.OnTriggerEntered(other);
                }
                catch (Exception ex) when (_host.CatchHookExceptions)
                {
                    ReportHookFailure(b, "OnTriggerEntered", ex);
                }

                _host.Ledger?.Leave(mark, _host.Clock.FrameCount, b, nameof(Behaviour.OnTriggerEntered));
            }
        }
    }

    internal void Invoke(Action<Behaviour> action, Behaviour owner, string name)
    {
        var mark = _host.Ledger?.Enter() ?? 0;
        try
        {
            action(owner);
        }
        catch (Exception ex) when (_host.CatchHookExceptions)
        {
            ReportHookFailure(owner, name, ex);
        }

        _host.Ledger?.Leave(mark, _host.Clock.FrameCount, owner, name);
    }

    internal void Invoke(Action action, Behaviour owner, string name)
    {
        var mark = _host.Ledger?.Enter() ?? 0;
        try
        {
            action();
        }
        catch (Exception ex) when (_host.CatchHookExceptions)
        {
            ReportHookFailure(owner, name, ex);
        }

        _host.Ledger?.Leave(mark, _host.Clock.FrameCount, owner, name);
    }

    /// <summary>Destroys every object of the current scene now, sparing those kept across loads.</summary>
    internal void UnloadSceneObjects()
    {
        ProcessDestroyQueues();
        var roots = _roots.ToArray();
        foreach (var root in roots)
        {
            if (!_kept.Contains(root))
            {
                DestroyNow(root);
            }
        }
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindActive(t.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void SetSceneName(SceneObject obj, string sceneName)
    {
        obj.SceneName = sceneName;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetSceneName(obj.Transform.GetChild(i).SceneObject, sceneName);
        }
    }

    private static void GatherComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            GatherComponents(t.GetChild(i).SceneObject, into);
        }
    }

    /// <summary>
    /// Moves a behaviour to the end of a hook list, leaving a dead stand-in in its old place, so a loop over the list
    /// going on right now neither skips nor repeats anyone; the stand-in goes when the lists are compacted.
    /// </summary>
    private void MoveToEnd(List<Behaviour> hooks, Behaviour b)
    {
        var index = hooks.IndexOf(b);
        if (index < 0)
        {
            return;
        }

        hooks[index] = _vacated;
        hooks.Add(b);
        _hasDeadHooks = true;
    }

    private void Wake(Component component)
    {
        var owner = component.SceneObject;
        if (!component.IsCreated && !component.IsDestroyed && owner.IsAlive && owner.ActiveInHierarchy && !owner.IsUnderConstruction)
        {
            component.IsCreated = true;
            if (component is Behaviour created)
            {
                Call(created, _onCreated, "OnCreated");
            }
        }

        if (component is Behaviour b)
        {
            RefreshEnabledState(b);
        }
    }

    internal void RunPendingFirstFrames()
    {
        while (_pendingFirstFrame.Count > 0)
        {
            _firstFrameBatch.Clear();
            _firstFrameBatch.AddRange(_pendingFirstFrame);
            _pendingFirstFrame.Clear();
            for (var i = 0; i < _firstFrameBatch.Count; i++)
            {
                var b = _firstFrameBatch[i];
                if (b.IsDestroyed || b.HasStarted)
                {
                    b.IsFirstFramePending = false;
                    continue;
                }

                if (!b.IsEnabledState)
                {
                    // Disabled again before its first frame: it waits for its next enabling.
                    b.IsFirstFramePending = false;
                    continue;
                }

                b.IsFirstFramePending = false;
                b.HasStarted = true;
                var mark = _host.Ledger?.Enter() ?? 0;
                Call(b, _onFirstFrame, "OnFirstFrame");
                _host.Ledger?.Leave(mark, _host.Clock.FrameCount, b, "OnFirstFrame");
            }
        }

        _firstFrameBatch.Clear();
    }

    private void RunHooks(List<Behaviour> list, HookSet hook, bool requireStarted = true)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed)
            {
                _hasDeadHooks = true;
                continue;
            }

            if (!b.IsEnabledState || (requireStarted && !b.HasStarted) || (b.IsAsleep && hook != HookSet.Quit))
            {
                continue;
            }

            var mark = _host.Ledger?.Enter() ?? 0;
            try
            {
                switch (hook)
                {
                    case HookSet.PhysicsStep:
                        b.OnPhysicsStep();
                        break;
                    case HookSet.Frame:
                        b.OnFrame();
                        break;
                    case HookSet.LateFrame:
                        b.OnLateFrame();
                        break;
                    case HookSet.Quit:
                        b.OnQuit();
                        break;
                }
            }
            catch (Exception ex) when (_host.CatchHookExceptions)
            {
                ReportHookFailure(b, hook.ToString(), ex);
            }

            _host.Ledger?.Leave(mark, _host.Clock.FrameCount, b, HookName(hook));
        }
    }

    private static string HookName(HookSet hook) => hook switch
    {
        HookSet.PhysicsStep => nameof(Behaviour.OnPhysicsStep),
        HookSet.Frame => nameof(Behaviour.OnFrame),
        HookSet.LateFrame => nameof(Behaviour.OnLateFrame),
        _ => nameof(Behaviour.OnQuit),
    };

    private void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex) when (_host.CatchHookExceptions)
        {
            ReportHookFailure(b, name, ex);
        }
    }

    private void ReportHookFailure(Behaviour b, string hook, Exception ex)
    {
        _host.Log.Error($"{b.GetType().Name}.{hook} on '{b.SceneObjectOrNull?.Name}' failed: {ex.GetType().Name}: {ex.Message} at {FirstFrame(ex)}");
    }

    private static string FirstFrame(Exception ex)
    {
        var trace = ex.StackTrace;
        if (trace is null)
        {
            return "?";
        }

        var line = trace.AsSpan().TrimStart();
        var end = line.IndexOf('\n');
        return (end < 0 ? line : line[..end]).Trim().ToString();
    }

    internal void ProcessDestroyQueues()
    {
        // Destroying can ask for more destruction (OnDestroyed of one object removing another), so drain until empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Each batch moves to a list of its own first, since destroying may queue more; the lists are kept, so
            // the everyday destruction of a piece or an effect makes nothing.
            if (_componentDestroyQueue.Count > 0)
            {
                _componentBatch.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                for (var i = 0; i < _componentBatch.Count; i++)
                {
                    DestroyComponentNow(_componentBatch[i]);
                }

                _componentBatch.Clear();
            }

            if (_destroyQueue.Count > 0)
            {
                _destroyBatch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                for (var i = 0; i < _destroyBatch.Count; i++)
                {
                    DestroyNow(_destroyBatch[i]);
                }

                _destroyBatch.Clear();
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.IsEnabledState)
            {
                b.IsEnabledState = false;
                Call(b, _onDisabled, "OnDisabled");
            }

            _host.Routines.StopAllOwnedBy(b);
            _host.DelayedCalls.DropOwnedBy(b);
            if (b.IsCreated)
            {
                Call(b, _onDestroyed, "OnDestroyed");
            }
        }

        c.IsDestroyed = true;
        _hasDeadHooks = true;
        c.SceneObjectOrNull?.Components.Remove(c);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        DisableTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChildForDestroy(obj.Transform);
            obj.Transform.ClearParentForDestroy();
        }

        _roots.Remove(obj);
        _kept.Remove(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsEnabledState: true } b)
            {
                b.IsEnabledState = false;
                Call(b, _onDisabled, "OnDisabled");
            }
        }

        _host.Routines.StopAllOwnedByObject(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DisableTree(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b)
            {
                _host.DelayedCalls.DropOwnedBy(b);
                if (b.IsCreated && !b.IsDestroyed)
                {
                    Call(b, _onDestroyed, "OnDestroyed");
                }
            }

            c.IsDestroyed = true;
        }

        _hasDeadHooks = true;
        obj.MarkDead();
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).SceneObject);
        }

        var systems = _host.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnObjectDestroyed(obj);
        }
    }

    internal void CompactHookLists()
    {
        if (!_hasDeadHooks)
        {
            return;
        }

        _physicsHooks.RemoveAll(_isDestroyed);
        _frameHooks.RemoveAll(_isDestroyed);
        _lateHooks.RemoveAll(_isDestroyed);
        _quitHooks.RemoveAll(_isDestroyed);
        _hasDeadHooks = false;
    }

    /// <summary>What a renewed behaviour leaves in its old place in a hook list: already dead, so it is passed over.</summary>
    private sealed class VacatedHook : Behaviour
    {
    }
}
