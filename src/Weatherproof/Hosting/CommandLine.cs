using System.Globalization;

namespace Weatherproof.Hosting;

/// <summary>
/// Turns the executable's arguments into <see cref="LaunchOptions"/>. Values follow their flag
/// (<c>--level 3</c>) or are joined to it (<c>--level=3</c>). Anything not understood is a
/// <see cref="CommandLineException"/> naming the flag, so a typo never starts the game in a surprising state.
/// </summary>
public static class CommandLine
{
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 8192;

    public const string Usage =
        """
        Usage: Weatherproof.Desktop [options]

          --level N          start in level N (1 or more)
          --data-dir DIR     keep settings, log and analytics in DIR
          --seed S           seed the random generator (a whole number)
          --headless         run without a window
          --frames N         quit after N frames (1 or more)
          --screenshot PATH  save the last frame to PATH (.png, .bmp, .tga, .jpg or .qoi)
          --scene NAME       start in the named scene (gallery, gallery-presentation)
          --autoplay         let a bot play
          --ads MODE         advertising: fill, nofill or off (default: fill)
          --window WxH       window size, for example 540x960 (each side 100..8192)
          --bench            measure frame cost and report
          --version          print the version
          --help, -h         show this help

        Developer options:
          --show NAME        once the play scene has started, open a screen for a screenshot:
                             settings, settings-off, debug, pause, pause-focus,
                             result-success, result-fail, result-fail-hot, result-fail-wet,
                             result-fail-cold, result-fail-weak, unlock, interstitial,
                             rewarded or banner
        """;

    /// <summary>The names <c>--show</c> takes, each with the screen it opens.</summary>
    public static IReadOnlyList<(string Name, ShownScreen Screen)> ShowNames { get; } =
    [
        ("settings", ShownScreen.Settings),
        ("debug", ShownScreen.Debug),
        ("result-success", ShownScreen.ResultSuccess),
        ("result-fail", ShownScreen.ResultFail),
        ("unlock", ShownScreen.Unlock),
        ("interstitial", ShownScreen.Interstitial),
        ("rewarded", ShownScreen.Rewarded),
        ("banner", ShownScreen.Banner),
        ("pause", ShownScreen.Pause),
        ("pause-focus", ShownScreen.PauseFocus),
        ("settings-off", ShownScreen.SettingsOff),
        ("result-fail-hot", ShownScreen.ResultFailHot),
        ("result-fail-wet", ShownScreen.ResultFailWet),
        ("result-fail-cold", ShownScreen.ResultFailCold),
        ("result-fail-weak", ShownScreen.ResultFailWeak),
    ];

    private static readonly string[] ImageExtensions = [".png", ".bmp", ".tga", ".jpg", ".qoi"];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                return new LaunchOptions { Help = true };
            }
        }

        // Like help, a question about the program itself: answered whatever else the line says.
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--version")
            {
                return new LaunchOptions { Version = true };
            }
        }

        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        while (index < args.Count)
        {
            var argument = args[index++];
            if (!argument.StartsWith("--", StringComparison.Ordinal) || argument.Length == 2)
            {
                throw new CommandLineException(argument, "not an option; see --help for what is accepted");
            }

            string flag;
            string? joined = null;
            var equals = argument.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0)
            {
                flag = argument[..equals];
                joined = argument[(equals + 1)..];
            }
            else
            {
                flag = argument;
            }

            if (!seen.Add(flag) && IsKnown(flag))
            {
                throw new CommandLineException(flag, "given more than once");
            }

            switch (flag)
            {
                case "--headless":
                    NoValue(flag, joined);
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    NoValue(flag, joined);
                    options = options with { Autoplay = true };
                    break;
                case "--bench":
                    NoValue(flag, joined);
                    options = options with { Bench = true };
                    break;
                case "--level":
                    options = options with { Level = PositiveInt(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveInt(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--seed":
                    options = options with { Seed = AnyInt(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Text(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--scene":
                    options = options with { Scene = Text(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = ImagePath(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--ads":
                    options = options with { Ads = Ads(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--show":
                    options = options with { Show = Screen(flag, Value(flag, joined, args, ref index)) };
                    break;
                case "--window":
                    var (width, height) = WindowSize(flag, Value(flag, joined, args, ref index));
                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                default:
                    throw new CommandLineException(flag, "unknown option; see --help for what is accepted");
            }
        }

        return options;
    }

    private static bool IsKnown(string flag) => flag is "--headless" or "--autoplay" or "--bench" or "--level" or "--frames"
        or "--seed" or "--data-dir" or "--scene" or "--screenshot" or "--ads" or "--window" or "--show";

    private static void NoValue(string flag, string? joined)
    {
        if (joined is not null)
        {
            throw new CommandLineException(flag, "takes no value");
        }
    }

    private static string Value(string flag, string? joined, IReadOnlyList<string> args, ref int index)
    {
        if (joined is not null)
        {
            return joined;
        }

        // A following option means the value was forgotten, not that the option is the value.
        if (index >= args.Count || args[index].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException(flag, "missing value");
        }

        return args[index++];
    }

    private static int PositiveInt(string flag, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            throw new CommandLineException(flag, $"expected a whole number of at least 1, got \"{value}\"");
        }

        return number;
    }

    private static int AnyInt(string flag, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            throw new CommandLineException(flag, $"expected a whole number, got \"{value}\"");
        }

        return number;
    }

    private static string Text(string flag, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new CommandLineException(flag, "the value is empty");
        }

        return value;
    }

    private static string ImagePath(string flag, string value)
    {
        Text(flag, value);
        var extension = Path.GetExtension(value).ToLowerInvariant();
        if (Array.IndexOf(ImageExtensions, extension) < 0)
        {
            throw new CommandLineException(flag, $"\"{value}\" does not end in .png, .bmp, .tga, .jpg or .qoi");
        }

        return value;
    }

    private static AdFill Ads(string flag, string value) => value switch
    {
        "fill" => AdFill.Fill,
        "nofill" => AdFill.NoFill,
        "off" => AdFill.Off,
        _ => throw new CommandLineException(flag, $"expected fill, nofill or off, got \"{value}\""),
    };

    private static ShownScreen Screen(string flag, string value)
    {
        foreach (var (name, screen) in ShowNames)
        {
            if (string.Equals(name, value, StringComparison.Ordinal))
            {
                return screen;
            }
        }

        var names = new string[ShowNames.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = ShowNames[i].Name;
        }

        throw new CommandLineException(flag, $"expected one of {string.Join(", ", names)}, got \"{value}\"");
    }

    private static (int Width, int Height) WindowSize(string flag, string value)
    {
        var separator = value.IndexOfAny(['x', 'X']);
        if (separator > 0
            && int.TryParse(value.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(value.AsSpan(separator + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
            {
                throw new CommandLineException(flag, $"each side must be {MinWindowSide}..{MaxWindowSide}, got \"{value}\"");
            }

            return (width, height);
        }

        throw new CommandLineException(flag, $"expected WIDTHxHEIGHT such as 540x960, got \"{value}\"");
    }
}
