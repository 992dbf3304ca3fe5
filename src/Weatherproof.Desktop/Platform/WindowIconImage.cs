using Raylib_cs;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Hands the painted <see cref="WindowIcon"/> to raylib: onto the open window, or into a PNG for the release
/// packages (hidden flag <c>--write-icon PATH</c>, which needs no window), so the launcher's icon and the window's
/// are the same picture from the same code.
/// </summary>
public static class WindowIconImage
{
    public const string Flag = "--write-icon";

    /// <summary>
    /// Sets the icon on the open window. raylib copies the pixels, so they need not outlive the call. Written without
    /// a delegate: on a loaded machine the icon can land during play, and the first use of a cached lambda allocates
    /// it (and its holder) on the main thread then.
    /// </summary>
    public static unsafe void SetOnWindow(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(ImageOver(data));
        }
    }

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || !args[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"Weatherproof: {Flag} takes one path ending in .png");
            return Program.BadArgumentsExitCode;
        }

        var path = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var isSaved = false;
        WithImage(WindowIcon.PaintPixels(), image => isSaved = Raylib.ExportImage(image, path));
        if (!isSaved)
        {
            Console.Error.WriteLine($"Weatherproof: could not write the icon to {path}");
            return Program.FailureExitCode;
        }

        return 0;
    }

    private static unsafe void WithImage(byte[] pixels, Action<Image> use)
    {
        fixed (byte* data = pixels)
        {
            use(ImageOver(data));
        }
    }

    private static unsafe Image ImageOver(byte* data) => new()
    {
        Data = data,
        Width = WindowIcon.Size,
        Height = WindowIcon.Size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
