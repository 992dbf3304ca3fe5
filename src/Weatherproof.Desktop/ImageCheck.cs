/*
 * Judges one saved image and answers with an exit code. Run checks the command line, loads the
 * file through raylib, passes it to Measure for its colour statistics and writes the verdict to
 * standard error. Zero means passed, 1 a missing, unreadable or failed image, and
 * Program.BadArgumentsExitCode a malformed command line.
 */
using System.Globalization;
using Raylib_cs;

namespace Weatherproof.Desktop;

/// <summary>
/// The smoke test's judge (hidden flag <c>--check-image PATH</c>): a saved frame passes when
/// <see cref="PictureVariety"/> finds a picture in it. Needs no window.
/// </summary>
public static class ImageCheck
{
    public const string Flag = "--check-image";

    public static int Run(IReadOnlyList<string> args)
    {
        // The flag counts as args[0], which is not compared here, so the flag alone (count 1) is
        // refused.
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
            // LoadImage signals failure with an empty image, not an exception, so this must come
            // before measuring.
            if (image.Width <= 0 || image.Height <= 0)
            {
                Console.Error.WriteLine($"Weatherproof: image check: {path} is not an image raylib can read");
                return 1;
            }

            var (distinct, topShare) = Measure(image);
            var verdict = PictureVariety.IsPicture(distinct, topShare);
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
        // Native copy with one four-byte entry per pixel whatever the file's format: 640x480 gives
        // 307,200. The span over it is valid only until the finally block frees it.
        var colours = Raylib.LoadImageColors(image);
        try
        {
            // raylib's colour is four bytes, red first: the packed RGBA value the statistics count.
            return PictureVariety.Measure(new ReadOnlySpan<uint>(colours, image.Width * image.Height));
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
        }
    }
}
