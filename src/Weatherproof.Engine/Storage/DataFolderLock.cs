namespace Weatherproof.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder for as long as one copy of the game runs on it. Two copies saving one
/// settings.json each write their own coins over the other's; with the hold, the second copy learns at start that
/// the folder is taken. The operating system drops the hold when the process ends, however it ends, so a crash
/// leaves nothing to clean up; the small file it is taken on stays in the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // "Would block" from the advisory lock .NET takes for FileShare.None on Linux (EAGAIN) and macOS (EWOULDBLOCK),
    // and Windows' sharing and lock violations.
    private static readonly int[] InUseResults = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the hold on <paramref name="folder"/> (which must exist).</summary>
    /// <exception cref="DataFolderInUseException">Another running copy holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be made: the folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException ex) when (ex.GetType() == typeof(IOException) && Array.IndexOf(InUseResults, ex.HResult) >= 0)
        {
            throw new DataFolderInUseException(Path.GetFullPath(folder), ex);
        }
    }

    public void Dispose() => _stream.Dispose();
}
