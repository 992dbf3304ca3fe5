using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Replays;
using Weatherproof.Engine.Storage;
using Weatherproof.Game;
using Weatherproof.Hosting;

namespace Weatherproof.Replays;

/// <summary>
/// Records the run on a host from its first frame: how it began, every frame's time and input, and a digest at
/// every whole second of real time plus one of the last frame. The files it was given are written whenever a scene
/// has loaded (each new level) and when the game quits, so a run that ends badly still leaves most of itself behind;
/// a file that cannot be written is logged and tried again next time, and the game plays on.
/// </summary>
/// <remarks>
/// Recording allocates nothing during play: the frames and digests get room ahead at each scene load.
/// </remarks>
public sealed class ReplayRecorder
{
    /// <summary>Room made at each scene load: minutes of frames even with every key and the pointer busy.</summary>
    private const int FrameRoomBytes = 256 * 1024;

    private const int DigestRoom = 1024;

    private readonly EngineHost _host;
    private readonly InputRecorder _input;
    private readonly List<ReplayDigest> _digests = new(DigestRoom);
    private readonly List<Target> _targets = new();
    private readonly Action _afterFrame;
    private ReplayDigest _last;
    private long _lastSecond;
    private int _loadCount;
    private bool _isFullReported;

    private ReplayRecorder(EngineHost host, ReplayHeader header)
    {
        _host = host;
        Header = header;
        _input = new InputRecorder(host.Clock);
        _input.Frames.Reserve(FrameRoomBytes);
        _loadCount = host.Scenes.LoadCount;
        _afterFrame = AfterFrame;
    }

    public ReplayHeader Header { get; }

    public int FrameCount => _input.FrameCount;

    /// <summary>True when the file at <paramref name="path"/> (given to <see cref="SaveTo"/>) could not be written the last time it was tried.</summary>
    public bool HasFailedToSave(string path)
    {
        var full = Path.GetFullPath(path);
        foreach (var target in _targets)
        {
            if (target.HasFailed && string.Equals(target.Path, full, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts recording <paramref name="host"/>, launched with <paramref name="options"/>, before its first frame and
    /// with its settings as the run starts with them. The host must be seeded: the seed is what makes the run's
    /// draws repeat.
    /// </summary>
    /// <exception cref="InvalidOperationException">The host has run frames already, has no seed, or something else taps its frames.</exception>
    public static ReplayRecorder Start(EngineHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (host.FrameCount != 0 || host.FrameTap is not null)
        {
            throw new InvalidOperationException("A replay records a run from its first frame, on a host nothing else taps.");
        }

        var seed = host.Options.Seed ?? throw new InvalidOperationException("A recorded run needs a seeded host (HostOptions.Seed).");
        var header = new ReplayHeader
        {
            GameVersion = GameVersion.Number,
            Seed = seed,
            Level = host.Settings.GetInt(G.LEVEL, StoredKeys.DEFAULT_LEVEL),
            Ads = options.Ads,
            IsAdAutoClosing = options.IsAdAutoClosing,
            Scene = string.IsNullOrEmpty(options.Scene) ? null : options.Scene,
            Show = options.Show,
            StartedAt = host.Clock.LocalNow,
            Settings = host.Settings.Snapshot(),
        };
        var recorder = new ReplayRecorder(host, header);
        host.FrameTap = recorder._input;
        host.AfterFrame += recorder._afterFrame;
        host.Quitting += recorder.SaveAll;
        return recorder;
    }

    /// <summary>
    /// Writes the replay to <paramref name="path"/> from now on, at each scene load and at quit. With
    /// <paramref name="keepsPrevious"/> the file there before this session becomes the previous one
    /// (last-run.replay → last-run.1.replay) at the first write.
    /// </summary>
    public void SaveTo(string path, bool keepsPrevious = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _targets.Add(new Target(Path.GetFullPath(path), keepsPrevious));
    }

    /// <summary>The run so far: its header, frames and digests, the last digest being that of the last recorded frame.</summary>
    public Replay ToReplay()
    {
        var digests = new List<ReplayDigest>(_digests.Count + 1);
        digests.AddRange(_digests);
        if (_last.Frame > 0 && (digests.Count == 0 || digests[^1].Frame < _last.Frame))
        {
            digests.Add(_last);
        }

        return new Replay(Header, _input.FrameCount, _input.Frames.Written.ToArray(), digests);
    }

    /// <summary>Writes every file given to <see cref="SaveTo"/> now.</summary>
    public void SaveAll()
    {
        if (_targets.Count == 0)
        {
            return;
        }

        var bytes = ToReplay().ToBytes();
        foreach (var target in _targets)
        {
            target.Write(bytes, _host.Log);
        }
    }

    private void AfterFrame()
    {
        if (!_input.IsFull)
        {
            _last = ReplayDigest.Take(_host);
            var second = (long)Math.Floor(_host.Clock.UnscaledTime);
            if (second > _lastSecond)
            {
                _lastSecond = second;
                _digests.Add(_last);
            }
        }
        else if (!_isFullReported)
        {
            _isFullReported = true;
            _host.Log.Warning($"Replay: recording stopped at frame {_input.FrameCount}, its size limit; the replay keeps the run up to there.");
        }

        if (_host.Scenes.LoadCount != _loadCount)
        {
            // A level has just loaded: allocating here costs nothing the player sees, and the files get the run so far.
            _loadCount = _host.Scenes.LoadCount;
            _input.Frames.Reserve(FrameRoomBytes);
            _digests.EnsureCapacity(_digests.Count + DigestRoom);
            SaveAll();
        }
    }

    private sealed class Target(string path, bool keepsPrevious)
    {
        private bool _isWritten;

        public string Path { get; } = path;
        private bool _isFailureReported;

        public bool HasFailed { get; private set; }

        public void Write(byte[] bytes, Engine.Core.Log log)
        {
            try
            {
                AtomicFile.Write(Path, bytes, keepPrevious: keepsPrevious && !_isWritten);
                _isWritten = true;
                HasFailed = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                HasFailed = true;
                if (!_isFailureReported)
                {
                    _isFailureReported = true;
                    log.Error($"Replay: cannot write '{Path}' ({ex.Message.TrimEnd('.')}); will try again at the next level and at quit.");
                }
            }
        }
    }
}
