/*
 * Checks the replay file format from both sides: a sample turned into bytes reads back equal, and
 * damaged or foreign bytes raise ReplayRefusedException with a message that gives the reason.
 * Sample builds a small valid replay, and most refusal cases spoil one thing in it, so the refusal
 * can be put down to that one thing. Files on disk go through Replay.Load, whose message must also
 * name the path.
 */
using System.Numerics;
using System.Text;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Tests.Replays;

/// <summary>A replay file reads back as it was written, and one that this game cannot play is refused, saying why.</summary>
public class ReplayFileTests
{
    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        var replay = Sample();

        var read = Replay.FromBytes(replay.ToBytes());

        // Record equality does not look inside a collection such as Settings, so it is emptied on
        // both sides here and compared by content on the next line.
        Assert.Equal(replay.Header with { Settings = [] }, read.Header with { Settings = [] });
        Assert.Equal(replay.Header.Settings, read.Header.Settings);
        Assert.Equal(replay.FrameCount, read.FrameCount);
        Assert.Equal(replay.Frames.ToArray(), read.Frames.ToArray());
        Assert.Equal(replay.Digests, read.Digests);

        // Floats by their bits: −0 stays −0.
        Assert.True(float.IsNegative(read.Digests[1].Position.X));
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        // what is wrong with the file, what the refusal says
        { "not a replay", "it is not a replay" },
        { "an empty file", "it is not a replay" },
        { "another format", "it is a replay of format 2, and this game plays format 1" },
        { "another game version", "it was recorded by Weatherproof 0.9.0, and this is Weatherproof 1.0.0: a replay plays back only in the version that recorded it" },
        { "cut short", "it is damaged" },
        { "packed bytes changed", "it is damaged" },
        { "settings that are not a settings file", "it is damaged: its settings are not a settings file" },
        { "a digest past the last frame", "digest 1 is for frame 9" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AReplayThisGameCannotPlayIsRefusedSayingWhy(string problem, string expected)
    {
        var replay = Sample();
        // Each arm spoils one thing. The format number is the byte right after the mark, so
        // writing 2 there makes a replay of format 2; "[1, 2]" is valid JSON but not an object;
        // and frame 9 lies past the sample's 5 frames. An unknown name throws, so a case added
        // without an arm fails.
        var bytes = problem switch
        {
            "not a replay" => "{\"ints\": {}}"u8.ToArray(),
            "an empty file" => [],
            "another format" => Patched(replay.ToBytes(), Replay.Mark.Length, 2),
            "another game version" => new Replay(replay.Header with { GameVersion = "0.9.0" }, replay.FrameCount, replay.Frames, replay.Digests).ToBytes(),
            "cut short" => replay.ToBytes()[..^3],
            "packed bytes changed" => Patched(replay.ToBytes(), ^12, 0x55),
            "settings that are not a settings file" => new Replay(replay.Header with { Settings = "[1, 2]"u8.ToArray() }, replay.FrameCount, replay.Frames, replay.Digests).ToBytes(),
            "a digest past the last frame" => new Replay(replay.Header, replay.FrameCount, replay.Frames, [replay.Digests[0] with { Frame = 9 }]).ToBytes(),
            _ => throw new ArgumentOutOfRangeException(nameof(problem)),
        };

        // The version is passed in, so the expected text does not depend on the version of the
        // build under test.
        var error = Assert.Throws<ReplayRefusedException>(() => Replay.FromBytes(bytes, "1.0.0"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeReadIsRefusedNamingIt()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "gone.replay");
        var notOurs = Path.Combine(folder.Path, "notes.replay");
        File.WriteAllText(notOurs, "a note");

        // Assert.Throws accepts only this exact type, so a bare FileNotFoundException getting
        // through would fail the test.
        Assert.Contains($"cannot read the replay '{missing}'", Assert.Throws<ReplayRefusedException>(() => Replay.Load(missing)).Message, StringComparison.Ordinal);
        Assert.StartsWith($"cannot play '{notOurs}': it is not a replay", Assert.Throws<ReplayRefusedException>(() => Replay.Load(notOurs)).Message, StringComparison.Ordinal);
    }

    /// <summary>A small replay with every field of the header set: five idle frames and two digests.</summary>
    private static Replay Sample()
    {
        // The first frame names its time (160 units, 1/60 s, as the step from 0: zigzagged 320); nothing changes after.
        byte[] frames = [1, 0xC0, 0x02, 0, 0, 0, 0];
        var header = new ReplayHeader
        {
            GameVersion = "1.0.0",
            Platform = "osx-arm64",
            Seed = -12345,
            Level = 7,
            Ads = AdFill.NoFill,
            IsAdAutoClosing = true,
            Scene = "gallery",
            Show = ShownScreen.Pause,
            StartedAt = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Local),
            Settings = Encoding.UTF8.GetBytes("{\"ints\": {\"Level\": 7}, \"floats\": {\"FeverMax\": 1.5}, \"strings\": {\"data_center\": \"{}\"}}\n"),
        };
        // Both frames lie within the five, as reading requires. The values include −0, the largest
        // float and negative money, which a careless encoding would lose.
        ReplayDigest[] digests =
        [
            new(2, 7, 1, 6f, new Vector3(0.5f, 0f, 12.25f), 40),
            new(5, 7, 2, 5f, new Vector3(-0f, 1.5f, float.MaxValue), -3),
        ];
        // The count has to agree with the bytes: the first frame takes three, where 0xC0 0x02 is
        // 64 + 2 × 128 = 320, and the four zeros are one idle frame each, five in all.
        return new Replay(header, 5, frames, digests);
    }

    /// <summary>
    /// Writes into the array it is given and returns that same array, so callers pass bytes made
    /// for the purpose. An Index allows counting from the end, as ^12 does.
    /// </summary>
    private static byte[] Patched(byte[] bytes, Index at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }
}
