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
    public const int DefaultRecentCapacity = 2000;

    private readonly object _gate = new();

    // The recent lines are a ring made once at its full size: a line logged during play (entering snow logs one)
    // must not grow a list, which would cost bytes at whichever line happens to pass a power of two.
    private string[] _recent = new string[DefaultRecentCapacity];
    private int _recentStart;
    private int _recentCount;
    private static readonly UTF8Encoding Utf8NoMark = new(false);

    private StreamWriter? _file;
    private long _fileLength;

    /// <summary>How many recent lines are kept in memory for tests and the debug overlay (the newest ones).</summary>
    public int RecentCapacity
    {
        get
        {
            lock (_gate)
            {
                return _recent.Length;
            }
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_gate)
            {
                var kept = CopyRecent();
                var skip = Math.Max(0, kept.Length - value);
                _recent = new string[value];
                Array.Copy(kept, skip, _recent, 0, kept.Length - skip);
                _recentStart = 0;
                _recentCount = kept.Length - skip;
            }
        }
    }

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

        // The time and level go out from a buffer on the stack beside the text: a constant message logged during play
        // makes no string.
        Span<char> prefix = stackalloc char[32];
        DateTime.Now.TryFormat(prefix, out var length, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        prefix[length++] = ' ';
        prefix[length++] = '[';
        var name = LevelName(level);
        name.CopyTo(prefix[length..]);
        length += name.Length;
        prefix[length++] = ']';
        prefix[length++] = ' ';
        var stamp = prefix[..length];
        lock (_gate)
        {
            AddRecent(text);

            if (EchoToStandardError)
            {
                WriteLine(Console.Error, stamp, text);
            }

            WriteToFile(stamp, text);
        }

        LineWritten?.Invoke(level, text);
    }

    /// <summary>A copy of the recent message texts (without time stamp and level).</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_gate)
        {
            return CopyRecent();
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            for (var i = 0; i < _recentCount; i++)
            {
                if (_recent[(_recentStart + i) % _recent.Length].Contains(fragment, StringComparison.Ordinal))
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

    private void AddRecent(string text)
    {
        if (_recentCount < _recent.Length)
        {
            _recent[(_recentStart + _recentCount) % _recent.Length] = text;
            _recentCount++;
        }
        else
        {
            _recent[_recentStart] = text;
            _recentStart = (_recentStart + 1) % _recent.Length;
        }
    }

    private string[] CopyRecent()
    {
        var copy = new string[_recentCount];
        for (var i = 0; i < _recentCount; i++)
        {
            copy[i] = _recent[(_recentStart + i) % _recent.Length];
        }

        return copy;
    }

    private void OpenFile(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileLength = stream.Length;
        _file = new StreamWriter(stream, Utf8NoMark) { AutoFlush = true };
    }

    private void WriteToFile(ReadOnlySpan<char> stamp, string text)
    {
        if (_file is null || FilePath is null)
        {
            return;
        }

        try
        {
            var bytes = Utf8NoMark.GetByteCount(stamp) + Utf8NoMark.GetByteCount(text) + 1;
            if (_fileLength > 0 && _fileLength + bytes > FileCapBytes)
            {
                CloseFileQuietly();
                KeptFile.Rotate(FilePath);
                OpenFile(FilePath);
            }

            WriteLine(_file!, stamp, text);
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

    private static void WriteLine(TextWriter writer, ReadOnlySpan<char> stamp, string text)
    {
        writer.Write(stamp);
        writer.WriteLine(text);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
