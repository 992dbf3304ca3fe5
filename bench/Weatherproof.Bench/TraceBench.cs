using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Bench;

/// <summary>
/// What the bot does on every level for a few seeds, as one line a run: the frames its health changed at, how the
/// level ended and a digest of where the character was each frame. Two builds that print the same lines play the
/// same game; a change meant only to make things faster must leave them as they are.
/// </summary>
public static class TraceBench
{
    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        foreach (var choice in new[] { DressChoice.Suiting, DressChoice.Wrong })
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                for (var level = 1; level <= PlayScene.LevelCount; level++)
                {
                    Console.WriteLine(Trace(level, seed, choice));
                }
            }
        }

        return 0;
    }

    private static string Trace(int level, int seed, DressChoice choice)
    {
        var platform = new HeadlessPlatform { Input = new AutoPlayInputSource(new ScriptedInputSource()) };
        using var host = new EngineHost(platform, new HostOptions { Seed = seed, EchoLog = false });
        host.Settings.SetInt(G.LEVEL, level);
        GameBoot.Start(host);
        AutoPlayer.Start(host, choice);
        host.RunUntil(() => GameScene.instance is { IsAlive: true, m_character: not null }, 60);
        var character = GameScene.instance!.m_character!;
        var changes = new List<string>();
        var health = character.CurrentHealth;
        ulong digest = 14695981039346656037UL;
        var frames = 0;
        for (; frames < 60 * 150 && GameManager.instance is { IsAlive: true, LevelResult: null }; frames++)
        {
            host.RunFrame();
            if (character.CurrentHealth != health)
            {
                health = character.CurrentHealth;
                changes.Add(string.Create(CultureInfo.InvariantCulture, $"{frames}:{health}"));
            }

            var p = character.Transform.Position;
            digest = (digest ^ (ulong)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
            digest = (digest ^ (ulong)BitConverter.SingleToInt32Bits(p.Z)) * 1099511628211UL;
        }

        ResetGame();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"level {level} seed {seed} {choice}: {frames} frames, result {GameManager.instance?.LevelResult?.ToString() ?? "none"}, health {string.Join(' ', changes)}, digest {digest:x16}");
    }

    /// <summary>The game's process-wide state, cleared so each run starts as a fresh process would.</summary>
    internal static void ResetGame() =>
        typeof(G).Assembly.GetType("Weatherproof.Game.GameState", throwOnError: true)!
            .GetMethod("ResetForTests", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(null, null);
}
