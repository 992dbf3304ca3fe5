/*
 * Checks the timers made by DelayTimer and ProgressTimer: the frame on which they call back, the
 * progress they report, and what Pause, Resume, Reset and Cancel do for each TimerType. A timer
 * advances once per update walk of the LogicNodeMgr root, so tests create one, run a counted
 * number of frames and compare frame numbers or exact float values. It ends on the first frame
 * whose total time is more than the duration, so a run of n whole frames ends on frame n + 1.
 * Timers depend on the root: they join its walk when made and stop when its scene goes.
 */
using Weatherproof.Logic;
using static Weatherproof.Logic.Timer;

namespace Weatherproof.Tests.Logic;

/// <summary>
/// Frames last 1/16 s, a value floats hold exactly, so a run of 3 s ends on frame 49: after 48 frames exactly
/// 3 s have passed, which is not yet more than the duration.
/// </summary>
public class TimerTests : GameTest
{
    private const double Frame = 0.0625;

    public TimerTests()
    {
        StartHost(frameSeconds: Frame);
    }

    [Fact]
    public void AOnceDelayTimerCallsBackOnTheFirstFrameAfterItsDurationAndLeavesTheTree()
    {
        var calls = new List<long>();
        var timer = DelayTimer(3f, () => calls.Add(Host.FrameCount), TimerType.Once, true)!;

        Host.RunFrames(48);
        Assert.Empty(calls);
        Host.RunFrame();
        Assert.Equal(new[] { 49L }, calls);
        // Frame 49 brings the total to 3.0625 s, but the timer is left at its duration of 3, not
        // at the overshoot.
        Assert.Equal((3f, false), (timer.timerAccum, timer.isAccuming));

        // Out of the tree: even a reset timer is never advanced again.
        timer.Reset();
        // More than twice the 49 frames of a full run, so a timer still in the tree would have
        // called back again.
        Host.RunFrames(100);
        Assert.Single(calls);
        Assert.Equal(0f, timer.timerAccum);
    }

    [Fact]
    public void AOnceProgressTimerReportsRisingProgressEndingAtExactlyOne()
    {
        var seen = new List<float>();
        ProgressTimer(1f, seen.Add, TimerType.Once, true);

        Host.RunFrames(40);

        // Frame 16 reports 16/16 = 1 without ending, because the time only equals the duration.
        // Frame 17 goes past it and reports 1 again, capped, so the list holds 17 values and the
        // remaining 23 frames add none.
        var expected = Enumerable.Range(1, 16).Select(k => k / 16f).Append(1f);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ALoopTimerStartsItsNextRunAtOnceUntilCancelled()
    {
        var ends = new List<long>();
        var progress = new List<(long Frame, float Value)>();
        var timer = DelayTimer(0.5f, () => ends.Add(Host.FrameCount), TimerType.Loop, true)!;
        timer.progressCallBack = p => progress.Add((Host.FrameCount, p));

        Host.RunFrames(36);

        // Half a second is 8 frames, so each run ends on its ninth.
        Assert.Equal(new[] { 9L, 18, 27, 36 }, ends);
        Assert.Contains((9L, 1f), progress);
        // The new run starts from zero: one frame of 0.0625 s out of 0.5 s is 0.125. If the
        // overshoot of frame 9 were carried over, this value would be 0.25.
        Assert.Contains((10L, 0.125f), progress);

        timer.Cancel();
        Host.RunFrames(36);
        Assert.Equal(4, ends.Count);
    }

    [Fact]
    public void ALoopStopTimerRewindsAndWaitsForResume()
    {
        var ends = new List<long>();
        var timer = DelayTimer(0.5f, () => ends.Add(Host.FrameCount), TimerType.LoopStop, true)!;

        Host.RunFrames(30);
        Assert.Equal(new[] { 9L }, ends);
        // Unlike a Once timer, which stays at its duration, this one is back at zero. Resume after
        // frame 30 therefore starts a full run of 9 frames, ending on frame 39.
        Assert.Equal((0f, false), (timer.timerAccum, timer.isAccuming));

        timer.Resume();
        Host.RunFrames(9);
        Assert.Equal(new[] { 9L, 39 }, ends);
    }

    [Fact]
    public void ResumeDoesNothingOnceAOnceRunHasEnded()
    {
        var timer = DelayTimer(0.5f, () => { }, TimerType.Once, true)!;
        // The run ended on frame 9, so the timer is finished rather than paused when Resume is
        // called.
        Host.RunFrames(12);

        timer.Resume();

        Assert.False(timer.isAccuming);
    }

    [Fact]
    public void PauseKeepsTheTimeAndResumeGoesOnFromIt()
    {
        var seen = new List<float>();
        var timer = ProgressTimer(1f, seen.Add, TimerType.Once, true)!;
        Host.RunFrames(4);

        timer.Pause();
        Host.RunFrames(10);
        // Four frames make 0.25 s. The ten paused frames add neither time nor progress calls.
        Assert.Equal((0.25f, 4), (timer.timerAccum, seen.Count));

        timer.Resume();
        Host.RunFrames(4);
        Assert.Equal(0.5f, timer.timerAccum);
        Assert.Equal(0.5f, seen[^1]);
    }

    [Fact]
    public void ATimerThatDoesNotStartByItselfWaitsForResumeOrReset()
    {
        var seen = new List<float>();
        var timer = ProgressTimer(1f, seen.Add, TimerType.Once, false)!;
        Host.RunFrames(5);
        Assert.Empty(seen);

        timer.Reset();
        Host.RunFrame();
        Assert.Equal(new[] { 1 / 16f }, seen);
    }

    [Fact]
    public void TimersStandStillWhileTheTimeScaleIsZero()
    {
        var timer = DelayTimer(0.5f, () => { }, TimerType.Once, true)!;
        Host.RunFrames(2);

        Host.Clock.TimeScale = 0f;
        Host.RunFrames(20);

        // Two frames at normal speed give 0.125 s. The timer still counts as running, so it is
        // held by the clock and not paused.
        Assert.Equal((0.125f, true), (timer.timerAccum, timer.isAccuming));
    }

    [Fact]
    public void WithoutACallbackNoTimerIsMadeAndNoRootEither()
    {
        Assert.Null(DelayTimer(1f, null, TimerType.Once, true));
        Assert.Null(ProgressTimer(1f, null, TimerType.Loop, true));

        // A null callback is turned down before the root is touched; otherwise the call would have
        // created one as a side effect.
        Assert.False(LogicNodeMgr.IsInitialized);
        Assert.Null(Host.Find("LogicNodeMgr"));
    }

    [Fact]
    public void TimersRunInTheOrderTheyWereMade()
    {
        var order = new List<string>();
        ProgressTimer(1f, _ => order.Add("a"), TimerType.Once, true);
        ProgressTimer(1f, _ => order.Add("b"), TimerType.Once, true);
        ProgressTimer(1f, _ => order.Add("c"), TimerType.Once, true);

        Host.RunFrame();

        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void ATimerMadeDuringAWalkJoinsAtTheNextFrameWalk()
    {
        var first = new List<long>();
        var maker = new RecordingLogic(Host, new List<string>(), "maker")
        {
            // Runs before the timers (higher priority): an immediate attach would join this very walk.
            OnFrameStep = frame =>
            {
                if (frame == 5)
                {
                    ProgressTimer(1f, _ => first.Add(Host.FrameCount), TimerType.Once, true);
                }
            },
        };
        LogicNodeMgr.Instance.AttachLogic(maker, LogicNode.LogicType.Update, 10);

        Host.RunFrames(6);

        Assert.Equal(new[] { 6L }, first);
    }

    [Fact]
    public void ATimerEndsWithTheSceneOfItsRoot()
    {
        Host.Scenes.Register("PlayScene", _ => { });
        // The scene is loaded before the timer is made, so that the root created for the timer
        // belongs to this scene and goes with it.
        Host.Scenes.LoadImmediately("PlayScene");
        var seen = new List<float>();
        var timer = ProgressTimer(10f, seen.Add, TimerType.Loop, true)!;
        Host.RunFrames(2);

        Host.Scenes.Load("PlayScene");
        Host.RunFrame();
        // Counted after the frame that swaps the scene, so calls made during that frame are
        // allowed. The run lasts 10 s, or 160 frames, so it can't have ended by itself within this
        // test.
        var count = seen.Count;
        Host.RunFrames(10);
        // Cancelling a timer whose root is gone must neither throw nor bring a new root into
        // being, which the last assertion checks.
        timer.Cancel();

        Assert.Equal(count, seen.Count);
        Assert.Null(Host.Find("LogicNodeMgr"));
    }
}
