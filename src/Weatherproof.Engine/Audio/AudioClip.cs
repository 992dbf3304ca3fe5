namespace Weatherproof.Engine.Audio;

/// <summary>
/// A sound to play: a name and a length, and for sounds made by our own code the samples themselves
/// (mono, floats in [−1, 1]). The platform's device turns the samples into whatever it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>A clip known by name and length only (the device finds or makes its sound by the name).</summary>
    public AudioClip(string name, float lengthSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(lengthSeconds) || lengthSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"Audio clip '{name}': the length must be 0 seconds or more.");
        }

        Name = name;
        LengthSeconds = lengthSeconds;
    }

    private AudioClip(string name, float[] samples, int sampleRate)
        : this(name, (float)samples.Length / sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float LengthSeconds { get; }

    /// <summary>Mono samples, or null for a clip known by name only. The clip keeps the array; do not change it afterwards.</summary>
    public float[]? Samples { get; }

    /// <summary>Samples per second of <see cref="Samples"/>; 0 without samples.</summary>
    public int SampleRate { get; }

    /// <summary>A clip made of the given mono samples; its length follows from their count and rate.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}': the sample rate must be more than 0.");
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Audio clip '{name}': sample {i} is not a finite number.", nameof(samples));
            }
        }

        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => Name;
}
