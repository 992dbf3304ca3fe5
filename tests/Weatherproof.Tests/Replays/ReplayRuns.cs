using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Tests.Replays;

/// <summary>
/// Recording and replaying whole runs of the game, each in a fresh headless run (the game's statics forgotten before
/// and after), as the desktop records a run and plays a replay back.
/// </summary>
internal static class ReplayRuns
{
    /// <summary>What re-records the golden replays after a change that alters the game on purpose.</summary>
    public const string ReRecordCommand = "dotnet run --project bench/Weatherproof.Bench -c Release -- replays";

    public static string GoldenPath(int level) =>
        Path.Combine(RepositoryPaths.Root, "tests", "Weatherproof.Tests", "Replays", "Golden", string.Create(CultureInfo.InvariantCulture, $"level{level:00}{Replay.FileExtension}"));

    /// <summary>
    /// Records a run of the game on <paramref name="level"/> from its first frame: booted with
    /// <paramref name="options"/> on <paramref name="input"/>, run until <paramref name="isDone"/> holds, then quit.
    /// <paramref name="setUp"/> sees the host before the first frame (to pace its frames, say).
    /// </summary>
    public static Replay Record(LaunchOptions options, IInputSource input, Func<bool> isDone, int seed = 7, int level = 1, Action<EngineHost, HeadlessPlatform>? setUp = null, int maxFrames = 20_000)
    {
        GameState.ResetForTests();
        try
        {
            var platform = new HeadlessPlatform { Input = input };
            using var host = new EngineHost(platform, new HostOptions { Seed = seed, EchoLog = false });
            host.Settings.SetInt(G.LEVEL, level);
            var recorder = ReplayRecorder.Start(host, options);
            GameBoot.Start(host, options);
            setUp?.Invoke(host, platform);
            Assert.True(host.RunUntil(isDone, maxFrames), "The recorded run did not get where it should within its frames.");
            host.Quit();
            return recorder.ToReplay();
        }
        finally
        {
            GameState.ResetForTests();
        }
    }

    /// <summary>
    /// Plays <paramref name="replay"/> headless to its end or its first difference. <paramref name="setUp"/> sees the
    /// booted host before the first frame (to change what the game is made of, say).
    /// </summary>
    public static Played Play(Replay replay, Action<EngineHost>? setUp = null)
    {
        GameState.ResetForTests();
        try
        {
            using var host = new EngineHost(new HeadlessPlatform(), ReplayPlayer.HostOptionsFor(replay, catchHookExceptions: false, echoLog: false));
            var errors = new List<string>();
            host.Log.LineWritten += (level, text) =>
            {
                if (level == LogLevel.Error)
                {
                    errors.Add(text);
                }
            };
            var player = ReplayPlayer.Start(host, replay);
            GameBoot.Start(host, ReplayPlayer.LaunchOptionsFor(replay));
            setUp?.Invoke(host);
            host.RunUntil(() => player.HasEnded, replay.FrameCount + 1);
            var result = GameManager.instance is { IsAlive: true } manager ? manager.LevelResult : null;
            var hasBot = host.Find(AutoPlayer.OBJECT_NAME) is not null;
            host.Quit();
            return new Played(player, result, errors, hasBot);
        }
        finally
        {
            GameState.ResetForTests();
        }
    }

    /// <summary>How a replay played: the player (its difference, if any), the level's result at the end, the error lines, whether a bot was there.</summary>
    public sealed record Played(ReplayPlayer Player, bool? LevelResult, IReadOnlyList<string> Errors, bool HasBot);
}
