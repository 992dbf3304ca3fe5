using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Bench;

/// <summary>
/// Records the golden replays the tests play back: for every level, a fresh run of the game from its start-up
/// scene in which the player-like bot (<see cref="PlayerTraits.Human"/>) plays the level to its result. Of the seeds
/// tried in order, the first whose run has mistakes in it (a line read the wrong way round, and health lost to a
/// wrong piece or door) is kept, so each golden run checks wrong pieces as well as right ones. Run it when a change alters the game on purpose; the files
/// replace those under tests/Weatherproof.Tests/Replays/Golden.
/// </summary>
/// <remarks>Arguments: <c>replays [LEVEL ...]</c> (all levels unless named).</remarks>
public static class GoldenReplays
{
    /// <summary>Where the tests find them, under the repository's root.</summary>
    public static readonly string Folder = Path.Combine("tests", "Weatherproof.Tests", "Replays", "Golden");

    private const int SeedsTried = 50;

    private static readonly DateTime RecordedOn = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Frames kept after the result is decided: the result screen opening and settling.</summary>
    private const int FramesAfterResult = 90;

    public static int Run(string[] args)
    {
        var levels = new List<int>();
        foreach (var arg in args)
        {
            levels.Add(int.Parse(arg, CultureInfo.InvariantCulture));
        }

        if (levels.Count == 0)
        {
            levels.AddRange(Enumerable.Range(1, PlayScene.LevelCount));
        }

        var folder = Path.Combine(FindRoot(), Folder);
        Directory.CreateDirectory(folder);
        Console.WriteLine("level  seed  misreads  result    health  frames  bytes");
        foreach (var level in levels)
        {
            Recorded? kept = null;
            for (var seed = 1; seed <= SeedsTried && kept is null; seed++)
            {
                var run = Record(level, seed);
                if (run.Misreads > 0 && run.HasLostHealth)
                {
                    kept = run;
                }
            }

            if (kept is not { } golden)
            {
                Console.Error.WriteLine($"level {level}: in none of seeds 1-{SeedsTried} did the bot misread and lose health; nothing written");
                return 1;
            }

            var bytes = golden.Replay.ToBytes();
            File.WriteAllBytes(Path.Combine(folder, FileName(level)), bytes);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{level,5}  {golden.Seed,4}  {golden.Misreads,8}  {(golden.IsWon ? "finished" : "lost"),-8}  {golden.Health,6:0}  {golden.Replay.FrameCount,6}  {bytes.Length,5}"));
        }

        Console.WriteLine($"written to {folder}");
        return 0;
    }

    /// <summary>The golden replay's file name for a level: "level01.replay".</summary>
    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}{Replay.FileExtension}");

    /// <summary>One run of <paramref name="level"/> by the player-like bot, recorded from the game's first frame.</summary>
    private static Recorded Record(int level, int seed)
    {
        GameState.ResetForTests();
        var platform = new HeadlessPlatform();
        platform.Input = new AutoPlayInputSource(platform.Input);
        using var host = new EngineHost(platform, new HostOptions { Seed = seed, EchoLog = false });
        host.Settings.SetInt(G.LEVEL, level);

        // A fixed day, so recording again a game that did not change writes the very same files.
        var clock = host.Clock;
        clock.LocalTimeSource = () => RecordedOn.AddSeconds(clock.UnscaledTime);
        var options = new LaunchOptions();
        var recorder = ReplayRecorder.Start(host, options);
        GameBoot.Start(host, options);
        var bot = AutoPlayer.Start(host, DressChoice.Suiting, PlayerTraits.Human with { Seed = seed })
            ?? throw new InvalidOperationException("The player-like bot could not start.");
        var hasLostHealth = false;
        var last = float.NaN;
        if (!host.RunUntil(
            () =>
            {
                if (GameScene.instance is { IsAlive: true, m_character: { } character })
                {
                    hasLostHealth |= character.m_fCurrentHealth < last;
                    last = character.m_fCurrentHealth;
                }

                return GameManager.instance is { IsAlive: true, LevelResult: not null };
            },
            LevelTrial.MaxFrames))
        {
            throw new InvalidOperationException($"Level {level}, seed {seed}: the run did not end within {LevelTrial.MaxFrames} frames.");
        }

        var manager = GameManager.instance!;
        var health = GameScene.instance!.m_character!.m_fCurrentHealth;
        host.RunFrames(FramesAfterResult);
        var replay = recorder.ToReplay();
        host.Quit();
        GameState.ResetForTests();
        return new Recorded(replay, seed, bot.Misreads, hasLostHealth, manager.LevelResult == true, health);
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Weatherproof.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Weatherproof.sln above {AppContext.BaseDirectory}.");
    }

    private readonly record struct Recorded(Replay Replay, int Seed, int Misreads, bool HasLostHealth, bool IsWon, float Health);
}
