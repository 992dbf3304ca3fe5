using System.Buffers.Binary;

namespace Weatherproof.Graphics.Sprites;

/// <summary>Writes a cache file's little-endian values in turn into an array sized for them; <see cref="CacheReader"/> reads them back.</summary>
internal ref struct CacheWriter(byte[] bytes)
{
    private readonly Span<byte> _bytes = bytes;
    private int _at;

    public void Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(_bytes[_at..]);
        _at += value.Length;
    }

    public void Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_bytes[_at..], value);
        _at += 4;
    }

    public void UShort(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_bytes[_at..], value);
        _at += 2;
    }

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_bytes[_at..], value);
        _at += 4;
    }
}
