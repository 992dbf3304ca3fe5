using Weatherproof.Engine.Audio;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

public class SoundSynthTests
{
    // Columns: clip name, shortest and longest length in seconds.
    public static TheoryData<string, float, float> Clips => new()
    {
        { SoundSynth.TapName, 0.03f, 0.15f },
        { SoundSynth.PickName, 0.2f, 0.8f },
        { SoundSynth.TickingName, 0.01f, 0.08f },
        { SoundSynth.TabName, 0.02f, 0.15f },
        { SoundSynth.MusicName, 8f, 8f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsAnAudibleMonoClipOfItsLengthWithinFullScale(string name, float shortest, float longest)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, shortest, longest);
        var samples = clip.Samples!;
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.95f);
    }

    [Theory]
    [InlineData(SoundSynth.TapName)]
    [InlineData(SoundSynth.PickName)]
    [InlineData(SoundSynth.TickingName)]
    [InlineData(SoundSynth.TabName)]
    [InlineData(SoundSynth.MusicName)]
    public void EachClipComesOutTheSameEveryTime(string name) => Assert.Equal(Make(name).Samples, Make(name).Samples);

    [Theory]
    [InlineData(SoundSynth.TapName)]
    [InlineData(SoundSynth.PickName)]
    [InlineData(SoundSynth.TickingName)]
    [InlineData(SoundSynth.TabName)]
    public void OneShotsStartAndEndInSilenceSoTheyDoNotClick(string name)
    {
        var samples = Make(name).Samples!;

        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void TheMusicLoopsWithoutAJumpAtItsSeam()
    {
        var samples = SoundSynth.Music().Samples!;

        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"seam step {seam}, largest step inside {largestStep}");
        Assert.Equal(SoundSynth.MusicSeconds, samples.Length / (float)SoundSynth.SampleRate, 3);
    }

    [Fact]
    public void TheMusicIsNeverSilentForLong()
    {
        // A tune, not a few notes and gaps: every quarter second has something in it.
        var samples = SoundSynth.Music().Samples!;
        var window = SoundSynth.SampleRate / 4;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            var loudest = 0f;
            for (var i = start; i < start + window; i++)
            {
                loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
            }

            Assert.True(loudest > 0.05f, $"quiet at {start / (float)SoundSynth.SampleRate:0.00} s");
        }
    }

    [Fact]
    public void ThePickUpChimeRisesFromItsFirstNoteToItsSecond()
    {
        var samples = SoundSynth.Pick().Samples!;

        var first = DominantFrequency(samples, 0.01f, 0.08f);
        var second = DominantFrequency(samples, 0.15f, 0.3f);

        Assert.InRange(first, 950f, 1150f);
        Assert.InRange(second, 1450f, 1700f);
    }

    private static AudioClip Make(string name) => name switch
    {
        SoundSynth.TapName => SoundSynth.Tap(),
        SoundSynth.PickName => SoundSynth.Pick(),
        SoundSynth.TickingName => SoundSynth.Ticking(),
        SoundSynth.TabName => SoundSynth.Tab(),
        _ => SoundSynth.Music(),
    };

    /// <summary>The strongest of the candidate frequencies over a window, by correlation with a sine and cosine.</summary>
    private static float DominantFrequency(float[] samples, float from, float to)
    {
        var start = (int)(from * SoundSynth.SampleRate);
        var end = (int)(to * SoundSynth.SampleRate);
        var best = 0f;
        var bestPower = -1.0;
        for (var f = 500f; f <= 2500f; f += 10f)
        {
            double re = 0, im = 0;
            for (var i = start; i < end; i++)
            {
                var phase = 2 * Math.PI * f * i / SoundSynth.SampleRate;
                re += samples[i] * Math.Cos(phase);
                im += samples[i] * Math.Sin(phase);
            }

            var power = (re * re) + (im * im);
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }

        return best;
    }
}
