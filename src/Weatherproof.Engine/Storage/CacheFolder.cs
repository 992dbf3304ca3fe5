namespace Weatherproof.Engine.Storage;

/// <summary>The kinds of system whose per-user cache folders differ.</summary>
public enum CacheSystem
{
    Unix,
    MacOS,
    Windows,
}

/// <summary>
/// Finds the per-user folder for files the game can always make again and may lose at any time (never the player's
/// state, which lives in the <see cref="DataFolder"/>). Shared by every data folder (<c>--data-dir</c>): what it
/// holds belongs to the installed game, not to a player.
/// </summary>
public static class CacheFolder
{
    /// <summary>The running system's cache folder plus "Weatherproof"; null when it has none (no usable HOME).</summary>
    public static string? Locate() => Locate(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows() ? CacheSystem.Windows : OperatingSystem.IsMacOS() ? CacheSystem.MacOS : CacheSystem.Unix);

    /// <summary>
    /// Unix: $XDG_CACHE_HOME, or ~/.cache when that is unset or not an absolute path (as the XDG base directory rules
    /// say); macOS: ~/Library/Caches; Windows: %LOCALAPPDATA%\Weatherproof\Cache. A relative HOME or LOCALAPPDATA counts
    /// as none, so the cache never lands in whatever folder the game was started from.
    /// </summary>
    public static string? Locate(Func<string, string?> environment, CacheSystem system)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (system == CacheSystem.Windows)
        {
            return Absolute(environment("LOCALAPPDATA")) is { } local ? Path.Combine(local, DataFolder.GameFolderName, "Cache") : null;
        }

        if (system == CacheSystem.Unix && Absolute(environment("XDG_CACHE_HOME")) is { } xdg)
        {
            return Path.Combine(xdg, DataFolder.GameFolderName);
        }

        if (Absolute(environment("HOME")) is not { } home)
        {
            return null;
        }

        return system == CacheSystem.MacOS
            ? Path.Combine(home, "Library", "Caches", DataFolder.GameFolderName)
            : Path.Combine(home, ".cache", DataFolder.GameFolderName);
    }

    /// <summary>
    /// Reads a cache file whole when it is a regular file of at most <paramref name="maxBytes"/>; anything else (nothing
    /// there, a folder, a FIFO, a device, a file too big to be ours) reads as no file, since a cache may always lose one.
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes) =>
        RegularFile.TryRead(path, maxBytes, out var bytes, out _) == FileReadOutcome.Read ? bytes : null;

    private static string? Absolute(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : path;
}
