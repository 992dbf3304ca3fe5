using System.Numerics;
using System.Runtime.InteropServices;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// What one vertex buffer of the per-frame batch holds, object by object in the order they were added, as its last
/// flush left it. Most of a scene stands still from one frame to the next: an object added with the same mesh,
/// placement and surface at the same place in the buffer as the last time is already there (in the buffer's memory
/// and on the GPU), so it need be neither written nor sent again. Quads (shadows, particles) move every frame and
/// are not remembered: from a buffer's first quad on, nothing of that filling counts as kept the next time.
/// </summary>
public sealed class BatchContents
{
    /// <summary>The most objects one buffer remembers; those past it are written every frame.</summary>
    public const int MostItems = 1024;

    private BatchItem[] _items;
    private int _count;
    private int _filling;
    private int _extent;
    private int _position;
    private bool _isRecording;

    /// <param name="room">Objects remembered before the list must grow (made ahead, so play never grows it).</param>
    public BatchContents(int room)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(room);
        _items = new BatchItem[Math.Min(room, MostItems)];
    }

    /// <summary>Objects this buffer can remember without growing.</summary>
    public int Room => _items.Length;

    /// <summary>Objects and quads taken since <see cref="Begin"/>.</summary>
    public int Position => _position;

    /// <summary>
    /// Starts filling the buffer: what its last <see cref="End"/> left is what it holds, unless a filling begun since
    /// was never sent, which leaves the buffer's memory unlike the GPU's copy, so nothing counts as held.
    /// </summary>
    public void Begin()
    {
        if (_position > 0)
        {
            Forget();
        }

        _filling = 0;
        _position = 0;
        _isRecording = true;
    }

    /// <summary>
    /// Takes the next object: true when the buffer already holds exactly it there, so writing it may be skipped.
    /// Either way it is what the buffer holds there from now on.
    /// </summary>
    public bool Keep(in BatchItem item)
    {
        var index = _position++;
        var isHeld = index < _count && _items[index].IsSameAs(item);
        if (_isRecording && index >= _items.Length && _items.Length < MostItems)
        {
            Array.Resize(ref _items, Math.Clamp(_items.Length * 2, 32, MostItems));
        }

        if (_isRecording && index < _items.Length)
        {
            _items[index] = item;
            _filling = index + 1;
            _extent = Math.Max(_extent, _filling);
        }
        else
        {
            _isRecording = false;
        }

        return isHeld;
    }

    /// <summary>Takes a quad: it is written, and nothing after it in this filling is remembered.</summary>
    public void AddQuad()
    {
        _position++;
        _isRecording = false;
    }

    /// <summary>The filling was sent to the GPU: what was remembered of it is what the buffer holds.</summary>
    public void End()
    {
        _count = _filling;
        _position = 0;
        LetGoPast(_count);
    }

    /// <summary>Nothing the buffer holds is known any more; every object is written the next time.</summary>
    public void Forget()
    {
        _count = 0;
        _filling = 0;
        _position = 0;
        LetGoPast(0);
    }

    // Entries past what is held would keep meshes alive that may be long gone.
    private void LetGoPast(int count)
    {
        if (_extent > count)
        {
            _items.AsSpan(count, _extent - count).Clear();
            _extent = count;
        }
    }
}

/// <summary>One object added to a batch buffer: what it was made of, and where in the buffer it went.</summary>
public readonly record struct BatchItem(MeshSource Source, Matrix4x4 Model, Surface Surface, bool IsInside, int FirstVertex, int FirstIndex)
{
    /// <summary>Whether writing <paramref name="other"/> would put the very same bytes at the very same place.</summary>
    public bool IsSameAs(in BatchItem other) =>
        ReferenceEquals(Source, other.Source) && IsInside == other.IsInside && FirstVertex == other.FirstVertex
        && FirstIndex == other.FirstIndex && Surface == other.Surface && HasSameBits(Model, other.Model);

    // Bit for bit: 0 and -0, or two NaNs, are not taken for each other.
    private static bool HasSameBits(Matrix4x4 a, Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));
}
