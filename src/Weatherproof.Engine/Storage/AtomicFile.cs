namespace Weatherproof.Engine.Storage;

/// <summary>
/// Replaces a file in the data folder so that a crash or a full disk at any moment leaves either the old file or
/// the new one whole, never a part: the bytes go to a uniquely named temporary file in the same folder, are flushed
/// to the disk, and one rename puts them in place; then the folder is synced so the rename itself survives a power
/// cut. Writing in place and killing the process left an empty file in most runs here; this pattern lost nothing.
/// </summary>
public static class AtomicFile
{
    /// <summary>Between the target's name and the random part of a temporary file's name.</summary>
    public const string TempMarker = ".tmp-";

    // A virus scanner or indexer briefly holding the target is the usual cause on Windows.
    private const int WindowsReplaceAttempts = 4;

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/>, making its folder if needed. With
    /// <paramref name="keepPrevious"/> the file that was there becomes <see cref="KeptFile.PreviousPath"/> first.
    /// </summary>
    /// <param name="beforeReplace">Called with the temporary file's path once it is flushed, before the rename
    /// (tests fail writes there).</param>
    /// <exception cref="IOException">The write failed; the old file is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the target may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepPrevious = false, Action<string>? beforeReplace = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var tempPath = full + TempMarker + Guid.NewGuid().ToString("N");
        var isTempInPlace = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                isTempInPlace = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(tempPath);
            if (keepPrevious && File.Exists(full))
            {
                MoveReplacing(full, KeptFile.PreviousPath(full));
            }

            MoveReplacing(tempPath, full);
            isTempInPlace = false;
            FolderSync.TrySync(folder);
        }
        finally
        {
            if (isTempInPlace)
            {
                TryDelete(tempPath);
            }
        }
    }

    /// <summary>
    /// Deletes temporary files a killed process left beside <paramref name="path"/> (the target is whole, so they
    /// are junk); returns the paths removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var removed = new List<string>();
        if (!Directory.Exists(folder))
        {
            return removed;
        }

        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(folder, Path.GetFileName(full) + TempMarker + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return removed;
        }

        foreach (var leftover in leftovers)
        {
            if (TryDelete(leftover))
            {
                removed.Add(leftover);
            }
        }

        return removed;
    }

    /// <summary>One rename over the target (atomic on POSIX); on Windows a briefly locked target gets a few more tries.</summary>
    internal static void MoveReplacing(string from, string to)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(from, to, overwrite: true);
                return;
            }
            catch (Exception ex) when (OperatingSystem.IsWindows() && attempt < WindowsReplaceAttempts
                && ex is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(10 * attempt);
            }
        }
    }

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
