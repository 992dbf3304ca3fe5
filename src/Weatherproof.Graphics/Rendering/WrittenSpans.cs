namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// Where each filling of a batch buffer was written, as spans of vertices and of indices, so a flush sends only
/// those: what lies between two spans was found already in place, on the GPU as in memory. A span costs a call per
/// stream, so spans closer than <see cref="JoinGap"/> vertices are sent as one (the few vertices between them go
/// again, unchanged), and a filling has at most <see cref="MostPerFilling"/> of them, its last growing past that.
/// Made with room for a busy frame; nothing is allocated per frame.
/// </summary>
public sealed class WrittenSpans
{
    /// <summary>Vertices between two spans that cost less to send again than a span's calls.</summary>
    public const int JoinGap = 256;

    public const int MostPerFilling = 24;

    private WrittenSpan[] _spans;
    private int _count;
    private int _start;

    /// <param name="fillings">Fillings a frame there is room for at the most spans each.</param>
    public WrittenSpans(int fillings = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fillings, 1);
        _spans = new WrittenSpan[fillings * MostPerFilling];
    }

    /// <summary>Forgets every filling: a new frame begins.</summary>
    public void Clear()
    {
        _count = 0;
        _start = 0;
    }

    /// <summary>
    /// Notes <paramref name="vertexCount"/> vertices at <paramref name="firstVertex"/> and <paramref name="indexCount"/>
    /// indices at <paramref name="firstIndex"/> written into the filling under way, after everything it noted before.
    /// </summary>
    public void Write(int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        var open = _count - _start;
        if (open > 0)
        {
            ref var last = ref _spans[_count - 1];
            if (firstVertex < last.VertexEnd || firstIndex < last.IndexEnd)
            {
                throw new ArgumentException($"Written out of order: vertex {firstVertex}, index {firstIndex} after a span ending at {last.VertexEnd}, {last.IndexEnd}.");
            }

            if (firstVertex - last.VertexEnd <= JoinGap || open == MostPerFilling)
            {
                last = last with { VertexEnd = firstVertex + vertexCount, IndexEnd = firstIndex + indexCount };
                return;
            }
        }

        if (_count == _spans.Length)
        {
            Array.Resize(ref _spans, _spans.Length * 2);
        }

        _spans[_count++] = new WrittenSpan(firstVertex, firstVertex + vertexCount, firstIndex, firstIndex + indexCount);
    }

    /// <summary>Ends the filling under way; what it wrote is <see cref="Of"/> the range returned (empty when nothing was).</summary>
    public Range Close()
    {
        var range = new Range(_start, _count);
        _start = _count;
        return range;
    }

    /// <summary>The spans of a closed filling, in order, none overlapping.</summary>
    public ReadOnlySpan<WrittenSpan> Of(Range filling) => _spans.AsSpan(filling);
}

/// <summary>Vertices <see cref="FirstVertex"/> up to <see cref="VertexEnd"/> and indices <see cref="FirstIndex"/> up to <see cref="IndexEnd"/>, written.</summary>
public readonly record struct WrittenSpan(int FirstVertex, int VertexEnd, int FirstIndex, int IndexEnd);
