using System.Globalization;
using System.Runtime;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Has the runtime compile, on its own worker thread while the window opens, the code the last start of this same
/// build compiled: a developer's build compiles the game's code as it first runs, on the one thread start-up waits
/// for, and that was about half of the time after the window opened. The runtime notes this start's methods from
/// the start until two seconds after the first frame, then writes them; the list is kept in the cache folder
/// sealed (<see cref="CacheEnvelope"/>), since the runtime trusts the file it is given and a damaged one can end the
/// process. A missing, foreign or damaged list only means this start compiles as it goes.
/// </summary>
public sealed class StartupProfile : IDisposable
{
    /// <summary>What the envelope says it holds; a list of another runtime version is another format.</summary>
    public static readonly string Kind = "weatherproof compile profile 1, .NET " + Environment.Version;

    /// <summary>A start notes about 70 KB; far more is not one of ours.</summary>
    private const int MaxBytes = 4 * 1024 * 1024;

    private const string Prefix = "startup-";
    private const string Extension = ".jitprofile";
    private const string WorkingExtension = ".working";
    private const int BuildsKept = 3;
    private static readonly TimeSpan NotedAfterFirstFrame = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan WorkingFileAbandoned = TimeSpan.FromHours(1);

    private readonly string _folder;
    private readonly string _kept;
    private readonly string _workingName;
    private readonly string _working;
    private readonly Lock _gate = new();
    private Timer? _stopLater;
    private bool _isProfiling;
    private bool _isStopped;
    private bool _isFirstFrameShown;

    private StartupProfile(string folder, string kept, string workingName)
    {
        _folder = folder;
        _kept = kept;
        _workingName = workingName;
        _working = Path.Combine(folder, workingName);
    }

    /// <summary>
    /// Starts, on a worker thread, playing back the kept list if it opens, and noting this start's; null when there is
    /// no cache folder to keep one in.
    /// </summary>
    public static StartupProfile? Begin(StartupTimeline timeline)
    {
        if (CacheFolder.Locate() is not { } folder)
        {
            return null;
        }

        // The runtime reads and later writes the file it is given; each process gets its own, so two copies of the
        // game (with two data folders) never write over each other's, and what it reads is what was checked here.
        var build = typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var working = Prefix + build + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + WorkingExtension;
        var profile = new StartupProfile(folder, Path.Combine(folder, Prefix + build + Extension), working);
        new Thread(() => profile.Start(timeline)) { IsBackground = true, Name = "compile profile" }.Start();
        return profile;
    }

    /// <summary>The first frame is on screen; the methods of the next two seconds are the last ones noted.</summary>
    public void FirstFrameShown()
    {
        lock (_gate)
        {
            _isFirstFrameShown = true;
            if (!_isStopped && _stopLater is null)
            {
                _stopLater = new Timer(_ => Stop(), null, NotedAfterFirstFrame, Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Stops noting (and playing back), and keeps what was noted if the first frame was shown.</summary>
    public void Dispose() => Stop();

    private void Start(StartupTimeline timeline)
    {
        var list = CacheFolder.TryRead(_kept, MaxBytes) is { } bytes ? CacheEnvelope.Open(Kind, bytes) : null;
        lock (_gate)
        {
            if (_isStopped)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(_folder);
                if (list is { Length: > 0 })
                {
                    using var file = new FileStream(_working, FileMode.CreateNew, FileAccess.Write);
                    file.Write(list);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return;
            }

            ProfileOptimization.SetProfileRoot(_folder);
            ProfileOptimization.StartProfile(_workingName);
            _isProfiling = true;
        }

        timeline.MarkWorker(list is { Length: > 0 } ? "compile profile played" : "compile profile noted (none kept)");
        RemoveLeftovers();
    }

    private void Stop()
    {
        lock (_gate)
        {
            if (_isStopped)
            {
                return;
            }

            _isStopped = true;
            _stopLater?.Dispose();
            if (!_isProfiling)
            {
                return;
            }
        }

        // Writes the noted list to the working file before it returns.
        ProfileOptimization.StartProfile(null);
        try
        {
            if (_isFirstFrameShown && CacheFolder.TryRead(_working, MaxBytes) is { Length: > 0 } noted)
            {
                AtomicFile.Write(_kept, CacheEnvelope.Seal(Kind, noted));
            }

            File.Delete(_working);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next start notes again.
        }
    }

    /// <summary>Lists of a few builds stay, the newest used; working files of starts that ended without stopping are left over.</summary>
    private void RemoveLeftovers()
    {
        CacheFolder.KeepNewest(_kept, Prefix + "*" + Extension, BuildsKept);
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder, Prefix + "*" + WorkingExtension))
            {
                if (!string.Equals(file, _working, StringComparison.Ordinal) && DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > WorkingFileAbandoned)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }
}
