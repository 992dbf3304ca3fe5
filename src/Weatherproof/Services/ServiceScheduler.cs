using Weatherproof.Engine.Hosting;

namespace Weatherproof.Services;

/// <summary>
/// The host's scheduler for the SDK stand-ins. Delays count the host's unscaled clock, so a headless run repeats
/// exactly and an open advertisement (time scale 0) does not stop a load. Once a frame, after the frame updates,
/// everything that has come due runs on a worker thread of its own while the main thread waits for it to finish:
/// handlers really run off the main thread, yet always at the same point of the frame.
/// </summary>
/// <remarks>
/// Work scheduled while a batch runs (a closed advertisement loading its replacement) waits for a later frame even
/// with no delay, so a chain of work can never keep the main thread waiting. A fault in one piece of work does not
/// stop the others of its batch; once the batch is done the fault is thrown on the main thread, or logged when the
/// host catches hook faults.
/// </remarks>
public sealed class ServiceScheduler : HostSystem, IServiceScheduler
{
    // Times are sums of frame times; this absorbs their rounding so a delay of exactly n frames lands on frame n.
    private const double DueTolerance = 1e-6;

    private static readonly Comparison<Entry> ByDueThenOrder = static (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    private readonly object _gate = new();
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _batch = new();
    private readonly List<Exception> _faults = new();
    private readonly ThreadStart _runBatch;
    private double _now;
    private long _order;
    private bool _isStarted;

    public ServiceScheduler()
    {
        _runBatch = RunBatch;
    }

    /// <summary>Early, so work scheduled by a click or an update of this frame is timed from this frame.</summary>
    public override int Order => -1000;

    /// <summary>Work waiting to come due.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Pieces of work run so far.</summary>
    public long RunCount { get; private set; }

    /// <summary>The managed thread id of the worker that ran the last batch (0 before the first).</summary>
    public int LastWorkerThreadId { get; private set; }

    /// <summary>The host's scheduler, created on first use. Call on the main thread.</summary>
    public static ServiceScheduler For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scheduler = host.GetSystem<ServiceScheduler>();
        scheduler.Start();
        return scheduler;
    }

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var delay = double.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0;
        lock (_gate)
        {
            _pending.Add(new Entry(_now + delay, ++_order, work));
        }
    }

    protected override void AfterInput()
    {
        lock (_gate)
        {
            _now = Host.Clock.UnscaledTime;
        }
    }

    protected override void AfterFrameUpdates()
    {
        if (!TakeDueWork())
        {
            return;
        }

        // A thread per batch: batches are rare (a few per advertisement), and a thread that ends with its batch
        // needs no shutdown when the host goes away.
        var worker = new Thread(_runBatch) { IsBackground = true, Name = "Service events" };
        worker.Start();
        worker.Join();
        LastWorkerThreadId = worker.ManagedThreadId;
        RunCount += _batch.Count;
        _batch.Clear();
        ReportFaults();
    }

    private void Start()
    {
        lock (_gate)
        {
            if (_isStarted)
            {
                return;
            }

            _isStarted = true;
            _now = Host.Clock.UnscaledTime;
        }
    }

    private bool TakeDueWork()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return false;
            }

            var now = Host.Clock.UnscaledTime + DueTolerance;
            var kept = 0;
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now)
                {
                    _batch.Add(_pending[i]);
                }
                else
                {
                    _pending[kept++] = _pending[i];
                }
            }

            _pending.RemoveRange(kept, _pending.Count - kept);
            if (_batch.Count == 0)
            {
                return false;
            }
        }

        _batch.Sort(ByDueThenOrder);
        return true;
    }

    private void RunBatch()
    {
        for (var i = 0; i < _batch.Count; i++)
        {
            try
            {
                _batch[i].Work();
            }
            catch (Exception ex)
            {
                _faults.Add(ex);
            }
        }
    }

    private void ReportFaults()
    {
        if (_faults.Count == 0)
        {
            return;
        }

        var faults = _faults.ToArray();
        _faults.Clear();
        if (Host.CatchHookExceptions)
        {
            foreach (var fault in faults)
            {
                Host.Log.Error($"A service event handler failed: {fault.GetType().Name}: {fault.Message}");
            }

            return;
        }

        throw faults.Length == 1
            ? new InvalidOperationException($"A service event handler failed: {faults[0].Message}", faults[0])
            : new AggregateException("Service event handlers failed.", faults);
    }

    private readonly record struct Entry(double Due, long Order, Action Work);
}
