/*
 * Checks when coroutine-like routines resume, stop and end, by driving a test host frame by frame.
 * A test starts an iterator on a RoutineOwner, runs a set number of frames, then reads what the
 * iterator's callback recorded. WaitThen serves the tests of a single wait, while Parent and Child
 * write to one shared journal to show nesting order. Nothing moves between calls to RunFrame or
 * RunFrames, apart from the part of a routine that StartRoutine itself runs.
 */
using Weatherproof.Engine.Tests.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// At 60 frames a second a wait ends on the first frame at or past its time: 0.017 s is just
    /// over one frame (0.0167 s), so it takes two. Zero seconds still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0.017f, 2)]
    public void SecondsWaitResumesOnTheFrameItsTimeIsReached(float seconds, int framesAfterStart)
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        host.RunFrame();
        // Stays −1 if the routine never resumes, so that failure can't pass for a frame number.
        long resumedAt = -1;
        var startFrame = host.FrameCount;
        owner.StartRoutine(WaitThen(Wait.Seconds(seconds), () => resumedAt = host.FrameCount));

        // The five spare frames let a late resume show its real frame in the failure message.
        host.RunFrames(framesAfterStart + 5);

        Assert.Equal(startFrame + framesAfterStart, resumedAt);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotUnscaledOnes()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var scaled = false;
        var unscaled = false;
        owner.StartRoutine(WaitThen(Wait.Seconds(0.5f), () => scaled = true));
        owner.StartRoutine(WaitThen(Wait.UnscaledSeconds(0.5f), () => unscaled = true));
        host.Clock.TimeScale = 0f;

        host.RunFrames(120);
        Assert.False(scaled);
        Assert.True(unscaled);

        host.Clock.TimeScale = 1f;
        // Half a second is 30 frames, none of which counted while the scale was zero; one more is
        // allowed for rounding.
        host.RunFrames(31);
        Assert.True(scaled);
    }

    [Fact]
    public void PhysicsStepWaitResumesAfterTheNextStep()
    {
        var platform = new RecordingPlatform { FrameSeconds = 0.02 };
        using var host = TestHosts.Create(platform);
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        long resumedAtStep = -1;
        owner.StartRoutine(WaitThen(Wait.PhysicsStep, () => resumedAtStep = host.Clock.PhysicsStepCount));

        host.RunFrames(3);

        // Three frames are run, but the count is captured at the moment of resuming, so it must be
        // the first step.
        Assert.Equal(1, resumedAtStep);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndBeforeTheParentGoesOn()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var journal = new List<string>();

        owner.StartRoutine(Parent(journal));
        // No frame has run yet: StartRoutine runs the parent to its first yield and enters the
        // child at once.
        Assert.Equal(new[] { "parent:start", "child:start" }, journal);

        host.RunFrames(3);
        Assert.Equal(new[] { "parent:start", "child:start", "child:end", "parent:end" }, journal);
    }

    [Fact]
    public void AStoppedRoutineNeverResumesAndReleasesItsWaiter()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var ran = false;
        var waiterDone = false;
        var target = owner.StartRoutine(WaitThen(Wait.Seconds(1f), () => ran = true));
        owner.StartRoutine(WaitThen(Wait.For(target), () => waiterDone = true));

        owner.StopRoutine(target);
        // 90 frames outlast the 1 s wait, so a routine that survived the stop would have set ran.
        host.RunFrames(90);

        Assert.False(ran);
        Assert.True(waiterDone);
        Assert.False(target.IsRunning);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDestroyed()
    {
        using var host = TestHosts.Create();
        var obj = host.CreateObject("a");
        var owner = obj.AddComponent<RoutineOwner>();
        var handle = owner.StartRoutine(WaitThen(Wait.Seconds(0.1f), () => { }));

        host.Destroy(obj);
        // The wait needs about six frames, so after only one the routine can have ended only
        // through the destruction.
        host.RunFrame();

        Assert.False(handle.IsRunning);
        Assert.Equal(0, host.Routines.RunningCount);
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndRunsNothing()
    {
        using var host = TestHosts.Create();
        var obj = host.CreateObject("a");
        var owner = obj.AddComponent<RoutineOwner>();
        obj.SetActive(false);
        var ran = false;

        // A handle comes back even though nothing starts, so callers can read IsRunning without a
        // null check.
        var handle = owner.StartRoutine(WaitThen(Wait.NextFrame, () => ran = true));
        host.RunFrames(2);

        Assert.False(handle.IsRunning);
        Assert.False(ran);
        Assert.True(host.Log.Contains("Routine not started: 'a' is inactive"));
    }

    [Fact]
    public void UntilWaitsForItsCondition()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var open = false;
        var passed = false;
        owner.StartRoutine(WaitThen(Wait.Until(() => open), () => passed = true));

        host.RunFrames(5);
        Assert.False(passed);
        open = true;
        // The condition is polled, so one frame after it turns true is enough.
        host.RunFrame();
        Assert.True(passed);
    }

    /// <summary>
    /// The callback runs only when the routine is resumed after its single wait; a stopped routine
    /// never gets there.
    /// </summary>
    private static IEnumerator<Wait> WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator<Wait> Parent(List<string> journal)
    {
        journal.Add("parent:start");
        yield return Wait.For(Child(journal));
        journal.Add("parent:end");
    }

    private static IEnumerator<Wait> Child(List<string> journal)
    {
        journal.Add("child:start");
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        journal.Add("child:end");
    }
}
