/*
 * Checks RoutineBody, RoutinePool and PreparedRoutine on a running host. A typical test takes a
 * Steps body from the pool, sets it up and hands it to StartRoutine, which runs the first step at
 * once; later steps come one a frame, until MoveNext returns false. The body is then freed and the
 * pool can hand it out again. What ran, and in which order, is read from Seen or from what the
 * onStep callback recorded.
 */
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Tests.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Timing;

/// <summary>Routine bodies run again and again: each run starts from the beginning, overlapping runs use their own body, and starting allocates nothing.</summary>
public class ReusableRoutineTests
{
    [Fact]
    public void ABodyRunsFromItsBeginningEveryTimeItStarts()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var pool = new RoutinePool<Steps>();
        host.RunFrame();

        var first = Start(owner, pool, 3);
        host.RunFrames(5);
        var second = Start(owner, pool, 2);
        host.RunFrames(5);

        Assert.Same(first, second);
        // Seen is not cleared between runs, so it holds 1, 2, 3, 1, 2: the first three belong to
        // the first run and the rest to the second.
        Assert.Equal([1, 2, 3], first.Seen[..3]);
        Assert.Equal([1, 2], second.Seen[3..]);
    }

    [Fact]
    public void OverlappingRunsTakeBodiesOfTheirOwnAndTheLaterStartedStepsLast()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var pool = new RoutinePool<Steps>();
        var order = new List<string>();
        host.RunFrame();

        var early = Start(owner, pool, 3, () => order.Add("early"));
        var late = Start(owner, pool, 3, () => order.Add("late"));
        host.RunFrame();

        Assert.NotSame(early, late);
        Assert.Equal(2, pool.Count);
        // Two rounds after a single frame, since the first step of each body runs inside
        // StartRoutine.
        Assert.Equal(["early", "late", "early", "late"], order);
    }

    [Fact]
    public void ABodyThatEndedIsFreeOnlyOnceItsFrameIsOverAndStartsAfterRoutinesStartedMeanwhile()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var pool = new RoutinePool<Steps>();
        var order = new List<string>();
        host.RunFrame();

        var body = Start(owner, pool, 1);
        // The body stays busy from its start until a frame has run, so a Take in between must hand
        // out another one.
        Assert.True(body.IsBusy, "Ended at once, but not cleared away before the end of the frame.");
        Assert.NotSame(body, pool.Take());
        host.RunFrame();

        owner.StartRoutine(StepsOf(3, () => order.Add("iterator")));
        var again = Start(owner, pool, 3, () => order.Add("body"));
        host.RunFrame();

        Assert.Same(body, again);
        // Order follows the latest start: the reused body steps after the iterator, though it had
        // run before the iterator existed.
        Assert.Equal(["iterator", "body", "iterator", "body"], order);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsABodyAndFreesIt()
    {
        using var host = TestHosts.Create();
        var obj = host.CreateObject("a");
        var owner = obj.AddComponent<RoutineOwner>();
        var pool = new RoutinePool<Steps>();
        host.RunFrame();

        var body = Start(owner, pool, 100);
        obj.SetActive(false);
        host.RunFrame();

        Assert.False(body.IsBusy);
        Assert.Single(body.Seen);
    }

    [Fact]
    public void StartingABodyThatIsStillRunningIsAnError()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var body = new Steps { count = 5 };
        owner.StartRoutine(body);

        var error = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(body));
        Assert.Contains(nameof(Steps), error.Message);
    }

    [Fact]
    public void APreparedIteratorRunsOnceAndRefusesASecondStart()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var resumed = 0;
        // An iterator cannot be rewound, so unlike a Steps body a prepared one is spent after its
        // run and cannot be started again.
        var prepared = new PreparedRoutine(StepsOf(2, () => resumed++));
        host.RunFrame();

        var handle = owner.StartRoutine(prepared);
        host.RunFrames(4);

        Assert.Equal(2, resumed);
        Assert.False(handle.IsRunning);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(prepared));
    }

    [Fact]
    public void StartingAndRunningPooledBodiesAllocatesNothing()
    {
        // A platform that keeps no journal of its frames.
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        var pool = new RoutinePool<Steps>(4);
        host.RunFrame();
        // Warm-up: lists reach their size and code is compiled before anything is measured.
        RunRounds(owner, pool, 2);

        Assert.Equal(0, Allocations.Measure(() => RunRounds(owner, pool, 10)));
        Assert.Equal(4, pool.Count);
    }

    /// <summary>Four runs at once, again and again, each ending before the next round starts.</summary>
    private static void RunRounds(RoutineOwner owner, RoutinePool<Steps> pool, int rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < 4; i++)
            {
                var body = pool.Take();
                body.count = 2;
                // Clear keeps the list's capacity, so filling it again allocates nothing.
                body.Seen.Clear();
                owner.StartRoutine(body);
            }

            // With count 2 a body steps at the start and in the first frame, and ends in the
            // second; three frames leave all four free, so the next round needs no new ones.
            owner.Host.RunFrames(3);
        }
    }

    private static Steps Start(RoutineOwner owner, RoutinePool<Steps> pool, int count, Action? onStep = null)
    {
        var body = pool.Take();
        body.count = count;
        // Set even when null, so a reused body does not keep the callback of its previous run.
        body.onStep = onStep;
        // Must come last, as the first MoveNext runs inside this call and already uses count and
        // onStep.
        owner.StartRoutine(body);
        return body;
    }

    private static IEnumerator<Wait> StepsOf(int count, Action onStep)
    {
        for (var i = 0; i < count; i++)
        {
            onStep();
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Counts 1, 2, … up to <see cref="count"/>, one a frame, noting each in <see cref="Seen"/>.</summary>
    private sealed class Steps : RoutineBody
    {
        public int count;
        public Action? onStep;
        private int _next;

        public List<int> Seen { get; } = new();

        public override bool MoveNext()
        {
            // Checked before the step, so with count 3 the fourth call ends the run, and with
            // count 0 the first does, noting nothing.
            if (_next >= count)
            {
                return false;
            }

            Seen.Add(++_next);
            onStep?.Invoke();
            return Yield(Wait.NextFrame);
        }

        /// <summary>
        /// Rewinds the position only: count, onStep and Seen outlive a run.
        /// </summary>
        protected override void Restart() => _next = 0;
    }
}
