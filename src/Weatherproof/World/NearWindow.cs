using Weatherproof.Engine.Core;

namespace Weatherproof.World;

/// <summary>
/// Behaviours along the track, kept in order of their place along it (z), of which only those within
/// <see cref="Reach"/> of a focus point are awake (<see cref="Behaviour.IsAsleep"/> false). As the focus moves, only
/// the behaviours crossing the window's edges change, so the cost a frame follows what is near, not how many there
/// are. A behaviour is expected to stay where it was while it is in the window's list.
/// </summary>
internal sealed class NearWindow
{
    private readonly List<Entry> _entries = new();
    private int _first;
    private int _end;
    private bool _isDirty;
    private bool _hasFocus;

    public NearWindow(float reach) => Reach = reach;

    /// <summary>How far along the track, either way, from the focus a behaviour is awake.</summary>
    public float Reach { get; }

    public int Count => _entries.Count;

    /// <summary>How many are awake now.</summary>
    public int AwakeCount => _hasFocus ? _end - _first : _entries.Count;

    public void Reserve(int count) => _entries.EnsureCapacity(count);

    /// <summary>Takes <paramref name="behaviour"/> in; it is put to sleep or woken at the next <see cref="Update"/>.</summary>
    public void Add(Behaviour behaviour)
    {
        _entries.Add(new Entry(behaviour, 0f));
        _isDirty = true;
    }

    /// <summary>Lets go of <paramref name="behaviour"/>, awake again, for good.</summary>
    public void Remove(Behaviour behaviour)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_entries[i].Behaviour, behaviour))
            {
                _entries.RemoveAt(i);
                behaviour.IsAsleep = false;
                _isDirty = true;
                return;
            }
        }
    }

    /// <summary>Wakes what has come within reach of <paramref name="focusZ"/> and puts to sleep what has left it; null wakes all.</summary>
    public void Update(float? focusZ)
    {
        if (focusZ is not { } z)
        {
            if (_hasFocus || _isDirty)
            {
                _hasFocus = false;
                _isDirty = false;
                for (var i = 0; i < _entries.Count; i++)
                {
                    _entries[i].Behaviour.IsAsleep = false;
                }
            }

            return;
        }

        if (_isDirty || !_hasFocus)
        {
            Rebuild(z);
            return;
        }

        var first = LowerBound(z - Reach);
        var end = LowerBound(z + Reach);

        // Each entry crossing an edge changes once: out of the old range and not in the new one sleeps, and the other
        // way round wakes.
        SetAsleep(_first, Math.Min(_end, first), true);
        SetAsleep(Math.Max(_first, end), _end, true);
        SetAsleep(first, Math.Min(end, _first), false);
        SetAsleep(Math.Max(first, _end), end, false);
        _first = first;
        _end = end;
    }

    /// <summary>Reads every place afresh, sorts by it and sets every entry's sleep: after entries came or went.</summary>
    private void Rebuild(float z)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var behaviour = _entries[i].Behaviour;
            if (!behaviour.IsAlive)
            {
                _entries.RemoveAt(i);
                continue;
            }

            _entries[i] = new Entry(behaviour, behaviour.Transform.Position.Z);
        }

        // Insertion sort: stable and allocation-free, and nearly every entry is already in place.
        for (var i = 1; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].Z > entry.Z)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }

        _first = LowerBound(z - Reach);
        _end = LowerBound(z + Reach);
        SetAsleep(0, _first, true);
        SetAsleep(_first, _end, false);
        SetAsleep(_end, _entries.Count, true);
        _isDirty = false;
        _hasFocus = true;
    }

    private void SetAsleep(int from, int to, bool isAsleep)
    {
        for (var i = from; i < to; i++)
        {
            _entries[i].Behaviour.IsAsleep = isAsleep;
        }
    }

    /// <summary>The first entry at or past <paramref name="z"/>.</summary>
    private int LowerBound(float z)
    {
        var lo = 0;
        var hi = _entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[mid].Z < z)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private readonly record struct Entry(Behaviour Behaviour, float Z);
}
