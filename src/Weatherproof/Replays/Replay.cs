using System.IO.Compression;
using Weatherproof.Engine.Replays;
using Weatherproof.Engine.Storage;
using Weatherproof.Hosting;

namespace Weatherproof.Replays;

/// <summary>
/// A recorded run: how it began (<see cref="ReplayHeader"/>), the input and time of every frame, and the digests to
/// check it by. The file starts with a mark, the format and the game version in the clear, so a replay of another
/// format or version is refused before anything else is read; the rest is compressed.
/// </summary>
/// <remarks>
/// Layout: "WPREPLAY", the format (a variable-length number), the game version (a length-prefixed UTF-8 string), the
/// size of the body, its CRC-32, then the body compressed with Brotli. The body: platform, seed, level, advertising,
/// flags, scene, shown screen, start time, settings, the frame count and the frames' bytes (see
/// <see cref="InputRecorder"/>), then the digests (frame, level, phase, health, position, money).
/// </remarks>
public sealed class Replay
{
    /// <summary>The format this game writes and reads; a change to the layout takes the next number.</summary>
    public const int FormatVersion = 1;

    public const string FileExtension = ".replay";

    /// <summary>Larger bodies are not of ours: a recording stops at 64 MiB of frames.</summary>
    private const int MaxBodyBytes = InputRecorder.DefaultMaxBytes + (16 << 20);

    private const int MaxDigests = 1 << 24;

    private const byte FlagAdAutoClosing = 1;
    private const byte FlagHasScene = 2;
    private const byte FlagHasShow = 4;

    public Replay(ReplayHeader header, int frameCount, ReadOnlyMemory<byte> frames, IReadOnlyList<ReplayDigest> digests)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(digests);
        Header = header;
        FrameCount = frameCount;
        Frames = frames;
        Digests = digests;
    }

    public static ReadOnlySpan<byte> Mark => "WPREPLAY"u8;

    public ReplayHeader Header { get; }

    public int FrameCount { get; }

    /// <summary>Every frame's time and input, as <see cref="InputRecorder"/> wrote them.</summary>
    public ReadOnlyMemory<byte> Frames { get; }

    /// <summary>The digests to check, in frame order; the last is the run's final frame.</summary>
    public IReadOnlyList<ReplayDigest> Digests { get; }

    /// <summary>Reads the replay in <paramref name="path"/>.</summary>
    /// <exception cref="ReplayRefusedException">The file cannot be read, or cannot be played by this game; the message names it and says why.</exception>
    public static Replay Load(string path, string? gameVersion = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot read the replay '{path}': {ex.Message}", ex);
        }

        try
        {
            return FromBytes(bytes, gameVersion);
        }
        catch (ReplayRefusedException ex)
        {
            throw new ReplayRefusedException($"cannot play '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Reads a replay, checking all of it: a replay of another format, or recorded by a game version other than
    /// <paramref name="gameVersion"/> (this game's by default), is refused, and so is one whose frames or settings
    /// are damaged, before anything plays.
    /// </summary>
    /// <exception cref="ReplayRefusedException">Why it cannot be played.</exception>
    public static Replay FromBytes(ReadOnlyMemory<byte> bytes, string? gameVersion = null)
    {
        gameVersion ??= GameVersion.Number;
        if (!bytes.Span.StartsWith(Mark))
        {
            throw new ReplayRefusedException("it is not a replay (a replay file starts with \"WPREPLAY\")");
        }

        try
        {
            var reader = new ByteReader(bytes[Mark.Length..]);
            var format = reader.ReadUnsigned();
            if (format != FormatVersion)
            {
                throw new ReplayRefusedException($"it is a replay of format {format}, and this game plays format {FormatVersion}");
            }

            var recordedBy = reader.ReadString(256);
            if (!string.Equals(recordedBy, gameVersion, StringComparison.Ordinal))
            {
                throw new ReplayRefusedException($"it was recorded by Weatherproof {recordedBy}, and this is Weatherproof {gameVersion}: a replay plays back only in the version that recorded it");
            }

            var bodySize = reader.ReadCount(MaxBodyBytes, "the body's size");
            var check = reader.ReadUInt32();
            var body = new byte[bodySize];
            if (!BrotliDecoder.TryDecompress(reader.ReadBytes(reader.Remaining).Span, body, out var written) || written != bodySize)
            {
                throw new InvalidDataException($"its body does not unpack to the {bodySize} bytes it says");
            }

            if (Crc32.Of(body) != check)
            {
                throw new InvalidDataException("its body does not match its checksum");
            }

            return ReadBody(new ByteReader(body), recordedBy);
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayRefusedException($"it is damaged: {ex.Message}", ex);
        }
    }

    /// <summary>The file's bytes.</summary>
    public byte[] ToBytes()
    {
        var body = new ByteBuffer(Frames.Length + 1024);
        body.WriteString(Header.Platform);
        body.WriteSigned(Header.Seed);
        body.WriteSigned(Header.Level);
        body.WriteUnsigned((ulong)Header.Ads);
        var flags = (byte)((Header.IsAdAutoClosing ? FlagAdAutoClosing : 0) | (Header.Scene is null ? 0 : FlagHasScene) | (Header.Show is null ? 0 : FlagHasShow));
        body.WriteByte(flags);
        if (Header.Scene is { } scene)
        {
            body.WriteString(scene);
        }

        if (Header.Show is { } show)
        {
            body.WriteUnsigned((ulong)show);
        }

        body.WriteInt64(Header.StartedAt.ToBinary());
        body.WriteUnsigned((ulong)Header.Settings.Length);
        body.WriteBytes(Header.Settings);
        body.WriteUnsigned((ulong)FrameCount);
        body.WriteUnsigned((ulong)Frames.Length);
        body.WriteBytes(Frames.Span);
        body.WriteUnsigned((ulong)Digests.Count);
        foreach (var digest in Digests)
        {
            body.WriteUnsigned((ulong)digest.Frame);
            body.WriteSigned(digest.Level);
            body.WriteSigned(digest.Phase);
            body.WriteFloat(digest.Health);
            body.WriteFloat(digest.Position.X);
            body.WriteFloat(digest.Position.Y);
            body.WriteFloat(digest.Position.Z);
            body.WriteSigned(digest.Money);
        }

        var file = new ByteBuffer(body.Length / 4 + 64);
        file.WriteBytes(Mark);
        file.WriteUnsigned(FormatVersion);
        file.WriteString(Header.GameVersion);
        file.WriteUnsigned((ulong)body.Length);
        file.WriteUInt32(Crc32.Of(body.Written));
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];

        // Quality 5 of 11: a level's worth of frames packs in a millisecond or two, a few percent larger than the best.
        if (!BrotliEncoder.TryCompress(body.Written, packed, out var packedLength, quality: 5, window: 22))
        {
            throw new InvalidOperationException("The replay could not be compressed.");
        }

        file.WriteBytes(packed.AsSpan(0, packedLength));
        return file.Written.ToArray();
    }

    private static Replay ReadBody(ByteReader body, string gameVersion)
    {
        var platform = body.ReadString(256);
        var seed = ReadInt(body, "the seed");
        var level = ReadInt(body, "the level");
        var ads = body.ReadCount((int)AdFill.Off, "the advertising mode");
        var flags = body.ReadByte();
        if ((flags & ~(FlagAdAutoClosing | FlagHasScene | FlagHasShow)) != 0)
        {
            throw new InvalidDataException($"its flags 0x{flags:X2} are not known");
        }

        var scene = (flags & FlagHasScene) != 0 ? body.ReadString(256) : null;
        ShownScreen? show = (flags & FlagHasShow) != 0 ? (ShownScreen)body.ReadCount(Enum.GetValues<ShownScreen>().Length - 1, "the shown screen") : null;
        var startedAt = ReadTime(body);
        var settings = body.ReadBytes(body.ReadCount(StoredSettings.MaxSnapshotBytes, "the settings' size")).ToArray();
        if (!StoredSettings.IsSnapshot(settings, out var problem))
        {
            throw new InvalidDataException($"its settings are not a settings file: {problem}");
        }

        var frameCount = body.ReadCount(int.MaxValue, "the frame count");
        var frames = body.ReadBytes(body.ReadCount(body.Remaining, "the frames' size"));
        InputPlayer.Check(frames, frameCount);
        var digestCount = body.ReadCount(MaxDigests, "the digest count");
        var digests = new List<ReplayDigest>(Math.Min(digestCount, 1 << 16));
        long previous = 0;
        for (var i = 0; i < digestCount; i++)
        {
            var frame = (long)body.ReadUnsigned();
            if (frame <= previous || frame > frameCount)
            {
                throw new InvalidDataException($"digest {i + 1} is for frame {frame}, not after frame {previous} and within the {frameCount} frames");
            }

            digests.Add(new ReplayDigest(
                frame,
                ReadInt(body, "a digest's level"),
                ReadInt(body, "a digest's phase"),
                body.ReadFloat(),
                new System.Numerics.Vector3(body.ReadFloat(), body.ReadFloat(), body.ReadFloat()),
                ReadInt(body, "a digest's money")));
            previous = frame;
        }

        if (!body.IsAtEnd)
        {
            throw new InvalidDataException($"{body.Remaining} bytes follow the last digest");
        }

        var header = new ReplayHeader
        {
            GameVersion = gameVersion,
            Platform = platform,
            Seed = seed,
            Level = level,
            Ads = (AdFill)ads,
            IsAdAutoClosing = (flags & FlagAdAutoClosing) != 0,
            Scene = scene,
            Show = show,
            StartedAt = startedAt,
            Settings = settings,
        };
        return new Replay(header, frameCount, frames, digests);
    }

    private static DateTime ReadTime(ByteReader reader)
    {
        var binary = reader.ReadInt64();
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            throw new InvalidDataException($"its start time ({binary}) is not a time");
        }
    }

    private static int ReadInt(ByteReader reader, string what)
    {
        var value = reader.ReadSigned();
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new InvalidDataException($"{what} ({value}) is not a 32-bit number");
    }
}
