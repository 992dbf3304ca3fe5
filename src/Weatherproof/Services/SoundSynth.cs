using System.Runtime.CompilerServices;
using Weatherproof.Engine.Audio;

namespace Weatherproof.Services;

/// <summary>
/// The game's sounds, made by code at 22050 samples a second, mono: a soft tap, a bright two-note pick-up chime,
/// a ticking click, a tab blip and an eight-second cheerful loop for the music (the sounds of the run's events are
/// in the other half of this class). Every call makes the same samples.
/// One-shots start and end at silence so they never click; the music wraps its note tails around its end, so
/// it loops without a seam.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    public const string TapName = "tap";
    public const string PickName = "pick";
    public const string TabName = "tab";
    public const string TickingName = "ticking";
    public const string MusicName = "bgm";

    /// <summary>Beats a minute of the music; at 120 its sixteen beats last exactly eight seconds.</summary>
    public const int MusicTempo = 120;

    public const int MusicBeats = 16;

    private const double TwoPi = Math.PI * 2.0;

    // The music's melody over four bars (C, G, A minor, F): start beat, beats held, MIDI note.
    private static readonly (double Beat, double Length, int Note)[] Melody =
    {
        (0.0, 1.0, 76), (1.0, 0.5, 79), (1.5, 0.5, 81), (2.0, 1.0, 79), (3.0, 0.5, 76), (3.5, 0.5, 74),
        (4.0, 1.0, 74), (5.0, 0.5, 79), (5.5, 0.5, 76), (6.0, 1.5, 74),
        (8.0, 0.5, 72), (8.5, 0.5, 76), (9.0, 1.0, 81), (10.0, 0.5, 79), (10.5, 0.5, 76), (11.0, 1.0, 84),
        (12.0, 1.0, 81), (13.0, 0.5, 79), (13.5, 0.5, 76), (14.0, 1.0, 74), (15.0, 1.0, 72),
    };

    // One chord a bar: three tones for the arpeggio and a bass root.
    private static readonly (int A, int B, int C, int Bass)[] Chords =
    {
        (60, 64, 67, 48),
        (59, 62, 67, 43),
        (57, 60, 64, 45),
        (57, 60, 65, 41),
    };

    // Eighth notes of the arpeggio: chord tones 0, 1, 2 and 3 for the lowest an octave up.
    private static readonly int[] ArpeggioSteps = { 0, 1, 2, 1, 3, 2, 1, 2 };

    /// <summary>Seconds of the music loop.</summary>
    public static float MusicSeconds => MusicBeats * 60f / MusicTempo;

    /// <summary>A soft, short click with a little downward glide, for buttons.</summary>
    public static AudioClip Tap()
    {
        var samples = new float[Samples(0.07)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            // 900 Hz gliding down to about 725 Hz, over a softer octave below.
            var tone = Math.Sin(TwoPi * ((900.0 * t) - (1250.0 * t * t)));
            var body = 0.25 * Math.Sin(TwoPi * 450.0 * t);
            samples[i] = (float)((tone + body) * Envelope(t, 0.002, 0.012));
        }

        return Finish(TapName, samples, 0.45f);
    }

    /// <summary>A bright chime of two rising notes, for a piece of clothing caught.</summary>
    public static AudioClip Pick()
    {
        var samples = new float[Samples(0.5)];
        AddBell(samples, 0.0, 1046.50, 0.9);
        AddBell(samples, 0.085, 1567.98, 1.0);
        return Finish(PickName, samples, 0.55f);
    }

    /// <summary>A dry, very short high click, like a clock.</summary>
    public static AudioClip Ticking()
    {
        var samples = new float[Samples(0.035)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var wood = Math.Sin(TwoPi * 2100.0 * t) + (0.4 * Math.Sin(TwoPi * 4300.0 * t));
            samples[i] = (float)(wood * Envelope(t, 0.001, 0.005));
        }

        return Finish(TickingName, samples, 0.4f);
    }

    /// <summary>A low, round blip.</summary>
    public static AudioClip Tab()
    {
        var samples = new float[Samples(0.06)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            samples[i] = (float)(Math.Sin(TwoPi * 520.0 * t) * Envelope(t, 0.003, 0.014));
        }

        return Finish(TabName, samples, 0.4f);
    }

    /// <summary>Eight seconds of a bouncy tune (melody, arpeggio, bass) that loops seamlessly.</summary>
    public static AudioClip Music()
    {
        var beat = 60.0 / MusicTempo;
        var samples = new float[Samples(MusicBeats * beat)];
        foreach (var (start, length, note) in Melody)
        {
            AddNote(samples, start * beat, (length * beat) - 0.02, Frequency(note), 0.32, 0.01, 0.35, brightness: 0.3);
        }

        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var chord = Chords[bar];
            for (var step = 0; step < ArpeggioSteps.Length; step++)
            {
                var tone = ArpeggioSteps[step] switch
                {
                    0 => chord.A,
                    1 => chord.B,
                    2 => chord.C,
                    _ => chord.A + 12,
                };
                var at = ((bar * 4) + (step * 0.5)) * beat;
                AddNote(samples, at, 0.22, Frequency(tone), 0.12, 0.004, 0.12, brightness: 0.1);
            }

            for (var hit = 0; hit < 4; hit += 2)
            {
                var at = ((bar * 4) + hit) * beat;
                AddNote(samples, at, 0.42, Frequency(chord.Bass), 0.38, 0.006, 0.3, brightness: 0.2);
                AddNote(samples, at + (1.5 * beat), 0.18, Frequency(chord.Bass + 12), 0.16, 0.004, 0.1, brightness: 0.2);
            }
        }

        return Finish(MusicName, samples, 0.5f);
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static double Frequency(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>A quick linear rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    private static double Envelope(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBell(float[] samples, double at, double frequency, double level)
    {
        const double attack = 0.003;
        var first = Samples(at);
        var osc = new Oscillator(frequency);
        var second = Decay(0.05);
        var third = Decay(0.03);
        var body = Decay(0.11);
        double secondLevel = 1.0, thirdLevel = 1.0, bodyLevel = 1.0;
        for (var i = first; i < samples.Length; i++)
        {
            var t = (double)(i - first) / SampleRate;
            var (sin, cos) = osc.Next();
            var partials = sin + (0.35 * 2.0 * sin * cos * secondLevel) + (0.12 * ((3.0 * sin) - (4.0 * sin * sin * sin)) * thirdLevel);
            var envelope = t < attack ? t / attack : bodyLevel;
            samples[i] += (float)(level * partials * envelope);
            secondLevel *= second;
            thirdLevel *= third;
            if (t >= attack)
            {
                bodyLevel *= body;
            }
        }
    }

    /// <summary>
    /// Adds one plucked note: it sounds for <paramref name="length"/> seconds, then rings out over its release.
    /// Samples past the end wrap to the start, so the loop carries the tails of its last notes into its first.
    /// </summary>
    // Runs once at start-up over half a million samples: worth optimising at once rather than tier by tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNote(float[] samples, double at, double length, double frequency, double level, double attack, double decay, double brightness)
    {
        const double release = 0.05;
        var first = Samples(at);
        var count = Samples(length + release);
        var osc = new Oscillator(frequency);
        var fall = Decay(decay);
        var held = 1.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / SampleRate;
            var gate = t <= length ? 1.0 : 1.0 - ((t - length) / release);
            var (sin, cos) = osc.Next();

            // sin 2θ = 2 sin θ cos θ: the octave overtone without a second oscillator.
            var wave = sin + (brightness * 2.0 * sin * cos);
            double envelope;
            if (t < attack)
            {
                envelope = t / attack;
            }
            else
            {
                envelope = held;
                held *= fall;
            }

            var index = (first + n) % samples.Length;
            samples[index] += (float)(level * wave * envelope * gate);
        }
    }

    /// <summary>The factor a level falls by each sample to decay with time constant <paramref name="seconds"/>.</summary>
    private static double Decay(double seconds) => Math.Exp(-1.0 / (seconds * SampleRate));

    /// <summary>Scales the loudest sample to <paramref name="peak"/>, fades the ends of a one-shot to silence and makes the clip.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        var isOneShot = name != MusicName;
        if (isOneShot)
        {
            // A sound that starts on noise would click without a moment's rise.
            var rise = Math.Min(samples.Length, Samples(0.0015));
            for (var i = 0; i < rise; i++)
            {
                samples[i] *= (float)i / rise;
            }
        }

        var loudest = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        }

        var gain = loudest > 0f ? peak / loudest : 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        if (isOneShot)
        {
            var fade = Math.Min(samples.Length, Samples(0.004));
            for (var i = 0; i < fade; i++)
            {
                samples[samples.Length - 1 - i] *= (float)i / fade;
            }
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    /// <summary>A sine and cosine stepped by rotation: far cheaper than a sine call per sample, and as exact for a few seconds.</summary>
    private struct Oscillator
    {
        private readonly double _cosStep;
        private readonly double _sinStep;
        private double _sin;
        private double _cos;

        public Oscillator(double frequency)
        {
            var step = TwoPi * frequency / SampleRate;
            _cosStep = Math.Cos(step);
            _sinStep = Math.Sin(step);
            _sin = 0.0;
            _cos = 1.0;
        }

        /// <summary>This sample's sine and cosine; then one sample on.</summary>
        public (double Sin, double Cos) Next()
        {
            var now = (_sin, _cos);
            var sin = (_sin * _cosStep) + (_cos * _sinStep);
            _cos = (_cos * _cosStep) - (_sin * _sinStep);
            _sin = sin;
            return now;
        }
    }
}
