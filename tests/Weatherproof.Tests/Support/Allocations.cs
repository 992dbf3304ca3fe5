namespace Weatherproof.Tests;

/// <summary>Bytes the test thread allocates while running something that should allocate nothing.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least of <paramref name="windows"/> measurements of <paramref name="run"/>. The thread's allocation counter
    /// very rarely moves by a few bytes while the rest of the test process collects garbage, with nothing of ours
    /// allocating; code that really allocates does so in every window, so the least of a few keeps it visible.
    /// </summary>
    public static long Least(Action run, int windows = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
