using System.Globalization;
using System.Text;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// A level in play allocates nothing on the main thread: every frame of the bot's whole run of the last level, from
/// a short warm-up after the level starts up to the frame that hands over its result, adds 0 bytes. Rows, pools, routines and tweens are built
/// while the level loads; whatever a new feature starts during play (a sound on a pickup, a toast) must be too. A
/// failure names the frames that allocated and who allocated in them.
/// </summary>
public class PlayAllocationTests : GameTest
{
    // The windowed bench's count of play waits as long, so the two measure the same frames.
    private const int WarmUpFrames = PlayBytes.DefaultWarmUpFrames;
    private const int MaxFrames = 60 * 150;

    [Fact]
    public void TheBotsWholeRunOfTheLastLevelAllocatesNothingAfterWarmUp()
    {
        var level = PlayScene.LevelCount;

        // As the executable launches --autoplay: the bot's hand on the input, advertisements closing themselves, and
        // the run recorded for its replay.
        var launch = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, launch);
        Host.Settings.SetInt(G.LEVEL, level);
        ReplayRecorder.Start(Host, launch);
        GameBoot.Start(Host, launch);
        Assert.NotNull(Host.Find(AutoPlayer.OBJECT_NAME));

        // A first run, so what a process does once (type caches, first uses of a code path) is behind us, as it is
        // behind a player by their second level.
        PlayToResult(level, ledger: null, out _);

        // Measured inside a no-GC region, a run's readings are exact. Should a collection run anyway, the bot plays the
        // level again and the run with the least garbage counts: ours is in every run, a jump of the counter in one.
        var ledger = new AllocationLedger();
        var frames = PlayToResult(level, ledger, out var exact);
        for (var again = 1; again < 3 && !exact && frames.Any(f => f.Bytes > 0); again++)
        {
            var replayLedger = new AllocationLedger();
            var replay = PlayToResult(level, replayLedger, out exact);
            if (exact || replay.Sum(f => f.Bytes) < frames.Sum(f => f.Bytes))
            {
                (frames, ledger) = (replay, replayLedger);
            }
        }

        var allocating = frames.Where(f => f.Bytes > 0).ToList();
        Assert.True(allocating.Count == 0, Describe(level, frames.Count, allocating, ledger));
    }

    /// <summary>
    /// Loads <paramref name="level"/> and lets the bot play it to its result; the bytes of every frame after the
    /// warm-up, <paramref name="exact"/> when a measured run's no-GC region held throughout.
    /// </summary>
    private List<(long Frame, long Bytes)> PlayToResult(int level, AllocationLedger? ledger, out bool exact)
    {
        if (GameManager.instance is { IsAlive: true, LevelResult: not null } finished)
        {
            // The bot goes on past the result (and the advertisement) to the next level; then this one is loaded again.
            Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true } next && !ReferenceEquals(next, finished), 60 * 30), "The bot never left the result.");
            Host.Settings.SetInt(G.LEVEL, level);
            Host.Scenes.Load(Scenes.PLAY_SCENE);
            Host.RunFrame();
        }

        Assert.True(Host.RunUntil(PlayBytes.IsGameInPlay, 60 * 20), "The bot never started the level.");
        Assert.Equal(level, GameManager.instance!.curLevel);
        Host.RunFrames(WarmUpFrames);

        var frames = new List<(long Frame, long Bytes)>(MaxFrames);
        Host.Ledger = ledger;
        ledger?.Start();
        using var quiet = ledger is null ? null : Allocations.Quiet();
        for (var i = 0; i < MaxFrames && GameManager.instance!.LevelResult is null; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The frame that hands over the result leaves play: it reports the level to analytics and opens the
            // result screen, which build their texts. The ledger forgets it too, so a failure names frames of play only.
            if (GameManager.instance!.LevelResult is null)
            {
                frames.Add((Host.FrameCount, bytes));
            }
            else
            {
                ledger?.Forget(Host.FrameCount);
            }
        }

        exact = quiet?.Held ?? false;
        quiet?.Dispose();
        ledger?.Stop();
        Host.Ledger = null;
        Assert.True(GameManager.instance!.LevelResult, $"Level {level} ({frames.Count} frames, result {GameManager.instance.LevelResult}, level {GameManager.instance.curLevel}): the bot's run did not reach a won result, so the check did not cover a whole run.");
        return frames;
    }

    private static string Describe(int level, int measured, List<(long Frame, long Bytes)> allocating, AllocationLedger ledger)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Level {level}: {allocating.Count} of {measured} frames allocated, {allocating.Sum(f => f.Bytes)} bytes in all; frames ");
        text.AppendJoin(", ", allocating.Take(20).Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Frame} ({f.Bytes} B)")));
        text.Append(".\nWho allocated: ").Append(ledger.Describe());
        return text.ToString();
    }
}
