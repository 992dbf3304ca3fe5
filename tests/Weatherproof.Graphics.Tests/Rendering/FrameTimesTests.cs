/*
 * Checks how FrameTimes turns recorded frame times into percentiles. Each test fills a recorder of
 * fixed capacity through Add, then asks for Percentile, with or without a number of leading frames
 * to skip.
 */
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

public class FrameTimesTests
{
    // Columns: recorded milliseconds, warm-up frames skipped, percentile, expected.
    [Theory]
    [InlineData("5 1 4 2 3", 0, 50.0, 3.0)]
    [InlineData("5 1 4 2 3", 0, 100.0, 5.0)]
    [InlineData("5 1 4 2 3", 0, 0.0, 1.0)]
    [InlineData("90 80 1 2 3 4", 2, 50.0, 2.0)]
    [InlineData("90 80 1 2 3 4", 2, 99.0, 4.0)]
    [InlineData("7", 0, 99.0, 7.0)]
    public void PercentilesAreReadFromTheFramesAfterTheWarmUp(string recorded, int warmUp, double percent, double expected)
    {
        // Each row has fewer than 16 frames, so capacity plays no part here. With an even count
        // the lower middle is taken: 50 % of 1 2 3 4 is 2, not 2.5.
        var times = new FrameTimes(16);
        foreach (var ms in recorded.Split(' '))
        {
            times.Add(double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, times.Percentile(percent, warmUp));
    }

    [Fact]
    public void FramesBeyondTheCapacityAreDroppedAndAskingTwiceGivesTheSameAnswer()
    {
        var times = new FrameTimes(3);
        foreach (var ms in new[] { 3.0, 1.0, 2.0, 100.0, 200.0 })
        {
            times.Add(ms);
        }

        Assert.Equal(3, times.Count);
        Assert.Equal(3.0, times.Percentile(100));
        Assert.Equal(2.0, times.Percentile(50));
        // Asked again because an answer must not disturb the stored frames.
        Assert.Equal(2.0, times.Percentile(50));
    }

    [Fact]
    public void WithNothingLeftAfterTheWarmUpThereIsNoPercentile()
    {
        var times = new FrameTimes(4);
        times.Add(1.0);

        // Skipping more frames than were recorded gives NaN, not an exception.
        Assert.True(double.IsNaN(times.Percentile(50, warmUp: 5)));
        Assert.True(double.IsNaN(new FrameTimes(4).Percentile(50)));
    }
}
