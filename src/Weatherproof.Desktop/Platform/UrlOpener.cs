using System.Diagnostics;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Opens web and file addresses with the system's opener: the address is handed over as one argument, never
/// through a shell, so nothing in it can be run as a command. Other schemes are refused.
/// </summary>
public static class UrlOpener
{
    /// <summary>The program that opens addresses on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts the opener; returns a line for the log saying what happened.</summary>
    public static string Open(string url)
    {
        if (!OpenableAddress.IsAllowed(url))
        {
            return $"Links: refused to open \"{url}\": only http, https and file addresses are opened.";
        }

        try
        {
            var start = new ProcessStartInfo { FileName = Opener, UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return $"Links: opened {url}";
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return $"Links: could not open {url} with {Opener}: {error.Message}";
        }
    }
}
