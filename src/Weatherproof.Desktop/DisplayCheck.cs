namespace Weatherproof.Desktop;

/// <summary>
/// raylib's InitWindow takes the whole process down when there is no display, so we look first
/// and explain instead.
/// </summary>
public static class DisplayCheck
{
    public const int ExitCode = 3;

    public const string NoDisplayMessage =
        """
        Weatherproof: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open.
          Run without a window:   dotnet run --project src/Weatherproof.Desktop -c Release -- --headless
          Or on a virtual screen: xvfb-run -s "-screen 0 1280x1024x24" dotnet run --project src/Weatherproof.Desktop -c Release
        """;

    /// <summary>True where a window can open: always on Windows and macOS, on Linux and BSD only with X11 or Wayland.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
