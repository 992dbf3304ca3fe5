/*
 * Drives a FeverControl through UpdateProgress, TimeUpdateFever, HideFever and ShowMask, and reads
 * the result from the fixture's canvas groups, bars and title. Each test gets its own fixture from
 * the constructor, which also runs the frame in which the meter sets itself up, so tests begin
 * with a hidden meter. Durations are written as seconds times Fps, and FramesUntil measures when a
 * change happens. Ranges of a few frames absorb rounding at the ends of fades.
 */
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>
/// The fever meter over time, at 60 frames a second. Operations are called between frames, as a feeder's would be
/// from another component's frame hook; "frame n" counts frames run since the call.
/// </summary>
public class FeverControlTests : GameTest
{
    private const int Fps = 60;

    private readonly FeverMeterFixture _m;

    public FeverControlTests()
    {
        _m = new FeverMeterFixture(Host);

        // The meter sets itself up before its first frame.
        Host.RunFrame();
    }

    private FeverControl Meter => _m.Meter;

    [Fact]
    public void WithNothingFedTheMeterStaysInvisible()
    {
        Host.RunFrames(5 * Fps);

        Assert.Equal(0f, _m.Group.Alpha);
        Assert.False(_m.Title.ActiveSelf);
        Assert.False(_m.IsFeverBarShown);
        Assert.False(_m.Mask.SceneObject.ActiveSelf);
        Assert.True(Meter.m_bIsHide);
        Assert.False(Meter.m_bIsFever);
    }

    [Fact]
    public void AFeedFadesTheMeterInWithinATenthOfASecond()
    {
        // A tenth of a second is 6 frames. The first must already show a partial fade, and the
        // sixth must have reached exactly 1.
        Meter.UpdateProgress(0.5f);
        Host.RunFrame();
        var early = _m.Group.Alpha;
        Host.RunFrames((Fps / 10) - 1);

        Assert.InRange(early, 0.01f, 0.99f);
        Assert.Equal(1f, _m.Group.Alpha);
        Assert.False(Meter.m_bIsHide);
    }

    // The bar counts real time: a slowed or stopped game does not hold it back.
    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.8f, 0.2f, 1f)]
    [InlineData(0.3f, 1f, 0.5f)]
    public void TheNormalBarMovesFromItsFillToTheValueInThreeTenthsOfASecond(float from, float to, float timeScale)
    {
        // Only the normal bar gets the starting fill, while the fever bar is still at the
        // fixture's 0. Equal fills from frame 1 on therefore show that the fever bar takes the
        // normal bar's value instead of moving from its own.
        _m.Normal.FillAmount = from;
        Host.Clock.TimeScale = timeScale;
        Meter.UpdateProgress(to);

        var fills = new List<(float Normal, float Fever)>();
        for (var i = 0; i < 20; i++)
        {
            Host.RunFrame();
            fills.Add((_m.Normal.FillAmount, _m.Fever.FillAmount));
        }

        // Frames 1–16 are on the way (both bars alike, moving toward the value); by frame 19 it is exact.
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(fills[i].Normal, fills[i].Fever);
            Assert.True(Math.Abs(to - fills[i].Normal) < Math.Abs(to - from), $"frame {i + 1}: {fills[i].Normal}");
            if (i > 0)
            {
                Assert.True(Math.Abs(to - fills[i].Normal) < Math.Abs(to - fills[i - 1].Normal), $"frame {i + 1} did not move on");
            }
        }

        Assert.Equal((to, to), fills[^1]);
    }

    [Fact]
    public void TheMeterFadesOutOverHalfASecondOnceUnfedForOneAndAHalfSeconds()
    {
        Meter.UpdateProgress(0.5f);
        Host.RunFrames(Fps);

        // A second feed a second later restarts the idle count.
        Meter.UpdateProgress(0.6f);
        // These 87 frames end just short of the 90 that make up 1.5 seconds. Had the second feed
        // not restarted the count, the fade would have begun about 30 frames after it.
        Host.RunFrames((int)(1.45f * Fps));
        Assert.Equal(1f, _m.Group.Alpha);
        Assert.False(Meter.m_bIsHide);

        var fadeStart = FramesUntil(() => _m.Group.Alpha < 1f, Fps);
        Assert.InRange(fadeStart, 1, 6);
        // The hide flag is already set when the fade begins, not when the meter has become
        // invisible.
        Assert.True(Meter.m_bIsHide);
        var fadeLength = FramesUntil(() => _m.Group.Alpha == 0f, Fps);
        Assert.InRange(fadeLength, (Fps / 2) - 3, (Fps / 2) + 1);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    public void OnlyAFullBarStartsFever(float value, bool startsFever)
    {
        // One frame later the drawn fill is still on its way to the value, so fever depends on the
        // value passed in and not on what the bar shows.
        Meter.UpdateProgress(value);
        Host.RunFrame();

        Assert.Equal(startsFever, Meter.m_bIsFever);
        Assert.Equal(startsFever, _m.Title.ActiveSelf);
        Assert.Equal(startsFever, _m.Mask.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FeverStartShowsTheMaskForOneAndAHalfSecondsThenFadesItOverOne()
    {
        Meter.UpdateProgress(1f);
        Assert.Equal(1f, _m.Mask.Alpha);

        Host.RunFrames((int)(1.45f * Fps));
        Assert.Equal(1f, _m.Mask.Alpha);
        Assert.True(_m.Mask.SceneObject.ActiveSelf);

        // This reaches frame 120, or 2 seconds: 1.5 at full opacity and half of the one-second
        // fade, so alpha is near 0.5. The next 33 frames reach 2.55 seconds, just past the end at
        // 2.5.
        Host.RunFrames((int)(0.55f * Fps));
        Assert.InRange(_m.Mask.Alpha, 0.3f, 0.7f);
        Assert.True(_m.Mask.SceneObject.ActiveSelf);

        Host.RunFrames((int)(0.55f * Fps));
        Assert.Equal(0f, _m.Mask.Alpha);
        Assert.False(_m.Mask.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTitlePopsToOnePointTwoSettlesAtOneAndShrinksAwayAboutOnePointFourSecondsLater()
    {
        var scales = new List<float>();
        Host.AfterFrame += () => scales.Add(_m.Title.Transform.LocalScale.X);
        Meter.UpdateProgress(1f);
        Assert.Equal(0f, _m.Title.Transform.LocalScale.X);
        Host.RunFrames(2 * Fps);

        // The list gets one entry after each frame, so index n holds frame n + 1. That is why 1 is
        // added to or taken from the indexes here.
        var peak = scales.IndexOf(scales.Max());
        Assert.InRange(scales[peak], 1.19f, 1.2f);
        Assert.InRange(peak + 1, (int)(0.3f * Fps) - 1, (int)(0.3f * Fps) + 2);
        Assert.Equal(1f, scales[(int)(0.75f * Fps) - 1]);
        Assert.InRange(scales[(int)(1.15f * Fps) - 1], 0.05f, 0.95f);
        // The search starts at the peak because the title also has scale 0 when the pop begins,
        // and that zero must not count as the end.
        var gone = scales.IndexOf(0f, peak) + 1;
        Assert.InRange(gone, (int)(1.4f * Fps), (int)(1.4f * Fps) + 4);
        Assert.True(_m.Title.ActiveSelf);
    }

    [Fact]
    public void FeverStartsOnceUntilItIsEnded()
    {
        Meter.UpdateProgress(1f);
        // Three seconds outlast both the title's 1.4 and the mask's 2.5, so anything visible after
        // the next feed could only come from a second start.
        Host.RunFrames(3 * Fps);

        // While fever is on, another full bar pops nothing and flashes nothing.
        Meter.UpdateProgress(1f);
        Host.RunFrames(Fps / 4);
        Assert.Equal(0f, _m.Title.Transform.LocalScale.X);
        Assert.False(_m.Mask.SceneObject.ActiveSelf);

        Meter.HideFever();
        Meter.UpdateProgress(1f);
        Host.RunFrames(Fps / 4);
        Assert.True(Meter.m_bIsFever);
        Assert.True(_m.Title.Transform.LocalScale.X > 0.5f);
        Assert.True(_m.Mask.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FeedingTheFeverBarEveryFrameKeepsItFullyShownUntilTheFeedStops()
    {
        // Two seconds of feeding is longer than the 1.5 idle seconds, so the meter stays visible
        // only if each call restarts the count.
        for (var i = 0; i < 2 * Fps; i++)
        {
            Meter.TimeUpdateFever(0.4f);

            // At once, with no fade.
            Assert.Equal(1f, _m.Group.Alpha);
            Host.RunFrame();
            Assert.Equal(1f, _m.Group.Alpha);
            Assert.True(_m.IsFeverBarShown);
            Assert.False(_m.IsNormalBarShown);
            Assert.Equal(0.4f, _m.Fever.FillAmount);
            Assert.Equal(0.4f, _m.Normal.FillAmount);
        }

        var fadeStart = FramesUntil(() => _m.Group.Alpha < 1f, 2 * Fps);
        // The last feed came before the loop's final frame, which already used up one of the 90
        // idle frames. Hence the lower bound of 89.
        Assert.InRange(fadeStart, (int)(1.5f * Fps) - 1, (int)(1.5f * Fps) + 3);
        Assert.InRange(FramesUntil(() => _m.Group.Alpha == 0f, Fps), (Fps / 2) - 3, (Fps / 2) + 1);
    }

    [Fact]
    public void HideFeverEndsFeverAndShowsTheNormalBarLeavingFillAndOpacity()
    {
        Meter.UpdateProgress(1f);
        Host.RunFrames(Fps / 2);
        Meter.TimeUpdateFever(0.7f);
        Host.RunFrame();

        // No frame runs between this call and the checks, so the flag and the bars must change
        // within the call itself.
        Meter.HideFever();

        Assert.False(Meter.m_bIsFever);
        Assert.True(_m.IsNormalBarShown);
        Assert.False(_m.IsFeverBarShown);
        Assert.Equal(0.7f, _m.Fever.FillAmount);
        Assert.Equal(1f, _m.Group.Alpha);
    }

    // Steps: "T" feeds the fever bar 0.5, "U<v>" feeds the normal bar v, "H" ends fever.
    [Theory]
    [InlineData("U0.5", true, false)]
    [InlineData("U1", true, false)]
    [InlineData("T", false, true)]
    [InlineData("T U0.5", true, false)]
    [InlineData("T U1", false, true)]
    [InlineData("U1 T U0.3", false, true)]
    [InlineData("U1 T H", true, false)]
    [InlineData("U1 T H U0.3", true, false)]
    public void WhichBarShows(string steps, bool normalShown, bool feverShown)
    {
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'T':
                    Meter.TimeUpdateFever(0.5f);
                    break;
                case 'H':
                    Meter.HideFever();
                    break;
                default:
                    // The invariant culture keeps "0.5" readable on machines whose decimal
                    // separator is a comma.
                    Meter.UpdateProgress(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }

            Host.RunFrame();
        }

        Assert.Equal(normalShown, _m.IsNormalBarShown);
        Assert.Equal(feverShown, _m.IsFeverBarShown);
    }

    [Fact]
    public void ShowMaskFlashesTheMaskAloneWithoutShowingTheMeter()
    {
        Meter.ShowMask();
        Assert.True(_m.Mask.SceneObject.ActiveSelf);
        Assert.Equal(1f, _m.Mask.Alpha);

        Host.RunFrames(3 * Fps);

        Assert.False(_m.Mask.SceneObject.ActiveSelf);
        Assert.Equal(0f, _m.Group.Alpha);
        Assert.False(Meter.m_bIsFever);
        Assert.False(_m.Title.ActiveSelf);
    }

    [Fact]
    public void AMissingReferenceNamesTheFieldAndTheObject()
    {
        // No configure callback is passed, so the references stay unset. The failure surfaces when
        // the next frame runs, not when the component is added.
        Host.Build(() => Host.CreateObject("BrokenMeter").AddComponent<FeverControl>());

        var fault = Assert.Throws<InvalidOperationException>(Host.RunFrame);

        Assert.Contains("m_objTitle", fault.Message);
        Assert.Contains("BrokenMeter", fault.Message);
    }

    /// <summary>Frames run until <paramref name="condition"/> holds (checked after each frame).</summary>
    private int FramesUntil(Func<bool> condition, int limit)
    {
        for (var n = 1; n <= limit; n++)
        {
            Host.RunFrame();
            if (condition())
            {
                return n;
            }
        }

        // Throwing keeps a condition that was never met from being mistaken for a frame count. At
        // least one frame is run before the first check, so the smallest result is 1.
        throw new Xunit.Sdk.XunitException($"not within {limit} frames");
    }
}
