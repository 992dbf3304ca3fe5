using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// When each step of start-up ended, in milliseconds since the process began, for the log's start-up line: the
/// time to the first frame is the sum of steps on the main thread, and this shows which of them to cut. Worker
/// threads note their own steps too (safe from any thread).
/// </summary>
public sealed class StartupTimeline
{
    // Timestamps only while starting: the process's start time is read once, in Describe, after the first frame,
    // so the timeline adds nothing to the start it measures (reading it loads the process classes, ~15 ms).
    private readonly long _createdAt = Stopwatch.GetTimestamp();
    private readonly List<(string Step, long At, bool IsWorker, double JitMs, long Methods)> _steps = new(32);

    /// <summary>Notes that <paramref name="step"/> ended now, on the main thread.</summary>
    public void Mark(string step) => Add(step, isWorker: false);

    /// <summary>Notes that <paramref name="step"/> ended now, on a worker thread (it overlapped the main thread's steps).</summary>
    public void MarkWorker(string step) => Add(step, isWorker: true);

    /// <summary>One line: the process's start, then every step with its end and its own length, workers apart.</summary>
    public string Describe()
    {
        var now = Stopwatch.GetTimestamp();
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var createdAtMs = sinceStart - Stopwatch.GetElapsedTime(_createdAt, now).TotalMilliseconds;
        double Ms(long at) => createdAtMs + Stopwatch.GetElapsedTime(_createdAt, at).TotalMilliseconds;
        lock (_steps)
        {
            var line = new StringBuilder("Start-up (ms since the process began, main thread; +its own ms, of them compiling code / methods compiled): runtime ");
            line.Append(createdAtMs.ToString("F0", CultureInfo.InvariantCulture));
            var last = createdAtMs;
            var lastJit = 0.0;
            var lastMethods = 0L;
            foreach (var (step, at, isWorker, jit, methods) in _steps)
            {
                if (!isWorker)
                {
                    var atMs = Ms(at);
                    line.Append(CultureInfo.InvariantCulture, $", {step} {atMs:F0} (+{atMs - last:F0}, {jit - lastJit:F0}/{methods - lastMethods})");
                    last = atMs;
                    lastJit = jit;
                    lastMethods = methods;
                }
            }

            var workers = 0;
            foreach (var (step, at, isWorker, _, _) in _steps)
            {
                if (isWorker)
                {
                    line.Append(workers++ == 0 ? "; alongside: " : ", ");
                    line.Append(CultureInfo.InvariantCulture, $"{step} {Ms(at):F0}");
                }
            }

            return line.ToString();
        }
    }

    private void Add(string step, bool isWorker)
    {
        var at = Stopwatch.GetTimestamp();
        var jit = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        var methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        lock (_steps)
        {
            _steps.Add((step, at, isWorker, jit, methods));
        }
    }
}
