using System.Buffers.Binary;
using System.Globalization;

namespace Weatherproof.Desktop;

/// <summary>
/// The smoke test's ear (hidden flag <c>--check-sound PATH sound|silence</c>): judges a recording of what the game
/// played, as raw signed 16-bit little-endian samples, two channels at <see cref="Rate"/> frames a second (what
/// <c>parec --raw --format=s16le --channels=2 --rate=44100</c> writes). "sound" passes when the whole recording is
/// at least <see cref="MinSoundDb"/> loud (root mean square, against full scale) and never reaches full scale:
/// its peak stays at or below <see cref="MaxPeak"/> and no sample sits at either end of the range. "silence" passes
/// when no sample rises above <see cref="MaxSilentPeak"/>. Either needs <see cref="MinSeconds"/> of recording, so a
/// recorder that caught nothing fails rather than passing as silence. Needs no window and no sound device.
/// </summary>
public static class SoundCheck
{
    public const string Flag = "--check-sound";
    public const int Rate = 44_100;
    public const int Channels = 2;
    public const double MinSeconds = 3.0;

    /// <summary>Far above the floor of a silent recording (digital zero) and of 16-bit rounding (about −96 dB).</summary>
    public const double MinSoundDb = -40.0;

    /// <summary>The loudest a peak may be: clear of full scale, where clipping starts.</summary>
    public const double MaxPeak = 0.97;

    /// <summary>The loudest a "silent" recording may be: −60 dB, a few steps of 16-bit rounding.</summary>
    public const double MaxSilentPeak = 0.001;

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 3 || string.IsNullOrWhiteSpace(args[1]) || args[2] is not ("sound" or "silence"))
        {
            Console.Error.WriteLine($"Weatherproof: {Flag} takes a recording's path and what it should hold: sound or silence");
            return Program.BadArgumentsExitCode;
        }

        var path = args[1];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Weatherproof: sound check: {path} does not exist");
            return 1;
        }

        var levels = Measure(File.ReadAllBytes(path));
        var isSoundExpected = args[2] == "sound";
        var seconds = levels.Samples / (double)(Rate * Channels);
        var rmsDb = levels.Rms > 0.0 ? 20.0 * Math.Log10(levels.Rms) : double.NegativeInfinity;
        string verdict;
        if (seconds < MinSeconds)
        {
            verdict = $"failed: shorter than {MinSeconds} s, so the recorder caught too little to judge";
        }
        else if (isSoundExpected)
        {
            verdict = rmsDb < MinSoundDb ? $"failed: quieter than {MinSoundDb} dB"
                : levels.FullScale > 0 ? "failed: samples at full scale (clipped)"
                : levels.Peak > MaxPeak ? $"failed: the peak is above {MaxPeak}"
                : "passed";
        }
        else
        {
            verdict = levels.Peak > MaxSilentPeak ? $"failed: not silent (peak above {MaxSilentPeak})" : "passed";
        }

        Console.Error.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Weatherproof: sound check ({args[2]}): {path}: {seconds:0.0} s, RMS {rmsDb:0.0} dB, peak {levels.Peak:0.000}, {levels.FullScale} samples at full scale: {verdict}"));
        return verdict == "passed" ? 0 : 1;
    }

    /// <summary>The count, root mean square and peak (both against full scale) of the samples, and how many sit at either end of the range.</summary>
    public static (long Samples, double Rms, double Peak, long FullScale) Measure(ReadOnlySpan<byte> recording)
    {
        var count = recording.Length / sizeof(short);
        var sum = 0.0;
        var peak = 0;
        var fullScale = 0L;
        for (var i = 0; i < count; i++)
        {
            int sample = BinaryPrimitives.ReadInt16LittleEndian(recording.Slice(i * sizeof(short), sizeof(short)));
            sum += (double)sample * sample;
            var magnitude = Math.Abs(sample);
            peak = Math.Max(peak, magnitude);
            if (sample is short.MaxValue or short.MinValue)
            {
                fullScale++;
            }
        }

        var rms = count > 0 ? Math.Sqrt(sum / count) / 32768.0 : 0.0;
        return (count, rms, peak / 32768.0, fullScale);
    }
}
