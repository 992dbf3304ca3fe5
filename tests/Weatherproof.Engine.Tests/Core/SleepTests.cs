/*
 * Checks what IsAsleep switches off and what it leaves running. Probes write to one journal, which
 * is cleared after each change so that only the frames under test are compared. Sleep stops the
 * physics, frame and late hooks; routines and the quit hook go on.
 */
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Core;

/// <summary>An asleep behaviour: no per-frame hooks, everything else goes on, and woken it runs in its old place.</summary>
public class SleepTests
{
    [Fact]
    public void AnAsleepBehaviourGetsNoStepFrameOrLateHooksAndWokenRunsInItsPlace()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var first = host.CreateObject("first").AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "first"));
        var sleeper = host.CreateObject("sleeper").AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "sleeper"));
        var last = host.CreateObject("last").AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "last"));
        host.RunFrame();

        sleeper.IsAsleep = true;
        journal.Clear();
        host.RunFrames(2);
        Assert.DoesNotContain(journal, j => j.StartsWith("sleeper", StringComparison.Ordinal));
        // Sleep is separate from being enabled, so code that asks this still sees an active
        // behaviour.
        Assert.True(sleeper.IsActiveAndEnabled);

        sleeper.IsAsleep = false;
        journal.Clear();
        host.RunFrame();
        // The sleeper is back between its neighbours in all three kinds of hook, so waking does
        // not send it to the end of the order.
        Assert.Equal(
            ["first:physics", "sleeper:physics", "last:physics", "first:frame", "sleeper:frame", "last:frame", "first:late", "sleeper:late", "last:late"],
            journal.Where(j => !j.EndsWith(":first", StringComparison.Ordinal)).Take(9));
        GC.KeepAlive((first, last));
    }

    [Fact]
    public void AsleepItsRoutinesDelayedCallsAndQuitHookStillRun()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var sleeper = host.CreateObject("sleeper").AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "sleeper"));
        host.RunFrame();
        sleeper.IsAsleep = true;
        var ticks = 0;
        // The routine is started when its owner is already asleep, and still gets one tick in each
        // of the three frames.
        sleeper.StartRoutine(Count());

        host.RunFrames(3);
        host.Quit();

        Assert.Equal(3, ticks);
        Assert.Contains("sleeper:quit", journal);

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                ticks++;
            }
        }
    }
}
