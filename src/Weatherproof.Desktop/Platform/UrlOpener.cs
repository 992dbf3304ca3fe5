using System.Diagnostics;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Opens the pages' addresses with the system's opener: the address is handed over as one argument, never
/// through a shell, so nothing in it can be run as a command. Anything <see cref="OpenableAddress"/> does not
/// allow is refused.
/// </summary>
public static class UrlOpener
{
    /// <summary>The program that opens addresses on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts the opener; <paramref name="line"/> says for the log what happened.</summary>
    /// <returns>False when the address was refused or the opener could not be started.</returns>
    public static bool TryOpen(string url, out string line)
    {
        if (!OpenableAddress.IsAllowed(url))
        {
            line = $"Links: refused to open \"{url}\": only https addresses without user information and the pages shipped with the game are opened.";
            return false;
        }

        try
        {
            var start = new ProcessStartInfo { FileName = Opener, UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            line = $"Links: opened {url}";
            return process is not null;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            line = $"Links: could not open {url} with {Opener}: {error.Message}";
            return false;
        }
    }
}
