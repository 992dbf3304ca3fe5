using System.Text.Json.Nodes;
using Weatherproof.Game;
using Weatherproof.Replays;
using Weatherproof.Tests.Levels;

namespace Weatherproof.Tests.Replays;

/// <summary>
/// One recorded run of every shipped level, a player-like bot's with its mistakes, played back headless: the game
/// must reach every recorded digest to the bit. A change that alters the game on purpose re-records them
/// (<see cref="ReplayRuns.ReRecordCommand"/>); any other change that moves them is a regression.
/// </summary>
public class GoldenReplayTests
{
    public static TheoryData<int> ShippedLevels() => LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheGoldenRunOfEachLevelPlaysBackDigestForDigest(int level)
    {
        var replay = Golden(level);

        var played = ReplayRuns.Play(replay);

        Assert.True(played.Player.Difference is null, $"Level {level}'s golden replay {played.Player.Describe()}. If the game was changed on purpose, re-record: {ReplayRuns.ReRecordCommand}");
        Assert.True(played.Player.IsFinished, played.Player.Describe());
        Assert.Empty(played.Errors);

        // The run is the level's: it started there, ran it, and reached its result before the recording ended.
        Assert.Equal(level, replay.Header.Level);
        Assert.Contains(replay.Digests, d => d.Level == level && d.Phase == (int)GamePhase.Play);
        Assert.NotNull(played.LevelResult);
        Assert.False(played.HasBot);

        // Mistakes are part of it: at some second the character has less health than at the second before.
        var digests = replay.Digests;
        Assert.Contains(Enumerable.Range(1, digests.Count - 1), i => digests[i].Level == level && digests[i].Health < digests[i - 1].Health);
    }

    public static TheoryData<string, string> Changes() => new()
    {
        // what changed, what the first difference must name
        { "level 1's sunny stretch is rainy, so the pieces picked up on it are wrong", "health: recorded" },
        { "the run draws other random numbers, on another platform", ": recorded" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedGameMakesAGoldenReplayFailAtTheFrameWithTheDifference(string change, string named)
    {
        var replay = Golden(1);
        Action<Weatherproof.Engine.Hosting.EngineHost>? alter = null;
        if (change.StartsWith("level 1's", StringComparison.Ordinal))
        {
            alter = host =>
            {
                var layout = JsonNode.Parse(host.Resources.LoadText("Levels/level01")!)!;
                layout["areas"]![0]!["weather"] = "Rain";
                host.Resources.Register("Levels/level01", layout.ToJsonString());
            };
        }
        else
        {
            replay = new Replay(replay.Header with { Seed = replay.Header.Seed + 1, Platform = "win-arm64" }, replay.FrameCount, replay.Frames, replay.Digests);
        }

        var player = ReplayRuns.Play(replay, alter).Player;

        Assert.False(player.IsFinished, $"{change}: the replay played to the end regardless");
        var difference = Assert.IsType<string>(player.Difference);
        Assert.Contains(named, difference, StringComparison.Ordinal);

        // It stops at a checked frame, names it, and gives both values by their bits.
        var frame = player.LastDigest.Frame;
        Assert.StartsWith($"frame {frame} (", difference, StringComparison.Ordinal);
        Assert.Contains(replay.Digests, d => d.Frame == frame);
        Assert.Matches(@"recorded [^;]* \(0x[0-9A-F]{8}\), now [^;]* \(0x[0-9A-F]{8}\)|recorded \d+, now \d+", difference);

        // Played elsewhere than it was recorded, the report says so: the maths library may be why.
        Assert.Equal(replay.Header.Platform != System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, player.Describe().Contains($"(recorded on {replay.Header.Platform}, played on ", StringComparison.Ordinal));
    }

    private static Replay Golden(int level)
    {
        try
        {
            return Replay.Load(ReplayRuns.GoldenPath(level));
        }
        catch (ReplayRefusedException refused)
        {
            Assert.Fail($"{refused.Message}. Re-record the golden replays: {ReplayRuns.ReRecordCommand}");
            throw;
        }
    }
}
