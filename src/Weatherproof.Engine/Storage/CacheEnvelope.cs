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
    public static byte[]? Open(string kind, byte[] sealedBytes) =>
        TryOpen(kind, sealedBytes, out var payload) ? payload.ToArray() : null;

    /// <summary>Finds the payload of an envelope sealed as <paramref name="kind"/> inside <paramref name="sealedBytes"/>, without copying it.</summary>
    /// <returns>False for anything but such an envelope, whole.</returns>
    public static bool TryOpen(string kind, byte[] sealedBytes, out ReadOnlyMemory<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(sealedBytes);
        CheckKind(kind);
        payload = default;
        var head = Encoding.ASCII.GetBytes(kind + "\n");
        var payloadAt = head.Length + HashHexLength + 1;
        if (sealedBytes.Length < payloadAt || !sealedBytes.AsSpan(0, head.Length).SequenceEqual(head) || sealedBytes[payloadAt - 1] != (byte)'\n')
        {
            return false;
        }

        var inside = sealedBytes.AsMemory(payloadAt);
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(inside.Span, expected);
        Span<byte> expectedHex = stackalloc byte[HashHexLength];
        Convert.TryToHexStringLower(expected, expectedHex, out _);
        if (!CryptographicOperations.FixedTimeEquals(sealedBytes.AsSpan(head.Length, HashHexLength), expectedHex))
        {
            return false;
        }

        payload = inside;
        return true;
    }

    private static void CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains('\n', StringComparison.Ordinal) || !Ascii.IsValid(kind))
        {
            throw new ArgumentException("An envelope's kind is one line of ASCII text.", nameof(kind));
        }
    }
}
