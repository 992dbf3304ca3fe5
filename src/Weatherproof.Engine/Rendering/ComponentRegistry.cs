using System.Runtime.InteropServices;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// The enabled components of one kind, kept in creation order so drawing and lookups ("the first main
/// camera") come out the same on every run, whatever order things were enabled in.
/// </summary>
internal sealed class ComponentRegistry<T>
    where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    /// <summary>Moves whenever an entry joins or leaves.</summary>
    public int Changes { get; private set; }

    public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(_items);

    public T this[int index] => _items[index];

    /// <summary>Makes room for <paramref name="count"/> entries, so enabling that many allocates nothing.</summary>
    public void Reserve(int count) => _items.EnsureCapacity(count);

    public void Add(T item)
    {
        var index = LowerBound(item.Sequence);
        if (index < _items.Count && ReferenceEquals(_items[index], item))
        {
            return;
        }

        _items.Insert(index, item);
        Changes++;
    }

    public void Remove(T item)
    {
        var index = LowerBound(item.Sequence);
        if (index < _items.Count && ReferenceEquals(_items[index], item))
        {
            _items.RemoveAt(index);
            Changes++;
        }
    }

    public bool Contains(T item)
    {
        var index = LowerBound(item.Sequence);
        return index < _items.Count && ReferenceEquals(_items[index], item);
    }

    private int LowerBound(long sequence)
    {
        var lo = 0;
        var hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_items[mid].Sequence < sequence)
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
}
