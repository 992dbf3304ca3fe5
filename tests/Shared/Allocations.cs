using System.Runtime;
using System.Runtime.CompilerServices;

namespace Weatherproof.Testing;

/// <summary>
/// Bytes the test thread allocates while running something that must allocate nothing, without the allocation
/// counter's noise. The thread's counter very rarely jumps (by a few bytes up to about one allocation quantum, 8 KB)
/// with nothing of ours allocating: a background collection, started by whichever thread of the test process filled
/// the heap, retires this thread's allocation context part-way through a window. No collection of any kind runs
/// inside a no-GC region, so a window measured in one reads what this thread allocated; that still very rarely
/// includes the runtime's own one-off work on the thread (a few hundred bytes, seen once in a few suite runs), so a
/// window that reads more than 0 is measured again.
/// </summary>
internal static class Allocations
{
    /// <summary>
    /// Room for every thread of the process during one window (other test classes run beside the engine's tests).
    /// A window that needs more loses its region and is measured again, so this is about speed, not correctness.
    /// </summary>
    public const long QuietBytes = 64L * 1024 * 1024;

    // A no-GC region belongs to the whole process, and the engine's test classes run side by side.
    private static readonly Lock Gate = new();

    /// <summary>
    /// The bytes <paramref name="run"/> allocates on this thread, each window inside a no-GC region. A window that
    /// reads anything but 0 is measured again, up to <paramref name="windows"/> times, and the least counts: garbage the
    /// code makes is in every window, while a counter jump (a region that could not start or broke) and the runtime's
    /// own first-use work on this thread (tiering, type loading) are in one. Pass 1 for code that can only run once
    /// (a first use); its single window then relies on the region alone.
    /// </summary>
    public static long Measure(Action run, int windows = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);

        // Compiled now, so the delegate's own first call cannot put the compiler's work into the first window.
        RuntimeHelpers.PrepareMethod(run.Method.MethodHandle);
        var least = long.MaxValue;
        var bytes = 0L;
        for (var i = 0; i < windows && least != 0; i++)
        {
            using (Quiet())
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                run();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // The counter never runs backwards for a real allocation, so a negative window is noise through and through.
            if (bytes >= 0)
            {
                least = Math.Min(least, bytes);
            }
        }

        return least == long.MaxValue ? bytes : least;
    }

    /// <summary>
    /// A no-GC region around code that reads the counter by itself (frame by frame); <see cref="QuietWindow.Held"/> at its
    /// end tells whether those readings are exact. Only one is open at a time in the process; dispose it promptly.
    /// </summary>
    public static QuietWindow Quiet(long bytes = QuietBytes) => new(bytes);

    /// <summary>An open no-GC region (or the failed attempt at one).</summary>
    public sealed class QuietWindow : IDisposable
    {
        private readonly bool _started;
        private readonly int _collections;
        private bool _disposed;

        internal QuietWindow(long bytes)
        {
            Gate.Enter();
            try
            {
                // Starting a region first collects whatever is due, background collections included, so none is
                // left running into the window.
                _started = GC.TryStartNoGCRegion(bytes);
            }
            catch (InvalidOperationException)
            {
                // Someone else's region is open: this window goes without and is judged as such.
                _started = false;
            }
            catch
            {
                Gate.Exit();
                throw;
            }

            _collections = Collections();
        }

        /// <summary>The region started and no collection has run since: every reading inside it is exact.</summary>
        public bool Held =>
            _started && !_disposed && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion && Collections() == _collections;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                if (_started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                {
                    GC.EndNoGCRegion();
                }
            }
            catch (InvalidOperationException)
            {
                // A collection or an allocation past the budget ended the region already; Held said so.
            }
            finally
            {
                Gate.Exit();
            }
        }

        private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
    }
}
