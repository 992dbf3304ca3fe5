using System.Collections.Concurrent;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>A scheduler that ignores delays and runs its work only when the test says, on the test's own thread.</summary>
internal sealed class ManualScheduler : IServiceScheduler
{
    private readonly ConcurrentQueue<Action> _work = new();

    public int Pending => _work.Count;

    public void Schedule(double delaySeconds, Action work) => _work.Enqueue(work);

    /// <summary>Runs everything queued, and what that queues in turn; returns how many pieces ran.</summary>
    public int RunAll()
    {
        var count = 0;
        while (_work.TryDequeue(out var work))
        {
            work();
            count++;
        }

        return count;
    }
}
