/*
 * Records headless runs and checks what comes of them: that playback reaches the same state and
 * frame times, that the last run's file rotates between sessions, that a failed write leaves the
 * game running, and that recording allocates nothing. The playback tests go through
 * ReplayRuns.Record and Play; the others build a host themselves and attach the recorder before
 * GameBoot and the first frame, so the recording covers the run from its start. The game keeps
 * static state, so it is reset before a run and again in a finally block, which keeps one run out
 * of the next even after a failed assertion.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Tests.Replays;

/// <summary>Runs recorded as the desktop records every run, and played back headless as a replay is.</summary>
public class RecordAndReplayTests
{
    // A window's frames: never quite even, now and then a long one.
    private static readonly double[] WindowFrameSeconds = [0.0161, 0.0173, 0.0342, 0.0089, 0.0167, 0.0521, 0.0166];

    [Fact]
    public void ARunWithAWindowsUnevenFramesPlaysBackHeadlessFrameForFrame()
    {
        // A player in a 540 × 960 view: taps to play, holds Left, drags right, switches to another window and back.
        var input = new ScriptedInputSource { ScreenWidth = 540, ScreenHeight = 960 };
        // The idle counts add up to 320, so a run of 900 frames goes on well after the script has
        // ended.
        input.Idle(30).MouseClick(new Vector2(270f, 480f)).Idle(60).KeyDown(Key.Left).Idle(40).KeyUp(Key.Left)
            .MouseDrag(new Vector2(270f, 300f), [new(280f, 300f), new(296.5f, 301f), new(318f, 302f), new(330.25f, 302f)])
            .Idle(60).Focus(false).Idle(45).Focus(true).Idle(60).KeyDown(Key.Right).Idle(25).KeyUp(Key.Right);
        var recordedFrames = new List<ReplayDigest>();
        var recordedTimes = new List<float>();
        var replay = ReplayRuns.Record(
            new LaunchOptions(),
            input,
            () => recordedFrames.Count >= 900,
            setUp: (host, platform) =>
            {
                // The window keeps the camera's view in step with the input's, and its frames take what they take.
                host.GetSystem<RenderWorld>().SetViewport(540, 960);
                // This hook also ends the recording: the stop condition above counts the digests
                // it adds.
                host.AfterFrame += () =>
                {
                    recordedFrames.Add(ReplayDigest.Take(host));
                    recordedTimes.Add(host.Clock.FrameTime);
                    // Set after a frame, so it paces the next one. The remainder cycles through
                    // the seven entries: a FrameCount of 9 picks index 2, the long 0.0342 s.
                    platform.FrameSeconds = WindowFrameSeconds[host.FrameCount % WindowFrameSeconds.Length];
                };
            });

        var playedFrames = new List<ReplayDigest>();
        var playedTimes = new List<float>();
        // The hook only observes. No input script, viewport or frame pace is given here, so those
        // have to come out of the replay itself.
        var played = ReplayRuns.Play(replay, host => host.AfterFrame += () =>
        {
            playedFrames.Add(ReplayDigest.Take(host));
            playedTimes.Add(host.Clock.FrameTime);
        });

        Assert.True(played.Player.IsFinished, played.Player.Describe());
        // Checked before the loop, which uses one index for both lists and would run off the end
        // of a shorter playback.
        Assert.Equal(recordedFrames.Count, playedFrames.Count);
        for (var i = 0; i < recordedFrames.Count; i++)
        {
            // Compares a digest taken at every frame, so a drift shows at the frame where it
            // begins, not at the next digest stored in the replay.
            Assert.True(playedFrames[i].DifferenceFrom(recordedFrames[i]) is null, $"frame {i + 1}: {playedFrames[i].DifferenceFrom(recordedFrames[i])}");
            // Compared by bits, since == would let 0 and −0 pass as equal; the R format prints
            // enough digits to tell neighbouring floats apart.
            Assert.True(BitConverter.SingleToInt32Bits(recordedTimes[i]) == BitConverter.SingleToInt32Bits(playedTimes[i]), $"frame {i + 1}: recorded {recordedTimes[i]:R} s, played {playedTimes[i]:R} s");
        }

        // It was a run worth checking: steered both ways, and paused while away (time stood still).
        Assert.Contains(recordedFrames, d => d.Phase == (int)GamePhase.Play && d.Position.X < -0.5f);
        Assert.Contains(recordedTimes, t => t == 0f);
        // 900 frames over 15 digests asks for at least one match per 60 frames on average, so a
        // replay with hardly any digests cannot pass.
        Assert.True(played.Player.DigestsMatched >= 15, played.Player.Describe());
    }

    [Fact]
    public void ABotsSessionThroughALevelChangePlaysBackWithoutTheBot()
    {
        var reachedLevel2 = 0;
        // The && chain raises the counter only on checks that find level 2 in play, so recording
        // stops at the 121st such check. That carries the run well into the second level, not just
        // up to its loading.
        var replay = ReplayRuns.Record(
            new LaunchOptions { Autoplay = true },
            new AutoPlayInputSource(new ScriptedInputSource()),
            () => GameManager.instance is { IsAlive: true, curLevel: 2, gp: GamePhase.Play } && ++reachedLevel2 > 120);

        var played = ReplayRuns.Play(replay);

        Assert.True(played.Player.IsFinished, played.Player.Describe());
        Assert.Empty(played.Errors);
        Assert.False(played.HasBot);
        // The options set only Autoplay, yet the header must carry the ad closing as a flag of its
        // own, because playback runs without the bot.
        Assert.True(replay.Header.IsAdAutoClosing);
        Assert.Contains(replay.Digests, d => d.Level == 1 && d.Phase == (int)GamePhase.Play);
        Assert.Equal(2, replay.Digests[^1].Level);
    }

    [Fact]
    public void TheLastRunKeepsTheOneBeforeItAcrossSessionsOnly()
    {
        using var folder = new TempFolder();
        var lastRun = Path.Combine(folder.Path, "last-run.replay");
        var before = Path.Combine(folder.Path, "last-run.1.replay");

        // Each session writes its replay several times (each level loaded, and at quit): only the first write rotates.
        Session(folder.Path, lastRun, seed: 1);
        Assert.Equal(1, Replay.Load(lastRun).Header.Seed);
        // Had a later write of the same session rotated too, that session's own earlier file would
        // already be here.
        Assert.False(File.Exists(before));

        Session(folder.Path, lastRun, seed: 2);
        Session(folder.Path, lastRun, seed: 3);
        Assert.Equal(3, Replay.Load(lastRun).Header.Seed);
        // Session 3 moved session 2's file here, over session 1's. A second rotation within
        // session 3 would have left seed 3 in this place.
        Assert.Equal(2, Replay.Load(before).Header.Seed);
        // All 300 frames are there only if the write at quit replaced the earlier, shorter ones.
        Assert.Equal(300, Replay.Load(lastRun).FrameCount);
        // GetFiles promises no order, hence the sort; by ordinal, '1' comes before 'r'.
        Assert.Equal(["last-run.1.replay", "last-run.replay"], Directory.GetFiles(folder.Path, "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AReplayThatCannotBeWrittenIsLoggedOnceAndTheGamePlaysOn()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // The parent of this path is a plain file, so neither the folder nor the replay can be
        // created.
        var target = Path.Combine(blocker, "run.replay");
        GameState.ResetForTests();
        try
        {
            using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
            var errors = new List<string>();
            host.Log.LineWritten += (level, text) =>
            {
                if (level == LogLevel.Error)
                {
                    errors.Add(text);
                }
            };
            var recorder = ReplayRecorder.Start(host, new LaunchOptions());
            GameBoot.Start(host, new LaunchOptions());
            recorder.SaveTo(target);

            host.RunFrames(300);
            host.Quit();

            Assert.Equal(Scenes.PLAY_SCENE, host.Scenes.ActiveName);
            Assert.True(recorder.HasFailedToSave(target));
            // A run has several occasions to write, at level loads and at quit, but may leave just
            // one error line.
            var error = Assert.Single(errors);
            Assert.StartsWith($"Replay: cannot write '{target}'", error, StringComparison.Ordinal);
        }
        finally
        {
            GameState.ResetForTests();
        }
    }

    [Fact]
    public void RecordingABotsRunOfTheLastLevelAllocatesNothingAFrame()
    {
        GameState.ResetForTests();
        try
        {
            var platform = new HeadlessPlatform { Input = new AutoPlayInputSource(new ScriptedInputSource()) };
            using var host = new EngineHost(platform, new HostOptions { Seed = 3, EchoLog = false });
            host.Settings.SetInt(G.LEVEL, PlayScene.LevelCount);
            var options = new LaunchOptions { Autoplay = true };

            // The recorder's end-of-frame work is what runs between these two.
            long mark = 0;
            long bytes = 0;
            var measured = 0;
            var isMeasuring = false;
            // Handlers run in the order they were added, so ReplayRecorder.Start must stay between
            // these two subscriptions; moved out, its work would go unmeasured.
            host.AfterFrame += () => mark = GC.GetAllocatedBytesForCurrentThread();
            var recorder = ReplayRecorder.Start(host, options);
            host.AfterFrame += () =>
            {
                if (isMeasuring)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - mark;
                    measured++;
                }
            };
            // Start has put the recorder's tap on the host by now. Wrapping it counts the
            // recorder's work inside the frame, which the pair of AfterFrame handlers does not
            // see.
            var tap = new MeasuredTap(host.FrameTap!);
            host.FrameTap = tap;
            GameBoot.Start(host, options);

            Assert.True(host.RunUntil(() => GameManager.instance is { IsAlive: true, gp: GamePhase.Play }, 600));
            // Lets the level's opening frames pass uncounted, so one-time allocations there do not
            // spoil the sum.
            host.RunFrames(120);

            // Inside a no-GC region no background collection can jump the thread's counter; the run cannot be played
            // twice, so a failure says whether the region held.
            bool held;
            using (var quiet = Allocations.Quiet())
            {
                isMeasuring = tap.IsMeasuring = true;
                Assert.True(host.RunUntil(() => GameManager.instance!.LevelResult is not null, 20_000));
                isMeasuring = tap.IsMeasuring = false;
                held = quiet.Held;
            }

            // Guards against an empty result: zero bytes over no frames would also satisfy the
            // next check.
            Assert.True(measured > 1000, $"only {measured} frames were measured");
            Assert.True(bytes + tap.Bytes == 0, $"{bytes + tap.Bytes} bytes over {measured} frames (the no-GC region {(held ? "held" : "broke")})");
            // Shows that the recorder was still recording throughout; one that had stopped early
            // would allocate nothing either.
            Assert.Equal(host.FrameCount, recorder.FrameCount);
        }
        finally
        {
            GameState.ResetForTests();
        }
    }

    /// <summary>A session of 300 frames on <paramref name="folder"/>, its replay kept as the data folder keeps the last run's.</summary>
    private static void Session(string folder, string lastRun, int seed)
    {
        GameState.ResetForTests();
        try
        {
            using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = seed, EchoLog = false, DataFolder = folder });
            var recorder = ReplayRecorder.Start(host, new LaunchOptions());
            GameBoot.Start(host, new LaunchOptions());
            recorder.SaveTo(lastRun, keepsPrevious: true);
            host.RunFrames(300);
            // Quitting triggers the last write, so it has to happen before the host is disposed
            // and the caller reads the file.
            host.Quit();
        }
        finally
        {
            GameState.ResetForTests();
        }
    }

    /// <summary>Counts the bytes a tap allocates while asked to.</summary>
    private sealed class MeasuredTap(IFrameTap inner) : IFrameTap
    {
        public bool IsMeasuring { get; set; }

        public long Bytes { get; private set; }

        /// <summary>
        /// Passes the inner tap's answer on unchanged, so the run is paced as it would be without
        /// the measuring.
        /// </summary>
        public double FrameSeconds(double measured)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var seconds = inner.FrameSeconds(measured);
            Count(before);
            return seconds;
        }

        public void SampleInput(EngineHost host)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.SampleInput(host);
            Count(before);
        }

        /// <summary>
        /// Adds what the current thread has allocated since the reading in before, so both have to
        /// be taken on the same thread.
        /// </summary>
        private void Count(long before)
        {
            if (IsMeasuring)
            {
                Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
    }
}
