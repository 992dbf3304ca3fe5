namespace Weatherproof.Engine.Storage;

/// <summary>Another running copy of the game holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? innerException = null)
        : base($"The data folder '{folder}' is in use by another running copy of the game. Close that copy first, or pass --data-dir DIR to use another folder.", innerException)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
