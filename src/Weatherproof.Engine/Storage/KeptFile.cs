namespace Weatherproof.Engine.Storage;

/// <summary>
/// Files in the data folder that keep one previous generation beside them, so what they hold stays bounded and the
/// last stretch before a rotation is still there to read: log.txt and log.1.txt, analytics.jsonl and
/// analytics.1.jsonl.
/// </summary>
public static class KeptFile
{
    /// <summary>The size at which an appended file starts over (the old one becomes the previous file).</summary>
    public const long DefaultCapBytes = 1024 * 1024;

    /// <summary>The previous generation's path: "log.txt" → "log.1.txt", "last-run.replay" → "last-run.1.replay".</summary>
    public static string PreviousPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(path);
        var name = Path.GetFileNameWithoutExtension(path);
        var previous = name + ".1" + Path.GetExtension(path);
        return string.IsNullOrEmpty(folder) ? previous : Path.Combine(folder, previous);
    }

    /// <summary>Makes the file at <paramref name="path"/> the previous generation, replacing the one before it.</summary>
    /// <returns>False when there was nothing to move.</returns>
    /// <exception cref="IOException">The rename failed.</exception>
    public static bool Rotate(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        AtomicFile.MoveReplacing(path, PreviousPath(path));
        FolderSync.TrySync(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return true;
    }

    /// <summary>
    /// Before appending <paramref name="incomingBytes"/> to <paramref name="path"/>: rotates it when the append
    /// would take it past <paramref name="capBytes"/>. A file already empty is never rotated, so one line longer
    /// than the cap still gets written.
    /// </summary>
    /// <returns>True when the file was rotated.</returns>
    /// <exception cref="IOException">The rename failed.</exception>
    public static bool RotateBeforeAppend(string path, long incomingBytes, long capBytes = DefaultCapBytes)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0 || file.Length + incomingBytes <= capBytes)
        {
            return false;
        }

        return Rotate(path);
    }
}
