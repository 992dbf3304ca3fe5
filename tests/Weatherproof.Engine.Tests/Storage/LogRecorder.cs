/*
 * Gives tests a Log that stays off standard error and collects every written line through the
 * LineWritten event, under a lock because lines may arrive from another thread.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Storage;

/// <summary>A quiet log that remembers each line with its level.</summary>
internal sealed class LogRecorder : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogRecorder()
    {
        Log = new Log { EchoToStandardError = false };
        Log.LineWritten += (level, text) =>
        {
            lock (_lines)
            {
                _lines.Add((level, text));
            }
        };
    }

    public Log Log { get; }

    public List<string> Lines(LogLevel level)
    {
        lock (_lines)
        {
            // ToList copies inside the lock, so callers hold a snapshot.
            return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
        }
    }

    public void Dispose() => Log.Dispose();
}
