using System.Globalization;
using System.Text;

namespace Weatherproof.Engine.Hosting;

/// <summary>
/// Who allocated on the main thread, frame by frame: handed to a host (<see cref="EngineHost.Ledger"/>), it is charged
/// with the bytes each behaviour hook, routine step, delayed call, system step, the drawing and the end-of-frame work
/// allocate, each step only with its own bytes (a trigger contact inside the physics system is the contact's). It
/// records nothing while nothing allocates, so a clean run stays clean with it attached; it is a diagnostic for
/// benches and allocation tests, not for the shipped game.
/// </summary>
public sealed class AllocationLedger
{
    private const int MaxDepth = 32;
    private readonly long[] _childBytes = new long[MaxDepth];
    private readonly Dictionary<(string Owner, string Step), Total> _totals = new();
    private readonly List<Charge> _charges = new();
    private int _depth = -1;

    /// <summary>Recording is on (frames before <see cref="Start"/>, the warm-up, are not charged).</summary>
    public bool IsRecording { get; private set; }

    /// <summary>Every charge since <see cref="Start"/>, in the order they happened.</summary>
    public IReadOnlyList<Charge> Charges => _charges;

    /// <summary>All bytes charged since <see cref="Start"/>.</summary>
    public long TotalBytes { get; private set; }

    /// <summary>Begins charging (after a warm-up) and forgets earlier charges.</summary>
    public void Start()
    {
        _charges.Clear();
        _totals.Clear();
        TotalBytes = 0;
        IsRecording = true;
    }

    public void Stop() => IsRecording = false;

    /// <summary>
    /// Drops what <paramref name="frame"/> was charged with, for a frame the caller does not count (such as the one
    /// that leaves play), so a description names only the frames that matter.
    /// </summary>
    public void Forget(long frame)
    {
        for (var i = _charges.Count - 1; i >= 0; i--)
        {
            var charge = _charges[i];
            if (charge.Frame != frame)
            {
                continue;
            }

            _charges.RemoveAt(i);
            TotalBytes -= charge.Bytes;
            var key = (charge.Owner, charge.Step);
            var total = _totals[key];
            if (total.Count == 1)
            {
                _totals.Remove(key);
            }
            else
            {
                _totals[key] = new Total(total.Bytes - charge.Bytes, total.Count - 1);
            }
        }
    }

    /// <summary>Starts measuring a frame: the outermost step, which also forgets a step a thrown exception left open.</summary>
    public long EnterFrame()
    {
        _depth = -1;
        return Enter();
    }

    /// <summary>Starts measuring a step; pass the result to <see cref="Leave"/>. Steps nest.</summary>
    public long Enter()
    {
        _depth++;
        if (_depth < MaxDepth)
        {
            _childBytes[_depth] = 0;
        }

        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Ends a step begun with <see cref="Enter"/>, charging <paramref name="owner"/>'s <paramref name="step"/> with the
    /// bytes only it allocated. Both are named by their type unless they are strings, and only when there is a charge.
    /// </summary>
    public void Leave(long start, long frame, object? owner, object step)
    {
        var own = GC.GetAllocatedBytesForCurrentThread() - start;
        if (_depth >= 0 && _depth < MaxDepth)
        {
            own -= _childBytes[_depth];
        }

        if (own > 0 && IsRecording)
        {
            Record(frame, owner, step, own);
        }

        // The parent is told everything this step cost, its recording included, so none of it is the parent's.
        var total = GC.GetAllocatedBytesForCurrentThread() - start;
        _depth--;
        if (_depth >= 0 && _depth < MaxDepth)
        {
            _childBytes[_depth] += total;
        }
    }

    /// <summary>
    /// A few lines for a failure message or a bench: the frames that allocated most, with who allocated in them,
    /// and the totals by owner and step.
    /// </summary>
    public string Describe(int frames = 8)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{TotalBytes} bytes in {_charges.Count} charges");
        var byFrame = new Dictionary<long, long>();
        foreach (var charge in _charges)
        {
            byFrame[charge.Frame] = byFrame.GetValueOrDefault(charge.Frame) + charge.Bytes;
        }

        var worst = byFrame.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Take(frames).Select(p => p.Key).ToHashSet();
        text.Append(CultureInfo.InvariantCulture, $" over {byFrame.Count} frames; the worst frames:");
        foreach (var frame in worst.Order())
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  frame {frame}: {byFrame[frame]} bytes —");
            foreach (var charge in _charges)
            {
                if (charge.Frame == frame)
                {
                    text.Append(CultureInfo.InvariantCulture, $" {charge.Owner}.{charge.Step} {charge.Bytes};");
                }
            }
        }

        text.Append("\nby owner and step:");
        foreach (var (key, total) in _totals.OrderByDescending(p => p.Value.Bytes))
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {key.Owner}.{key.Step}: {total.Bytes} bytes in {total.Count} calls");
        }

        return text.ToString();
    }

    private static string NameOf(object? thing) => thing switch
    {
        null => "host",
        string s => s,
        Type t => t.Name,
        Delegate d => d.Method.Name,
        _ => thing.GetType().Name,
    };

    private void Record(long frame, object? owner, object step, long bytes)
    {
        var name = NameOf(owner);
        var stepName = NameOf(step);
        _charges.Add(new Charge(frame, name, stepName, bytes));
        var total = _totals.GetValueOrDefault((name, stepName));
        _totals[(name, stepName)] = new Total(total.Bytes + bytes, total.Count + 1);
        TotalBytes += bytes;
    }

    /// <summary>Bytes one step of one owner allocated in one frame.</summary>
    public readonly record struct Charge(long Frame, string Owner, string Step, long Bytes);

    private readonly record struct Total(long Bytes, int Count);
}
