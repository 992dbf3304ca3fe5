/*
 * Reads the argument list in one forward pass, driven by the `Options` table, and builds the
 * launch settings by replacing an immutable value once per option. Questions such as `--help` are
 * looked for first and short-circuit the rest. For each remaining argument the loop splits off a
 * joined value, finds the table entry, refuses a repeat, and lets the entry's `Apply` delegate
 * convert the text through one of the small converters at the end of the class. Those converters
 * either return a checked value or throw an exception carrying the flag, so no partly valid result
 * reaches the caller. Rules that span several options are checked only after the loop, when their
 * order no longer matters.
 */
using System.Globalization;

namespace Weatherproof.Hosting;

/// <summary>
/// Turns the executable's arguments into <see cref="LaunchOptions"/>. Values follow their flag
/// (<c>--level 3</c>) or are joined to it (<c>--level=3</c>). Anything not understood is a
/// <see cref="CommandLineException"/> naming the flag, so a typo never starts the game in a surprising state.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both bounds are inclusive and apply to each side separately: 100x8192 passes, 99x960 does
    /// not. The usage text and the error message are built from these constants, so they follow a
    /// change here.
    /// </summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 8192;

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

    /// <summary>
    /// Entries are lower case and keep their dot, because `ImagePath` compares them with a lowered
    /// `Path.GetExtension` result. The list is also spelled out in the `--screenshot` description
    /// and in the error text, so all three must change together.
    /// </summary>
    private static readonly string[] ImageExtensions = [".png", ".bmp", ".tga", ".jpg", ".qoi"];

    /// <summary>
    /// Every option, in the order the usage lists them: parsing, the duplicate check and the usage text all come
    /// from here, so an option is added with one line.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        CommandLineOption.Valued("--level", "N", "start in level N (1 or more)", (o, flag, value) => o with { Level = PositiveInt(flag, value) }),
        CommandLineOption.Valued("--data-dir", "DIR", "keep settings, log and analytics in DIR", (o, flag, value) => o with { DataDir = Text(flag, value) }),
        CommandLineOption.Valued("--seed", "S", "seed the random generator (a whole number)", (o, flag, value) => o with { Seed = AnyInt(flag, value) }),
        CommandLineOption.Switch("--headless", "run without a window", o => o with { Headless = true }),
        CommandLineOption.Valued("--frames", "N", "quit after N frames (1 or more)", (o, flag, value) => o with { Frames = PositiveInt(flag, value) }),
        CommandLineOption.Valued("--screenshot", "PATH", "save the last frame to PATH (.png, .bmp, .tga, .jpg or .qoi)", (o, flag, value) => o with { ScreenshotPath = ImagePath(flag, value) }),
        CommandLineOption.Valued("--scene", "NAME", "start in the named scene (gallery, gallery-presentation)", (o, flag, value) => o with { Scene = Text(flag, value) }),
        CommandLineOption.Switch("--autoplay", "let a bot play", o => o with { Autoplay = true }),
        CommandLineOption.Valued("--ads", "MODE", "advertising: fill, nofill or off (default: fill)", (o, flag, value) => o with { Ads = Ads(flag, value) }),
        CommandLineOption.Valued("--window", "WxH", $"window size, for example 540x960 (each side {MinWindowSide}..{MaxWindowSide})", Window),
        CommandLineOption.Switch("--bench", "measure frame cost and report", o => o with { Bench = true }),
        CommandLineOption.Valued("--record", "FILE", "write the run's replay to FILE", (o, flag, value) => o with { RecordPath = Text(flag, value) }),
        CommandLineOption.Valued("--replay", "FILE", "play the replay in FILE and check it plays as recorded\n(with --headless as fast as it goes)", (o, flag, value) => o with { ReplayPath = Text(flag, value) }),
        CommandLineOption.Question(["--version"], "print the version", new LaunchOptions { Version = true }),
        CommandLineOption.Question(["--help", "-h"], "show this help", new LaunchOptions { Help = true }),
        CommandLineOption.Valued(
            "--show",
            "NAME",
            "once the play scene has started, open a screen for a screenshot:\nsettings, settings-off, debug, pause, pause-focus,\nresult-success, result-fail, result-fail-hot, result-fail-wet,\nresult-fail-cold, result-fail-weak, unlock, interstitial,\nrewarded or banner",
            (o, flag, value) => o with { Show = Screen(flag, value) },
            isForDevelopers: true),
        CommandLineOption.Valued(
            "--stretch",
            "N",
            "play the level laid end to end N times (1 or more), to measure\nhow a frame's cost follows a level's length",
            (o, flag, value) => o with { Stretch = PositiveInt(flag, value) },
            isForDevelopers: true),
        CommandLineOption.Valued(
            "--capture",
            "PATH",
            "write the draw calls of sampled frames to PATH, for the bare-loop\nbench to replay",
            (o, flag, value) => o with { CapturePath = Text(flag, value) },
            isForDevelopers: true),
    ];

    private static string? s_usage;

    /// <summary>
    /// The usage text, written from <see cref="Options"/> when first asked for (help, a bad argument): every start
    /// reads the options, and writing the text out was part of the wait before the window opened.
    /// </summary>
    public static string Usage => s_usage ??= WriteUsage();

    /// <summary>
    /// `--level 3 --seed=-5` gives Level 3 and Seed -5, with everything else left at its default.
    /// An empty list gives the plain defaults. The first problem met ends parsing with a
    /// `CommandLineException`.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Questions about the program itself are answered whatever else the line says; help before any other.
        if ((FindQuestion(args, isHelp: true) ?? FindQuestion(args, isHelp: false)) is { } question)
        {
            // The question's ready-made answer replaces the whole line, so the other arguments are
            // not even checked: `--level abc --help` shows help instead of complaining about the
            // level.
            return question.Answer!;
        }

        var options = new LaunchOptions();
        // Holds the flags already applied, without their values. `Find` accepts only an option's
        // first name, so one option cannot slip in twice under two spellings.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        while (index < args.Count)
        {
            // The index moves past the flag at once, so it already points at the possible value
            // when `Value` is called.
            var argument = args[index++];
            // Stray words, single-dash arguments and a bare `--` all stop here. A `-h` does not
            // get this far, since it was answered above.
            if (!argument.StartsWith("--", StringComparison.Ordinal) || argument.Length == 2)
            {
                throw new CommandLineException(argument, "not an option; see --help for what is accepted");
            }

            string flag;
            string? joined = null;
            // Only the first equals sign splits, so `--record=a=b` yields the value `a=b`. With
            // `--level=` the joined value is an empty string, not null, and that difference
            // matters to `NoValue` and `Value`.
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

            var option = Find(flag) ?? throw new CommandLineException(flag, "unknown option; see --help for what is accepted");
            // Repeats are refused even when the values agree, as in `--level 2 --level 2`, so
            // there is no question of which one wins.
            if (!seen.Add(flag))
            {
                throw new CommandLineException(flag, "given more than once");
            }

            if (option.ValueName is null)
            {
                NoValue(flag, joined);
                // A switch's delegate has the same three-argument shape as the others; the empty
                // string only fills the value's place.
                options = option.Apply!(options, flag, string.Empty);
            }
            else
            {
                // `Value` advances the index when it takes the next argument, which keeps the loop
                // from reading that value as a flag.
                options = option.Apply!(options, flag, Value(flag, joined, args, ref index));
            }
        }

        // This has to wait until the loop is done, because the clashing flag may stand before or
        // after `--replay`.
        CheckReplay(options);
        return options;
    }

    /// <summary>What a replay sets itself cannot be asked for beside it: the file's run is played as it was.</summary>
    private static void CheckReplay(LaunchOptions options)
    {
        if (options.ReplayPath is null)
        {
            return;
        }

        // Only the first clash in this order is reported. Null or false means the option was not
        // given; `--ads` has no such state and is compared with its default, so an explicit `--ads
        // fill` passes. Flags outside the chain, such as `--headless` and `--frames`, can go with
        // a replay.
        var clash = options.RecordPath is not null ? "--record"
            : options.Level is not null ? "--level"
            : options.Seed is not null ? "--seed"
            : options.Autoplay ? "--autoplay"
            : options.Scene is not null ? "--scene"
            : options.Show is not null ? "--show"
            : options.DataDir is not null ? "--data-dir"
            : options.Ads != AdFill.Fill ? "--ads"
            : null;
        if (clash is not null)
        {
            throw new CommandLineException(clash, "cannot go with --replay: the replay plays its run as recorded (its level, seed, settings and input) and keeps nothing");
        }
    }

    /// <summary>The option a flag names; questions are not among them, since they are answered before parsing starts.</summary>
    private static CommandLineOption? Find(string flag)
    {
        foreach (var option in Options)
        {
            if (option.Apply is not null && string.Equals(option.Names[0], flag, StringComparison.Ordinal))
            {
                return option;
            }
        }

        return null;
    }

    /// <summary>The first question (help, or one of the others) any argument asks.</summary>
    private static CommandLineOption? FindQuestion(IReadOnlyList<string> args, bool isHelp)
    {
        // Arguments form the outer loop, so the earliest matching one on the line decides, not the
        // table order. An argument must equal a name in full: `--help=1` is no question and later
        // fails as an unknown option.
        foreach (var argument in args)
        {
            foreach (var option in Options)
            {
                if (option.Answer is { } answer && answer.Help == isHelp && option.Names.Contains(argument, StringComparer.Ordinal))
                {
                    return option;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Works in two passes, since the description column can only be placed once the widest label
    /// is known.
    /// </summary>
    private static string WriteUsage()
    {
        var width = 0;
        foreach (var option in Options)
        {
            width = Math.Max(width, option.Label.Length);
        }

        // Two spaces after the widest label, and continuation lines start under the first.
        var indent = new string(' ', 2 + width + 2);
        var usage = new System.Text.StringBuilder("Usage: Weatherproof [options]\n\n");
        // The heading is written once, before the first developer option. Developer options must
        // therefore stay together at the end of `Options`; an ordinary one placed after them would
        // be listed under their heading.
        var isInDeveloperPart = false;
        foreach (var option in Options)
        {
            if (option.IsForDevelopers && !isInDeveloperPart)
            {
                usage.Append("\nDeveloper options:\n");
                isInDeveloperPart = true;
            }

            var lines = option.Description.Split('\n');
            // With a widest label of 17 characters, each description starts after 2 + 17 + 2 = 21
            // characters, the same width as the indent of the continuation lines.
            usage.Append("  ").Append(option.Label.PadRight(width + 2)).Append(lines[0]).Append('\n');
            for (var i = 1; i < lines.Length; i++)
            {
                usage.Append(indent).Append(lines[i]).Append('\n');
            }
        }

        return usage.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Tests for null rather than for empty, so `--headless=` is refused as well.
    /// </summary>
    private static void NoValue(string flag, string? joined)
    {
        if (joined is not null)
        {
            throw new CommandLineException(flag, "takes no value");
        }
    }

    /// <summary>
    /// A joined value is returned unexamined, which makes `--data-dir=--odd` the way to pass a
    /// value that begins with two dashes. In the separate form only a double dash counts as an
    /// option, so `--seed -5` works.
    /// </summary>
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

    /// <summary>
    /// `NumberStyles.None` admits digits alone, so `+3`, `-3`, ` 3` and `1,000` fail. Zero fails
    /// the range test, and 2147483648 overflows `int` and gets the same message.
    /// </summary>
    private static int PositiveInt(string flag, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            throw new CommandLineException(flag, $"expected a whole number of at least 1, got \"{value}\"");
        }

        return number;
    }

    /// <summary>
    /// Differs from `PositiveInt` by allowing a leading sign and the whole `int` range, zero
    /// included.
    /// </summary>
    private static int AnyInt(string flag, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            throw new CommandLineException(flag, $"expected a whole number, got \"{value}\"");
        }

        return number;
    }

    /// <summary>
    /// Rejects blank text but returns anything else untrimmed.
    /// </summary>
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
        // Called only for its exception, so a blank path is reported as empty instead of as having
        // a wrong extension.
        Text(flag, value);
        // Lowering applies to the comparison only: `Shot.PNG` is accepted and returned as typed,
        // while `shot.jpeg` is refused.
        var extension = Path.GetExtension(value).ToLowerInvariant();
        if (Array.IndexOf(ImageExtensions, extension) < 0)
        {
            throw new CommandLineException(flag, $"\"{value}\" does not end in .png, .bmp, .tga, .jpg or .qoi");
        }

        return value;
    }

    /// <summary>
    /// Matching is case-sensitive, so `Fill` is an error.
    /// </summary>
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

        // Reached only when no name matched. The message takes its names from `ShowNames`, so a
        // new screen appears in it without further work.
        var names = new string[ShowNames.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = ShowNames[i].Name;
        }

        throw new CommandLineException(flag, $"expected one of {string.Join(", ", names)}, got \"{value}\"");
    }

    /// <summary>
    /// Has the full delegate signature, unlike the other converters, because one value sets two
    /// properties.
    /// </summary>
    private static LaunchOptions Window(LaunchOptions options, string flag, string value)
    {
        var (width, height) = WindowSize(flag, value);
        return options with { WindowWidth = width, WindowHeight = height };
    }

    private static (int Width, int Height) WindowSize(string flag, string value)
    {
        var separator = value.IndexOfAny(['x', 'X']);
        // A missing separator gives -1 and `x960` gives 0, so both fall through to the format
        // error. So do `540x`, whose second part is empty, and `540x960x2`, whose second part is
        // `960x2`.
        if (separator > 0
            && int.TryParse(value.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(value.AsSpan(separator + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            // Checked apart from the format so that a well-formed size such as 540x99 gets a
            // message about the limits. A side too large for `int` never arrives here and gets the
            // format message.
            if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
            {
                throw new CommandLineException(flag, $"each side must be {MinWindowSide}..{MaxWindowSide}, got \"{value}\"");
            }

            return (width, height);
        }

        throw new CommandLineException(flag, $"expected WIDTHxHEIGHT such as 540x960, got \"{value}\"");
    }
}
