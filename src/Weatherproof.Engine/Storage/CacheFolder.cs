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

    /// <summary>
    /// Files of a kind used this recently stay whatever their number (up to <see cref="MostKept"/>): builds run side by
    /// side and in turn (a comparison of two, several worktrees) took each other's files away when only the newest few
    /// stayed, and a start that finds its files gone paints and rasterises again (~70 ms later to its first frame).
    /// </summary>
    public static readonly TimeSpan RecentlyUsed = TimeSpan.FromMinutes(10);

    /// <summary>At most this many files of a kind stay, however recently used, so rebuilding all day piles nothing up.</summary>
    public const int MostKept = 8;

    /// <summary>
    /// Each build keeps its own cache files; this marks <paramref name="current"/> as used now and removes the files of
    /// <paramref name="pattern"/> in its folder that are neither among the <paramref name="keep"/> most recently used
    /// nor used within <see cref="RecentlyUsed"/> (of those, the <see cref="MostKept"/> most recent), so builds side by
    /// side (worktrees, a release beside a developer's build, two builds compared in turn) do not take each other's
    /// files away, and old builds' files do not pile up. Never throws: what cannot be touched or removed stays for the
    /// next time.
    /// </summary>
    public static void KeepNewest(string current, string pattern, int keep)
    {
        ArgumentException.ThrowIfNullOrEmpty(current);
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        try
        {
            var now = DateTime.UtcNow;
            if (File.Exists(current))
            {
                File.SetLastWriteTimeUtc(current, now);
            }

            var folder = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(current))!);
            var others = folder.GetFiles(pattern)
                .Where(f => !string.Equals(f.FullName, Path.GetFullPath(current), StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ToList();
            for (var i = 0; i < others.Count; i++)
            {
                // The one in use counts as the first kept.
                var isKept = i < keep - 1 || (i < MostKept - 1 && now - others[i].LastWriteTimeUtc <= RecentlyUsed);
                if (!isKept)
                {
                    others[i].Delete();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next time.
        }
    }

    private static string? Absolute(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : path;
}
