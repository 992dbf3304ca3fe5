/*
 * Drives a voice table purely by the time passed to AdvanceTo, so no test waits or plays sound.
 * Each test adds a one-second clip, moves the clock, and asks by id whether the voice is alive.
 * Voice objects are reused while ids are not, so the tests hold both the object and its id to tell
 * the two apart.
 */
using Weatherproof.Engine.Audio;

namespace Weatherproof.Engine.Tests.Audio;

public class VoiceTableTests
{
    private static readonly AudioClip OneSecond = new("tick", 1f);

    [Theory]
    [InlineData(0.0, 1.99, true)]
    [InlineData(0.0, 2.01, false)]
    [InlineData(0.5, 2.49, true)]
    [InlineData(0.5, 2.51, false)]
    public void APauseDuringTheDelayPushesTheEndBackByTheTimeHeld(double delay, double checkedAt, bool isAlive)
    {
        // Paused at 0.2 for 1 s: a 1 s clip after the delay lasts until delay + 1 + 1.
        var table = new VoiceTable<TimedVoice>();
        // With delay 0 the pause at 0.2 cuts into the sound itself; with 0.5 it falls in the wait
        // before it. Either way one second is held, so the ends move from 1 to 2 and from 1.5 to
        // 2.5.
        var id = table.Add(OneSecond, 1f, loop: false, delay).Id;
        table.AdvanceTo(0.2);
        Assert.NotNull(table.Pause(id));
        table.AdvanceTo(1.2);
        Assert.NotNull(table.Resume(id));

        table.AdvanceTo(checkedAt);

        Assert.Equal(isAlive, table.IsAlive(id));
        Assert.Equal(isAlive, table.IsPlaying(id));
    }

    [Fact]
    public void EndedVoicesAreReleasedOnceAndReusedUnderANewId()
    {
        var table = new VoiceTable<CountingVoice>();
        var first = table.Add(OneSecond, 1f, loop: false, 0.0);
        var firstId = first.Id;
        table.AdvanceTo(1.5);
        table.RemoveEnded();
        // The second pass finds nothing new to release, which is why the count below must stay at
        // 1.
        table.RemoveEnded();

        var second = table.Add(OneSecond, 0.5f, loop: true, 0.0);

        Assert.Equal(1, first.Releases);
        Assert.Same(first, second);
        Assert.NotEqual(firstId, second.Id);
        // The old id must not reach the reused object, or a late Stop would silence someone else's
        // sound.
        Assert.Null(table.Stop(firstId));
        Assert.True(table.IsAlive(second.Id));
        Assert.Equal(0.5f, second.Volume);
    }

    [Fact]
    public void CallsOnAStoppedOrUnknownVoiceDoNothing()
    {
        var table = new VoiceTable<TimedVoice>();
        var id = table.Add(OneSecond, 1f, loop: true, 0.0).Id;
        Assert.NotNull(table.Stop(id));

        Assert.Null(table.Stop(id));
        Assert.Null(table.Pause(id));
        Assert.Null(table.Resume(id));
        Assert.Null(table.Pause(0));
        Assert.False(table.IsAlive(id));
        Assert.Equal(0, table.AliveCount);
    }

    [Fact]
    public void TimeNeverGoesBack()
    {
        var table = new VoiceTable<TimedVoice>();
        table.AdvanceTo(3.0);
        // An earlier time is ignored without an error.
        table.AdvanceTo(1.0);

        Assert.Equal(3.0, table.Now);
    }

    private sealed class CountingVoice : TimedVoice
    {
        public int Releases { get; private set; }

        protected override void OnReleased() => Releases++;
    }
}
