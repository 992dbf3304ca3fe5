using System.Runtime.InteropServices;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Gallery;
using Weatherproof.Desktop.Platform;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;
using Weatherproof.Game;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop;

public static class Program
{
    public const int BadArgumentsExitCode = 2;
    public const int FailureExitCode = 1;

    /// <summary>Another running copy of the game holds the data folder; this one did not start.</summary>
    public const int DataFolderInUseExitCode = 4;

    /// <summary>The run went as asked but its --screenshot could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 5;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ImageCheck.Flag)
        {
            return ImageCheck.Run(args);
        }

        if (args.Length > 0 && args[0] == SoundCheck.Flag)
        {
            return SoundCheck.Run(args);
        }

        if (args.Length > 0 && args[0] == WindowIconImage.Flag)
        {
            return WindowIconImage.Run(args);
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

        try
        {
            return Run(options);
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

    private static int Run(LaunchOptions options)
    {
        IPlatform platform;
        Action requestQuit;
        if (options.Headless)
        {
            var headless = new HeadlessPlatform();
            headless.Input = AutoPlayer.WrapInput(headless.Input, options);
            platform = headless;
            requestQuit = () => headless.IsQuitRequested = true;
        }
        else
        {
            var window = RaylibPlatform.Open(options);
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
            using var host = CreateHost(platform, options);

            if (options.Level is { } level)
            {
                host.Settings.SetInt(G.LEVEL, level);
            }

            GalleryContent.Register(host);
            if (options.Headless && options.Frames is null)
            {
                host.Log.Info("Headless: running until Ctrl+C (use --frames N to stop on its own)");
            }

            try
            {
                GameBoot.Start(host, options);
            }
            catch (ArgumentException) when (options.Scene is { } name && !host.Scenes.Contains(name))
            {
                host.Quit();
                var known = string.Join(", ", host.Scenes.Names.Order(StringComparer.Ordinal));
                return BadArguments($"--scene: no scene named \"{name}\"; known scenes: {known}");
            }

            host.RunUntilQuit(options.Frames ?? long.MaxValue);
            return platform is RaylibPlatform { IsScreenshotFailed: true } ? ScreenshotFailedExitCode : 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private static EngineHost CreateHost(IPlatform platform, LaunchOptions options)
    {
        try
        {
            var folder = DataFolder.Locate(options.DataDir, out var problem);
            if (problem is not null)
            {
                Console.Error.WriteLine($"Weatherproof: {problem}");
            }

            return new EngineHost(platform, new HostOptions
            {
                DataFolder = folder,
                Seed = options.Seed,
                CatchHookExceptions = true,
                FirstLogLine = $"{GameVersion.Text} ({RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.FrameworkDescription})",
            });
        }
        catch
        {
            // The host owns the platform once made; until then the window is ours to close.
            platform.Dispose();
            throw;
        }
    }

    private static int BadArguments(string problem)
    {
        Console.Error.WriteLine($"Weatherproof: {problem}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return BadArgumentsExitCode;
    }
}
