using System.Buffers.Binary;
using System.Text;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Bytes written one after another into one growing array: small numbers as variable-length integers (7 bits a
/// byte), signed ones zigzagged first so small negatives stay short, floats by their bits. It grows only when full;
/// <see cref="Reserve"/> makes room ahead at a moment when allocating does not matter (a level load), so writing
/// during play allocates nothing.
/// </summary>
public sealed class ByteBuffer
{
    private byte[] _bytes;

    public ByteBuffer(int capacity = 4096)
    {
        _bytes = new byte[Math.Max(capacity, 16)];
    }

    public int Length { get; private set; }

    /// <summary>Room left before the next write would have to grow the array.</summary>
    public int Spare => _bytes.Length - Length;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    /// <summary>Grows now, if needed, so that at least <paramref name="spare"/> more bytes fit without growing.</summary>
    public void Reserve(int spare)
    {
        if (Spare < spare)
        {
            Grow(Length + spare);
        }
    }

    public void Clear() => Length = 0;

    public void WriteByte(byte value)
    {
        if (Length == _bytes.Length)
        {
            Grow(Length + 1);
        }

        _bytes[Length++] = value;
    }

    public void WriteUnsigned(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    public void WriteSigned(long value) => WriteUnsigned(ZigZag(value));

    public void WriteFloat(float value) => WriteUInt32(BitConverter.SingleToUInt32Bits(value));

    public void WriteUInt32(uint value)
    {
        Reserve(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteInt64(long value)
    {
        Reserve(8);
        BinaryPrimitives.WriteInt64LittleEndian(_bytes.AsSpan(Length), value);
        Length += 8;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>A length-prefixed UTF-8 string.</summary>
    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        WriteUnsigned((ulong)count);
        Reserve(count);
        Length += Encoding.UTF8.GetBytes(value, _bytes.AsSpan(Length));
    }

    /// <summary>Small magnitudes of either sign become small unsigned numbers: 0, −1, 1, −2 … → 0, 1, 2, 3 …</summary>
    public static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private void Grow(int needed)
    {
        var size = _bytes.Length;
        while (size < needed)
        {
            size = size > int.MaxValue / 2 ? int.MaxValue : size * 2;
        }

        Array.Resize(ref _bytes, size);
    }
}
