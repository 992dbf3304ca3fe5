using System.Globalization;
using System.Runtime.InteropServices;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Replays;
using Weatherproof.Hosting;

namespace Weatherproof.Replays;

/// <summary>
/// Plays a replay on a host: its frames' times and input stand in for the platform's, and at every frame that has a
/// recorded digest the game's state must match it to the bit. It ends at the first difference (<see cref="Difference"/>
/// says the frame and what differed) or after the last frame (<see cref="IsFinished"/>); either way
/// <see cref="Ended"/> is raised once, so the caller can stop the host.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly EngineHost _host;
    private readonly Replay _replay;
    private readonly InputPlayer _input;
    private int _next;

    private ReplayPlayer(EngineHost host, Replay replay)
    {
        _host = host;
        _replay = replay;
        _input = new InputPlayer(replay.Frames, replay.FrameCount);
    }

    /// <summary>Raised once, at the end of the frame where the replay ended (a difference, or its last frame).</summary>
    public event Action? Ended;

    public Replay Replay => _replay;

    /// <summary>The first difference: "frame 600 (10.00 s): health: recorded 5 (0x40A00000), now 4 (0x40800000)"; null while all match.</summary>
    public string? Difference { get; private set; }

    /// <summary>True once every frame has played and every digest matched.</summary>
    public bool IsFinished { get; private set; }

    public bool HasEnded => IsFinished || Difference is not null;

    public int DigestsMatched { get; private set; }

    public int FramesPlayed => _input.FramesPlayed;

    /// <summary>The game's digest at the last frame checked (the final one once <see cref="IsFinished"/>).</summary>
    public ReplayDigest LastDigest { get; private set; }

    /// <summary>
    /// The host options a replay plays with: its seed and its settings, and no data folder, so playing it never
    /// touches the player's own settings, progress or log.
    /// </summary>
    public static HostOptions HostOptionsFor(Replay replay, bool catchHookExceptions = true, bool echoLog = true, string? firstLogLine = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return new HostOptions
        {
            Seed = replay.Header.Seed,
            StartingSettings = replay.Header.Settings,
            CatchHookExceptions = catchHookExceptions,
            EchoLog = echoLog,
            FirstLogLine = firstLogLine,
        };
    }

    /// <summary>The launch a replay plays: the recorded run's advertising, scene and shown screen over what was asked for the window.</summary>
    public static LaunchOptions LaunchOptionsFor(Replay replay, LaunchOptions? asked = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var header = replay.Header;
        return (asked ?? new LaunchOptions()) with
        {
            Ads = header.Ads,
            IsReplayOfBot = header.IsAdAutoClosing,
            Scene = header.Scene,
            Show = header.Show,
            Autoplay = false,
            Level = null,
        };
    }

    /// <summary>
    /// Starts playing <paramref name="replay"/> on <paramref name="host"/>, which must be new (made with
    /// <see cref="HostOptionsFor"/>) and not yet booted: the replay is its run from the first frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The host has run frames already or something else taps its frames.</exception>
    public static ReplayPlayer Start(EngineHost host, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(replay);
        if (host.FrameCount != 0 || host.FrameTap is not null)
        {
            throw new InvalidOperationException("A replay plays a run from its first frame, on a host nothing else taps.");
        }

        var player = new ReplayPlayer(host, replay);
        host.FrameTap = player._input;

        // The clock of the day runs from the recorded start, at the recorded pace.
        var startedAt = replay.Header.StartedAt;
        var clock = host.Clock;
        clock.LocalTimeSource = () => startedAt.AddSeconds(clock.UnscaledTime);
        host.AfterFrame += player.Check;
        return player;
    }

    /// <summary>One line for the end: how far it played and the final digest, or the difference.</summary>
    public string Describe()
    {
        if (Difference is not null)
        {
            var recordedOn = _replay.Header.Platform;
            return string.Equals(recordedOn, RuntimeInformation.RuntimeIdentifier, StringComparison.Ordinal)
                ? $"Replay: differs at {Difference}"
                : $"Replay: differs at {Difference} (recorded on {recordedOn}, played on {RuntimeInformation.RuntimeIdentifier}, whose maths may round differently)";
        }

        var played = string.Create(CultureInfo.InvariantCulture, $"{FramesPlayed} of {_replay.FrameCount} frames, {DigestsMatched} of {_replay.Digests.Count} digests equal");
        return IsFinished
            ? $"Replay: played to the end ({played}); final digest {LastDigest}"
            : $"Replay: stopped before the end ({played}); last digest checked {LastDigest}";
    }

    private void Check()
    {
        if (HasEnded)
        {
            return;
        }

        var frame = _host.Clock.FrameCount;
        var digests = _replay.Digests;
        if (_next < digests.Count && digests[_next].Frame == frame)
        {
            var now = ReplayDigest.Take(_host);
            if (now.DifferenceFrom(digests[_next]) is { } difference)
            {
                Difference = string.Create(CultureInfo.InvariantCulture, $"frame {frame} ({_host.Clock.UnscaledTime:F2} s): {difference}");
                LastDigest = now;
                Ended?.Invoke();
                return;
            }

            LastDigest = now;
            DigestsMatched++;
            _next++;
        }

        if (_input.IsAtEnd)
        {
            IsFinished = true;
            Ended?.Invoke();
        }
    }
}
