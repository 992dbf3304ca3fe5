using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Gallery;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Platform;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Replays;

namespace Weatherproof.Desktop;

public static class Program
{
    public const int BadArgumentsExitCode = 2;
    public const int FailureExitCode = 1;

    /// <summary>Another running copy of the game holds the data folder; this one did not start.</summary>
    public const int DataFolderInUseExitCode = 4;

    /// <summary>The run went as asked but its --screenshot could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 5;

    /// <summary>The --replay file cannot be played here: not a replay, damaged, or of another format or game version.</summary>
    public const int ReplayRefusedExitCode = 6;

    /// <summary>The data folder keeps the last run's replay here (and the one before as last-run.1.replay).</summary>
    public const string LastRunFileName = "last-run" + Replay.FileExtension;

    public static int Main(string[] args)
    {
        var startup = new StartupTimeline();
        if (args.Length > 0 && args[0] == ImageCheck.Flag)
        {
            return ImageCheck.Run(args);
        }

        if (args.Length > 0 && args[0] == SoundCheck.Flag)
        {
            return SoundCheck.Run(args);
        }

        if (args.Length > 0 && args[0] == BareBench.Flag)
        {
            return BareBench.Run(args, startup);
        }

        if (args.Length > 0 && args[0] == WindowIconImage.Flag)
        {
            return WindowIconImage.Run(args);
        }

        // Before the options are read, so their compiling is played back too. A run that draws nothing shows no first
        // frame, and the list it noted is not kept.
        var isHeadless = Array.IndexOf(args, "--headless") >= 0;
        using var profile = isHeadless ? null : StartupProfile.Begin(startup);
        if (!isHeadless)
        {
            GraphicsLibraries.BeginLoading(startup);
        }

        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException error)
        {
            return BadArguments(error.Message);
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine(GameVersion.Text);
            return 0;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return BadArguments("--screenshot: a headless run draws nothing to save; leave out --headless or --screenshot");
        }

        if (!options.Headless && !DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.ExitCode;
        }

        Replay? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = Replay.Load(replayPath);
            }
            catch (ReplayRefusedException error)
            {
                Console.Error.WriteLine($"Weatherproof: {error.Message}");
                return ReplayRefusedExitCode;
            }

            options = ReplayPlayer.LaunchOptionsFor(replay, options);
        }

        try
        {
            startup.Mark("options");
            return Run(options, replay, startup, options.Headless ? null : profile);
        }
        catch (DataFolderInUseException error)
        {
            Console.Error.WriteLine($"Weatherproof: {error.Message}");
            return DataFolderInUseExitCode;
        }
        catch (Exception error) when (error is InvalidOperationException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Weatherproof: {error.Message}");
            return FailureExitCode;
        }
    }

    private static int Run(LaunchOptions options, Replay? replay, StartupTimeline startup, StartupProfile? profile)
    {
        IPlatform platform;
        Action requestQuit;
        RaylibPlatform? window = null;
        if (options.Headless)
        {
            var headless = new HeadlessPlatform();
            headless.Input = AutoPlayer.WrapInput(headless.Input, options);
            platform = headless;
            requestQuit = () => headless.IsQuitRequested = true;
        }
        else
        {
            window = RaylibPlatform.Create(options, startup, profile);
            platform = window;
            requestQuit = window.RequestQuit;
        }

        // Ctrl+C ends the run after the frame in progress, so the settings are written as on any other quit.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            requestQuit();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            var booted = window is null ? BootOrDispose(platform, options, replay, requestQuit, startup) : BootWhileTheWindowOpens(window, options, replay, requestQuit, startup);
            using var host = booted.Host;
            if (booted.Error is { } error)
            {
                if (error is ArgumentException && options.Scene is { } name && !host.Scenes.Contains(name))
                {
                    host.Quit();
                    var known = string.Join(", ", host.Scenes.Names.Order(StringComparer.Ordinal));
                    return BadArguments($"--scene: no scene named \"{name}\"; known scenes: {known}");
                }

                ExceptionDispatchInfo.Throw(error);
            }

            var (recorder, player) = (booted.Recorder, booted.Player);
            startup.Mark("recorder");

            host.RunUntilQuit(options.Frames ?? long.MaxValue);
            if (player is not null)
            {
                var outcome = player.Describe();
                if (player.Difference is not null)
                {
                    Console.Error.WriteLine(outcome);
                    return FailureExitCode;
                }

                Console.WriteLine(outcome);
            }

            if (recorder is not null && options.RecordPath is { } recordPath && recorder.HasFailedToSave(recordPath))
            {
                return FailureExitCode;
            }

            return platform is RaylibPlatform { IsScreenshotFailed: true } ? ScreenshotFailedExitCode : 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>The host, booted, with what records or replays the run; <see cref="Error"/> is what booting threw once the host was made.</summary>
    private sealed record Booted(EngineHost Host, ReplayRecorder? Recorder, ReplayPlayer? Player, Exception? Error);

    /// <summary>
    /// Makes the host and boots the game on a worker thread while this one opens the window: the game's own start
    /// needs no window, and the window's opening is most of the wait. Errors come out as they would one after the
    /// other: the window's first, then the host's.
    /// </summary>
    private static Booted BootWhileTheWindowOpens(RaylibPlatform window, LaunchOptions options, Replay? replay, Action requestQuit, StartupTimeline startup)
    {
        // Its own thread rather than the pool's: the pool's first task would start the pool itself on this thread.
        var booting = Task.Factory.StartNew(
            () =>
            {
                window.Prepare();
                return Boot(window, options, replay, requestQuit, startup);
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        try
        {
            window.OpenWindow();
        }
        catch
        {
            // The booting host holds the data folder; it lets go before the window's error ends the run.
            ((Task)booting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (booting.IsCompletedSuccessfully)
            {
                booting.Result.Host.Dispose();
            }
            else
            {
                window.Dispose();
            }

            throw;
        }

        Booted booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        catch
        {
            // No host was made to own the window; it is still ours to close.
            window.Dispose();
            throw;
        }

        // The frames run on this thread from now on.
        booted.Host.MakeCurrent();
        window.Join();
        startup.Mark("host joined");
        return booted;
    }

    private static Booted BootOrDispose(IPlatform platform, LaunchOptions options, Replay? replay, Action requestQuit, StartupTimeline startup)
    {
        try
        {
            return Boot(platform, options, replay, requestQuit, startup);
        }
        catch
        {
            // The host owns the platform once made; until then it is ours to close.
            platform.Dispose();
            throw;
        }
    }

    /// <summary>Makes the host and starts the game in it. Nothing here may touch the window: it may still be opening.</summary>
    private static Booted Boot(IPlatform platform, LaunchOptions options, Replay? replay, Action requestQuit, StartupTimeline startup)
    {
        var host = CreateHost(platform, options, replay);
        startup.MarkWorker("host");
        ReplayRecorder? recorder = null;
        ReplayPlayer? player = null;
        try
        {
            if (options.Level is { } level)
            {
                host.Settings.SetInt(G.LEVEL, level);
            }

            // Every run is recorded from its first frame, with the settings it starts with; a replay is played instead.
            recorder = replay is null ? ReplayRecorder.Start(host, options) : null;
            player = replay is null ? null : ReplayPlayer.Start(host, replay);
            if (player is not null)
            {
                player.Ended += requestQuit;
            }

            GalleryContent.Register(host);
            if (options.Headless && options.Frames is null)
            {
                host.Log.Info("Headless: running until Ctrl+C (use --frames N to stop on its own)");
            }

            GameBoot.Start(host, options);
            startup.MarkWorker("boot");
            if (recorder is not null)
            {
                RecordTo(host, recorder, options);
            }

            return new Booted(host, recorder, player, null);
        }
        catch (Exception error)
        {
            // Handed over rather than thrown here: the host, and the window with it, are closed on the frames' thread.
            return new Booted(host, recorder, player, error);
        }
    }

    /// <summary>Where the run's replay goes: the data folder's last-run.replay (the one before kept) and --record's file.</summary>
    private static void RecordTo(EngineHost host, ReplayRecorder recorder, LaunchOptions options)
    {
        var files = new List<string>();
        if (host.DataFolder is { } folder)
        {
            var lastRun = Path.Combine(folder, LastRunFileName);
            recorder.SaveTo(lastRun, keepsPrevious: true);
            files.Add(lastRun);
        }

        if (options.RecordPath is { } path)
        {
            recorder.SaveTo(path);
            files.Add(Path.GetFullPath(path));
        }

        host.Log.Info(files.Count == 0
            ? $"Replay: this run (seed {recorder.Header.Seed}) is recorded but not saved: there is no data folder and no --record FILE"
            : $"Replay: this run (seed {recorder.Header.Seed}) is recorded to {string.Join(" and ", files)}");
    }

    private static EngineHost CreateHost(IPlatform platform, LaunchOptions options, Replay? replay)
    {
        var firstLine = $"{GameVersion.Text} ({RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.FrameworkDescription})";
        if (replay is not null)
        {
            // A replay keeps nothing: its settings are the recorded ones, in memory, and the player's folder is left alone.
            return new EngineHost(platform, ReplayPlayer.HostOptionsFor(replay, firstLogLine: firstLine));
        }

        var folder = DataFolder.Locate(options.DataDir, out var problem);
        if (problem is not null)
        {
            Console.Error.WriteLine($"Weatherproof: {problem}");
        }

        return new EngineHost(platform, new HostOptions
        {
            DataFolder = folder,

            // A run without --seed still gets one, so its replay can draw the same numbers.
            Seed = options.Seed ?? Random.Shared.Next(),
            CatchHookExceptions = true,
            FirstLogLine = firstLine,
        });
    }

    private static int BadArguments(string problem)
    {
        Console.Error.WriteLine($"Weatherproof: {problem}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return BadArgumentsExitCode;
    }
}
