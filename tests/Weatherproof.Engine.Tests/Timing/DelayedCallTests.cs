/*
 * Checks delayed calls made by method name on a component: when they run, and what holds or
 * cancels them. Tests schedule a call on a RoutineOwner, run frames of 1/60 s by hand and read the
 * Calls counter, so a delay turns into a number of frames.
 */
using Weatherproof.Engine.Tests.Core;

namespace Weatherproof.Engine.Tests.Timing;

public class DelayedCallTests
{
    [Fact]
    public void CallsTheOperationByNameAfterTheDelay()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();

        owner.CallLater(nameof(RoutineOwner.Ping), 0.5f);
        // 0.5 s is 30 frames, so the call is still pending after 29 and runs in the next.
        host.RunFrames(29);
        Assert.Equal(0, owner.Calls);
        Assert.True(owner.IsCallLaterPending(nameof(RoutineOwner.Ping)));

        host.RunFrame();
        Assert.Equal(1, owner.Calls);
        host.RunFrames(60);
        Assert.Equal(1, owner.Calls);
    }

    [Fact]
    public void AnUnknownOperationIsAnErrorNamingTypeAndName()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();

        // The name is looked up when the call is scheduled, not when it falls due, so the mistake
        // surfaces at the caller.
        var error = Assert.Throws<MissingMethodException>(() => owner.CallLater("Pong", 1f));

        Assert.Contains("RoutineOwner", error.Message, StringComparison.Ordinal);
        Assert.Contains("'Pong'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TimeScaleZeroHoldsDelayedCalls()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        owner.CallLater(nameof(RoutineOwner.Ping), 0.1f);
        host.Clock.TimeScale = 0f;

        host.RunFrames(60);
        Assert.Equal(0, owner.Calls);

        host.Clock.TimeScale = 1f;
        // No scaled time passed during the 60 frames, so the 0.1 s still lie ahead: that is 6
        // frames, and a seventh leaves room for rounding.
        host.RunFrames(7);
        Assert.Equal(1, owner.Calls);
    }

    [Fact]
    public void DestructionCancelsButDeactivationDoesNot()
    {
        using var host = TestHosts.Create();
        var kept = host.CreateObject("kept");
        var keptOwner = kept.AddComponent<RoutineOwner>();
        var gone = host.CreateObject("gone");
        var goneOwner = gone.AddComponent<RoutineOwner>();
        keptOwner.CallLater(nameof(RoutineOwner.Ping), 0.1f);
        goneOwner.CallLater(nameof(RoutineOwner.Ping), 0.1f);

        kept.SetActive(false);
        host.Destroy(gone);
        // Ten frames are well past the 6 that 0.1 s takes, so a call not made by now was dropped.
        host.RunFrames(10);

        Assert.Equal(1, keptOwner.Calls);
        Assert.Equal(0, goneOwner.Calls);
    }

    [Fact]
    public void CancelDropsPendingCalls()
    {
        using var host = TestHosts.Create();
        var owner = host.CreateObject("a").AddComponent<RoutineOwner>();
        owner.CallLater(nameof(RoutineOwner.Ping), 0.1f);

        owner.CancelCallLater(nameof(RoutineOwner.Ping));
        host.RunFrames(10);

        Assert.Equal(0, owner.Calls);
    }
}
