/*
 * Steps the host at a fixed frame length and compares the progress bar's fill with values worked
 * out from the number of frames run. The tests get their bar from a started game: Bar returns it
 * as the scene leaves it, while ShownBar also shows it and runs a frame, so that easing starts
 * from an empty bar. Waits longer than the 0.3 s ease check where a fill comes to rest.
 */
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>
/// The progress bar's fill, at 60 frames a second: each report eases from the fill it finds toward its own value
/// over 0.3 s of real time, taking its first step at once and one more at the end of every frame.
/// </summary>
public class ProgressTests : RunTest
{
    /// <summary>
    /// Has to match the frame length passed to the base constructor, or the expected fills below
    /// are wrong.
    /// </summary>
    private const float Frame = 1f / 60f;

    public ProgressTests()
        : base(1.0 / 60.0)
    {
    }

    [Fact]
    public void AReportWhileTheBarIsHiddenChangesNothingAndTheShownBarStartsEmpty()
    {
        var bar = Bar();
        // A fill of one half tells "left alone" apart from both the reported 0.8 and a reset to
        // zero.
        bar.playerProgress!.FillAmount = 0.5f;

        bar.UpdateProgress(0.8f);
        Host.RunFrames(30);
        Assert.Equal(0.5f, bar.playerProgress.FillAmount);

        bar.Show();
        Host.RunFrame();
        Assert.Equal(0f, bar.playerProgress.FillAmount);
    }

    /// <summary>
    /// Steps are frames plus one, as the first is taken inside the report. A full ease is 0.3 × 60
    /// = 18 steps, so 16 frames give 17/18 of 0.6, about 0.567.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(16, 17)]
    public void OneReportEasesLinearlyOnRealTime(int frames, int steps)
    {
        var bar = ShownBar();
        // At half speed an ease on game time would lag behind the expected fill.
        Host.Clock.TimeScale = 0.5f;

        bar.UpdateProgress(0.6f);
        Host.RunFrames(frames);

        Assert.Equal(0.6f * steps * Frame / Progress.FILL_DURATION, bar.playerProgress!.FillAmount, 1e-4f);
    }

    [Fact]
    public void OneReportEndsExactlyOnItsValue()
    {
        var bar = ShownBar();

        bar.UpdateProgress(0.6f);
        Host.RunSeconds(0.4);

        Assert.Equal(0.6f, bar.playerProgress!.FillAmount);
    }

    [Fact]
    public void ReportsEveryFrameTrailTheValueAndLandOnTheLastOne()
    {
        var bar = ShownBar();
        var value = 0f;
        for (var i = 0; i < 40; i++)
        {
            value += 0.01f;
            bar.UpdateProgress(value);
            Host.RunFrame();
            // Each new report restarts the ease from the current fill, so the bar stays below a
            // value that keeps rising.
            Assert.True(bar.playerProgress!.FillAmount < value);
        }

        Host.RunSeconds(0.35);

        Assert.Equal(value, bar.playerProgress!.FillAmount);
    }

    [Fact]
    public void AValueAboveOneIsShownAsFull()
    {
        var bar = ShownBar();

        bar.UpdateProgress(1.7f);
        Host.RunSeconds(0.4);

        Assert.Equal(1f, bar.playerProgress!.FillAmount);
    }

    [Fact]
    public void HidingTheBarEndsItsEasesAndShowingItAgainStartsAfresh()
    {
        var bar = ShownBar();
        bar.UpdateProgress(0.9f);
        Host.RunFrames(3);
        var partway = bar.playerProgress!.FillAmount;

        bar.Hide();
        // Longer than a whole ease, so an unchanged fill means the ease has ended.
        Host.RunSeconds(0.4);
        Assert.Equal(partway, bar.playerProgress.FillAmount);

        bar.Show();
        bar.UpdateProgress(0.3f);
        Host.RunSeconds(0.4);
        // Landing on 0.3 shows that nothing of the earlier ease toward 0.9 is still pulling the
        // fill.
        Assert.Equal(0.3f, bar.playerProgress.FillAmount);
    }

    [Fact]
    public void ReportingEveryFrameAllocatesNothingOnceWarm()
    {
        var bar = ShownBar();

        // Long enough for the advertisements to finish loading, which allocates once.
        for (var i = 0; i < 200; i++)
        {
            bar.UpdateProgress(i / 400f);
            Host.RunFrame();
        }

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Values go on from 0.6 to 0.895, above the warm-up's last 0.4975, so the measured
                // frames have real easing to do.
                bar.UpdateProgress(0.6f + (i / 200f));
                Host.RunFrame();
            }
        });

        Assert.Equal(0, allocated);
    }

    private Progress Bar() => StartGame().playUI!.m_progress!;

    private Progress ShownBar()
    {
        var bar = Bar();
        bar.Show();
        // This frame lets the shown bar settle at empty before a test reports to it.
        Host.RunFrame();
        return bar;
    }
}
