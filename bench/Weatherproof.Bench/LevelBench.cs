using System.Diagnostics;
using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Bench;

/// <summary>
/// Level reloads and play, headless: for every level, the time of a reload of the play scene from the request to the
/// end of the new scene's first frame (old scene unloaded, scene built, the played level's world built from its
/// layout), and then the frame cost while the bot plays the largest level. Exits 1 when a reload takes longer than
/// the budget at its worst.
/// </summary>
public static class LevelBench
{
    /// <summary>A level reload's budget: unload, load and first frame.</summary>
    public const double ReloadBudgetMs = 100;

    private const int WarmupReloads = 3;
    private const int MeasuredReloads = 20;

    public static int Run()
    {
        Console.WriteLine("level  reload median ms  max ms  objects");
        var worst = 0.0;
        // One host, as one run of the game: its process-wide services start once.
        using var host = Boot();
        for (var level = 1; level <= PlayScene.LevelCount; level++)
        {
            worst = Math.Max(worst, MeasureReloads(host, level));
        }

        PlayLargest(host);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst reload {worst:F2} ms (budget {ReloadBudgetMs} ms)"));
        return worst <= ReloadBudgetMs ? 0 : 1;
    }

    /// <summary>Reloads the play scene on <paramref name="level"/> again and again, as a level change or a retry does; returns the slowest.</summary>
    private static double MeasureReloads(EngineHost host, int level)
    {
        host.Settings.SetInt(G.LEVEL, level);
        var times = new List<double>(MeasuredReloads);
        for (var i = 0; i < WarmupReloads + MeasuredReloads; i++)
        {
            // The load happens at the end of the first frame; the second is the new scene's first, which builds the level.
            var watch = Stopwatch.StartNew();
            host.Scenes.Load(Scenes.PLAY_SCENE);
            host.RunFrame();
            host.RunFrame();
            watch.Stop();
            if (i >= WarmupReloads)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5}  {times[times.Count / 2],16:F2}  {times[^1],6:F2}  {CountObjects(host),7}"));
        return times[^1];
    }

    private static int CountObjects(EngineHost host)
    {
        var count = 0;
        for (var i = 0; i < host.Roots.Count; i++)
        {
            count += Count(host.Roots[i].Transform);
        }

        return count;

        static int Count(Weatherproof.Engine.Core.Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                n += Count(t.GetChild(i));
            }

            return n;
        }
    }

    /// <summary>The bot plays the last level to its end: time and bytes per frame of the game's own work.</summary>
    private static void PlayLargest(EngineHost host)
    {
        host.Settings.SetInt(G.LEVEL, PlayScene.LevelCount);
        AutoPlayer.Start(host);
        host.Scenes.Load(Scenes.PLAY_SCENE);
        host.RunFrames(2);
        var frames = new List<double>(8_000);
        long bytes = 0;
        var watch = new Stopwatch();
        for (var i = 0; i < 8_000 && GameManager.instance is { IsAlive: true, LevelResult: null }; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrame();
            watch.Stop();
            bytes += i >= 120 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }

        var count = frames.Count;
        frames.Sort();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"level {PlayScene.LevelCount} played by the bot: {count} frames, median {frames[count / 2]:F3} ms, p99 {frames[(int)(count * 0.99)]:F3} ms, {bytes / (double)Math.Max(1, count - 120):F1} bytes a frame after warm-up (rows filling and pieces flying included)"));
    }

    /// <summary>A headless run of the game with the bot's hand on the input, its play scene started.</summary>
    internal static EngineHost Boot()
    {
        var platform = new HeadlessPlatform { Input = new AutoPlayInputSource(new ScriptedInputSource()) };
        var host = new EngineHost(platform, new HostOptions { Seed = 1, EchoLog = false });
        GameBoot.Start(host);
        for (var i = 0; i < 10 && GameManager.instance is not { IsAlive: true }; i++)
        {
            host.RunFrame();
        }

        host.RunFrames(2);
        return host;
    }
}
