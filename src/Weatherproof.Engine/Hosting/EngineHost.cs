using Weatherproof.Engine.Input;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Hosting;

/// <summary>
/// Owns a world of scene objects and runs its frames against a platform. One frame, in order:
/// <list type="number">
/// <item>The clock advances (real frame time, at most 0.1 s, times the time scale).</item>
/// <item>Input is sampled once for the frame, so the physics steps below already see it.</item>
/// <item>Behaviours enabled since the last frame get <c>OnFirstFrame</c> (before their first physics step or frame update).</item>
/// <item>Physics steps that have come due (none at time scale 0). Each: every <c>OnPhysicsStep</c> → systems (trigger contacts) → routines waiting on <see cref="Wait.PhysicsStep"/>.</item>
/// <item>Behaviours enabled during the physics steps get <c>OnFirstFrame</c>; then every <c>OnFrame</c>.</item>
/// <item>Routines waiting on a frame or on seconds resume; due delayed calls run; systems step (tweens, animation, particles).</item>
/// <item>Every <c>OnLateFrame</c>; systems settle (layout, projections).</item>
/// <item>The platform draws the frame.</item>
/// <item>Routines waiting on <see cref="Wait.EndOfFrame"/> resume; destroyed objects are removed; a requested scene load happens.</item>
/// </list>
/// Within a step, behaviours run in the order they were created.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<SceneObject> _kept = new();
    private readonly List<Behaviour> _physicsHooks = new();
    private readonly List<Behaviour> _frameHooks = new();
    private readonly List<Behaviour> _lateHooks = new();
    private readonly List<Behaviour> _quitHooks = new();
    private readonly List<Behaviour> _pendingFirstFrame = new();
    private readonly List<Behaviour> _firstFrameBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _underConstruction = new();
    private readonly List<HostSystem> _systems = new();
    private readonly Dictionary<Type, HostSystem> _systemsByType = new();
    private readonly FixedStepper _stepper;
    private DataFolderLock? _folderLock;
    private long _sequence;
    private int _buildDepth;
    private bool _hasDeadHooks;
    private bool _isDisposed;

    public EngineHost(IPlatform platform, HostOptions? options = null)
    {
        options ??= new HostOptions();
        Platform = platform;
        Options = options;
        CatchHookExceptions = options.CatchHookExceptions;
        Log = new Log { EchoToStandardError = options.EchoLog };
        Settings = options.DataFolder is { } folder ? OpenDataFolder(folder) : StoredSettings.InMemory(Log);
        Resources = new TextResources();
        Rng = options.Seed is { } seed ? new Rng(seed) : new Rng();
        Clock = new Clock();
        _stepper = new FixedStepper(Clock.PhysicsStepTime);
        Templates = new TemplateRegistry();
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        _current = this;
        platform.Attach(this);
    }

    /// <summary>
    /// Takes the data folder for this session: its lock, log.txt and settings.json. A folder that cannot be made or
    /// written does not stop the game: it runs without saving and says so once (on stderr, the log having no file).
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another running copy holds the folder.</exception>
    private StoredSettings OpenDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        string? notSaving = null;
        try
        {
            Directory.CreateDirectory(full);
            _folderLock = DataFolderLock.Take(full);
        }
        catch (Exception ex) when (ex is not DataFolderInUseException && ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            notSaving = $"the data folder '{full}' cannot be written ({ex.Message.TrimEnd('.')})";
        }

        if (notSaving is not null)
        {
            Log.Error($"This session runs without saving: {notSaving}. Progress, settings and analytics stay in memory; pass --data-dir DIR to choose another folder.");
            return StoredSettings.ReadOnly(full, Log, "this session runs without saving (see its first line)");
        }

        var logPath = Path.Combine(full, "log.txt");
        try
        {
            Log.AttachFile(logPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot open the log '{logPath}' ({ex.Message}); log lines go to stderr only this session.");
        }

        DataFolder = full;
        return new StoredSettings(full, Log);
    }

    /// <summary>The host running on this thread: the one that last ran a frame or was created here.</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static EngineHost? CurrentOrNull => _current;

    public IPlatform Platform { get; }

    /// <summary>
    /// The data folder this session writes to (settings, log, analytics); null when it keeps everything in memory,
    /// either by choice or because the folder given could not be written.
    /// </summary>
    public string? DataFolder { get; private set; }

    public HostOptions Options { get; }

    public Log Log { get; }

    public Rng Rng { get; }

    /// <summary>The persistent key-value store (settings.json in the data folder).</summary>
    public StoredSettings Settings { get; }

    /// <summary>Text resources by name ("game_data", level layouts).</summary>
    public TextResources Resources { get; }

    public Clock Clock { get; }

    public TemplateRegistry Templates { get; }

    public SceneRegistry Scenes { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    public InputState Input { get; } = new();

    public bool CatchHookExceptions { get; set; }

    /// <summary>The roots of every live object tree, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public long FrameCount => Clock.FrameCount;

    /// <summary>Makes this host the current one on this thread (tests that build objects before running frames).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The system of type T, created on first use.</summary>
    public T GetSystem<T>()
        where T : HostSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T { Host = this };
        _systemsByType[typeof(T)] = system;
        var index = _systems.Count;
        while (index > 0 && _systems[index - 1].Order > system.Order)
        {
            index--;
        }

        _systems.Insert(index, system);
        return system;
    }

    public T? FindSystem<T>()
        where T : HostSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, ++_sequence)
        {
            SceneName = Scenes.ActiveName,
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

    public SceneObject CreateObject(string name, SceneObject parent) => CreateObject(name, parent.Transform);

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        SceneObject? root = null;
        Build(() =>
        {
            root = template.Builder(this);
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

    public void RunFrame()
    {
        _current = this;
        var real = Platform.BeginFrame();
        Clock.BeginFrame(real);

        Platform.Input.Sample(Input);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterInput();
        }

        RunPendingFirstFrames();
        var steps = _stepper.Advance(Clock.FrameTime);
        for (var s = 0; s < steps; s++)
        {
            Clock.CountPhysicsStep();
            RunHooks(_physicsHooks, HookSet.PhysicsStep);
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].AfterPhysicsStep();
            }

            Routines.AfterPhysicsStep(Clock.PhysicsStepCount);
        }

        RunPendingFirstFrames();
        RunHooks(_frameHooks, HookSet.Frame);

        Routines.AfterFrameUpdates(Clock.FrameCount, Clock.FrameTime, Clock.UnscaledFrameTime);
        DelayedCalls.Advance(Clock.FrameCount, Clock.FrameTime);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterFrameUpdates();
        }

        RunHooks(_lateHooks, HookSet.LateFrame);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].BeforeDraw();
        }

        Platform.Draw(this);

        Routines.AtEndOfFrame();
        ProcessDestroyQueues();
        Scenes.CompletePendingLoad();
        Routines.Compact();
        CompactHookLists();
        Settings.Tick(Clock.UnscaledTime);
        AfterFrame?.Invoke();
    }

    /// <summary>Raised at the very end of every frame, after the settings store had its chance to persist.</summary>
    public event Action? AfterFrame;

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Clock.UnscaledTime + seconds - 1e-9;
        while (Clock.UnscaledTime < end)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>Runs frames until the platform asks to quit or <paramref name="maxFrames"/> have run, then quits.</summary>
    public void RunUntilQuit(long maxFrames = long.MaxValue)
    {
        for (long i = 0; i < maxFrames && !Platform.IsQuitRequested; i++)
        {
            RunFrame();
        }

        Quit();
    }

    /// <summary>Calls every live behaviour's <c>OnQuit</c> and lets listeners flush what they keep.</summary>
    public void Quit()
    {
        _current = this;
        RunHooks(_quitHooks, HookSet.Quit, requireStarted: false);
        Quitting?.Invoke();
        Settings.Flush();
    }

    /// <summary>Raised once on quit, after the behaviours' quit hooks.</summary>
    public event Action? Quitting;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Settings.Dispose();
        Platform.Dispose();
        Log.Dispose();

        // Last, so nothing of this session is still being written when another copy may take the folder.
        _folderLock?.Dispose();
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void MarkKept(SceneObject root)
    {
        _kept.Add(root);
        SetSceneName(root, string.Empty);
    }

    internal bool IsKept(SceneObject root) => _kept.Contains(root);

    internal void OnParentChanged(SceneObject obj, SceneObject? oldParent)
    {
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
            Routines.StopAllOwnedByObject(obj);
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
            Call(b, static x => x.OnEnabled(), "OnEnabled");
            if (!b.HasStarted && !b.IsFirstFramePending && b.IsEnabledState)
            {
                b.IsFirstFramePending = true;
                _pendingFirstFrame.Add(b);
            }
        }
        else
        {
            Call(b, static x => x.OnDisabled(), "OnDisabled");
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
                try
                {
                    b.OnTriggerEntered(other);
                }
                catch (Exception ex) when (CatchHookExceptions)
                {
                    ReportHookFailure(b, "OnTriggerEntered", ex);
                }
            }
        }
    }

    internal void Invoke(Action action, Behaviour owner, string name)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (CatchHookExceptions)
        {
            ReportHookFailure(owner, name, ex);
        }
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

    private void Wake(Component component)
    {
        var owner = component.SceneObject;
        if (!component.IsCreated && !component.IsDestroyed && owner.IsAlive && owner.ActiveInHierarchy && !owner.IsUnderConstruction)
        {
            component.IsCreated = true;
            if (component is Behaviour created)
            {
                Call(created, static x => x.OnCreated(), "OnCreated");
            }
        }

        if (component is Behaviour b)
        {
            RefreshEnabledState(b);
        }
    }

    private void RunPendingFirstFrames()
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
                Call(b, static x => x.OnFirstFrame(), "OnFirstFrame");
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

            if (!b.IsEnabledState || (requireStarted && !b.HasStarted))
            {
                continue;
            }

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
            catch (Exception ex) when (CatchHookExceptions)
            {
                ReportHookFailure(b, hook.ToString(), ex);
            }
        }
    }

    private void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex) when (CatchHookExceptions)
        {
            ReportHookFailure(b, name, ex);
        }
    }

    private void ReportHookFailure(Behaviour b, string hook, Exception ex)
    {
        Log.Error($"{b.GetType().Name}.{hook} on '{b.SceneObjectOrNull?.Name}' failed: {ex.GetType().Name}: {ex.Message} at {FirstFrame(ex)}");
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

    private void ProcessDestroyQueues()
    {
        // Destroying can ask for more destruction (OnDestroyed of one object removing another), so drain until empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    DestroyComponentNow(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var obj in objects)
                {
                    DestroyNow(obj);
                }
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
                Call(b, static x => x.OnDisabled(), "OnDisabled");
            }

            Routines.StopAllOwnedBy(b);
            DelayedCalls.DropOwnedBy(b);
            if (b.IsCreated)
            {
                Call(b, static x => x.OnDestroyed(), "OnDestroyed");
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
                Call(b, static x => x.OnDisabled(), "OnDisabled");
            }
        }

        Routines.StopAllOwnedByObject(obj);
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
                DelayedCalls.DropOwnedBy(b);
                if (b.IsCreated && !b.IsDestroyed)
                {
                    Call(b, static x => x.OnDestroyed(), "OnDestroyed");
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

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnObjectDestroyed(obj);
        }
    }

    private void CompactHookLists()
    {
        if (!_hasDeadHooks)
        {
            return;
        }

        _physicsHooks.RemoveAll(static b => b.IsDestroyed);
        _frameHooks.RemoveAll(static b => b.IsDestroyed);
        _lateHooks.RemoveAll(static b => b.IsDestroyed);
        _quitHooks.RemoveAll(static b => b.IsDestroyed);
        _hasDeadHooks = false;
    }
}
