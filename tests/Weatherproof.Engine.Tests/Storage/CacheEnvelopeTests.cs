/*
 * Seals a payload under a kind and checks that Open returns the same bytes, or null once the
 * envelope is altered. The offsets used here follow its layout: the kind, a line end, 64 hash
 * digits, a line end, then the payload. An invalid kind is a caller's error and throws from both
 * methods.
 */
using System.Text;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class CacheEnvelopeTests
{
    private const string Kind = "test profile 1";
    /// <summary>
    /// The line break and the zero byte make sure that the payload is not cut at either.
    /// </summary>
    private static readonly byte[] Payload = Encoding.UTF8.GetBytes("some bytes\nthe runtime trusts\0\u00ff");

    [Fact]
    public void WhatIsSealedOpensAsTheSameBytes()
    {
        Assert.Equal(Payload, CacheEnvelope.Open(Kind, CacheEnvelope.Seal(Kind, Payload))!);
        Assert.Empty(CacheEnvelope.Open(Kind, CacheEnvelope.Seal(Kind, []))!);
    }

    /// <summary>
    /// Kind has 14 characters, so the hash fills bytes 15 to 78, its line end is byte 79 and the
    /// payload starts at 80. The other kind has the same length, which keeps these offsets in
    /// place.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "nothing", _ => [] },
        { "the header only", e => e[..(Kind.Length + 1)] },
        { "cut inside the hash", e => e[..(Kind.Length + 20)] },
        { "the last byte lost", e => e[..^1] },
        { "a byte added", e => [.. e, 0] },
        { "a payload byte changed", e => Flip(e, e.Length - 3) },
        { "a hash digit changed", e => Flip(e, Kind.Length + 5) },
        { "the hash's line end changed", e => Flip(e, Kind.Length + 65) },
        { "another kind", e => Encoding.ASCII.GetBytes("test profile 2").Concat(e[Kind.Length..]).ToArray() },
        { "the hash in capitals", e => Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(e[..(Kind.Length + 65)]).ToUpperInvariant()).Concat(e[(Kind.Length + 65)..]).ToArray() },
        { "the payload alone", _ => Payload },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrForeignEnvelopeDoesNotOpen(string what, Func<byte[], byte[]> damage)
    {
        var damaged = damage(CacheEnvelope.Seal(Kind, Payload));

        Assert.True(CacheEnvelope.Open(Kind, damaged) is null, what);
    }

    [Fact]
    public void EveryFlippedByteIsNoticed()
    {
        var sealedBytes = CacheEnvelope.Seal(Kind, Payload);
        for (var i = 0; i < sealedBytes.Length; i++)
        {
            Assert.True(CacheEnvelope.Open(Kind, Flip(sealedBytes, i)) is null, $"byte {i}");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("two\nlines")]
    [InlineData("n\u00e4me")]
    public void AKindMustBeOneLineOfAscii(string kind)
    {
        Assert.Throws<ArgumentException>(() => CacheEnvelope.Seal(kind, Payload));
        Assert.Throws<ArgumentException>(() => CacheEnvelope.Open(kind, Payload));
    }

    /// <summary>
    /// Flips the lowest bit, which changes any byte value. Working on a copy lets the loop above
    /// start each round from the intact envelope.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x01;
        return copy;
    }
}
