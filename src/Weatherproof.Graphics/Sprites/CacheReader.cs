using System.Buffers.Binary;

namespace Weatherproof.Graphics.Sprites;

/// <summary>Reads a cache file's little-endian values in turn; past the end it reads zeros and is no longer good.</summary>
internal ref struct CacheReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    private int _at;

    public bool IsGood { get; private set; } = true;

    public readonly bool IsAtEnd => _at == _bytes.Length;

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count < 0 || count > _bytes.Length - _at)
        {
            IsGood = false;
            return [];
        }

        var slice = _bytes.Slice(_at, count);
        _at += count;
        return slice;
    }

    public int Int() => Bytes(4) is { Length: 4 } b ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;

    public ushort UShort() => Bytes(2) is { Length: 2 } b ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;

    public float Float() => Bytes(4) is { Length: 4 } b ? BinaryPrimitives.ReadSingleLittleEndian(b) : 0f;
}
