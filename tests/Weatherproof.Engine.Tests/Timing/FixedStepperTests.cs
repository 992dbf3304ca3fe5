/*
 * Checks that FixedStepper turns frame times of various lengths into whole steps of 0.02 s without
 * losing time, up to a limit per frame.
 */
using Weatherproof.Engine.Timing;

namespace Weatherproof.Engine.Tests.Timing;

public class FixedStepperTests
{
    [Theory]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(1.0 / 30.0, 30, 50)]
    [InlineData(0.02, 100, 100)]
    [InlineData(0.1, 10, 50)]
    [InlineData(1.0 / 144.0, 144, 50)]
    public void StepsAddUpToTheElapsedTime(double frame, int frames, int expectedSteps)
    {
        var stepper = new FixedStepper(0.02);
        var total = 0;
        for (var i = 0; i < frames; i++)
        {
            // The cast rounds 0.02 slightly down, yet 100 such frames must still give 100 steps.
            total += stepper.Advance((float)frame);
        }

        Assert.Equal(expectedSteps, total);
    }

    [Fact]
    public void ABacklogBeyondTheMaximumIsDropped()
    {
        var stepper = new FixedStepper(0.02, maxStepsPerFrame: 5);

        // One second holds 50 steps: 5 are run and the other 45 are forgotten, not carried over.
        Assert.Equal(5, stepper.Advance(1.0));
        Assert.Equal(0, stepper.Advance(0.0));
    }

    [Fact]
    public void NoTimeNoSteps() => Assert.Equal(0, new FixedStepper(0.02).Advance(0));
}
