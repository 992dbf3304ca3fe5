using System.Diagnostics;
using System.Globalization;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;

namespace Weatherproof.Bench;

/// <summary>
/// The difficulty curve: every level (or the ones named) played by the player-like bot over many seeds, headless,
/// with the share of runs that finish and the mean health at the finish for each. Seeds 1 to N seed both the
/// game's draws and the bot's, so a table repeats exactly.
/// </summary>
/// <remarks>
/// Arguments: <c>human [SEEDS] [LEVEL ...] [--steady] [--misread=UNMARKED,ROWS] [--steer=UNITS_S] [--aim=UNITS] [--trace]</c>;
/// <c>--steady</c> plays without misreads, a player who steers to the ticks with a human reaction and hand;
/// <c>--misread</c>, <c>--steer</c> and <c>--aim</c> try other traits (how sensitive the curve is to them);
/// <c>--trace</c> prints each run's health changes (health@z).
/// </remarks>
public static class HumanBench
{
    public const int DefaultSeeds = 100;

    public static int Run(string[] args)
    {
        var seeds = DefaultSeeds;
        var levels = new List<int>();
        var traits = PlayerTraits.Human;
        var isTracing = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--steady")
            {
                traits = traits with { MisreadRate = 0f, MarkedMisreadRate = 0f };
            }
            else if (args[i] == "--trace")
            {
                isTracing = true;
            }
            else if (args[i].StartsWith("--steer=", StringComparison.Ordinal))
            {
                traits = traits with { SteerSpeed = float.Parse(args[i]["--steer=".Length..], CultureInfo.InvariantCulture) };
            }
            else if (args[i].StartsWith("--aim=", StringComparison.Ordinal))
            {
                traits = traits with { AimError = float.Parse(args[i]["--aim=".Length..], CultureInfo.InvariantCulture) };
            }
            else if (args[i].StartsWith("--misread=", StringComparison.Ordinal))
            {
                // Single pieces and gates, then rows: "--misread=0.1,0.03".
                var rates = args[i]["--misread=".Length..].Split(',');
                traits = traits with
                {
                    MisreadRate = float.Parse(rates[0], CultureInfo.InvariantCulture),
                    MarkedMisreadRate = float.Parse(rates[^1], CultureInfo.InvariantCulture),
                };
            }
            else if (i == 0 && char.IsDigit(args[i][0]))
            {
                seeds = int.Parse(args[i], CultureInfo.InvariantCulture);
            }
            else
            {
                levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }

        if (levels.Count == 0)
        {
            levels.AddRange(Enumerable.Range(1, PlayScene.LevelCount));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player-like bot: {traits.Describe()}; seeds 1-{seeds}"));
        Console.WriteLine("level  finished  mean health at finish  died  misreads/run");
        using var host = LevelBench.Boot();
        var clock = Stopwatch.StartNew();
        foreach (var level in levels)
        {
            var finished = 0;
            var died = 0;
            var health = 0f;
            var misreads = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var trace = isTracing ? new List<string>() : null;
                var last = float.NaN;
                Action<CharacterControl>? watch = null;
                if (trace is not null)
                {
                    watch = c =>
                    {
                        if (c.CurrentHealth != last)
                        {
                            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{c.CurrentHealth:0}@{c.Transform.Position.Z:0}"));
                            last = c.CurrentHealth;
                        }
                    };
                }

                var trial = LevelTrial.Play(host, level, traits, seed, watch);
                if (trace is not null)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  seed {seed,3}: {(trial.IsFinished ? "finished" : trial.IsDead ? "died" : "weak")} {trial.Health:0}, misreads {trial.Misreads}: {string.Join(' ', trace)}"));
                }

                finished += trial.IsFinished ? 1 : 0;
                died += trial.IsDead ? 1 : 0;
                health += trial.IsFinished ? trial.Health : 0f;
                misreads += trial.Misreads;
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{level,5}  {100.0 * finished / seeds,7:F0} %  {(finished > 0 ? health / finished : 0f),21:F2}  {died,4}  {misreads / (double)seeds,12:F2}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels.Count * seeds} runs in {clock.Elapsed.TotalSeconds:F0} s"));
        return 0;
    }
}
