namespace Weatherproof.Engine.Audio;

/// <summary>
/// Holds mixed sound at or below a ceiling instead of letting it clip. The gain drops at once to keep any frame
/// that would go past the ceiling exactly on it, then recovers smoothly toward 1. All channels of a frame share
/// the gain, so the stereo picture does not wander. Sounds levelled to leave headroom never reach it; it is for
/// the rare pile-up of several at their loudest. Allocates nothing, so it can run on the sound thread.
/// </summary>
public sealed class PeakLimiter
{
    private readonly float _recovery;

    /// <param name="ceiling">The largest magnitude a sample may leave with, above 0 and at most 1.</param>
    /// <param name="sampleRate">Frames a second of what <see cref="Process"/> gets.</param>
    /// <param name="releaseSeconds">About how long the gain takes to come back after a peak (a time constant).</param>
    public PeakLimiter(float ceiling, int sampleRate, float releaseSeconds = 0.15f)
    {
        if (!(ceiling > 0f && ceiling <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling must be above 0 and at most 1.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(releaseSeconds > 0f) || !float.IsFinite(releaseSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "The release must be a positive number of seconds.");
        }

        Ceiling = ceiling;
        _recovery = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>The gain now: 1 when nothing has been held down lately.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="interleaved"/> in place: whole frames of <paramref name="channels"/> samples each.</summary>
    public void Process(Span<float> interleaved, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        var gain = Gain;
        var frames = interleaved.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var x = frame[c];
                if (!float.IsFinite(x))
                {
                    // A broken sample would poison the gain for good; it leaves as silence.
                    frame[c] = 0f;
                    continue;
                }

                peak = MathF.Max(peak, MathF.Abs(x));
            }

            gain += (1f - gain) * _recovery;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }

            for (var c = 0; c < channels; c++)
            {
                // Clamped as well: gain × peak can round a hair above the ceiling.
                frame[c] = Math.Clamp(frame[c] * gain, -Ceiling, Ceiling);
            }
        }

        Gain = gain;
    }
}
