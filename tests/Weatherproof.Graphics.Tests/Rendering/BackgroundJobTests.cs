using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

/// <summary>
/// The frame's work handed to a thread of its own: it must really run alongside the caller, be finished (and its
/// writes seen) when <see cref="BackgroundJob.Wait"/> returns, hand back what it threw, and cost no allocation a frame.
/// </summary>
public sealed class BackgroundJobTests
{
    // Only a guard against a hang: a correct job never waits this long.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    [Fact]
    public void TheWorkRunsAlongsideTheCallerAndIsDoneWhenWaitReturns()
    {
        using var taken = new ManualResetEventSlim();
        using var callerGoesOn = new ManualResetEventSlim();
        var sawCallerGoOn = false;
        var workThread = 0;
        var results = new int[1000];
        Action work = () =>
        {
            // Blocks until the caller, back from Start, says so: had Start run the work itself, this would time out.
            taken.Set();
            sawCallerGoOn = callerGoesOn.Wait(Hang);
            workThread = Environment.CurrentManagedThreadId;
            for (var i = 0; i < results.Length; i++)
            {
                results[i] = i * 3;
            }
        };
        using var job = new BackgroundJob("test", isInline: false);

        Assert.True(job.IsOnOwnThread);
        job.Start(work);

        // Waited for only once the thread has it: a wait before that does the work itself (see the next test).
        Assert.True(taken.Wait(Hang));
        callerGoesOn.Set();
        job.Wait();

        Assert.True(sawCallerGoOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workThread);
        Assert.Equal(999 * 3, results[^1]);
        Assert.All(Enumerable.Range(0, results.Length), i => Assert.Equal(i * 3, results[i]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryStartRunsTheWorkExactlyOnceAndRunsNeverOverlap(bool isWaitedEachTime)
    {
        // Waiting at once often comes before the thread has woken: the waiting thread then does the work itself, and
        // the thread, waking late, must not run it a second time (nor a later run twice). Starting again without
        // waiting waits for the run under way.
        var runs = 0;
        var inside = 0;
        var overlaps = 0;
        Action work = () =>
        {
            if (Interlocked.Increment(ref inside) > 1)
            {
                overlaps++;
            }

            runs++;
            Interlocked.Decrement(ref inside);
        };
        using var job = new BackgroundJob("test", isInline: false);

        for (var i = 0; i < 2000; i++)
        {
            job.Start(work);
            if (isWaitedEachTime)
            {
                job.Wait();
                Assert.Equal(i + 1, runs);
            }
        }

        job.Wait();
        job.Wait();
        Assert.Equal(2000, runs);
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void EachStartRunsTheWorkItWasGiven()
    {
        var first = 0;
        var second = 0;
        Action one = () => first++;
        Action other = () => second += 10;
        using var job = new BackgroundJob("test", isInline: false);

        job.Start(one);
        job.Wait();
        job.Start(other);
        job.Start(one);
        job.Wait();

        Assert.Equal((2, 10), (first, second));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatTheWorkThrowsIsThrownByWaitAndTheJobRunsOnAfterwards(bool isInline)
    {
        var runs = 0;
        Action work = () =>
        {
            if (++runs == 1)
            {
                throw new InvalidOperationException("first run fails");
            }
        };
        using var job = new BackgroundJob("test", isInline);

        job.Start(work);
        var error = Assert.Throws<InvalidOperationException>(job.Wait);
        Assert.Equal("first run fails", error.Message);

        job.Start(work);
        job.Wait();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void InlineTheWorkRunsAtStartOnTheCallersThread()
    {
        var workThread = 0;
        Action work = () => workThread = Environment.CurrentManagedThreadId;
        using var job = new BackgroundJob("test", isInline: true);

        Assert.False(job.IsOnOwnThread);
        job.Start(work);
        Assert.Equal(Environment.CurrentManagedThreadId, workThread);
        job.Wait();
    }

    [Fact]
    public void AStartAndItsWaitAllocateNothingOnEitherThread()
    {
        var sum = 0L;
        var caller = Environment.CurrentManagedThreadId;
        var workerBytes = new long[64];
        var run = 0;
        Action work = () =>
        {
            // The thread's own count at each run it took: it moves only if its loop allocated in between.
            workerBytes[run++ % workerBytes.Length] = Environment.CurrentManagedThreadId == caller ? -1 : GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                sum += i;
            }
        };
        using var job = new BackgroundJob("test", isInline: false);

        // The first runs compile and settle the code on both threads.
        for (var i = 0; i < 32; i++)
        {
            job.Start(work);
            job.Wait();
        }

        var first = run;
        var bytes = Allocations.Measure(() =>
        {
            for (var i = 0; i < 16; i++)
            {
                job.Start(work);
                job.Wait();
            }
        });

        Assert.Equal(0, bytes);

        var counts = Enumerable.Range(first, Math.Min(run - first, workerBytes.Length))
            .Select(r => workerBytes[r % workerBytes.Length]).Where(bytesSoFar => bytesSoFar >= 0).Distinct().ToList();
        Assert.True(counts.Count <= 1, $"the thread's count moved between runs: {string.Join(", ", counts)}");

        Assert.True(sum > 0);
    }

    [Fact]
    public void DisposingWaitsForTheRunUnderWayAndThenStartIsRefused()
    {
        using var release = new ManualResetEventSlim();
        var isDone = false;
        Action work = () =>
        {
            release.Wait(Hang);
            isDone = true;
        };
        var job = new BackgroundJob("test", isInline: false);

        job.Start(work);
        release.Set();
        job.Dispose();

        Assert.True(isDone);
        Assert.Throws<ObjectDisposedException>(() => job.Start(work));
        job.Dispose();
    }
}
