using System.Globalization;
using Weatherproof.Game;

namespace Weatherproof.Hosting;

/// <summary>
/// Bytes allocated over the frames of play of a run, for the window's --bench report and its CI check: counting
/// starts <see cref="WarmUpFrames"/> frames after a level is under way (started and not yet decided) and stops with
/// its result, leaving out the frame that hands the result over (it reports the level and opens the result screen);
/// the next level warms up again and the count goes on. The main thread is counted exactly, the whole process too,
/// and the collections that ran meanwhile, since a collection can move the counters with nothing of ours allocating.
/// </summary>
/// <remarks>
/// Feed it <see cref="AfterFrame"/> once every frame at the same point of the frame (the very end, or wherever the
/// frame waits anyway), on the main thread: each frame counted runs from one call to the next. Each call reads the
/// process's counter precisely (tens of µs), so it is for benches, not for the shipped game's own frames.
/// </remarks>
public sealed class PlayBytes
{
    /// <summary>Frames after a level got under way before counting starts, as the headless allocation test waits.</summary>
    public const int DefaultWarmUpFrames = 120;

    private readonly Func<bool> _isInPlay;
    private long _mainMark;
    private long _processMark;
    private int _collectionsMark;
    private int _framesInPlay;

    /// <param name="isInPlay">Whether the frame that has just ended was one of play; the game's own test by default.</param>
    public PlayBytes(Func<bool>? isInPlay = null, int warmUpFrames = DefaultWarmUpFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        _isInPlay = isInPlay ?? IsGameInPlay;
        WarmUpFrames = warmUpFrames;
    }

    public int WarmUpFrames { get; }

    /// <summary>Frames counted so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes the main thread allocated in the frames counted.</summary>
    public long MainThreadBytes { get; private set; }

    /// <summary>Bytes every thread of the process allocated in the frames counted.</summary>
    public long ProcessBytes { get; private set; }

    /// <summary>Collections that ran during the frames counted.</summary>
    public int Collections { get; private set; }

    /// <summary>Frames counted that allocated on the main thread.</summary>
    public long AllocatingFrames { get; private set; }

    /// <summary>The counted frame whose main thread allocated most, and how much; 0 and 0 when none did.</summary>
    public long WorstFrame { get; private set; }

    public long WorstFrameBytes { get; private set; }

    /// <summary>Frames counted in which some thread of the process allocated.</summary>
    public long ProcessAllocatingFrames { get; private set; }

    /// <summary>The last counted frame in which some thread allocated; 0 when none did.</summary>
    public long LastProcessAllocatingFrame { get; private set; }

    /// <summary>True while a level is started and not yet decided: the game's frames of play.</summary>
    public static bool IsGameInPlay() =>
        GameManager.instance is { IsAlive: true, gp: not GamePhase.Prepare, LevelResult: null };

    /// <summary>Call once every frame, at the same point of each; <paramref name="frame"/> names it in the report.</summary>
    public void AfterFrame(long frame)
    {
        var main = GC.GetAllocatedBytesForCurrentThread();
        var process = GC.GetTotalAllocatedBytes(precise: true);
        var collections = GC.CollectionCount(0);
        if (!_isInPlay())
        {
            // The frame that ended play is not counted; the next level starts its warm-up afresh.
            _framesInPlay = 0;
            return;
        }

        _framesInPlay++;
        if (_framesInPlay > WarmUpFrames + 1)
        {
            // Only a frame that began after the warm-up and inside play: the marks were taken at its start.
            var bytes = main - _mainMark;
            var processBytes = process - _processMark;
            Frames++;
            MainThreadBytes += bytes;
            ProcessBytes += processBytes;
            if (processBytes > 0)
            {
                ProcessAllocatingFrames++;
                LastProcessAllocatingFrame = frame;
            }

            Collections += collections - _collectionsMark;
            if (bytes > 0)
            {
                AllocatingFrames++;
                if (bytes > WorstFrameBytes)
                {
                    WorstFrameBytes = bytes;
                    WorstFrame = frame;
                }
            }
        }

        _mainMark = main;
        _processMark = process;
        _collectionsMark = collections;
    }

    /// <summary>One line for the log: frames counted and bytes a frame on the main thread and in the process.</summary>
    public string Describe() => Frames == 0
        ? string.Create(CultureInfo.InvariantCulture, $"In play: no frame counted (a level must be under way for more than {WarmUpFrames} frames)")
        : string.Create(
            CultureInfo.InvariantCulture,
            $"In play: {Frames} frames after a warm-up of {WarmUpFrames}; allocated {MainThreadBytes} bytes on the main thread ({MainThreadBytes / (double)Frames:F1} a frame, {AllocatingFrames} frames allocating, the most {WorstFrameBytes} in frame {WorstFrame}) and {ProcessBytes} in the whole process ({ProcessBytes / (double)Frames:F1} a frame, {ProcessAllocatingFrames} frames allocating, the last frame {LastProcessAllocatingFrame}); {Collections} collections");
}
