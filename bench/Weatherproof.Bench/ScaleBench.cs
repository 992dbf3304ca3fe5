using System.Diagnostics;
using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Bench;

/// <summary>
/// The game's own work a frame (everything but drawing, headless) while the bot plays the last level and the same
/// level laid end to end five times, in turn, A B A B: what a frame costs must follow what is near the character, not
/// the level's length. Reports each run's median and 99th percentile and the long level's ratio to the short one.
/// </summary>
public static class ScaleBench
{
    public static int Run(string[] args)
    {
        var times = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var pairs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var level = PlayScene.LevelCount;
        var medians = new List<double>();
        var tails = new List<double>();

        // A first pair unmeasured: the process's one-off first uses (compiling, caches) are behind both sides.
        Play(level, 1);
        Play(level, times);
        for (var pair = 0; pair < pairs; pair++)
        {
            var (shortMedian, shortTail, shortFrames) = Play(level, 1);
            var (longMedian, longTail, longFrames) = Play(level, times);
            medians.Add(longMedian / shortMedian);
            tails.Add(longTail / shortTail);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"pair {pair + 1}: level {level}: {shortFrames} frames, median {shortMedian:F3} ms, p99 {shortTail:F3} ms; x{times}: {longFrames} frames, median {longMedian:F3} ms, p99 {longTail:F3} ms"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio x{times} / level {level}, median frame: {Spread(medians)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio x{times} / level {level}, p99 frame:    {Spread(tails)}"));
        return 0;
    }

    internal static string Spread(List<double> ratios)
    {
        var sorted = ratios.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:F2}, median {sorted[sorted.Count / 2]:F2}, max {sorted[^1]:F2}");
    }

    /// <summary>One fresh run of the game: the bot plays <paramref name="level"/>, repeated <paramref name="times"/> times, to its result.</summary>
    private static (double Median, double Tail, int Frames) Play(int level, int times)
    {
        var platform = new HeadlessPlatform { Input = new AutoPlayInputSource(new ScriptedInputSource()) };
        using var host = new EngineHost(platform, new HostOptions { Seed = 1, EchoLog = false });
        host.Settings.SetInt(G.LEVEL, level);
        GameBoot.Start(host);

        // The start-up scene is up; the play scene, which builds the level from its layout, comes a few frames later.
        if (times > 1)
        {
            RepeatedLevel.Register(host, level, times);
        }

        AutoPlayer.Start(host);
        host.RunUntil(() => GameManager.instance is { IsAlive: true, gp: not GamePhase.Prepare }, 60 * 20);
        var frames = new List<double>(60 * 150 * times);
        var watch = new Stopwatch();
        for (var i = 0; i < 60 * 150 * times && GameManager.instance is { IsAlive: true, LevelResult: null }; i++)
        {
            watch.Restart();
            host.RunFrame();
            watch.Stop();
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }

        TraceBench.ResetGame();
        frames.Sort();
        return (frames[frames.Count / 2], frames[(int)(frames.Count * 0.99)], frames.Count);
    }
}
