/*
 * Checks the synthesised sounds by measuring their samples: length, loudness, ends, loop seam and
 * pitch. The Clips table feeds the tests that run over many clips, and Make turns a name from it
 * into the clip. Pitch is judged by DominantFrequency, which tries a range of frequencies over a
 * stretch of the clip and returns the strongest, so its answer is only as fine as its step. A new
 * clip needs a row in Clips and an arm in Make.
 */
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
        { SoundSynth.WrongName, 0.2f, 0.8f },
        { SoundSynth.DoorName, 0.2f, 0.8f },
        { SoundSynth.HeatDeathName, 0.6f, 2f },
        { SoundSynth.WetDeathName, 0.6f, 2f },
        { SoundSynth.ColdDeathName, 0.6f, 2f },
        { SoundSynth.StairName(1), 0.05f, 0.3f },
        { SoundSynth.StairName(SoundSynth.StairNotes), 0.05f, 0.3f },
        { SoundSynth.CheerName, 1f, 2.5f },
        { SoundSynth.SighName, 0.8f, 2.5f },
        { SoundSynth.CoinsName, 0.3f, 1f },
    };

    /// <summary>Every one-shot: all the clips but the music.</summary>
    public static TheoryData<string> OneShots()
    {
        var names = new TheoryData<string>();
        foreach (var row in Clips)
        {
            // The music is left out because it loops: its end has to meet its start, which the
            // seam test checks, and need not be silent.
            if ((string)row[0] != SoundSynth.MusicName)
            {
                names.Add((string)row[0]);
            }
        }

        return names;
    }

    /// <summary>Every clip by name.</summary>
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var row in Clips)
        {
            names.Add((string)row[0]);
        }

        return names;
    }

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
        // The lower limit makes the clip audible, and the upper one keeps it below full scale, 1,
        // where samples would be cut off.
        Assert.InRange(peak, 0.2f, 0.95f);
    }

    /// <summary>
    /// Makes the clip twice and compares every sample, so noise in a sound has to come from a
    /// repeatable source.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void EachClipComesOutTheSameEveryTime(string name) => Assert.Equal(Make(name).Samples, Make(name).Samples);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndInSilenceSoTheyDoNotClick(string name)
    {
        var samples = Make(name).Samples!;

        // A sound that starts or stops away from zero makes the speaker jump, which is heard as a
        // click.
        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void TheMusicLoopsWithoutAJumpAtItsSeam()
    {
        var samples = SoundSynth.Music().Samples!;

        // The largest change between neighbouring samples inside the tune is the measure for the
        // seam, so no fixed limit has to be chosen.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        // When the loop comes round, the first sample follows the last, so this is the step heard
        // there.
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
        // Windows follow each other without overlap, 32 of them in 8 seconds. A rest shorter than
        // a window can pass, and a tail too short to fill one is not looked at.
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

        // The two windows lie apart, the first within the opening note and the second after the
        // change, so that neither mixes the two pitches.
        var first = DominantFrequency(samples, 0.01f, 0.08f);
        var second = DominantFrequency(samples, 0.15f, 0.3f);

        // The ranges do not touch, so passing both also proves the rise.
        Assert.InRange(first, 950f, 1150f);
        Assert.InRange(second, 1450f, 1700f);
    }

    [Fact]
    public void AWrongPieceSoundsSofterAndLowerThanAPickUp()
    {
        var pick = SoundSynth.Pick().Samples!;
        var wrong = SoundSynth.Wrong().Samples!;

        // Peak and overall level are both compared, since a short loud moment can hide in a quiet
        // sound and the other way round.
        Assert.True(wrong.Max(MathF.Abs) < pick.Max(MathF.Abs), "the wrong piece peaks as loud as the pick-up");
        Assert.True(Rms(wrong) < Rms(pick), "the wrong piece is as loud as the pick-up overall");

        // Its first note against the pick-up's first; and its second note falls below its first.
        var wrongFirst = DominantFrequency(wrong, 0.01f, 0.1f, 200f, 1200f);
        // Below half the pick-up's frequency is more than an octave lower. As the pick-up lies
        // between 950 and 1150 Hz, the limit is about 475 to 575 Hz, so the search starts at 200
        // and not at the default 500.
        Assert.True(wrongFirst < DominantFrequency(pick, 0.01f, 0.08f, 200f, 1200f) / 2f, $"the wrong piece's note {wrongFirst} Hz is not well below the pick-up's");
        Assert.True(DominantFrequency(wrong, 0.15f, 0.3f, 200f, 1200f) < wrongFirst, "the wrong piece's notes do not fall");
    }

    [Fact]
    public void EachStairSoundsHigherThanTheOneBelow()
    {
        var previous = 0f;
        for (var step = 1; step <= SoundSynth.StairNotes; step++)
        {
            // Searched in steps of 2 Hz: with the default 10, two stairs close in pitch could come
            // out equal and fail the strict comparison.
            var pitch = DominantFrequency(SoundSynth.Stair(step).Samples!, 0.005f, 0.08f, 400f, 1200f, 2f);

            Assert.True(pitch > previous, $"stair {step} at {pitch} Hz is not above stair {step - 1} at {previous} Hz");
            // Each stair is held against the one just below it, and the first against 0, which it
            // passes with any pitch found.
            previous = pitch;
        }
    }

    /// <summary>
    /// Makes the clip for a name from the Clips table. The stair names come from a method call and
    /// so cannot be constant patterns, which is why they are compared in "when" clauses. Only the
    /// lowest and the highest stair are known here, and any other name throws.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        SoundSynth.TapName => SoundSynth.Tap(),
        SoundSynth.PickName => SoundSynth.Pick(),
        SoundSynth.TickingName => SoundSynth.Ticking(),
        SoundSynth.TabName => SoundSynth.Tab(),
        SoundSynth.MusicName => SoundSynth.Music(),
        SoundSynth.WrongName => SoundSynth.Wrong(),
        SoundSynth.DoorName => SoundSynth.Door(),
        SoundSynth.HeatDeathName => SoundSynth.HeatDeath(),
        SoundSynth.WetDeathName => SoundSynth.WetDeath(),
        SoundSynth.ColdDeathName => SoundSynth.ColdDeath(),
        SoundSynth.CheerName => SoundSynth.Cheer(),
        SoundSynth.SighName => SoundSynth.Sigh(),
        SoundSynth.CoinsName => SoundSynth.Coins(),
        _ when name == SoundSynth.StairName(1) => SoundSynth.Stair(1),
        _ when name == SoundSynth.StairName(SoundSynth.StairNotes) => SoundSynth.Stair(SoundSynth.StairNotes),
        _ => throw new ArgumentException($"No clip named {name}", nameof(name)),
    };

    /// <summary>
    /// Root mean square, the overall loudness of a clip. It sums in double, so that many small
    /// squares are not lost to rounding, and needs at least one sample, as an empty array gives
    /// NaN.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Sum(x => (double)x * x) / samples.Length);

    /// <summary>The strongest of the candidate frequencies over a window, by correlation with a sine and cosine.</summary>
    private static float DominantFrequency(float[] samples, float from, float to, float lowest = 500f, float highest = 2500f, float step = 10f)
    {
        // Seconds become sample positions, with the end left out. Nothing limits them to the clip,
        // so the clip must last at least until "to" or the reading below runs past the array.
        var start = (int)(from * SoundSynth.SampleRate);
        var end = (int)(to * SoundSynth.SampleRate);
        var best = 0f;
        // Below any possible power, so the first candidate is always taken. For pure silence each
        // power is 0 and the lowest frequency comes back.
        var bestPower = -1.0;
        // Both ends are tried: the defaults give 201 candidates, 500, 510 and so on to 2500.
        for (var f = lowest; f <= highest; f += step)
        {
            // Sums against both cosine and sine, because the tone may start at any point of its
            // wave. A tone in step with the sine leaves the cosine sum near zero, and the two
            // squares together give its strength either way.
            double re = 0, im = 0;
            for (var i = start; i < end; i++)
            {
                var phase = 2 * Math.PI * f * i / SoundSynth.SampleRate;
                re += samples[i] * Math.Cos(phase);
                im += samples[i] * Math.Sin(phase);
            }

            var power = (re * re) + (im * im);
            // Strictly greater, so of two equally strong candidates the lower one is kept.
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }

        return best;
    }
}
