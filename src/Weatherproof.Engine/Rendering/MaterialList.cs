using System.Collections;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// A renderer's material slots, seen either as they are (<see cref="MeshRenderer.SharedMaterials"/>) or as the
/// renderer's own instances (<see cref="MeshRenderer.Materials"/>). A live view: it never copies, so reading it
/// every frame allocates nothing.
/// </summary>
public sealed class MaterialList : IReadOnlyList<Material>
{
    private readonly MeshRenderer _owner;
    private readonly bool _isInstanceView;

    internal MaterialList(MeshRenderer owner, bool isInstanceView)
    {
        _owner = owner;
        _isInstanceView = isInstanceView;
    }

    public int Count => _owner.SlotCount;

    /// <summary>
    /// Reading through the instance view gives this renderer's own copy of the slot's material (made on first
    /// read); reading through the shared view gives the slot as it is. Writing puts the given material in the
    /// slot as it is, in either view.
    /// </summary>
    public Material this[int index]
    {
        get => _isInstanceView ? _owner.GetInstance(index) : _owner.GetSlot(index);
        set => _owner.SetSlot(index, value);
    }

    /// <summary>Replaces every slot (the slot count becomes the number of materials given).</summary>
    public void SetAll(params ReadOnlySpan<Material> materials) => _owner.SetSlots(materials);

    /// <summary>A copy of the slots, read through this view.</summary>
    public Material[] ToArray()
    {
        var copy = new Material[Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = this[i];
        }

        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Material> IEnumerable<Material>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Material>
    {
        private readonly MaterialList _list;
        private int _index;

        internal Enumerator(MaterialList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Material Current => _list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
