/*
 * Compares the game with bare raylib by starting this same executable again and again and reading
 * the numbers out of what each child prints. Run chooses the role: with "replay" or "window" the
 * process is a child that opens its own window, otherwise it is the parent and goes on to Compare.
 * Compare first has the game write a tape, then for each pair starts the game, a replay of that
 * tape and a bare window, one after another through Child. Parse and the three patterns turn their
 * output into figures, so a report line and its pattern must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Weatherproof.Desktop.Platform;
using Weatherproof.Desktop.Rendering;
using Weatherproof.Desktop.Text;

namespace Weatherproof.Desktop.Bench;

/// <summary>
/// The game measured against a bare raylib loop in one run (hidden flag <c>--bare-bench</c>): a bot run of a level is
/// captured (<c>--capture</c>: the vertex buffers, matrices, uniforms and quads of sampled frames), then the game and
/// the bare replay of that capture run in turn, A B A B, each in its own process on the same display, and so do the
/// game's start and a bare window that opens and presents one frame. Prints each pair and the ratios' min, median
/// and max.
/// </summary>
public static partial class BareBench
{
    public const string Flag = "--bare-bench";

    public static int Run(IReadOnlyList<string> args, StartupTimeline startup)
    {
        // With the flag in args[0], a replay child gets a tape, a frame count and perhaps a
        // screenshot path, which Compare leaves out; the path is for a replay started by hand.
        if (args.Count is 4 or 5 && args[1] == "replay")
        {
            return Replay(args[2], int.Parse(args[3], CultureInfo.InvariantCulture), args.Count == 5 ? args[4] : null);
        }

        if (args.Count == 2 && args[1] == "window")
        {
            return Window(startup);
        }

        var pairs = 4;
        var frames = 500;
        var level = 10;
        string? stretch = null;
        for (var i = 1; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--pairs":
                    pairs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--level":
                    level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--stretch":
                    stretch = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Weatherproof: {Flag} [--pairs P] [--frames N] [--level L] [--stretch K]; not understood: {args[i]}");
                    return Program.BadArgumentsExitCode;
            }
        }

        return Compare(pairs, frames, level, stretch);
    }

    private static int Compare(int pairs, int frames, int level, string? stretch)
    {
        var folder = Directory.CreateTempSubdirectory("weatherproof-bench-");
        try
        {
            var tape = Path.Combine(folder.FullName, "frames.tape");
            // Shared by the capture run and the game run of each pair, so level, seed and frame
            // count are the same in all of them.
            var game = new List<string> { "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "--bench", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1" };
            if (stretch is not null)
            {
                game.AddRange(["--stretch", stretch]);
            }

            var captured = Child([.. game, "--capture", tape, "--data-dir", Path.Combine(folder.FullName, "capture")]);
            // Child hands back only text, not an exit code, so the tape's existence tells whether
            // the capture worked.
            if (!File.Exists(tape))
            {
                Console.Error.WriteLine("Weatherproof: bare bench: the capture run wrote no tape:\n" + captured);
                return 1;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"captured {new FileInfo(tape).Length / 1e6:F1} MB of draw calls from level {level}{(stretch is null ? string.Empty : " x" + stretch)}; {pairs} pairs of {frames} frames, game then bare"));
            Console.WriteLine("pair   game p50   bare p50  ratio   game p99   bare p99  ratio   game start  bare start  ratio");
            var p50 = new List<double>();
            var p99 = new List<double>();
            var start = new List<double>();
            for (var pair = 1; pair <= pairs; pair++)
            {
                // Each run gets a data folder of its own, so nothing one run saves there reaches
                // the next.
                var played = Parse(Child([.. game, "--data-dir", Path.Combine(folder.FullName, "run" + pair)]), GameLine());
                var bare = Parse(Child([Flag, "replay", tape, frames.ToString(CultureInfo.InvariantCulture)]), BareLine());
                var window = Parse(Child([Flag, "window"]), WindowLine());
                if (played is null || bare is null || window is null)
                {
                    Console.Error.WriteLine("Weatherproof: bare bench: a run did not report its frames.");
                    return 1;
                }

                // Above 1 the game is the slower: 8.00 ms against 5.00 ms gives 1.60. The start is
                // set against the window child, because the replay reports none.
                p50.Add(played.Value.P50 / bare.Value.P50);
                p99.Add(played.Value.P99 / bare.Value.P99);
                start.Add(played.Value.Start / window.Value.Start);
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{pair,4} {played.Value.P50,8:F2} ms {bare.Value.P50,7:F2} ms {p50[^1],5:F2} {played.Value.P99,8:F2} ms {bare.Value.P99,7:F2} ms {p99[^1],5:F2} {played.Value.Start,9:F0} ms {window.Value.Start,8:F0} ms {start[^1],5:F2}"));
            }

            Console.WriteLine($"ratio game / bare, frame p50: {Spread(p50)}");
            Console.WriteLine($"ratio game / bare, frame p99: {Spread(p99)}");
            Console.WriteLine($"ratio game / bare window, start to first frame: {Spread(start)}");
            return 0;
        }
        finally
        {
            // Reached by the early returns as well, so the tape and the data folders go even when
            // a run fails.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Plays the tape's frames in turn, <paramref name="frames"/> in all, and reports as the game's --bench does; with
    /// <paramref name="screenshot"/>, the last frame is saved there too, to look at what was replayed.
    /// </summary>
    private static int Replay(string path, int frames, string? screenshot)
    {
        // Loading begins before the window opens and is finished after it, since raylib can create
        // textures and shaders only once a window exists.
        var loading = RenderAssets.BeginLoading(FontSet.DefaultFolder);
        OpenWindow();
        using var assets = loading.Finish();
        using var player = TapePlayer.Load(path, assets);
        var times = new FrameTimes(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (i > 0)
            {
                // A frame's time is known only when the next one starts, so 500 frames give 499
                // times. The last frame is not among them, which keeps the saving of a screenshot
                // out of the figures.
                times.Add(now - last);
            }

            last = now;
            player.Play(i, i == frames - 1 ? screenshot : null);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Bare: {player.FrameCount} sampled frames replayed; frame time median {times.Percentile(50, RaylibPlatform.WarmUpFrames):F2} ms, p99 {times.Percentile(99, RaylibPlatform.WarmUpFrames):F2} ms"));
        // Released by hand because the using declarations act only when the method returns, after
        // CloseWindow has taken the graphics context away. They still run then, so Dispose on both
        // must bear a second call.
        player.Dispose();
        assets.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The bar for start-up: a process that opens the same window and presents one frame.</summary>
    private static int Window(StartupTimeline startup)
    {
        OpenWindow();
        startup.Mark("window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // Taken right after EndDrawing, which presents the frame, and before the mark and the
        // printing, so neither adds to it. Both times are local, and the span includes the
        // runtime's own start.
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        startup.Mark("first frame shown");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Bare window: first frame {ms:F0} ms after start"));
        Console.WriteLine(startup.Describe());
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The window as the game's bench opens it: same size and flags, no frame cap.</summary>
    private static void OpenWindow()
    {
        // Set before InitWindow, whose information lines would otherwise land in the output that
        // the parent collects. The flags too must come first, as they are read when the window is
        // created.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Hosting.LaunchOptions.DefaultWindowWidth, Hosting.LaunchOptions.DefaultWindowHeight, RaylibPlatform.Title);
        Raylib.SetTargetFPS(0);
    }

    private static string Child(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: a child blocked on a full error pipe would
        // never close its output.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + error.GetAwaiter().GetResult();
    }

    private static (double P50, double P99, double Start)? Parse(string output, Regex line)
    {
        var match = line.Match(output);
        if (!match.Success)
        {
            Console.Error.WriteLine(output);
            return null;
        }

        // A group that the pattern lacks becomes NaN: the bare line has no start and the window
        // line no percentiles. Compare does not read those fields.
        double Group(string name) => match.Groups[name].Success ? double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture) : double.NaN;
        return (Group("p50"), Group("p99"), Group("start"));
    }

    private static string Spread(List<double> ratios)
    {
        // Needs at least one ratio. With an even count the upper of the two middle values is
        // taken: 1.10, 1.20, 1.30 and 1.40 give a median of 1.30.
        var sorted = ratios.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:F2}, median {sorted[sorted.Count / 2]:F2}, max {sorted[^1]:F2}");
    }

    [GeneratedRegex(@"first frame (?<start>[\d.]+) ms after start; frame time median (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex GameLine();

    /// <summary>
    /// Matches the line Replay prints. The colon right after "Bare" keeps it off the "Bare window"
    /// line, and the dot does not cross a line break, so the figures must stand on the same line.
    /// </summary>
    [GeneratedRegex(@"Bare: .*frame time median (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"Bare window: first frame (?<start>[\d.]+) ms after start")]
    private static partial Regex WindowLine();
}
