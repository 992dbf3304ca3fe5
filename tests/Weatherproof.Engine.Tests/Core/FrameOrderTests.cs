/*
 * Pins down the order in which the host calls hooks, resumes routines and draws within a frame,
 * and how many physics steps a frame gets. Probes and a recorded routine write into a shared
 * journal, and each test runs frames and compares the journal or the probes' counters. Clearing
 * the journal between frames cuts away set-up entries, while the counters run on.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsItsStepsInTheWrittenOrder()
    {
        var platform = new RecordingPlatform { FrameSeconds = 0.02 };
        using var host = TestHosts.Create(platform);
        var journal = platform.Journal;
        var obj = host.CreateObject("a");
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        var owner = obj.AddComponent<RoutineOwner>();
        // Adding the probe has already written its created and enabled entries.
        journal.Clear();

        host.RunFrame();
        // Started between frames, the routine meets its first wait in the frame that follows the
        // clear, so both its entries land in the journal under test.
        owner.StartRoutine(Record(journal));
        journal.Clear();
        host.RunFrame();

        // Frame 2: one physics step (0.02 s frame), frame hooks, the next-frame wait, late hooks, draw, end-of-frame wait.
        Assert.Equal(
            new[] { "probe:physics", "probe:frame", "routine:next", "probe:late", "draw", "routine:end" },
            journal);
        // One step for each of the two frames: the counter is not reset when the journal is
        // cleared.
        Assert.Equal(2, probe.PhysicsCount);
    }

    [Fact]
    public void FirstFrameHookRunsOnceBeforeTheFirstPhysicsStepAndFrameUpdate()
    {
        var platform = new RecordingPlatform { FrameSeconds = 0.02 };
        using var host = TestHosts.Create(platform);
        var journal = platform.Journal;
        host.CreateObject("a").AddComponent<Probe>(p => p.Journal = journal);

        host.RunFrames(3);

        // Five entries reach only into the first frame; the check after it looks through all three
        // frames for a repeated first hook.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:physics", "probe:frame" }, journal.Take(5));
        Assert.Single(journal, s => s == "probe:first");
    }

    [Fact]
    public void BehaviourCreatedDuringAFrameStartsInTheNextFrame()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var spawner = host.CreateObject("spawner").AddComponent<Spawner>(s => s.Journal = journal);

        // The child is made inside a frame hook: its created hook runs at once, but its first and
        // frame hooks wait for the next frame.
        host.RunFrame();
        Assert.DoesNotContain("child:frame", journal);
        Assert.Contains("child:created", journal);

        host.RunFrame();
        Assert.Equal(new[] { "child:first", "child:frame" }, journal.Where(s => s is "child:first" or "child:frame"));
        Assert.NotNull(spawner.Child);
    }

    [Fact]
    public void HooksRunInCreationOrder()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        // The names are out of alphabetical order, so sorting by name would not pass for creation
        // order.
        foreach (var name in new[] { "c", "a", "b" })
        {
            host.CreateObject(name).AddComponent<Probe>(p =>
            {
                p.Journal = journal;
                p.Label = name;
            });
        }

        host.RunFrame();
        Assert.Equal(new[] { "c:frame", "a:frame", "b:frame" }, journal.Where(s => s.EndsWith(":frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void SixtyFramesPerSecondGiveFiftyPhysicsStepsPerSecond()
    {
        using var host = TestHosts.Create();
        var probe = host.CreateObject("a").AddComponent<Probe>();

        host.RunFrames(60);

        // Sixty frames make one second, which holds fifty steps of 0.02 s, so some frames run no
        // physics step at all.
        Assert.Equal(50, probe.PhysicsCount);
        Assert.Equal(60, probe.FrameCount);
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsStepsButNotFrames()
    {
        using var host = TestHosts.Create();
        var probe = host.CreateObject("a").AddComponent<Probe>();
        host.Clock.TimeScale = 0f;

        host.RunFrames(30);

        Assert.Equal(0, probe.PhysicsCount);
        Assert.Equal(30, probe.FrameCount);
        // Scaled time stands still while unscaled time goes on, so code that must move during a
        // pause has to read the unscaled value.
        Assert.Equal(0f, host.Clock.FrameTime);
        Assert.True(host.Clock.UnscaledFrameTime > 0f);
    }

    [Fact]
    public void ExceptionsInHooksAreLoggedWhenTheHostCatchesThem()
    {
        using var host = TestHosts.Create();
        host.CatchHookExceptions = true;
        // The faulty behaviour is created first, so its hook throws before the probe's turn comes;
        // the probe still has to get both frames.
        var faulty = host.CreateObject("bad").AddComponent<Faulty>();
        var probe = host.CreateObject("good").AddComponent<Probe>();

        host.RunFrames(2);

        Assert.Equal(2, probe.FrameCount);
        // The log line names the hook without its On prefix, and gives the type, the object and
        // the exception.
        Assert.True(host.Log.Contains("Faulty.Frame on 'bad' failed: InvalidOperationException: boom"));
        Assert.True(faulty.IsAlive);
    }

    /// <summary>
    /// Writes one entry after each wait, so each entry marks the point in the frame at which that
    /// wait ends.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> journal)
    {
        yield return Wait.NextFrame;
        journal.Add("routine:next");
        yield return Wait.EndOfFrame;
        journal.Add("routine:end");
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal { get; set; } = new();

        public Probe? Child { get; private set; }

        protected internal override void OnFrame()
        {
            // Without this check every frame would add another child.
            if (Child is null)
            {
                var journal = Journal;
                Child = Host.CreateObject("child").AddComponent<Probe>(p =>
                {
                    p.Journal = journal;
                    p.Label = "child";
                });
            }
        }
    }

    private sealed class Faulty : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
