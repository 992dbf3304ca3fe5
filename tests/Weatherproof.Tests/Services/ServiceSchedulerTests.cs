/*
 * Schedules work with delays and checks on which frame, in what order and on which thread it runs.
 * Work moves only when the host runs frames, each worth 1/60 second, so expected frame numbers
 * follow from the delays. The tests run a first frame and then schedule, which is why the counts
 * start from frame 1. Work runs on a worker thread, but a fault in it comes back out of RunFrame
 * on the main thread.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>The scheduler of the SDK stand-ins: delays on the host's unscaled clock, work on a worker thread at one point of the frame.</summary>
public class ServiceSchedulerTests : GameTest
{
    private ServiceScheduler Scheduler => ServiceScheduler.For(Host);

    [Fact]
    public void WorkRunsByDueTimeThenInTheOrderItWasScheduledOnAWorkerThread()
    {
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(string Name, long Frame, int Thread)>();
        void Add(string name) => ran.Add((name, Host.Clock.FrameCount, Environment.CurrentManagedThreadId));
        Host.RunFrame();
        Scheduler.Schedule(0.5, () => Add("a"));
        Scheduler.Schedule(0.2, () => Add("b"));
        Scheduler.Schedule(0.2, () => Add("c"));
        Scheduler.Schedule(0, () => Add("d"));

        // From frame 1, a delay of 0.2 seconds is 12 frames and falls on frame 13, and 0.5 seconds
        // is 30 frames and falls on 31. The two equal delays check that ties keep the order of
        // scheduling.
        Host.RunFrames(60);

        Assert.Equal(["d", "b", "c", "a"], ran.Select(r => r.Name));
        // Scheduled after frame 1: work with no delay runs at the end of frame 2.
        Assert.Equal([2L, 13L, 13L, 31L], ran.Select(r => r.Frame));
        Assert.All(ran, r => Assert.NotEqual(main, r.Thread));
        Assert.Equal(4, Scheduler.RunCount);
    }

    [Fact]
    public void DelaysCountRealTimeSoAPausedGameDoesNotHoldThemUp()
    {
        Host.RunFrame();
        Host.Clock.TimeScale = 0f;
        var ranOn = 0L;
        Scheduler.Schedule(1.0, () => ranOn = Host.Clock.FrameCount);

        // One second is 60 frames, so the work is due on frame 61. The run goes one frame further,
        // to 62, and the recorded number still has to be 61.
        Host.RunFrames(61);

        Assert.Equal(61, ranOn);
    }

    [Fact]
    public void WorkScheduledByWorkWaitsForALaterFrameEvenWithNoDelay()
    {
        var frames = new List<long>();
        Host.RunFrame();
        Scheduler.Schedule(0, () =>
        {
            frames.Add(Host.Clock.FrameCount);
            Scheduler.Schedule(0, () => frames.Add(Host.Clock.FrameCount));
        });

        Host.RunFrames(3);

        // The inner work misses the batch that scheduled it and runs one frame later, so work that
        // keeps scheduling itself cannot hold up a frame.
        Assert.Equal([2L, 3L], frames);
    }

    [Fact]
    public void AFaultRunsTheRestOfItsBatchAndIsThrownOnTheMainThread()
    {
        Host.RunFrame();
        var after = 0;
        Scheduler.Schedule(0, () => throw new FormatException("bad event"));
        Scheduler.Schedule(0, () => after++);

        var fault = Assert.Throws<InvalidOperationException>(Host.RunFrame);

        // The original exception is wrapped, so its type is found one level in.
        Assert.IsType<FormatException>(fault.InnerException);
        Assert.Equal(1, after);
    }

    [Fact]
    public void WhenTheGameCatchesFaultsTheyAreLogged()
    {
        // With this set the same fault is logged and RunFrame returns normally.
        Host.CatchHookExceptions = true;
        Host.RunFrame();
        Scheduler.Schedule(0, () => throw new FormatException("bad event"));

        Host.RunFrame();

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("bad event", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkScheduledFromManyThreadsAtOnceAllRunsOnce()
    {
        Host.RunFrame();
        var scheduler = Scheduler;
        var count = 0;
        // The delays go from 0 to 0.09 seconds, at most 6 frames, so the 10 frames below cover
        // them all. Interlocked keeps the count right whichever threads the work runs on.
        Parallel.For(0, 1000, i => scheduler.Schedule((i % 10) * 0.01, () => Interlocked.Increment(ref count)));

        Host.RunFrames(10);

        Assert.Equal(1000, count);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void WaitingForWorkThatIsNotDueAllocatesNothingPerFrame()
    {
        Host.RunFrame();
        Scheduler.Schedule(3600, () => { });
        // Lets first-use allocations happen before the measurement. The work is due in an hour,
        // 216,000 frames away, so it stays waiting throughout.
        Host.RunFrames(10);

        Assert.Equal(0, Allocations.Measure(() => Host.RunFrames(60)));
    }
}
