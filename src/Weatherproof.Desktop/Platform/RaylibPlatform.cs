using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Rendering;
using Weatherproof.Desktop.Text;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Hosting;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// The desktop window: a resizable raylib window with the portrait game view letterboxed into it, the renderer,
/// mouse and keyboard, sound, gamepad rumble and the system's link opener. Frames take real time. GPU resources
/// are released once, before the window closes.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string Title = "Weatherproof";

    /// <summary>With --capture: every this many frames after the warm-up is written to the tape, this many in all.</summary>
    private const int CaptureEvery = 10;
    private const int CaptureFrames = 36;
    internal const int WarmUpFrames = 10;
    private const int DeferredUploadFrame = 2;
    private const double TargetFrameSeconds = 1.0 / 60.0;
    private const double PollSeconds = 0.001;
    private static readonly RlColor Bars = new(12, 16, 28, 255);

    private readonly LaunchOptions _options;
    private RenderAssets.Loading _loading = null!;
    private Task<MouseButtonEvents.Functions> _buttonFunctions = null!;
    private readonly TaskCompletionSource _prepared = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch _opening = Stopwatch.StartNew();
    private RenderAssets _assets = null!;
    private RaylibInputSource _input = null!;
    private IInputSource _inputSource = null!;
    private readonly Lock _audioGate = new();
    private RaylibAudioDevice? _audio;
    private readonly GamepadHaptics _haptics = new();
    private SceneRenderer _scene = null!;
    private UiRenderer _ui = null!;
    private readonly List<UiDrawItem> _items = new(256);
    private readonly List<string> _startupLines = new();
    private string _windowLine = string.Empty;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameTimes _frameTimes;
    private PortraitTarget _target = null!;
    private EngineHost? _host;
    private RenderWorld? _world;
    private UiSystem? _uiSystem;
    private double _lastFrameStart;
    private long _frame;
    private long _allocatedAtWarmUp;
    private long _drawAllocated;
    private int _collectionsAtWarmUp;
    private double _firstFrameMs;
    private bool _isScreenshotTaken;
    private volatile bool _isQuitAsked;
    private bool _isDisposed;
    private bool _isPacedByPolling;
    private bool _isWindowOpen;
    private bool _isJoined;
    private DrawTape? _tape;
    private StartupTimeline? _timeline;

    // Painted once the first frame is shown and set on the window when done: it is not part of the picture, and
    // painting it alongside the window's opening made the window itself open later.
    private Task<byte[]>? _icon;
    private readonly StartupProfile? _compile;

    // With --bench: the bytes of the frames of play, after the level's own warm-up (see PlayBytes).
    private readonly PlayBytes? _playBytes;

    // A replay decides the game view's size (the one it was recorded with); the window only shows it, scaled.
    private readonly bool _isViewFromReplay;

    private RaylibPlatform(LaunchOptions options, StartupTimeline timeline, StartupProfile? compile)
    {
        _options = options;
        _timeline = timeline;
        _compile = compile;
        _isViewFromReplay = options.ReplayPath is not null;
        _frameTimes = new FrameTimes(Math.Clamp(options.Frames ?? 100_000, 16, 1_000_000));
        _playBytes = options.Bench ? new PlayBytes() : null;
    }

    public bool IsQuitRequested => _isQuitAsked || Raylib.WindowShouldClose();

    /// <summary>The window's input, once <see cref="Prepare"/> has made it.</summary>
    public IInputSource Input => _inputSource;

    /// <summary>The sound output, opened when the host takes the window (or earlier, should booting ask for it).</summary>
    public IAudioDevice Audio => OpenAudio();

    public IHaptics Haptics => _haptics;

    /// <summary>
    /// The platform before its window, made cheaply on the thread that will run the frames; then, on another thread,
    /// <see cref="Prepare"/> (input and the loading on workers), the host made and the game booted, while
    /// <see cref="OpenWindow"/> opens the window on this one; then <see cref="Join"/>, on this thread, before the first
    /// frame. Check <see cref="DisplayCheck"/> first: without a display raylib ends the process.
    /// </summary>
    /// <param name="compile">Has what start-up calls compiled ahead; the platform tells it when the first frame is shown, and stops it.</param>
    public static RaylibPlatform Create(LaunchOptions options, StartupTimeline timeline, StartupProfile? compile) =>
        new(options, timeline, compile);

    /// <summary>
    /// Starts what the window's opening does not need, on the thread that makes the host (before it does) rather than
    /// the one opening the window: the CPU side of loading (on workers, while the window opens), the search for
    /// raylib's button functions, and the input. Starting them was ~30 ms of the wait for the window, most of it the
    /// runtime loading the types and the thread pool they need. Call once; <see cref="OpenWindow"/> waits for it.
    /// </summary>
    public void Prepare()
    {
        try
        {
            _loading = RenderAssets.BeginLoading(FontSet.DefaultFolder, _timeline);
            _buttonFunctions = Task.Run(MouseButtonEvents.Locate);

            // With --autoplay the bot's pointer is written over the window's own input (see AutoPlayer).
            _input = new RaylibInputSource();
            _inputSource = AutoPlayer.WrapInput(_input, _options);
            _timeline?.MarkWorker("loading started");
            _prepared.SetResult();
        }
        catch (Exception error)
        {
            _prepared.SetException(error);
            throw;
        }
    }

    /// <summary>Opens the window and loads what the renderer needs. Call once, on the thread that runs the frames.</summary>
    /// <exception cref="InvalidOperationException">The window, a shader or a texture could not be made.</exception>
    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Running on while minimised lets the game see the minimising and pause.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!_options.Bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened; see the raylib log above.");
        }

        _timeline?.Mark("window");

        // Esc belongs to the game (it closes the topmost panel), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.Bench ? 0 : 60);
        var windowMs = _opening.Elapsed.TotalMilliseconds;
        try
        {
            _prepared.Task.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        var hasButtonEvents = MouseButtonEvents.TryInstall(_buttonFunctions.GetAwaiter().GetResult(), out var buttonStatus);
        _timeline?.Mark("button events");
        _isPacedByPolling = !hasButtonEvents && !_options.Bench;
        if (_isPacedByPolling)
        {
            // Without the button events a click counts only if an event poll falls between its press and its
            // release. A swap that waits for the screen blocks the only thread that may poll, so the frames are
            // paced here instead, polling as they wait.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }

        try
        {
            LoadRenderer(windowMs);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        _isWindowOpen = true;
        _startupLines.Add(buttonStatus);
        _timeline?.Mark("platform");
    }

    /// <summary>
    /// The host, made and booted on another thread while the window opened, takes the window: the real fonts measure
    /// its texts, the view is fitted to the window, and the lines the window had to say go to its log.
    /// </summary>
    public void Join()
    {
        if (_host is null || !_isWindowOpen)
        {
            throw new InvalidOperationException("Join needs the host attached and the window open.");
        }

        _uiSystem!.TextMeasurer = new FontMeasurer(_assets.Fonts);
        _assets.Fonts.Display.GlyphMissing += ReportMissingGlyph;
        _assets.Fonts.Cjk.GlyphMissing += ReportMissingGlyph;
        var audio = OpenAudio();
        _timeline?.Mark("audio device");
        _host.Log.Info(_windowLine);
        _host.Log.Info(audio.Status);
        foreach (var line in _startupLines)
        {
            _host.Log.Info(line);
        }

        _startupLines.Clear();
        _isJoined = true;
        FitView();
        NativeBindings.BindInBackground();
    }

    private void LoadRenderer(double windowMs)
    {
        // The CJK glyphs are uploaded after the first frames (see Draw), unless those draw them.
        var assets = _loading.Finish(isCjkDeferred: true);
        _assets = assets;
        _scene = new SceneRenderer(assets, line => Log(line, isWarning: true));
        _ui = new UiRenderer(assets.Sprites, assets.Fonts, line => Log(line, isWarning: true));
        var (width, height) = Letterbox.ViewSizeFor(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _target = new PortraitTarget(width, height);
        if (_options.CapturePath is { } tapePath)
        {
            _tape = new DrawTape(tapePath, width, height);
            _scene.Tape = _tape;
            _scene.StaticBatches.Tape = _tape;
            _ui.Tape = _tape;
            _target.Tape = _tape;
            assets.Batch.Tape = _tape;
            assets.Sprites.Tape = _tape;
            assets.Fonts.Display.Tape = _tape;
            assets.Fonts.Cjk.Tape = _tape;
            assets.Fonts.Cjk.TapeFace = TapeTexture.CjkFont;
        }

        _windowLine = string.Create(
            CultureInfo.InvariantCulture,
            $"Window: open after {windowMs:F0} ms; sprites {(assets.Sprites.IsFromCache ? "read from the cache" : "painted")} in {assets.Sprites.PaintTime.TotalMilliseconds:F0} ms and fonts {(assets.Fonts.IsFromCache ? "read from the cache" : "rasterised")} in {assets.Fonts.LoadTime.TotalMilliseconds:F0} ms ({assets.Fonts.Display.GlyphCount} + {assets.Fonts.Cjk.GlyphCount} glyphs) alongside; uploads {assets.UploadTime.TotalMilliseconds:F0} ms");
        foreach (var (face, text, codepoint) in assets.Fonts.FindMissing())
        {
            _startupLines.Add($"Fonts: the {face} font has no glyph for U+{codepoint:X4} in \"{text}\"; it draws as \"?\"");
        }

        foreach (var name in SpriteNames.All)
        {
            if (!assets.Sprites.TryGet(name, out _))
            {
                _startupLines.Add($"Sprites: no picture is painted for \"{name}\"");
            }
        }
    }

    /// <summary>
    /// Takes the host, perhaps on the thread that boots it while the window opens: nothing of the window is touched
    /// here. The view gets the size the window is asked for, so the game is built for it; <see cref="Join"/> fits the
    /// view to the window as it opened.
    /// </summary>
    public void Attach(EngineHost host)
    {
        _host = host;
        _world = host.GetSystem<RenderWorld>();
        _uiSystem = host.GetSystem<UiSystem>();
        if (_options.Frames is not null || _options.Bench)
        {
            host.Quitting += ReportFrames;
        }

        if (!_isViewFromReplay)
        {
            var (width, height) = Letterbox.ViewSizeFor(_options.WindowWidth, _options.WindowHeight);
            ShowView(width, height);
        }
    }

    public double BeginFrame()
    {
        WaitForFrameStart();
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = _frame == 0 ? 1.0 / 60.0 : now - _lastFrameStart;
        if (_frame > 0)
        {
            _frameTimes.Add(elapsed * 1000.0);
        }

        _lastFrameStart = now;
        _frame++;
        if (_frame == 1)
        {
            _timeline?.Mark("first frame begins");
        }
        if (_frame == WarmUpFrames)
        {
            _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtWarmUp = GC.CollectionCount(0);
            _drawAllocated = 0;
            _assets.Batch.ResetCounters();
            _scene.ResetCounters();
        }

        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            WindowIconImage.SetOnWindow(icon.GetAwaiter().GetResult());
        }

        if (_input.TakeFullscreenRequest())
        {
            Raylib.ToggleBorderlessWindowed();
        }

        FitView();
        return elapsed;
    }

    public void Draw(EngineHost host)
    {
        if (Raylib.IsWindowMinimized())
        {
            // Nothing to show while the window runs on out of sight; the frame still ends, and so polls the window.
            _playBytes?.AfterFrame(host.FrameCount);
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        if (_tape is not null && _frame >= WarmUpFrames && (_frame - WarmUpFrames) % CaptureEvery == 0 && _tape.FrameCount < CaptureFrames)
        {
            _tape.BeginFrame();
        }

        _timeline?.Mark("game's first frame");
        var world = _world ?? host.GetSystem<RenderWorld>();
        var ui = _uiSystem ?? host.GetSystem<UiSystem>();
        _scene.Draw(world, _target, (float)host.Clock.Time);
        _timeline?.Mark("scene drawn");

        // Laid out while the GPU still draws the picture, which the present below waits for.
        ui.BuildDrawList(_items);

        // The bench's count of bytes is read here, where this thread waits for the GPU anyway, rather than after the
        // swap, where the next frame would wait for it (a precise read of the whole process's count is not free).
        _playBytes?.AfterFrame(host.FrameCount);
        Raylib.BeginDrawing();
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _target.Width, _target.Height);
        _target.Present(box, Bars, _assets.Antialias);
        _ui.Draw(_items, box, _target.Width, _target.Height);

        // The run's last frame: the frame limit is reached, or the window is closing and this is the final draw.
        var isLast = (_options.Frames is { } limit && _frame >= limit) || IsQuitRequested;
        if (isLast && !_isScreenshotTaken && _options.ScreenshotPath is { } path)
        {
            _isScreenshotTaken = true;
            Rlgl.DrawRenderBatchActive();
            if (Screenshot.TrySave(path, out var line))
            {
                host.Log.Info(line);
            }
            else
            {
                host.Log.Error(line);
                IsScreenshotFailed = true;
            }
        }

        Raylib.EndDrawing();
        _tape?.EndFrame();
        if (_frame == 1)
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (_timeline is { } timeline)
            {
                timeline.Mark("first frame shown");
                host.Log.Info(timeline.Describe());
                _timeline = null;
                _compile?.FirstFrameShown();
                _icon = Task.Run(WindowIcon.PaintPixels);
            }
        }

        if (_frame == DeferredUploadFrame)
        {
            // After the second frame rather than the first: the first is long (its present is slow), the second's
            // picture follows that frame time, and this would lengthen it. Within the level's warm-up, so no frame of
            // play holds it.
            _assets.Fonts.UploadDeferred();
        }

        if (_frame >= WarmUpFrames)
        {
            _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    public bool OpenUrl(string url)
    {
        var isOpened = UrlOpener.TryOpen(url, out var line);
        if (isOpened)
        {
            _host?.Log.Info(line);
        }
        else
        {
            _host?.Log.Warning(line);
        }

        return isOpened;
    }

    /// <summary>True once a --screenshot could not be saved, so the run ends with its own exit code.</summary>
    public bool IsScreenshotFailed { get; private set; }

    /// <summary>Ends the run after the current frame (Ctrl+C in the terminal).</summary>
    public void RequestQuit() => _isQuitAsked = true;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _compile?.Dispose();
        if (!_isWindowOpen)
        {
            _audio?.Dispose();
            return;
        }

        _assets.Fonts.Display.GlyphMissing -= ReportMissingGlyph;
        _assets.Fonts.Cjk.GlyphMissing -= ReportMissingGlyph;
        _audio?.Dispose();

        // GPU objects go before the context does.
        _tape?.Dispose();
        _scene.Dispose();
        _target.Dispose();
        _assets.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Without the button events, waits until a frame is due (60 a second), polling the window every millisecond
    /// meanwhile so a press and its release that fall between two frames are both seen.
    /// </summary>
    private void WaitForFrameStart()
    {
        // The poll that ended the last frame comes first: the next poll would forget what it saw.
        _input.Collect();
        if (!_isPacedByPolling || _frame == 0)
        {
            return;
        }

        var due = _lastFrameStart + TargetFrameSeconds;
        for (var left = due - _clock.Elapsed.TotalSeconds; left > 0; left = due - _clock.Elapsed.TotalSeconds)
        {
            Raylib.WaitTime(Math.Min(left, PollSeconds));
            Raylib.PollInputEvents();
            _input.Collect();
        }
    }

    /// <summary>Sizes the picture to the window's letterbox and tells the engine, whenever the window changed.</summary>
    private void FitView()
    {
        var windowWidth = Raylib.GetRenderWidth();
        var windowHeight = Raylib.GetRenderHeight();
        var (width, height) = _isViewFromReplay && _host is not null
            ? (_host.Input.ScreenWidth, _host.Input.ScreenHeight)
            : Letterbox.ViewSizeFor(windowWidth, windowHeight);
        if (width != _target.Width || height != _target.Height)
        {
            _target.Dispose();
            _target = new PortraitTarget(width, height) { Tape = _tape };
        }

        _input.Box = Letterbox.Fit(windowWidth, windowHeight, width, height);
        _input.ViewWidth = width;
        _input.ViewHeight = height;
        if (!_isViewFromReplay)
        {
            ShowView(width, height);
        }
    }

    /// <summary>Tells the game the view's size, when it changed.</summary>
    private void ShowView(int width, int height)
    {
        if (_host is not null && (_host.Input.ScreenWidth != width || _host.Input.ScreenHeight != height || _world!.ViewportWidth != width || _world.ViewportHeight != height))
        {
            _world!.SetViewport(width, height);
            _host.Input.ScreenWidth = width;
            _host.Input.ScreenHeight = height;
        }
    }

    private RaylibAudioDevice OpenAudio()
    {
        lock (_audioGate)
        {
            return _audio ??= new RaylibAudioDevice(line => Log(line, isWarning: true));
        }
    }

    private void ReportMissingGlyph(GameFont font, int codepoint) =>
        Log($"Fonts: drew U+{codepoint:X4} with {font.Name}, which has no glyph for it (shown as \"?\"); add the text to GameTexts", isWarning: true);

    private void ReportFrames()
    {
        if (_host is null)
        {
            return;
        }

        var window = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window, {_target.Width}x{_target.Height} view");
        var measured = _frame - WarmUpFrames;
        if (measured <= 0)
        {
            _host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frames: {_frame}; first frame {_firstFrameMs:F0} ms after start ({window})"));
            return;
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmUp) / (double)measured;
        var drawPerFrame = _drawAllocated / (double)measured;
        var collections = GC.CollectionCount(0) - _collectionsAtWarmUp;
        var batch = _assets.Batch;
        var chunks = _scene.StaticBatches;
        var draws = (batch.DrawCalls + chunks.DrawCalls) / (double)measured;
        var vertices = (batch.VerticesDrawn + chunks.VerticesDrawn) / (double)measured;
        var staticDraws = chunks.DrawCalls / (double)measured;
        var staticVertices = chunks.VerticesDrawn / (double)measured;
        var keptVertices = batch.VerticesKept / (double)measured;
        var held = _scene.Static;
        _host.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Frames: {_frame}; first frame {_firstFrameMs:F0} ms after start; frame time median {_frameTimes.Percentile(50, WarmUpFrames):F2} ms, p99 {_frameTimes.Percentile(99, WarmUpFrames):F2} ms; allocated per frame {perFrame:F0} bytes ({drawPerFrame:F0} in drawing); {collections} collections; {draws:F1} mesh draws and {vertices:F0} vertices per frame, of them static {staticDraws:F1} and {staticVertices:F0} ({held.HeldCount} renderers in {held.Chunks.Count} chunks, {held.LeftCount} left them), of the others {keptVertices:F0} already in place from the frame before ({window})"));
        if (_playBytes is not null)
        {
            _host.Log.Info(_playBytes.Describe());
        }
    }

    private void Log(string line, bool isWarning)
    {
        // Until the host takes the window, it may be booting on another thread: its log is not ours to write to.
        if (!_isJoined || _host is null)
        {
            _startupLines.Add(line);
        }
        else if (isWarning)
        {
            _host.Log.Warning(line);
        }
        else
        {
            _host.Log.Info(line);
        }
    }
}
