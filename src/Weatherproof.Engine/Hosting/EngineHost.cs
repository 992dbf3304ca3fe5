using Weatherproof.Engine.Input;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Hosting;

/// <summary>
/// Owns a world of scene objects and runs its frames against a platform. One frame, in order:
/// <list type="number">
/// <item>The clock advances (real frame time, at most 0.1 s, times the time scale).</item>
/// <item>Input is sampled once for the frame, so the physics steps below already see it (a <see cref="FrameTap"/> may stand in for the platform's time and input).</item>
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

    private readonly List<HostSystem> _systems = new();
    private readonly Dictionary<Type, HostSystem> _systemsByType = new();
    private readonly FixedStepper _stepper;
    private DataFolderLock? _folderLock;
    private bool _isDisposed;

    public EngineHost(IPlatform platform, HostOptions? options = null)
    {
        options ??= new HostOptions();
        Platform = platform;
        Options = options;
        CatchHookExceptions = options.CatchHookExceptions;
        Log = new Log { EchoToStandardError = options.EchoLog };
        var notSaving = options.DataFolder is { } folder ? TakeDataFolder(folder) : null;
        if (options.FirstLogLine is { } firstLine)
        {
            Log.Info(firstLine);
        }

        Settings = options.DataFolder is not { } settingsFolder
            ? options.StartingSettings is { } starting ? StoredSettings.InMemory(Log, starting) : StoredSettings.InMemory(Log)
            : notSaving is null
                ? new StoredSettings(settingsFolder, Log)
                : StoredSettings.ReadOnly(settingsFolder, Log, notSaving);
        Resources = new TextResources();
        Rng = options.Seed is { } seed ? new Rng(seed) : new Rng();
        Clock = new Clock();
        _stepper = new FixedStepper(Clock.PhysicsStepTime);
        Templates = new TemplateRegistry();
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Objects = new ObjectRegistry(this);
        _current = this;
        platform.Attach(this);
    }

    /// <summary>
    /// Takes the data folder for this session: its lock and log.txt. A folder that cannot be made or written does not
    /// stop the game: it runs without saving and says so once (on stderr, the log having no file).
    /// </summary>
    /// <returns>Null when the session saves; else why it does not, for the settings store's quit line.</returns>
    /// <exception cref="DataFolderInUseException">Another running copy holds the folder.</exception>
    private string? TakeDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            _folderLock = DataFolderLock.Take(full);
        }
        catch (Exception ex) when (ex is not DataFolderInUseException && ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"This session runs without saving: the data folder '{full}' cannot be written ({ex.Message.TrimEnd('.')}). Progress, settings and analytics stay in memory; pass --data-dir DIR to choose another folder.");
            return "this session runs without saving, as said when it started";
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
        return null;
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

    /// <summary>
    /// When set, stands between the platform and every frame: it decides the frame's time and fills its input (a
    /// replay's recorder or player). Set it before the first frame, so it sees the run from its start.
    /// </summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>When set, charged with what each step of every frame allocates (a diagnostic; null in the game).</summary>
    public AllocationLedger? Ledger { get; set; }

    /// <summary>
    /// Moves whenever something the UI's layout is made from may have changed: a laid-out transform's placement,
    /// children or activity, a component on one, a rect, group, canvas or control setting. A layout made at one count
    /// stands for as long as the count does (with the screen and the world canvases' projections checked apart).
    /// </summary>
    internal int UiRevision { get; private set; }

    internal void NoteUiChange() => UiRevision++;

    /// <summary>The roots of every live object tree, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => Objects.Roots;

    public long FrameCount => Clock.FrameCount;

    internal ObjectRegistry Objects { get; }

    /// <summary>The systems in the order they run.</summary>
    internal IReadOnlyList<HostSystem> Systems => _systems;

    /// <summary>
    /// The thread the host belongs to: the one that made it, until <see cref="MakeCurrent"/> is called on another
    /// (a host made and booted on a worker while the window opens, then run on the window's thread).
    /// </summary>
    public int ThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Makes this host the current one on this thread, and this thread the host's (<see cref="ThreadId"/>): tests
    /// that build objects before running frames, and a host booted on another thread before its frames run here.
    /// </summary>
    public void MakeCurrent()
    {
        _current = this;
        ThreadId = Environment.CurrentManagedThreadId;
    }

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

    public SceneObject CreateObject(string name, Transform? parent = null) => Objects.CreateObject(name, parent);

    public SceneObject CreateObject(string name, SceneObject parent) => CreateObject(name, parent.Transform);

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Objects.Instantiate(template, parent);

    /// <summary>Runs a builder; the components it adds wake (created, enabled) together when it returns, with their fields set.</summary>
    public void Build(Action build) => Objects.Build(build);

    /// <summary>The first active object with this name, searching every tree depth first.</summary>
    public SceneObject? Find(string name) => Objects.Find(name);

    /// <summary>
    /// Makes a tree that was built ahead of need and kept inactive count as made now: its components take new places
    /// at the end of the creation order (keeping their order among themselves), which is the order their hooks run
    /// in and they are drawn in. Taking a prebuilt object into use through this lets it behave exactly as one
    /// instantiated at this moment would, without the allocation of building it during play.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tree is active: what is awake stays where it is.</exception>
    public void Renew(SceneObject root) => Objects.Renew(root);

    /// <summary>Call once a level and everything it keeps in stock are built: gives the hook lists room for <see cref="Renew"/>.</summary>
    public void ReserveForRenewal() => Objects.ReserveHooks();

    /// <summary>Asks for destruction at the end of the frame; the object and everything under it go.</summary>
    public void Destroy(SceneObject target) => Objects.Destroy(target);

    public void Destroy(Component target) => Objects.Destroy(target);

    public void RunFrame()
    {
        _current = this;
        var ledger = Ledger;
        var frameMark = ledger?.EnterFrame() ?? 0;
        var real = Platform.BeginFrame();
        var tap = FrameTap;
        if (tap is not null)
        {
            real = tap.FrameSeconds(real);
        }

        Clock.BeginFrame(real);

        if (tap is null)
        {
            Platform.Input.Sample(Input);
        }
        else
        {
            tap.SampleInput(this);
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            var mark = ledger?.Enter() ?? 0;
            _systems[i].AfterInput();
            ledger?.Leave(mark, Clock.FrameCount, _systems[i], nameof(HostSystem.AfterInput));
        }

        Objects.RunPendingFirstFrames();
        var steps = _stepper.Advance(Clock.FrameTime);
        for (var s = 0; s < steps; s++)
        {
            Clock.CountPhysicsStep();
            Objects.RunPhysicsStepHooks();
            for (var i = 0; i < _systems.Count; i++)
            {
                var mark = ledger?.Enter() ?? 0;
                _systems[i].AfterPhysicsStep();
                ledger?.Leave(mark, Clock.FrameCount, _systems[i], nameof(HostSystem.AfterPhysicsStep));
            }

            Routines.AfterPhysicsStep(Clock.PhysicsStepCount);
        }

        Objects.RunPendingFirstFrames();
        Objects.RunFrameHooks();

        Routines.AfterFrameUpdates(Clock.FrameCount, Clock.FrameTime, Clock.UnscaledFrameTime);
        DelayedCalls.Advance(Clock.FrameCount, Clock.FrameTime);
        for (var i = 0; i < _systems.Count; i++)
        {
            var mark = ledger?.Enter() ?? 0;
            _systems[i].AfterFrameUpdates();
            ledger?.Leave(mark, Clock.FrameCount, _systems[i], nameof(HostSystem.AfterFrameUpdates));
        }

        Objects.RunLateFrameHooks();
        for (var i = 0; i < _systems.Count; i++)
        {
            var mark = ledger?.Enter() ?? 0;
            _systems[i].BeforeDraw();
            ledger?.Leave(mark, Clock.FrameCount, _systems[i], nameof(HostSystem.BeforeDraw));
        }

        var drawMark = ledger?.Enter() ?? 0;
        Platform.Draw(this);
        ledger?.Leave(drawMark, Clock.FrameCount, Platform, nameof(IPlatform.Draw));

        Routines.AtEndOfFrame();
        var endMark = ledger?.Enter() ?? 0;
        Objects.ProcessDestroyQueues();
        Scenes.CompletePendingLoad();
        Routines.Compact();
        Objects.CompactHookLists();
        Settings.Tick(Clock.UnscaledTime);
        ledger?.Leave(endMark, Clock.FrameCount, "EngineHost", "end of frame");
        AfterFrame?.Invoke();
        ledger?.Leave(frameMark, Clock.FrameCount, "EngineHost", "frame");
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
        Objects.RunQuitHooks();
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

}
