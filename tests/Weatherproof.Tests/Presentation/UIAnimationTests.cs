/*
 * Checks how UIAnimation turns a curve into values on a transform, an image or a canvas group, and
 * when its routine starts and ends. Make adds the component with autoPlay off, so a test chooses
 * the moment by calling ShowCurveAnimation, which writes the first value before it returns.
 * Constant curves test the value formulas regardless of time, while linear curves make the written
 * value equal or proportional to the elapsed time. Running shows whether a routine is left, and
 * writing Sentinel to the position shows whether anything still overwrites it.
 */
using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;
using static Weatherproof.Presentation.UIAnimation;

namespace Weatherproof.Tests.Presentation;

public class UIAnimationTests : GameTest
{
    /// <summary>
    /// Matches the host's default step of 60 frames a second. The test that starts a host with
    /// another step does not use it.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Far from anything a curve writes, so a write after the animation should have ended shows.
    private static readonly Vector3 Sentinel = new(-777f, 0f, 0f);

    public UIAnimationTests()
    {
        // One frame first, so animations started by a test see a real frame time.
        Host.RunFrame();
    }

    /// <summary>
    /// Counts the routines of the whole host, so the expected numbers hold only while a test starts
    /// no other routine.
    /// </summary>
    private int Running => Host.Routines.RunningCount;

    [Theory]
    // Start (10, 0, 0), target (20, 0, 0): a ≥ 0 writes 2S + D·a, a < 0 writes D·a.
    //          a,     x written
    [InlineData(0f, 20f)]
    [InlineData(0.5f, 25f)]
    [InlineData(1f, 30f)]
    [InlineData(1.5f, 35f)]
    [InlineData(-0.5f, -5f)]
    [InlineData(-1f, -10f)]
    public void VectorValueCountsTheStartTwiceAboveZeroAndNotAtAllBelow(float a, float expectedX)
    {
        // D is target minus start, here 10. For a = 0.5 that gives 2·10 + 10·0.5 = 25, and for a =
        // -0.5 it gives 10·(-0.5) = -5, so the value jumps by twice the start where the curve
        // crosses zero.
        var anim = Make(u =>
        {
            u.startVector3 = new Vector3(10f, 0f, 0f);
            u.targetVector3 = new Vector3(20f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Constant(0f, 1f, a);
        });

        anim.ShowCurveAnimation();

        Assert.Equal(new Vector3(expectedX, 0f, 0f), anim.Transform.LocalPosition);
    }

    [Fact]
    public void WithAZeroStartTheTargetIsScaledByTheCurveUnclamped()
    {
        // With a start of zero both branches come to target times curve value. Here -0.25 times
        // (2, -4, 6) gives (-0.5, 1, -1.5), so a negative curve value is not cut off at 0.
        var anim = Make(u =>
        {
            u.targetVector3 = new Vector3(2f, -4f, 6f);
            u.animationCurveShow = AnimationCurve.Constant(0f, 1f, -0.25f);
        });

        anim.ShowCurveAnimation();

        Assert.Equal(new Vector3(-0.5f, 1f, -1.5f), anim.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(AnimationType.LocalPosition)]
    [InlineData(AnimationType.LocalEulerAngles)]
    [InlineData(AnimationType.LocalScale)]
    [InlineData(AnimationType.Position)]
    [InlineData(AnimationType.EulerAngles)]
    public void EachVectorTypeWritesItsOwnProperty(AnimationType type)
    {
        // A moved, turned and scaled parent, so local and world values differ.
        var parent = Host.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var anim = Make(
            u =>
            {
                u.animationType = type;
                u.targetVector3 = new Vector3(10f, 20f, 30f);
                u.animationCurveShow = AnimationCurve.Constant(0f, 1f, 0.5f);
            },
            parent.Transform);
        // The snapshot is taken before the start because the first value is written inside
        // ShowCurveAnimation. A curve value of 0.5 turns (10, 20, 30) into (5, 10, 15).
        var before = Snapshot(anim.Transform);

        anim.ShowCurveAnimation();

        var after = Snapshot(anim.Transform);
        var expected = new Vector3(5f, 10f, 15f);
        AssertNear(expected, after[type]);
        foreach (var (other, value) in after)
        {
            // Writing one property moves the world or local view of the same one; nothing else changes.
            if (other != type && !SameProperty(other, type))
            {
                AssertNear(before[other], value);
            }
        }
    }

    [Fact]
    public void TheFirstValueWrittenIsTheCurveAtOneFrameTime()
    {
        var anim = Make(u =>
        {
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            // The line runs from (0, 0) to (1, 1), so x is the timer in seconds. The call itself
            // writes one frame time, and two more frames bring it to three.
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });

        anim.ShowCurveAnimation();
        Assert.Equal(Frame, anim.Transform.LocalPosition.X, 5);

        Host.RunFrames(2);
        Assert.Equal(3 * Frame, anim.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void OnceModeRunsForTheCurveLengthAndLeavesTheLastKeyValue()
    {
        var anim = Make(u =>
        {
            u.targetVector3 = new Vector3(4f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        });

        anim.ShowCurveAnimation();
        // The starting call counts as the first of 15 frames, which makes 0.25 seconds, half of
        // the curve and so half of 4. Another 0.3 seconds goes past the end at 0.5.
        Host.RunFrames(14);
        Assert.Equal(2f, anim.Transform.LocalPosition.X, 3);

        Host.RunSeconds(0.3);
        Assert.Equal(new Vector3(4f, 0f, 0f), anim.Transform.LocalPosition);
        Assert.Equal(0, Running);

        // The sentinel would be overwritten if the routine still wrote after its end. Checking the
        // final value alone could not show this, as a further write would give the same 4.
        anim.Transform.LocalPosition = Sentinel;
        Host.RunFrames(5);
        Assert.Equal(Sentinel, anim.Transform.LocalPosition);
    }

    [Fact]
    public void PastTheLastKeyTheOnceCurveHoldsItsLastValue()
    {
        // A curve whose last key is at 0.5 s, evaluated one frame past it on the final pass, still gives the last key.
        var anim = Make(u =>
        {
            u.animationType = AnimationType.LocalScale;
            u.targetVector3 = Vector3.One;
            u.animationCurveShow = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1.2f), new Keyframe(0.5f, 1f));
        });
        var peak = 0f;
        // The largest scale is gathered along the way because the curve ends at 1, and the end
        // value would not tell whether 1.2 was reached.
        Host.AfterFrame += () => peak = MathF.Max(peak, anim.Transform.LocalScale.X);

        anim.ShowCurveAnimation();
        Host.RunSeconds(1);

        Assert.InRange(peak, 1.19f, 1.2f);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }

    [Fact]
    public void LoopModeRunsFor999SecondsThenEndsByItself()
    {
        // Steps of 0.1 seconds cover 999 seconds in about 10,000 frames, where 60 a second would
        // need about 60,000. The new host needs its own first frame, as in the constructor.
        StartHost(frameSeconds: 0.1);
        Host.RunFrame();
        var anim = Make(u =>
        {
            u.animationMode = WrapMode.Loop;
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        anim.ShowCurveAnimation();

        Host.RunSeconds(998);
        Assert.Equal(1, Running);

        Host.RunSeconds(2);
        Assert.Equal(0, Running);
        var last = anim.Transform.LocalPosition;
        Host.RunFrames(20);
        Assert.Equal(last, anim.Transform.LocalPosition);
    }

    [Theory]
    //          mode,           how it is stopped, ends after one more frame
    [InlineData(WrapMode.Loop, "stop", true)]
    [InlineData(WrapMode.Loop, "disable", true)]
    [InlineData(WrapMode.Once, "stop", false)]
    [InlineData(WrapMode.Once, "disable", false)]
    [InlineData(WrapMode.PingPong, "stop", false)]
    [InlineData(WrapMode.ClampForever, "disable", false)]
    public void OnlyALoopStopsOnRequestAndOnlyAfterOneMoreWrittenFrame(WrapMode mode, string how, bool stops)
    {
        var anim = Make(u =>
        {
            u.animationMode = mode;
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            // The curve lasts 10 seconds, so a once-mode animation cannot end by itself during the
            // few frames of this test. Whatever ends here was stopped.
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 10f, 10f);
        });
        anim.ShowCurveAnimation();
        Host.RunFrames(3);

        if (how == "stop")
        {
            anim.StopUIAnimation();
        }
        else
        {
            anim.Enabled = false;
        }

        // The first sentinel must be overwritten in each case, since even a stopped loop writes
        // one more frame. The second survives only if the routine has ended by then.
        anim.Transform.LocalPosition = Sentinel;
        Host.RunFrame();
        Assert.NotEqual(Sentinel, anim.Transform.LocalPosition);

        anim.Transform.LocalPosition = Sentinel;
        Host.RunFrames(3);
        Assert.Equal(stops, anim.Transform.LocalPosition == Sentinel);
        Assert.Equal(stops ? 0 : 1, Running);
    }

    [Fact]
    public void AfterAStopAFreshStartWritesOneFrameAndEndsUntilTheComponentIsEnabledAgain()
    {
        var anim = Make(u =>
        {
            u.animationMode = WrapMode.Loop;
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 10f, 10f);
        });
        anim.ShowCurveAnimation();
        anim.StopUIAnimation();
        Host.RunFrames(3);
        Assert.Equal(0, Running);

        anim.Transform.LocalPosition = Sentinel;
        // The earlier stop request is still in force, so this start writes its first value and
        // ends within the call. Disabling and enabling the component clears the request.
        anim.ShowCurveAnimation();
        Assert.NotEqual(Sentinel, anim.Transform.LocalPosition);
        Assert.Equal(0, Running);

        anim.Enabled = false;
        anim.Enabled = true;
        // Make left autoPlay off, so enabling alone starts nothing and the explicit call is
        // needed.
        anim.ShowCurveAnimation();
        Host.RunFrames(3);
        Assert.Equal(1, Running);
    }

    [Fact]
    public void EnablingWithAutoPlayStartsAfreshFromTheBeginning()
    {
        var anim = Make(u =>
        {
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 10f, 10f);
        });
        anim.ShowCurveAnimation();
        Host.RunFrames(60);
        // The curve gives x equal to the seconds passed. The starting write and 60 frames make 61
        // frames, or about 1.017.
        Assert.InRange(anim.Transform.LocalPosition.X, 0.99f, 1.02f);

        // A once-mode routine runs on through a disable, so the restart is a second routine beside it.
        anim.autoPlay = true;
        anim.Enabled = false;
        anim.Transform.LocalPosition = Sentinel;
        anim.Enabled = true;

        Assert.Equal(2, Running);
        var fresh = new List<float>();
        Host.AfterFrame += () => fresh.Add(anim.Transform.LocalPosition.X);
        // Unlike disabling the component, deactivating its object ends routines in once mode too.
        // Activation then writes one frame time and the following frame the second, so the first
        // recorded value is 2/60.
        anim.SceneObject.SetActive(false);
        anim.SceneObject.SetActive(true);
        Host.RunFrame();

        // Deactivation ended both; the re-activation started one from timer 0.
        Assert.Equal(1, Running);
        Assert.Equal(2 * Frame, fresh[0], 4);
    }

    [Fact]
    public void DeactivatingTheObjectEndsTheAnimationAtOnce()
    {
        var anim = Make(u =>
        {
            u.animationMode = WrapMode.Loop;
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 10f, 10f);
        });
        anim.ShowCurveAnimation();
        Host.RunFrames(2);

        // No further write is allowed here, in contrast to StopUIAnimation or disabling, after
        // which a loop still writes one frame.
        anim.SceneObject.SetActive(false);
        anim.Transform.LocalPosition = Sentinel;
        Host.RunFrames(3);

        Assert.Equal(0, Running);
        Assert.Equal(Sentinel, anim.Transform.LocalPosition);
    }

    [Theory]
    // Start (0, 0, 0, 0), target (1, 0.5, 0.25, 1); the fraction is clamped to [0, 1].
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    public void ImageColourFollowsTheClampedCurve(float a, float fraction)
    {
        // The animation is added to the image's own object through the "on" argument, because it
        // looks for the Image there. Unlike vectors, colours stop at the target: a curve value of
        // 1.7 gives the same result as 1.
        var image = Host.CreateObject("Img").AddComponent<Image>();
        var anim = Make(
            u =>
            {
                u.animationType = AnimationType.ImgColor;
                u.startColor = new Color(0f, 0f, 0f, 0f);
                u.targetColor = new Color(1f, 0.5f, 0.25f, 1f);
                u.animationCurveShow = AnimationCurve.Constant(0f, 1f, a);
            },
            on: image.SceneObject);

        anim.ShowCurveAnimation();

        Assert.Equal(new Color(fraction, 0.5f * fraction, 0.25f * fraction, fraction), image.Color);
    }

    [Fact]
    public void ImageColourWithoutAnImageLogsAndStartsNothing()
    {
        var anim = Make(u =>
        {
            u.animationType = AnimationType.ImgColor;
            u.animationCurveShow = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });

        anim.ShowCurveAnimation();

        Assert.Contains("UI Animation Error, Image NULL", Lines(LogLevel.Error));
        Assert.Equal(0, Running);
        // A missing Image is reported and not added, whereas a missing CanvasGroup is created in
        // the GroupAlpha case.
        Assert.Null(anim.GetComponent<Image>());
    }

    [Theory]
    // Start 0.2, target 0.8; the fraction is clamped to [0, 1].
    [InlineData(-1f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 0.8f)]
    public void GroupAlphaAddsAGroupWhenMissingAndFollowsTheClampedCurve(float a, float expected)
    {
        // The alpha goes from start to target by the clamped fraction: 0.2 + 0.6·0.5 = 0.5, while
        // -1 stays at 0.2 and 2 stops at 0.8.
        var anim = Make(u =>
        {
            u.animationType = AnimationType.GroupAlpha;
            u.startAlpha = 0.2f;
            u.targetAlpha = 0.8f;
            u.animationCurveShow = AnimationCurve.Constant(0f, 1f, a);
        });
        Assert.Null(anim.GetComponent<CanvasGroup>());

        anim.ShowCurveAnimation();

        var group = anim.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(expected, group!.Alpha, 5);

        // A second start uses the group that is there.
        anim.ShowCurveAnimation();
        var groups = new List<CanvasGroup>();
        anim.SceneObject.GetComponents(groups);
        Assert.Single(groups);
    }

    [Theory]
    [InlineData(AnimationType.LocalPosition)]
    [InlineData(AnimationType.LocalScale)]
    [InlineData(AnimationType.ImgColor)]
    [InlineData(AnimationType.GroupAlpha)]
    public void ACurveWithFewerThanTwoKeysWritesNothing(AnimationType type)
    {
        // Black, and the group's 0.6 below, differ from what the animation would write, so a
        // single write would be noticed. The lone key has value 1, which would otherwise give the
        // full target.
        var image = Host.CreateObject("Img").AddComponent<Image>(i => i.Color = Color.Black);
        var anim = Make(
            u =>
            {
                u.animationType = type;
                u.targetVector3 = new Vector3(5f, 5f, 5f);
                u.targetColor = Color.Red;
                u.startAlpha = 0.3f;
                u.animationCurveShow = new AnimationCurve(new Keyframe(0f, 1f));
            },
            on: image.SceneObject);
        image.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.6f);

        anim.ShowCurveAnimation();
        Host.RunFrames(3);

        Assert.Equal(0, Running);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.Equal(Color.Black, image.Color);
        Assert.Equal(0.6f, anim.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(100)]
    public void ATypeOutsideTheSevenStartsNothing(int type)
    {
        // The values lie just past the end, just below the start and far outside the enum. Such a
        // type is ignored silently, without the error line that a missing Image causes.
        var anim = Make(u =>
        {
            u.animationType = (AnimationType)type;
            u.targetVector3 = new Vector3(5f, 5f, 5f);
            u.animationCurveShow = AnimationCurve.Constant(0f, 1f, 1f);
        });

        anim.ShowCurveAnimation();
        Host.RunFrames(2);

        Assert.Equal(0, Running);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
        Assert.Null(anim.GetComponent<CanvasGroup>());
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void AutoPlayStartsWhenEnabledAndSetsTheCurvesWrapMode()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Make is not used because it turns autoPlay off; here the default stays on. The settings
        // from the callback are already in force when the component starts, which is why the curve
        // shows ping-pong at once.
        var anim = Host.CreateObject("Auto").AddComponent<UIAnimation>(u =>
        {
            u.animationMode = WrapMode.PingPong;
            u.targetVector3 = new Vector3(1f, 0f, 0f);
            u.animationCurveShow = curve;
        });

        Assert.Equal(WrapMode.PingPong, curve.PostWrapMode);
        Assert.Equal(1, Running);

        // Ping-pong past the last key comes back down.
        Host.RunSeconds(1.5);
        // After 1.5 seconds on a curve of 1 second, the value has gone up to 1 and halfway back.
        Assert.InRange(anim.Transform.LocalPosition.X, 0.45f, 0.55f);
    }

    private UIAnimation Make(Action<UIAnimation> configure, Transform? parent = null, SceneObject? on = null)
    {
        // An object passed as "on" is used as it is, and "parent" then has no effect.
        var obj = on ?? Host.CreateObject("Animated", parent);
        return obj.AddComponent<UIAnimation>(u =>
        {
            // Set before configure runs, so that adding the component starts nothing, yet a test
            // can still switch autoPlay on in its own settings.
            u.autoPlay = false;
            configure(u);
        });
    }

    private static Dictionary<AnimationType, Vector3> Snapshot(Transform t) => new()
    {
        [AnimationType.LocalPosition] = t.LocalPosition,
        [AnimationType.Position] = t.Position,
        [AnimationType.LocalEulerAngles] = t.LocalEulerAngles,
        [AnimationType.EulerAngles] = t.EulerAngles,
        [AnimationType.LocalScale] = t.LocalScale,
    };

    /// <summary>
    /// Local and world position are two views of one value, and so are the angles, so a write to
    /// one may change the other. Scale has no partner here and must stay as it was when something
    /// else is written.
    /// </summary>
    private static bool SameProperty(AnimationType a, AnimationType b) =>
        (IsPosition(a) && IsPosition(b)) || (IsAngle(a) && IsAngle(b));

    private static bool IsPosition(AnimationType t) => t is AnimationType.LocalPosition or AnimationType.Position;

    private static bool IsAngle(AnimationType t) => t is AnimationType.LocalEulerAngles or AnimationType.EulerAngles;

    /// <summary>
    /// The tolerance absorbs rounding from converting between local and world values under the
    /// turned and scaled parent.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
