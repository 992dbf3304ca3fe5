/*
 * Guards the reuse of tween objects: running and ending tweens must not allocate, and a reused
 * tween must not carry over old settings.
 */
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Tweening;

namespace Weatherproof.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void SteppingAndFinishingTweensAllocatesNothing()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var fill = 0f;
        for (var i = 0; i < 50; i++)
        {
            var t = host.CreateObject($"t{i}").Transform;
            t.DoMove(new Vector3(i, 1f, 2f), 100f).SetEase(Ease.OutExpo);
            // At 0.01 units a second even one unit takes 100 s, so this tween outlives the test
            // like the other long ones.
            t.DoLocalMoveAtSpeed(new Vector3(-i, 3f, 0f), 0.01f).SetDelay(0.5f);
            t.DoScale(2f, 100f).SetUnscaled();
            t.DoScaleY(0.5f, 100f).SetEase(Ease.OutBack);
            t.DoShakePosition(100f, 0.5f, vibrato: 30);
            Tweens.To(host, () => fill, v => fill = v, 1f, 100f).LinkTo(t.SceneObject);

            // These end while measured: finishing and dropping a tween allocates nothing either.
            t.DoLocalMove(Vector3.One, 2.5f + (i * 0.02f));
        }

        // Warm-up: delayed tweens start and first-use allocations happen here, outside the
        // measured window.
        host.RunFrames(120);
        // One window only: the tweens that end in it end once.
        var allocated = Allocations.Measure(() => host.RunFrames(240), windows: 1);

        Assert.Equal(0, allocated);
        // 50 rounds of six long tweens remain. The 50 short ones must have ended, or the
        // measurement would not have covered finishing.
        Assert.Equal(300, host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void ATweenMadeFromAnEndedOneKeepsNoneOfItsSettings()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var t = host.CreateObject("t").Transform;
        var calls = 0;
        // Sets ease, delay, unscaled time and callback away from their defaults, so that any
        // leftover shows below.
        var first = t.DoMove(new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.OutExpo).SetDelay(0.2f).SetUnscaled().OnComplete(() => calls++);
        host.RunFrames(30);
        Assert.Equal(1, calls);

        var second = t.DoScale(2f, 0.5f);

        // The ended object is handed out again, so a reference kept after a tween's end may come
        // to stand for another tween.
        Assert.Same(first, second);
        Assert.Equal((Ease.Default, 0f, false, true, false), (second.Ease, second.Delay, second.IsUnscaled, second.IsActive, second.HasStarted));
        host.RunFrames(40);
        // The second tween has ended by now; a count of 2 would mean it still held the first one's
        // callback.
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);
    }
}
