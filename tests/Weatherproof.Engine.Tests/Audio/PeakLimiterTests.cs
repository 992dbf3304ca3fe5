using Weatherproof.Engine.Audio;

namespace Weatherproof.Engine.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = 48_000;

    [Fact]
    public void SoundBelowTheCeilingPassesUntouched()
    {
        var limiter = new PeakLimiter(0.9f, Rate);
        var mix = Tone(0.5f, 4_800);
        var original = (float[])mix.Clone();

        limiter.Process(mix, 2);

        Assert.Equal(original, mix);
        Assert.Equal(1f, limiter.Gain);
    }

    // Columns: how loud the pile-up is against the ceiling, frames of it.
    [Theory]
    [InlineData(1.01f, 10)]
    [InlineData(2f, 4_800)]
    [InlineData(40f, 1)] // one wild sample
    public void APileUpIsHeldAtTheCeilingNeverAbove(float loudness, int frames)
    {
        var limiter = new PeakLimiter(0.89f, Rate);
        var mix = Tone(0.89f * loudness, frames);

        limiter.Process(mix, 2);

        Assert.All(mix, x => Assert.InRange(x, -0.89f, 0.89f));
        Assert.Equal(0.89f, mix.Max(MathF.Abs), 3);
    }

    [Fact]
    public void TheGainComesBackAfterAPeakInsteadOfStayingDown()
    {
        var limiter = new PeakLimiter(0.5f, Rate, releaseSeconds: 0.05f);
        var peak = new[] { 1f, 1f };
        limiter.Process(peak, 2);
        Assert.Equal(0.5f, limiter.Gain, 3);

        // Half a second of quiet is ten time constants: back to (almost) nothing held.
        limiter.Process(new float[Rate], 2);

        Assert.InRange(limiter.Gain, 0.999f, 1f);
    }

    [Fact]
    public void BothChannelsOfAFrameShareOneGain()
    {
        // Loud on the left only: the right is turned down with it, so the sound does not swing to one side.
        var limiter = new PeakLimiter(0.5f, Rate);
        var frame = new[] { 1f, 0.4f };

        limiter.Process(frame, 2);

        Assert.Equal(0.5f, frame[0], 4);
        Assert.Equal(0.2f, frame[1], 4);
    }

    [Fact]
    public void ABrokenSampleLeavesAsSilenceAndSpoilsNothingAfterIt()
    {
        var limiter = new PeakLimiter(0.9f, Rate);
        var mix = new[] { float.NaN, 0.3f, float.PositiveInfinity, 0.3f, 0.3f, 0.3f };

        limiter.Process(mix, 2);

        Assert.Equal([0f, 0.3f, 0f, 0.3f, 0.3f, 0.3f], mix);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void ACeilingOutsideFullScaleIsRefused(float ceiling) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(ceiling, Rate));

    /// <summary>A stereo tone at its peak on every frame (the highest pitch there is), the same on both channels.</summary>
    private static float[] Tone(float peak, int frames)
    {
        var mix = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var x = i % 2 == 0 ? peak : -peak;
            mix[2 * i] = x;
            mix[(2 * i) + 1] = x;
        }

        return mix;
    }
}
