using System.Globalization;
using System.Text;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: one line per message, to stderr and (once a data folder is known) to log.txt.
/// Safe to call from any thread, because advertising callbacks write here from their own threads.
/// </summary>
/// <remarks>
/// The file never takes the game down: when a write fails (a full disk) the file is let go, one line on stderr says
/// so, and later lines go to stderr alone. It is capped: past <see cref="FileCapBytes"/> it becomes log.1.txt (the
/// one before that is dropped) and a fresh log.txt starts.
/// </remarks>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _recent = new();
    private static readonly UTF8Encoding Utf8NoMark = new(false);

    private StreamWriter? _file;
    private long _fileLength;

    /// <summary>How many recent lines are kept in memory for tests and the debug overlay.</summary>
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>When false, lines are not echoed to stderr (tests keep their output quiet).</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>Raised for every line written, on the writing thread.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public string? FilePath { get; private set; }

    /// <summary>The size past which log.txt starts over, the old one kept as log.1.txt.</summary>
    public long FileCapBytes { get; set; } = KeptFile.DefaultCapBytes;

    /// <summary>True while lines go to the file; false before one is attached and after writing it failed.</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_gate)
            {
                return _file is not null;
            }
        }
    }

    /// <summary>Appends to <paramref name="path"/> from now on.</summary>
    /// <exception cref="IOException">The file cannot be opened; the log goes on without one.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            CloseFileQuietly();
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            OpenFile(full);
            FilePath = full;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // A message is one line by contract; embedded breaks would split it in the file.
        var text = message.Replace('\n', ' ').Replace('\r', ' ');
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [{LevelName(level)}] {text}");
        lock (_gate)
        {
            _recent.Add(text);
            if (_recent.Count > RecentCapacity)
            {
                _recent.RemoveRange(0, _recent.Count - RecentCapacity);
            }

            if (EchoToStandardError)
            {
                Console.Error.WriteLine(line);
            }

            WriteToFile(line);
        }

        LineWritten?.Invoke(level, text);
    }

    /// <summary>A copy of the recent message texts (without time stamp and level).</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_gate)
        {
            return _recent.ToArray();
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var line in _recent)
            {
                if (line.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFileQuietly();
        }
    }

    private void OpenFile(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileLength = stream.Length;
        _file = new StreamWriter(stream, Utf8NoMark) { AutoFlush = true };
    }

    private void WriteToFile(string line)
    {
        if (_file is null || FilePath is null)
        {
            return;
        }

        try
        {
            var bytes = Utf8NoMark.GetByteCount(line) + 1;
            if (_fileLength > 0 && _fileLength + bytes > FileCapBytes)
            {
                CloseFileQuietly();
                KeptFile.Rotate(FilePath);
                OpenFile(FilePath);
            }

            _file!.WriteLine(line);
            _fileLength += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down with it, nor its quit: the file is let go here, so nothing
            // buffered is left to fail again when the log is disposed.
            CloseFileQuietly();
            Console.Error.WriteLine($"Log: cannot write to '{FilePath}' ({ex.Message}); from now on log lines go to stderr only.");
        }
    }

    private void CloseFileQuietly()
    {
        var file = _file;
        _file = null;
        if (file is null)
        {
            return;
        }

        try
        {
            file.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What it still held could not be written either; the handle is released all the same.
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
