/*
 * Checks a health bar that floats over a character: its fill, its status label, its tint and when
 * it shows or hides. The constructor builds the bar and sets its fill without showing it.
 * UpdateProgress then shows the bar and starts the changes that the tests follow by advancing the
 * host's time. TrackPeakScale records the label's largest scale across frames, as a pulse could be
 * over by the time a test looks.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

public class HealthProgressTests : GameTest
{
    private const float Duration = 0.3f;

    private readonly HealthProgress _bar;

    public HealthProgressTests()
    {
        var character = Host.CreateObject("Character");
        _bar = HealthBarBuilder.Build(Host, character.Transform);
        // The starting fill is one third, the point from which the easing test works out its
        // halfway value.
        _bar.InitValue(2f / 6f);
        Host.RunFrame();
    }

    private Text Label => _bar.m_statusText;

    private float Fill => _bar.m_healthProgress.FillAmount;

    [Fact]
    public void AtSetUpTheFillIsSetButTheBarStaysHidden()
    {
        Assert.Equal(1f / 3f, Fill, 5);
        Assert.False(_bar.m_fIsShow);
        Assert.False(_bar.m_objProgress.ActiveSelf);
        // The value -1 means no status has been shown yet, so the first update has no earlier band
        // to differ from.
        Assert.Equal(-1, _bar.currentStatus);
    }

    [Fact]
    public void TheFirstUpdateShowsTheLabelWithoutAFlash()
    {
        var sceneColour = Label.Color;
        // Tracking starts before the update, so a pulse on its very first frame would be caught.
        var peak = TrackPeakScale();

        _bar.UpdateProgress(2f / 6f, 1, Duration);
        Host.RunSeconds(0.8);

        Assert.True(_bar.m_objProgress.ActiveInHierarchy);
        Assert.Equal("Normal", Label.Value);
        Assert.Equal(sceneColour, Label.Color);
        Assert.Equal(1f, peak());
        Assert.Equal(1, _bar.currentStatus);
    }

    [Theory]
    // Status index: 0 Health (green), 1 Normal (orange), 2 Weak (red).
    //          from, to, label,    flash colour
    [InlineData(1, 0, "Health", "#00DF7E")]
    [InlineData(1, 2, "Weak", "#F93134")]
    [InlineData(0, 1, "Normal", "#FC8802")]
    [InlineData(2, 0, "Health", "#00DF7E")]
    public void AChangeOfBandFlashesAndPulsesTheLabelThenTurnsItWhite(int from, int to, string label, string flash)
    {
        // The first update only sets the starting band, and the second makes the change under
        // test. The second in between lets the first one's effects end before tracking starts.
        _bar.UpdateProgress(0.5f, from, Duration);
        Host.RunSeconds(1);
        var peak = TrackPeakScale();

        _bar.UpdateProgress(0.6f, to, Duration);

        Assert.Equal(label, Label.Value);
        // Text and colour change within the call, with no frame run yet; only the pulse and the
        // return to white take time.
        Assert.Equal(G.Color16ToColor(flash), Label.Color);
        Host.RunSeconds(0.3);
        // The label has reached twice its size by 0.3 seconds and still wears the flash colour. By
        // 0.55 seconds it is back at scale 1 and white.
        Assert.Equal(2f, peak(), 3);
        Assert.Equal(G.Color16ToColor(flash), Label.Color);

        Host.RunSeconds(0.25);
        Assert.Equal(Vector3.One, Label.Transform.LocalScale);
        Assert.Equal(Color.White, Label.Color);
    }

    [Fact]
    public void AnUpdateInTheSameBandDoesNotFlash()
    {
        _bar.UpdateProgress(0.5f, 1, Duration);
        Host.RunSeconds(1);
        // Black is neither a flash colour nor the white the label rests in, so any write to the
        // colour would show.
        Label.Color = Color.Black;
        var peak = TrackPeakScale();

        _bar.UpdateProgress(0.66f, 1, Duration);
        Host.RunSeconds(0.8);

        Assert.Equal(Color.Black, Label.Color);
        Assert.Equal(1f, peak());
    }

    [Fact]
    public void TheFillEasesToTheTargetOverTheDurationAndEndsExactlyOnIt()
    {
        _bar.UpdateProgress(4f / 6f, 1, Duration);
        Host.RunSeconds(0.15);
        // The fill goes from 1/3 to 2/3, so its middle is 0.5. The range around it leaves room for
        // the easing curve and for whole frames.
        Assert.InRange(Fill, 0.45f, 0.56f);

        Host.RunSeconds(0.25);
        // No tolerance is given: the last step has to assign the target itself and not a value
        // that only comes near it.
        Assert.Equal(4f / 6f, Fill);
    }

    [Fact]
    public void TheFillMovesOnRealTimeDuringAPause()
    {
        // A time scale of zero stops scaled time, so a fill driven by it would stay at one third.
        Host.Clock.TimeScale = 0f;

        _bar.UpdateProgress(1f, 0, Duration);
        Host.RunSeconds(0.5);

        Assert.Equal(1f, Fill);
    }

    /// <summary>
    /// The two rows cover a second target further along the same way (0.5, then 0.667) and one that
    /// turns the fill back (1, then 0.5).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f / 6f)]
    [InlineData(1f, 0.5f)]
    public void TwoUpdatesWithinTheDurationEndAtTheSecondTarget(float first, float second)
    {
        _bar.UpdateProgress(first, 1, Duration);
        // The first fill still has 0.2 of its 0.3 seconds to go, so it must not write its own
        // target after the second has begun.
        Host.RunSeconds(0.1);
        _bar.UpdateProgress(second, 1, Duration);

        Host.RunSeconds(0.6);

        Assert.Equal(second, Fill);
    }

    [Fact]
    public void TenQuietSecondsHideTheBarAndTheNextUpdateShowsItAgain()
    {
        _bar.UpdateProgress(0.5f, 1, Duration);
        // The waits bracket the ten seconds: the bar shows at 9.9 and is hidden at 10.1.
        Host.RunSeconds(9.9);
        Assert.True(_bar.m_objProgress.ActiveSelf);

        Host.RunSeconds(0.2);
        Assert.False(_bar.m_objProgress.ActiveSelf);
        Assert.False(_bar.m_fIsShow);
        // The timer goes back to zero on hiding, so the next showing gets its full ten seconds.
        Assert.Equal(0f, _bar.m_fTimer);

        _bar.UpdateProgress(0.66f, 1, Duration);
        Assert.True(_bar.m_objProgress.ActiveSelf);
        Host.RunSeconds(0.5);

        // The fill stayed while hidden and goes on from there.
        Assert.Equal(0.66f, Fill);
    }

    [Fact]
    public void EachUpdateStartsTheQuietSpellAgain()
    {
        _bar.UpdateProgress(0.5f, 1, Duration);
        Host.RunSeconds(6);
        _bar.UpdateProgress(0.66f, 1, Duration);

        // This is 15.5 seconds after the first update but 9.5 after the second, so the bar shows
        // only if the second restarted the count. The next wait takes it to 10.1.
        Host.RunSeconds(9.5);
        Assert.True(_bar.m_objProgress.ActiveSelf);
        Host.RunSeconds(0.6);
        Assert.False(_bar.m_objProgress.ActiveSelf);
    }

    [Fact]
    public void HideWorksAtOnceAndKeepsTheFill()
    {
        _bar.UpdateProgress(0.5f, 1, Duration);
        Host.RunSeconds(0.5);

        _bar.Hide();

        Assert.False(_bar.m_objProgress.ActiveSelf);
        Assert.Equal(0.5f, Fill);
    }

    /// <summary>
    /// The values lie just outside the range 0 to 2. Although currentStatus holds -1 at set-up, it
    /// is not accepted as an argument.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AStatusIndexOutsideTheThreeIsRefusedByName(int status)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _bar.UpdateProgress(0.5f, status, Duration));

        Assert.Equal("status", error.ParamName);
        // The status has to be checked before the bar is shown, so that a refused call leaves it
        // hidden.
        Assert.False(_bar.m_objProgress.ActiveSelf);
    }

    [Fact]
    public void TheBuiltBarIsAWorldCanvasOverItsParentWithEveryReferenceInsideIt()
    {
        var root = _bar.SceneObject;
        var canvas = root.GetComponent<Canvas>();

        Assert.NotNull(canvas);
        Assert.Equal(RenderMode.WorldSpace, canvas!.RenderMode);
        Assert.Equal("Character", root.Transform.Parent!.SceneObject.Name);
        Assert.True(root.Transform.LocalPosition.Y > 1f);
        // The part that gets hidden is a child of the object holding the component, so hiding it
        // leaves the component's own object active.
        Assert.Same(root.Transform, _bar.m_objProgress.Transform.Parent);
        Assert.True(IsBelow(_bar.m_healthProgress.Transform, _bar.m_objProgress.Transform));
        Assert.True(IsBelow(Label.Transform, _bar.m_objProgress.Transform));
        Assert.Equal(FillMethod.Horizontal, _bar.m_healthProgress.FillMethod);
        Assert.Equal(3, _bar.progressStatus.Length);
        // The three bands use the same picture, so the tint is what tells them apart.
        Assert.All(_bar.progressStatus, s => Assert.Equal("bar-fill", s));
    }

    [Fact]
    public void TheFillTakesTheBandTintWithItsPicture()
    {
        _bar.UpdateProgress(1f, 0, Duration);
        // The colour is read straight after the call, so the tint must change at once and not with
        // the easing fill.
        var health = _bar.m_healthProgress.Color;
        _bar.UpdateProgress(0.1f, 2, Duration);
        var weak = _bar.m_healthProgress.Color;

        Assert.Equal(G.Color16ToColor(_bar.progressStatusColors[0]), health);
        Assert.Equal(G.Color16ToColor(_bar.progressStatusColors[2]), weak);
        Assert.NotEqual(health, weak);
    }

    [Fact]
    public void TheBarCannotBeBuiltInsideAnotherCanvas()
    {
        var screen = Host.CreateObject("Screen");
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>();
        // The parent handed to the builder has no canvas of its own; the canvas sits one level up.
        // The builder must therefore look at the ancestors too, and its error names the parent it
        // was given.
        var inside = Host.CreateObject("Inside", screen.Transform);

        var error = Assert.Throws<ArgumentException>(() => HealthBarBuilder.Build(Host, inside.Transform));
        Assert.Contains("'Inside'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The peak starts at the current scale and is raised after each frame. The returned function
    /// reads it as it stands at that moment, and the handler stays attached for the rest of the
    /// test.
    /// </summary>
    private Func<float> TrackPeakScale()
    {
        var peak = Label.Transform.LocalScale.X;
        Host.AfterFrame += () => peak = MathF.Max(peak, Label.Transform.LocalScale.X);
        return () => peak;
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        // The walk starts at the parent, so an object does not count as below itself, and it ends
        // with false once the root has been passed.
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
