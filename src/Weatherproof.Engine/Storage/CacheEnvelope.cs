using System.Security.Cryptography;
using System.Text;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// Wraps bytes kept in the cache folder with a header naming what they are and their SHA-256, so that bytes handed on
/// to a reader that trusts them (the runtime's own file formats) are exactly the ones this game wrote: a truncated,
/// damaged, half-written or foreign file does not open. The cache folder is the player's own, so this guards against
/// accidents and other programs, not against someone who can already write as the player.
/// </summary>
public static class CacheEnvelope
{
    private const int HashHexLength = 64;

    /// <summary>The envelope's bytes: "<paramref name="kind"/>\n", the payload's SHA-256 in hex and "\n", then the payload.</summary>
    public static byte[] Seal(string kind, ReadOnlySpan<byte> payload)
    {
        CheckKind(kind);
        var head = Encoding.ASCII.GetBytes(kind + "\n" + Convert.ToHexStringLower(SHA256.HashData(payload)) + "\n");
        var sealedBytes = new byte[head.Length + payload.Length];
        head.CopyTo(sealedBytes, 0);
        payload.CopyTo(sealedBytes.AsSpan(head.Length));
        return sealedBytes;
    }

    /// <summary>The payload of an envelope sealed as <paramref name="kind"/>; null for anything else.</summary>
    public static byte[]? Open(string kind, ReadOnlySpan<byte> sealedBytes)
    {
        CheckKind(kind);
        var head = Encoding.ASCII.GetBytes(kind + "\n");
        var payloadAt = head.Length + HashHexLength + 1;
        if (sealedBytes.Length < payloadAt || !sealedBytes[..head.Length].SequenceEqual(head) || sealedBytes[payloadAt - 1] != (byte)'\n')
        {
            return null;
        }

        var payload = sealedBytes[payloadAt..];
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(payload, expected);
        Span<byte> expectedHex = stackalloc byte[HashHexLength];
        Convert.TryToHexStringLower(expected, expectedHex, out _);
        return CryptographicOperations.FixedTimeEquals(sealedBytes.Slice(head.Length, HashHexLength), expectedHex) ? payload.ToArray() : null;
    }

    private static void CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains('\n', StringComparison.Ordinal) || !Ascii.IsValid(kind))
        {
            throw new ArgumentException("An envelope's kind is one line of ASCII text.", nameof(kind));
        }
    }
}
