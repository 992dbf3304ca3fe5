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
            t.DoLocalMoveAtSpeed(new Vector3(-i, 3f, 0f), 0.01f).SetDelay(0.5f);
            t.DoScale(2f, 100f).SetUnscaled();
            t.DoScaleY(0.5f, 100f).SetEase(Ease.OutBack);
            t.DoShakePosition(100f, 0.5f, vibrato: 30);
            Tweens.To(host, () => fill, v => fill = v, 1f, 100f).LinkTo(t.SceneObject);

            // These end while measured: finishing and dropping a tween allocates nothing either.
            t.DoLocalMove(Vector3.One, 2.5f + (i * 0.02f));
        }

        host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(300, host.GetSystem<TweenSystem>().ActiveCount);
    }
}
