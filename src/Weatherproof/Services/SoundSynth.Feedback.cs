using System.Runtime.CompilerServices;
using Weatherproof.Engine.Audio;

namespace Weatherproof.Services;

/// <summary>
/// The sounds of what happens in a run: a wrong piece, a gate, the three deaths, the finish stairs, the crowd and
/// the coins. Each is short and made of sines and filtered noise; the noise comes from a fixed seed, so every call
/// makes the same samples. Their peaks are set so the loudest few that can meet (a piece, a gate, the music) still
/// add up to less than full scale. Each maker runs once, at start-up, over thousands of samples, so each is
/// compiled optimised at once rather than tier by tier.
/// </summary>
public static partial class SoundSynth
{
    public const string WrongName = "wrong";
    public const string DoorName = "door";
    public const string HeatDeathName = "death-heat";
    public const string WetDeathName = "death-wet";
    public const string ColdDeathName = "death-cold";
    public const string CheerName = "cheer";
    public const string SighName = "sigh";
    public const string CoinsName = "coins";

    /// <summary>One step sound per stair, each a note higher, up a major scale.</summary>
    public const int StairNotes = 8;

    private static readonly string[] StairNames = ["stair-1", "stair-2", "stair-3", "stair-4", "stair-5", "stair-6", "stair-7", "stair-8"];

    // Semitones above the first stair's note: a major scale, so the climb sounds like going up.
    private static readonly int[] StairScale = [0, 2, 4, 5, 7, 9, 11, 12];

    /// <summary>The name of stair <paramref name="step"/>'s sound, counted from 1.</summary>
    public static string StairName(int step) => StairNames[Math.Clamp(step, 1, StairNotes) - 1];

    /// <summary>Two soft falling notes (G, then E flat below it), rounder and quieter than the pick-up chime.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Wrong()
    {
        var samples = new float[Samples(0.42)];
        AddSoftNote(samples, 0.0, 392.00, 1.0);
        AddSoftNote(samples, 0.12, 311.13, 0.9);
        return Finish(WrongName, samples, 0.3f);
    }

    /// <summary>A whoosh of air through the gate: noise through a band that sweeps up and back down, and a soft thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Door()
    {
        const double length = 0.48;
        var samples = new float[Samples(length)];
        var noise = new Noise(0x2545F491);
        var band = new Biquad();
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var shape = Math.Sin(Math.PI * t / length);
            band.SetBandPass(350.0 + (2100.0 * shape * shape), 1.6);
            var air = band.Next(noise.Next()) * Math.Pow(shape, 1.5);
            var thud = t >= 0.16 ? Math.Sin(TwoPi * 95.0 * (t - 0.16)) * Envelope(t - 0.16, 0.004, 0.05) * 0.35 : 0.0;
            samples[i] = (float)(air + thud);
        }

        return Finish(DoorName, samples, 0.38f);
    }

    /// <summary>Wilting in the heat: a tone that sags two octaves with a widening wobble, over a fading sizzle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip HeatDeath()
    {
        const double length = 1.3;
        var samples = new float[Samples(length)];
        var noise = new Noise(0x6C078965);
        var hiss = new Biquad();
        hiss.SetBandPass(5200.0, 0.7);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var wobble = 1.0 + (0.05 * (t / length) * Math.Sin(TwoPi * 5.5 * t));
            phase += TwoPi * 660.0 * Math.Pow(2.0, -2.0 * t / 1.1) * wobble / SampleRate;
            var tone = Math.Sin(phase) + (0.3 * Math.Sin(2.0 * phase));
            var fade = t < 0.02 ? t / 0.02 : Math.Pow(1.0 - (t / length), 1.5);
            var sizzle = hiss.Next(noise.Next()) * 0.5 * Math.Exp(-t / 0.45);
            samples[i] = (float)((tone * fade) + sizzle);
        }

        return Finish(HeatDeathName, samples, 0.45f);
    }

    /// <summary>Soaked through: three drips, each lower, then a slump that sinks with a muffled splash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip WetDeath()
    {
        var samples = new float[Samples(1.15)];
        AddDrip(samples, 0.0, 900.0, 1.0);
        AddDrip(samples, 0.17, 760.0, 0.85);
        AddDrip(samples, 0.34, 640.0, 0.7);

        var noise = new Noise(0x1B873593);
        var muffle = new Biquad();
        muffle.SetBandPass(420.0, 0.8);
        var first = Samples(0.5);
        var phase = 0.0;
        for (var i = first; i < samples.Length; i++)
        {
            var t = (double)(i - first) / SampleRate;
            phase += TwoPi * (110.0 + (230.0 * Math.Exp(-t / 0.18))) / SampleRate;
            var slump = Math.Sin(phase) * Envelope(t, 0.01, 0.22);
            var splash = muffle.Next(noise.Next()) * 1.4 * Envelope(t, 0.004, 0.09);
            samples[i] += (float)(0.8 * (slump + splash));
        }

        return Finish(WetDeathName, samples, 0.45f);
    }

    /// <summary>Frozen solid: ice crackling ever thicker, then a glassy chime that rings out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip ColdDeath()
    {
        var samples = new float[Samples(1.3)];
        var noise = new Noise(0x9E3779B9);
        var ice = new Biquad();
        ice.SetBandPass(3100.0, 4.0);
        var crackleEnd = Samples(0.7);
        for (var i = 0; i < crackleEnd; i++)
        {
            // Clicks grow from about 30 to 250 a second.
            var t = (double)i / SampleRate;
            var rate = 30.0 + (310.0 * t);
            var click = noise.NextUnit() < rate / SampleRate ? noise.Next() * 6.0 : 0.0;
            samples[i] += (float)(ice.Next(click) * (1.0 - (0.4 * t)));
        }

        for (var i = crackleEnd; i < samples.Length; i++)
        {
            // Let the last clicks ring out in the filter rather than stop dead.
            samples[i] += (float)ice.Next(0.0);
        }

        // Pairs of slightly detuned partials beat against each other: the shimmer of glass.
        AddPartial(samples, 0.55, 1318.5, 0.5, 0.45);
        AddPartial(samples, 0.55, 1322.0, 0.35, 0.4);
        AddPartial(samples, 0.55, 1975.5 * 1.003, 0.4, 0.3);
        AddPartial(samples, 0.55, 2637.0 * 0.998, 0.3, 0.22);
        AddPartial(samples, 0.55, 3520.0 * 1.004, 0.2, 0.15);
        return Finish(ColdDeathName, samples, 0.42f);
    }

    /// <summary>A short wooden knock for stair <paramref name="step"/> (from 1), a scale step higher each stair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Stair(int step)
    {
        var index = Math.Clamp(step, 1, StairNotes) - 1;
        var frequency = Frequency(72 + StairScale[index]);
        var samples = new float[Samples(0.16)];
        var noise = new Noise(0x85EBCA6B);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var body = Math.Sin(TwoPi * frequency * t) * Envelope(t, 0.002, 0.035);
            var ring = 0.4 * Math.Sin(TwoPi * frequency * 2.32 * t) * Envelope(t, 0.001, 0.014);
            var click = t < 0.004 ? noise.Next() * 0.5 * (1.0 - (t / 0.004)) : 0.0;
            samples[i] = (float)(body + ring + click);
        }

        return Finish(StairNames[index], samples, 0.3f);
    }

    /// <summary>Every stair's knock, stair 1 first.</summary>
    public static AudioClip[] Stairs()
    {
        var stairs = new AudioClip[StairNotes];
        for (var i = 0; i < stairs.Length; i++)
        {
            stairs[i] = Stair(i + 1);
        }

        return stairs;
    }

    /// <summary>The crowd cheering: a dozen voices shouting a rising "yay" over clapping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Cheer()
    {
        var samples = new float[Samples(1.9)];
        var noise = new Noise(0x27D4EB2F);
        for (var v = 0; v < 12; v++)
        {
            var voice = new CrowdVoice(
                Start: 0.2 * noise.NextUnit(),
                Length: 0.9 + (0.6 * noise.NextUnit()),
                Pitch: 190.0 + (230.0 * noise.NextUnit()),
                Rise: 0.12 + (0.13 * noise.NextUnit()),
                Fall: -0.05,
                Attack: 0.06,
                Vibrato: 5.0 + (2.0 * noise.NextUnit()),
                FirstFormant: 760.0,
                SecondFormant: 1500.0);
            AddCrowdVoice(samples, voice, 1.0);
        }

        // Claps: short bursts of band-passed noise at random moments, thinning out at the end.
        var clap = new Biquad();
        clap.SetBandPass(1400.0, 1.1);
        var clapLevel = 0.0;
        var first = Samples(0.12);
        for (var i = first; i < samples.Length; i++)
        {
            var t = (double)(i - first) / SampleRate;
            var rate = 36.0 * Math.Max(0.0, 1.0 - (t / 1.75));
            if (noise.NextUnit() < rate / SampleRate)
            {
                clapLevel = 0.6 + (0.8 * noise.NextUnit());
            }

            samples[i] += (float)(clap.Next(noise.Next() * clapLevel) * 6.0);
            clapLevel *= 0.985;
        }

        return Finish(CheerName, samples, 0.48f);
    }

    /// <summary>The crowd sighing: ten voices sinking together in a long "aww".</summary>
    public static AudioClip Sigh()
    {
        var samples = new float[Samples(1.5)];
        var noise = new Noise(0x165667B1);
        for (var v = 0; v < 10; v++)
        {
            var voice = new CrowdVoice(
                Start: 0.12 * noise.NextUnit(),
                Length: 1.1 + (0.25 * noise.NextUnit()),
                Pitch: 220.0 + (120.0 * noise.NextUnit()),
                Rise: 0.06,
                Fall: -0.28,
                Attack: 0.14,
                Vibrato: 4.0 + noise.NextUnit(),
                FirstFormant: 620.0,
                SecondFormant: 960.0);
            AddCrowdVoice(samples, voice, 1.0);
        }

        return Finish(SighName, samples, 0.42f);
    }

    /// <summary>Coins landing in the purse: a quick run of bright pings, the last one left to ring.</summary>
    public static AudioClip Coins()
    {
        var samples = new float[Samples(0.75)];
        var notes = new[] { 96, 100, 98, 103, 100, 103 };
        for (var i = 0; i < notes.Length; i++)
        {
            AddBell(samples, 0.055 * i, Frequency(notes[i]), i == notes.Length - 1 ? 1.0 : 0.7);
        }

        return Finish(CoinsName, samples, 0.42f);
    }

    /// <summary>A hollow note (odd overtones only, like a soft reed) with a gentle start and a quick fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSoftNote(float[] samples, double at, double frequency, double level)
    {
        var first = Samples(at);
        for (var i = first; i < samples.Length; i++)
        {
            var t = (double)(i - first) / SampleRate;
            var phase = TwoPi * frequency * t;
            var tone = Math.Sin(phase) + (0.18 * Math.Sin(3.0 * phase)) + (0.05 * Math.Sin(5.0 * phase));
            samples[i] += (float)(level * tone * Envelope(t, 0.012, 0.09));
        }
    }

    /// <summary>A water drop: a sine whose pitch leaps up within a few milliseconds as it fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddDrip(float[] samples, double at, double frequency, double level)
    {
        var first = Samples(at);
        var count = Math.Min(samples.Length - first, Samples(0.16));
        var phase = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / SampleRate;
            phase += TwoPi * frequency * (1.0 + (1.6 * (1.0 - Math.Exp(-t / 0.014)))) / SampleRate;
            samples[first + n] += (float)(level * Math.Sin(phase) * Envelope(t, 0.002, 0.03));
        }
    }

    /// <summary>One sine from <paramref name="at"/> seconds, struck and left to die away over <paramref name="decay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPartial(float[] samples, double at, double frequency, double level, double decay)
    {
        var first = Samples(at);
        var osc = new Oscillator(frequency);
        var fall = Decay(decay);
        var envelope = 1.0;
        for (var i = first; i < samples.Length; i++)
        {
            var t = (double)(i - first) / SampleRate;
            var (sin, _) = osc.Next();
            samples[i] += (float)(level * sin * envelope * Math.Min(1.0, t / 0.002));
            envelope *= fall;
        }
    }

    /// <summary>
    /// One voice of the crowd: a buzzing tone whose overtones are weighted by two vowel formants, gliding in pitch
    /// by <see cref="CrowdVoice.Rise"/> in its first fifth and by <see cref="CrowdVoice.Fall"/> over the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddCrowdVoice(float[] samples, CrowdVoice voice, double level)
    {
        const int maxHarmonics = 14;
        Span<double> weights = stackalloc double[maxHarmonics];
        var harmonics = 0;
        for (var k = 1; k <= maxHarmonics && k * voice.Pitch < 4500.0; k++)
        {
            var f = k * voice.Pitch;
            weights[k - 1] = (0.35 + Formant(f, voice.FirstFormant, 160.0) + (0.7 * Formant(f, voice.SecondFormant, 260.0))) / k;
            harmonics = k;
        }

        // The tone turns by a small rotation each sample (re-aimed at the gliding pitch every block) rather than by
        // a sine call: the crowd is a dozen voices of a second or more each, made at start-up.
        const int block = 32;
        var first = Samples(voice.Start);
        var count = Math.Min(samples.Length - first, Samples(voice.Length));
        double sin = 0.0, cos = 1.0, stepSin = 0.0, stepCos = 1.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / SampleRate;
            var shape = t / voice.Length;
            if (n % block == 0)
            {
                var glide = shape < 0.2 ? voice.Rise * (shape / 0.2) : voice.Rise + (voice.Fall * ((shape - 0.2) / 0.8));
                var pitch = voice.Pitch * (1.0 + glide) * (1.0 + (0.015 * Math.Sin(TwoPi * voice.Vibrato * t)));
                var step = TwoPi * pitch / SampleRate;
                stepSin = Math.Sin(step);
                stepCos = Math.Cos(step);

                // Rounding slowly changes the rotation's radius; put it back on the unit circle.
                var radius = Math.Sqrt((sin * sin) + (cos * cos));
                sin /= radius;
                cos /= radius;
            }

            // sin kθ from sin θ and cos θ by the Chebyshev recurrence: no sine call for the overtones.
            var twoCos = 2.0 * cos;
            double previous = 0.0, current = sin, sum = 0.0;
            for (var k = 0; k < harmonics; k++)
            {
                sum += weights[k] * current;
                var next = (twoCos * current) - previous;
                previous = current;
                current = next;
            }

            var envelope = Math.Min(1.0, t / voice.Attack) * (shape < 0.6 ? 1.0 : (1.0 - shape) / 0.4);
            samples[first + n] += (float)(level * sum * envelope);

            var turned = (sin * stepCos) + (cos * stepSin);
            cos = (cos * stepCos) - (sin * stepSin);
            sin = turned;
        }
    }

    /// <summary>How strongly a vowel formant at <paramref name="centre"/> (Hz) lifts an overtone at <paramref name="frequency"/>.</summary>
    private static double Formant(double frequency, double centre, double width)
    {
        var d = (frequency - centre) / width;
        return Math.Exp(-0.5 * d * d);
    }

    private readonly record struct CrowdVoice(
        double Start,
        double Length,
        double Pitch,
        double Rise,
        double Fall,
        double Attack,
        double Vibrato,
        double FirstFormant,
        double SecondFormant);

    /// <summary>White noise from a 32-bit xorshift: cheap, and the same every run from the same seed.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed;

        /// <summary>The next value, uniform in [−1, 1).</summary>
        public double Next() => (NextUnit() * 2.0) - 1.0;

        /// <summary>The next value, uniform in [0, 1).</summary>
        public double NextUnit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 4294967296.0;
        }
    }

    /// <summary>A two-pole band-pass filter (peak gain 1); its band can move from sample to sample.</summary>
    private struct Biquad
    {
        private double _b0;
        private double _b2;
        private double _a1;
        private double _a2;
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public void SetBandPass(double centre, double q)
        {
            var w = TwoPi * centre / SampleRate;
            var alpha = Math.Sin(w) / (2.0 * q);
            var a0 = 1.0 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2.0 * Math.Cos(w) / a0;
            _a2 = (1.0 - alpha) / a0;
        }

        public double Next(double x)
        {
            var y = (_b0 * x) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
