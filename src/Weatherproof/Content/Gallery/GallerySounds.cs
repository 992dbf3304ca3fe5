using Weatherproof.Engine.Audio;

namespace Weatherproof.Content.Gallery;

/// <summary>Little sounds made from sine waves for the gallery's controls; nothing is loaded from disk.</summary>
internal static class GallerySounds
{
    private const int SampleRate = 44_100;

    /// <summary>Two soft bell notes, the second starting as the first fades.</summary>
    public static AudioClip Chime(string name, float first, float second)
    {
        var samples = new float[(int)(SampleRate * 0.45f)];
        Bell(samples, first, 0f, 0.5f);
        Bell(samples, second, 0.09f, 0.45f);
        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    /// <summary>A short dry click.</summary>
    public static AudioClip Tick(string name)
    {
        var samples = new float[(int)(SampleRate * 0.04f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 2400f * t) * MathF.Exp(-t * 160f);
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    private static void Bell(float[] samples, float frequency, float start, float loudness)
    {
        var first = (int)(start * SampleRate);
        for (var i = first; i < samples.Length; i++)
        {
            var t = (float)(i - first) / SampleRate;
            var attack = MathF.Min(1f, t / 0.004f);
            var tone = MathF.Sin(2f * MathF.PI * frequency * t) + (0.3f * MathF.Sin(2f * MathF.PI * frequency * 2.01f * t));
            samples[i] += loudness * 0.6f * attack * MathF.Exp(-t * 9f) * tone;
        }
    }
}
