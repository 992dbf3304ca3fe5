using System.Globalization;
using System.Text;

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
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _recent = new();
    private StreamWriter? _file;

    /// <summary>How many recent lines are kept in memory for tests and the debug overlay.</summary>
    public int RecentCapacity { get; set; } = 2000;

    /// <summary>When false, lines are not echoed to stderr (tests keep their output quiet).</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>Raised for every line written, on the writing thread.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public string? FilePath { get; private set; }

    public void AttachFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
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
            _recent.Add(text);
            if (_recent.Count > RecentCapacity)
            {
                _recent.RemoveRange(0, _recent.Count - RecentCapacity);
            }

            if (EchoToStandardError)
            {
                WriteLine(Console.Error, stamp, text);
            }

            try
            {
                if (_file is { } file)
                {
                    WriteLine(file, stamp, text);
                }
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; stderr still has the line.
            }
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
            _file?.Dispose();
            _file = null;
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
