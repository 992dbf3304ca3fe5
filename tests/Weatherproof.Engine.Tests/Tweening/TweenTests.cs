/*
 * Checks tweens through a headless host whose frame length is fixed, so a number of frames is an
 * exact amount of time. A test makes tweens on a transform or through Tweens, runs frames, and
 * compares values, callbacks and activity at known instants. Within a frame, behaviours' OnFrame
 * comes first, then the tween step, then OnLateFrame; several expected values rest on that order.
 * A tween reads its start value in its first step after any delay, not when it is made. Mover acts
 * inside those hooks, and NewHost supplies the seeded host.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Tweening;

namespace Weatherproof.Engine.Tests.Tweening;

public class TweenTests
{
    // Frames of 1/16 s add up exactly in binary, so values at given instants can be checked to the last bit.
    private const double Sixteenth = 1.0 / 16.0;

    /// <summary>
    /// The names select the tween in EndValueIsExactOnTheFrameTheDurationIsReached; its switches
    /// have catch-all arms, so a new name needs its own arm in them.
    /// </summary>
    public static TheoryData<string> TransformTweens => new() { "move", "localMove", "atSpeed", "scaleUniform", "scaleVector", "scaleY" };

    [Theory]
    [MemberData(nameof(TransformTweens))]
    public void EndValueIsExactOnTheFrameTheDurationIsReached(string kind)
    {
        // 0.3 s at 60 fps: the tween is made between frames, so it ends on the 18th frame after.
        using var host = NewHost(1.0 / 60.0);
        // The parent is moved and turned so that local and world positions differ, and mixing them
        // up fails the test.
        var parent = host.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 2.9f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 33f, 0f);
        var t = host.CreateObject("t", parent.Transform).Transform;
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var target = new Vector3(1.1f, -2.3f, 3.7f);
        var completions = 0;
        // Chosen so that distance over speed gives the same 0.3 s as the other kinds, which lets
        // all of them share the frame counts below.
        var speed = Vector3.Distance(t.LocalPosition, target) / 0.3f;
        var tween = kind switch
        {
            "move" => t.DoMove(target, 0.3f),
            "localMove" => t.DoLocalMove(target, 0.3f),
            "atSpeed" => t.DoLocalMoveAtSpeed(target, speed),
            "scaleUniform" => t.DoScale(1.3f, 0.3f),
            "scaleVector" => t.DoScale(target, 0.3f),
            _ => t.DoScaleY(0.9f, 0.3f),
        };
        tween.SetEase(Ease.OutExpo).OnComplete(() => completions++);

        // 17 frames are 0.283 s, just short of the end. OutExpo is very close to the target there
        // but must not have reached it.
        host.RunFrames(17);
        Assert.True(tween.IsActive);
        Assert.NotEqual(Expected(), Actual());

        host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        if (kind == "move")
        {
            // A world position under a turned parent is stored locally, so it reads back to rounding only.
            Assert.True(Vector3.Distance(Expected(), Actual()) < 1e-5f, $"{Actual()}");
        }
        else
        {
            Assert.Equal(Expected(), Actual());
        }

        // Further frames must not call the completion again.
        host.RunFrames(3);
        Assert.Equal(1, completions);

        // The catch-all arm covers both kinds of move, the constant-speed move and the vector
        // scale, which end on target itself.
        Vector3 Expected() => kind switch
        {
            "scaleUniform" => new Vector3(1.3f),
            "scaleY" => new Vector3(1f, 0.9f, 1f),
            _ => target,
        };

        Vector3 Actual() => kind switch
        {
            "move" => t.Position,
            "localMove" or "atSpeed" => t.LocalPosition,
            _ => t.LocalScale,
        };
    }

    /// <summary>
    /// Four frames are t = 0.25, where OutExpo gives 1 − 2^(−2.5) = 0.8232, times 8 = 6.5858.
    /// OutBack passes the target half way: 1.0877 × 8 = 8.7016.
    /// </summary>
    [Theory]
    //          ease,         frames, x after that many 1/16 s frames of a 1 s move from 0 to 8
    [InlineData(Ease.OutQuad, 4, 3.5f)]
    [InlineData(Ease.OutQuad, 8, 6f)]
    [InlineData(Ease.OutQuad, 12, 7.5f)]
    [InlineData(Ease.Default, 8, 6f)]
    [InlineData(Ease.OutExpo, 4, 6.5857864f)]
    [InlineData(Ease.OutExpo, 8, 7.75f)]
    [InlineData(Ease.OutExpo, 12, 7.9558058f)]
    [InlineData(Ease.Linear, 4, 2f)]
    [InlineData(Ease.InQuad, 8, 2f)]
    [InlineData(Ease.InOutQuad, 4, 1f)]
    [InlineData(Ease.InOutQuad, 12, 7f)]
    [InlineData(Ease.OutBack, 8, 8.70158f)]
    public void ValueFollowsTheEasingAtEachInstant(Ease ease, int frames, float expectedX)
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("t").Transform;
        t.DoLocalMove(new Vector3(8f, 0f, 0f), 1f).SetEase(ease);

        host.RunFrames(frames);

        Assert.Equal(expectedX, t.LocalPosition.X, 5);
    }

    [Fact]
    public void ConstantSpeedTakesDistanceOverSpeedFromWhereItStarts()
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("t").Transform;
        t.LocalPosition = new Vector3(1f, 1f, 0f);
        // From here the target is (3, 4) away, which would take 5 / 2.5 = 2 s. The move below
        // doubles the distance, so a duration fixed too early would read 2 instead of 4.
        var tween = t.DoLocalMoveAtSpeed(new Vector3(4f, 5f, 0f), 2.5f).SetDelay(0.25f);

        // Moved during the delay: the distance is measured when the tween starts, (6, 8) away → 10 / 2.5 = 4 s.
        host.RunFrames(2);
        t.LocalPosition = new Vector3(1f, 1f, 0f) + new Vector3(-3f, -4f, 0f);
        // These two frames complete the 0.25 s delay (four frames), and the tween starts on the
        // last of them.
        host.RunFrames(2);
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, tween.Duration);

        // 4 s are 64 frames from the start, so after 63 it is still under way.
        host.RunFrames(63);
        Assert.True(tween.IsActive);
        host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(4f, 5f, 0f), t.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ConstantSpeedRefusesASpeedThatNeverArrives(float speed)
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("piece").Transform;

        // The call itself throws, before any frame runs, and the message names the object so the
        // faulty call can be found.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => t.DoLocalMoveAtSpeed(Vector3.One, speed));
        Assert.Contains("piece", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 0.5 s is 30 frames: the loop watches the first 29, and the last one must restore the start
    /// without rounding error.
    /// </summary>
    [Fact]
    public void UniformShakeStaysWithinItsStrengthAndEndsExactlyWhereItStarted()
    {
        using var host = NewHost(1.0 / 60.0);
        var t = host.CreateObject("camera").Transform;
        var start = new Vector3(1.5f, 2.25f, -3f);
        t.LocalPosition = start;
        var tween = t.DoShakePosition(0.5f, 0.75f, vibrato: 15, randomness: 90f);

        var farthest = 0f;
        for (var frame = 0; frame < 29; frame++)
        {
            host.RunFrame();
            var offset = Vector3.Distance(t.LocalPosition, start);
            // The limit is on the length of the offset, not on each axis; the small allowance is
            // for float rounding.
            Assert.True(offset <= 0.75f + 1e-5f, $"frame {frame}: offset {offset}");
            farthest = MathF.Max(farthest, offset);
        }

        Assert.True(tween.IsActive);
        // Without a lower bound, a shake that never moved would pass.
        Assert.True(farthest > 0.2f, $"barely shook: {farthest}");
        host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.Equal(start, t.LocalPosition);
    }

    [Fact]
    public void ShakeWithAStrengthPerAxisStaysWithinEachAxis()
    {
        using var host = NewHost(1.0 / 60.0);
        var t = host.CreateObject("camera").Transform;
        var strength = new Vector3(1f, 0f, 0.25f);
        // With fadeOut off the strength doesn't drop towards the end, so the limits are tested at
        // full reach throughout.
        t.DoShakePosition(1f, strength, vibrato: 20, randomness: 180f, fadeOut: false);

        var reach = Vector3.Zero;
        for (var frame = 0; frame < 59; frame++)
        {
            host.RunFrame();
            var p = Vector3.Abs(t.LocalPosition);
            // The object starts at zero, so its position is the offset. An axis of zero strength
            // must stay at exactly zero, hence no tolerance for Y.
            Assert.True(p.X <= 1f + 1e-5f && p.Y == 0f && p.Z <= 0.25f + 1e-5f, $"frame {frame}: {t.LocalPosition}");
            reach = Vector3.Max(reach, p);
        }

        Assert.True(reach.X > 0.3f && reach.Z > 0.05f, $"reach {reach}");
        host.RunFrame();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    /// <summary>
    /// Gameplay must stay repeatable from its seed whether or not something shakes, so a shake may
    /// not draw from host.Rng.
    /// </summary>
    [Fact]
    public void ShakeLeavesTheGamesRandomNumbersAlone()
    {
        using var host = NewHost(1.0 / 60.0);
        host.CreateObject("camera").Transform.DoShakePosition(0.3f, 1f, 15);
        host.RunFrames(30);

        // Has the same seed as NewHost gives the host; a single draw taken by the shake would
        // shift the sequence and break the comparison.
        var untouched = new Rng(1);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(untouched.NextUInt(), host.Rng.NextUInt());
        }
    }

    [Fact]
    public void CompletionCanStartTheNextTweenWithoutLosingAFrame()
    {
        // The pop of a bubble: up to 1.2, back to 1, then after a pause down to 0: 0.25 + 0.25 + 0.25 + 0.5 s.
        using var host = NewHost(Sixteenth);
        var bubble = host.CreateObject("bubble");
        var t = bubble.Transform;
        t.LocalScale = Vector3.Zero;
        var journal = new List<string>();
        // Each completion makes the next tween, which counts from the frame of the callback: 4
        // frames up, 4 back, then 4 of delay and 8 down, giving frames 4, 8 and 20.
        t.DoScale(1.2f, 0.25f).OnComplete(() =>
        {
            journal.Add($"up@{host.FrameCount}");
            t.DoScale(1f, 0.25f).OnComplete(() =>
            {
                journal.Add($"settle@{host.FrameCount}");
                t.DoScale(0f, 0.5f).SetDelay(0.25f).OnComplete(() =>
                {
                    journal.Add($"gone@{host.FrameCount}");
                    bubble.SetActive(false);
                });
            });
        });

        host.RunFrames(4);
        // The second tween already exists at this point but has not yet changed the scale.
        Assert.Equal(new Vector3(1.2f), t.LocalScale);
        host.RunFrames(20);

        Assert.Equal(new[] { "up@4", "settle@8", "gone@20" }, journal);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(0, host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void TweenMadeInAFrameUpdateReadsItsStartThatFrameAndCountsFromIt()
    {
        using var host = NewHost(Sixteenth);
        var mover = host.CreateObject("mover").AddComponent<Mover>();

        host.RunFrames(6);

        // Made in the frame update of frame 1 and read its start (0) in that frame's tween step, so the jump to
        // −100 in that frame's late hook does not shift the move: half way (frame 3) out-quad gives 0.75 × 2.
        Assert.Equal(1, mover.MadeAt);
        // LateX gets one entry a frame from frame 1, so index 2 is frame 3.
        Assert.Equal(1.5f, mover.LateX[2]);
        // 0.25 s is four frames, counted from frame 1 where the tween was made.
        Assert.Equal(5, mover.EndedAt);
        Assert.Equal(2f, mover.LateX[4]);
    }

    [Fact]
    public void TweenOfADestroyedObjectEndsWithoutItsCallback()
    {
        using var host = NewHost(Sixteenth);
        var doomed = host.CreateObject("doomed");
        var other = host.CreateObject("other");
        var calls = new List<string>();
        var lost = doomed.Transform.DoLocalMove(Vector3.One, 0.5f).OnComplete(() => calls.Add("doomed"));
        // This tween works only on delegates and has no object of its own; LinkTo is what ties its
        // life to doomed.
        var linked = Tweens.To(host, () => 0f, _ => { }, 1f, 0.5f).LinkTo(doomed).OnComplete(() => calls.Add("linked"));
        var kept = other.Transform.DoLocalMove(Vector3.One, 0.5f).OnComplete(() => calls.Add("other"));

        host.RunFrames(2);
        host.Destroy(doomed);
        // Twelve frames in total exceed the eight that the tweens need, so a callback that was
        // still pending would have fired.
        host.RunFrames(10);

        Assert.False(lost.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(kept.IsActive);
        Assert.Equal(new[] { "other" }, calls);
        // Making a tween on a destroyed object doesn't throw; it returns one that is already
        // inactive.
        Assert.False(doomed.Transform.DoScale(2f, 1f).IsActive);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        using var host = NewHost(Sixteenth);
        var scaled = host.CreateObject("scaled").Transform;
        var unscaled = host.CreateObject("unscaled").Transform;
        scaled.DoLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        unscaled.DoLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetUnscaled();

        host.RunFrames(2);
        host.Clock.TimeScale = 0f;
        host.RunFrames(4);

        // The scaled tween has only its first two of eight frames (2/8), while the unscaled one
        // has had six (6/8).
        Assert.Equal(0.25f, scaled.LocalPosition.X);
        Assert.Equal(0.75f, unscaled.LocalPosition.X);

        host.Clock.TimeScale = 1f;
        host.RunFrames(2);
        // The scaled tween goes on from where it froze, to 4/8, with no jump to catch up.
        Assert.Equal(0.5f, scaled.LocalPosition.X);
        Assert.Equal(1f, unscaled.LocalPosition.X);
    }

    [Fact]
    public void DelayedTweenReadsItsStartWhenTheDelayIsOver()
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("t").Transform;
        var tween = t.DoLocalMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFrames(4);
        // Moved half way through the eight-frame delay. The tween must begin from 2, not from the
        // 0 that held when it was made.
        t.LocalPosition = new Vector3(2f, 0f, 0f);
        host.RunFrames(4);
        Assert.True(tween.HasStarted);
        Assert.Equal(2f, t.LocalPosition.X);

        host.RunFrames(4);
        // Half way from 2 to 10 is 6; a start read at creation would give 5.
        Assert.Equal(6f, t.LocalPosition.X);
        host.RunFrames(4);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Both tweens stay active and write in the order they were made, so the later one decides what
    /// is seen after the frame.
    /// </summary>
    [Fact]
    public void OfTwoTweensOnOnePropertyTheLaterMadeWritesLast()
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("t").Transform;
        t.DoLocalMove(new Vector3(-5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.RunFrames(2);
        t.DoLocalMove(new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear);

        host.RunFrames(4);

        // The later one read its start in its first step, after the earlier one had written −0.9375 that frame,
        // and has run a quarter of its way since it was made.
        Assert.Equal(-0.9375f + (5.9375f * 0.25f), t.LocalPosition.X, 5);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillWithCompletionJumpsToTheEnd()
    {
        using var host = NewHost(Sixteenth);
        var a = host.CreateObject("a").Transform;
        var b = host.CreateObject("b").Transform;
        var calls = new List<string>();
        var stopped = a.DoLocalMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a"));
        var finished = b.DoLocalMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));

        host.RunFrames(4);
        stopped.Kill();
        finished.Kill(complete: true);
        // Killing an ended tween again does nothing, so "b" appears only once in calls.
        finished.Kill(complete: true);
        // Long enough for both moves to have finished if they had gone on; a stays at 4 × 4/16 = 1
        // and its callback never runs.
        host.RunFrames(20);

        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(4f, b.LocalPosition.X);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void KillAllOfATransformLeavesOthersRunning()
    {
        using var host = NewHost(Sixteenth);
        var a = host.CreateObject("a").Transform;
        var b = host.CreateObject("b").Transform;
        a.DoLocalMove(Vector3.One, 1f);
        a.DoScale(2f, 1f);
        var other = b.DoScale(2f, 1f);

        // DoKill returns how many tweens it ended. No frame has run since they were made, so the
        // position is still untouched.
        Assert.Equal(2, a.DoKill());
        host.RunFrames(2);

        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void FloatTweenAndDelayedCallRunThroughTheSameClock()
    {
        using var host = NewHost(Sixteenth);
        var fill = 0.2f;
        var calledAt = -1L;
        Tweens.To(host, () => fill, v => fill = v, 1f, 0.5f).SetEase(Ease.Linear);
        Tweens.Delay(host, 0.25f, () => calledAt = host.FrameCount);

        host.RunFrames(4);
        // Half way from 0.2 to 1 is 0.6, in the same frame in which the 0.25 s delayed call fires.
        Assert.Equal(0.6f, fill, 5);
        Assert.Equal(4, calledAt);
        host.RunFrames(4);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void FailingCompletionIsLoggedWhenTheHostCatchesAndOtherTweensGoOn()
    {
        // Built directly because NewHost doesn't turn on CatchHookExceptions, which this test
        // needs.
        using var host = new EngineHost(new HeadlessPlatform(Sixteenth), new HostOptions { Seed = 1, EchoLog = false, CatchHookExceptions = true });
        var a = host.CreateObject("a").Transform;
        var b = host.CreateObject("b").Transform;
        a.DoScale(2f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.DoScale(2f, 0.5f);

        // The callback throws on frame 4, and b must still reach its end on frame 8.
        host.RunFrames(8);

        Assert.True(host.Log.Contains("boom"));
        Assert.Equal(new Vector3(2f), b.LocalScale);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void RefusesADurationOrDelayThatIsNotAFiniteTime(float seconds)
    {
        using var host = NewHost(Sixteenth);
        var t = host.CreateObject("t").Transform;

        Assert.Throws<ArgumentOutOfRangeException>(() => t.DoScale(1f, seconds));
        // The duration is valid here, so the exception can come only from SetDelay.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.DoScale(1f, 1f).SetDelay(seconds));
    }

    /// <summary>
    /// Makes one tween from inside a frame update and samples the position late in each frame,
    /// after the tween step.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        private Tween? _tween;

        public long MadeAt { get; private set; }

        public long EndedAt { get; private set; }

        public List<float> LateX { get; } = new();

        protected internal override void OnFrame()
        {
            // The field is set once and never cleared, so later frames don't start a second tween
            // after the first has ended.
            if (_tween is null)
            {
                MadeAt = Host.FrameCount;
                _tween = Transform.DoLocalMove(new Vector3(2f, 0f, 0f), 0.25f).OnComplete(() => EndedAt = Host.FrameCount);
            }
        }

        protected internal override void OnLateFrame()
        {
            // Sampled before the jump below, so the first entry holds what the tween wrote and not
            // −100.
            LateX.Add(Transform.LocalPosition.X);
            if (Host.FrameCount == 1)
            {
                Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
            }
        }
    }

    /// <summary>
    /// The seed must stay 1, because ShakeLeavesTheGamesRandomNumbersAlone compares the host's
    /// numbers with new Rng(1). The caller disposes the host.
    /// </summary>
    private static EngineHost NewHost(double frameSeconds) =>
        new(new HeadlessPlatform(frameSeconds), new HostOptions { Seed = 1, EchoLog = false });
}
