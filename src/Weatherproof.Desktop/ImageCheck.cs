using System.Globalization;
using Raylib_cs;

namespace Weatherproof.Desktop;

/// <summary>
/// The smoke test's judge (hidden flag <c>--check-image PATH</c>): a saved frame passes when it has some variety
/// to it, that is at least <see cref="MinColours"/> distinct colours and no colour covering more than
/// <see cref="MaxShare"/> of it. A blank window, a cleared screen or a lone gradient fails. Needs no window.
/// </summary>
public static class ImageCheck
{
    public const string Flag = "--check-image";
    public const int MinColours = 50;
    public const double MaxShare = 0.9;

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            Console.Error.WriteLine($"Weatherproof: {Flag} takes one image path");
            return Program.BadArgumentsExitCode;
        }

        var path = args[1];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Weatherproof: image check: {path} does not exist");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                Console.Error.WriteLine($"Weatherproof: image check: {path} is not an image raylib can read");
                return 1;
            }

            var (distinct, topShare) = Measure(image);
            var verdict = distinct >= MinColours && topShare <= MaxShare;
            Console.Error.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Weatherproof: image check: {path}: {image.Width}x{image.Height}, {distinct} distinct colours, the commonest covers {topShare:P1}: {(verdict ? "passed" : "failed")}"));
            return verdict ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe (int Distinct, double TopShare) Measure(Image image)
    {
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var counts = new Dictionary<uint, int>();
            var total = image.Width * image.Height;
            var top = 0;
            for (var i = 0; i < total; i++)
            {
                var c = colours[i];
                var key = c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
                counts.TryGetValue(key, out var n);
                counts[key] = ++n;
                top = Math.Max(top, n);
            }

            return (counts.Count, (double)top / total);
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
        }
    }
}
