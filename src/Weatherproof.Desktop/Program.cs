using Weatherproof.Desktop.Gallery;
using Weatherproof.Hosting;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Desktop;

public static class Program
{
    public const int BadArgumentsExitCode = 2;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException error)
        {
            Console.Error.WriteLine($"Weatherproof: {error.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return BadArgumentsExitCode;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Before anything boots: the start-up scene reads it to decide whether there is advertising at all. Nobody
        // watches a bot play, so its advertisements close themselves once their countdown has run.
        AdsNetworkSettings.Mode = options.Ads;
        AdsNetworkSettings.IsAutoClosing = options.Autoplay;

        var scene = options.Scene ?? GalleryScene.Name;
        if (!string.Equals(scene, GalleryScene.Name, StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"Weatherproof: --scene: no scene named \"{scene}\"; known scenes: {GalleryScene.Name}");
            return BadArgumentsExitCode;
        }

        if (options.Headless)
        {
            // The gallery exists only to be looked at; the game's scenes will run here without a window.
            Console.Error.WriteLine("Weatherproof: the gallery draws directly and has nothing to run headless.");
            return 0;
        }

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.ExitCode;
        }

        try
        {
            return GalleryScene.Run(options);
        }
        catch (Exception error) when (error is InvalidOperationException or IOException or InvalidDataException)
        {
            Console.Error.WriteLine($"Weatherproof: {error.Message}");
            return 1;
        }
    }
}
