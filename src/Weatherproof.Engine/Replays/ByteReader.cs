using System.Buffers.Binary;
using System.Text;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Reads what a <see cref="ByteBuffer"/> wrote, in the same order. Bytes from a file may be anything: a read past the
/// end, an over-long number or a length beyond what is left is an <see cref="InvalidDataException"/> saying so,
/// never a read outside the bytes.
/// </summary>
public sealed class ByteReader(ReadOnlyMemory<byte> bytes)
{
    private readonly ReadOnlyMemory<byte> _bytes = bytes;

    public int Position { get; private set; }

    public int Remaining => _bytes.Length - Position;

    public bool IsAtEnd => Position >= _bytes.Length;

    public byte ReadByte()
    {
        if (Position >= _bytes.Length)
        {
            throw new InvalidDataException($"the data ends early (at byte {Position})");
        }

        return _bytes.Span[Position++];
    }

    public ulong ReadUnsigned()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new InvalidDataException($"a number is longer than 64 bits (at byte {Position})");
    }

    public long ReadSigned()
    {
        var raw = ReadUnsigned();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>An unsigned number that must lie in 0..<paramref name="max"/>; <paramref name="what"/> names it in the error.</summary>
    public int ReadCount(int max, string what)
    {
        var value = ReadUnsigned();
        if (value > (ulong)max)
        {
            throw new InvalidDataException($"{what} is {value}, more than {max} (at byte {Position})");
        }

        return (int)value;
    }

    public float ReadFloat() => BitConverter.UInt32BitsToSingle(ReadUInt32());

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ReadOnlyMemory<byte> ReadBytes(int count)
    {
        Check(count);
        var slice = _bytes.Slice(Position, count);
        Position += count;
        return slice;
    }

    public string ReadString(int maxBytes = 1 << 20)
    {
        var count = ReadCount(maxBytes, "a text's length");
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"a text is not UTF-8 (before byte {Position})");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        Check(count);
        var span = _bytes.Span.Slice(Position, count);
        Position += count;
        return span;
    }

    private void Check(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new InvalidDataException($"the data ends early: {count} bytes wanted at byte {Position}, {Remaining} left");
        }
    }
}
