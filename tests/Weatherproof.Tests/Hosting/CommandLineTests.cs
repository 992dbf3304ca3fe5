/*
 * Pins down how CommandLine.Parse turns arguments into LaunchOptions, and how it words its
 * refusals. Good input is compared as a whole LaunchOptions value, so an option that was not given
 * must keep its default. Bad input must throw a CommandLineException that names the flag and the
 * problem. Another test walks CommandLine.Options itself, so an option added to that table is
 * checked for repeats, misuse and its usage line without a new row here, provided GoodValueFor has
 * a value it accepts.
 */
using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal(new LaunchOptions(), options);
        Assert.Equal(540, options.WindowWidth);
        Assert.Equal(960, options.WindowHeight);
        Assert.Equal(AdFill.Fill, options.Ads);
        Assert.Null(options.Level);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// Values may follow a space or an equals sign. The .PNG ending and the X in a window size are
    /// read without regard to case, and 100 and 8192 are both allowed, so the size range includes
    /// its ends. A seed of -42 shows that a single leading dash does not stop the next argument
    /// from being taken as a value.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodArguments => new()
    {
        { ["--level", "3"], new LaunchOptions { Level = 3 } },
        { ["--level=12"], new LaunchOptions { Level = 12 } },
        { ["--data-dir", "/tmp/wp data"], new LaunchOptions { DataDir = "/tmp/wp data" } },
        { ["--seed", "-42"], new LaunchOptions { Seed = -42 } },
        { ["--seed", "0"], new LaunchOptions { Seed = 0 } },
        { ["--headless", "--frames", "1"], new LaunchOptions { Headless = true, Frames = 1 } },
        { ["--screenshot", "/tmp/shots/a.PNG"], new LaunchOptions { ScreenshotPath = "/tmp/shots/a.PNG" } },
        { ["--scene", "gallery", "--autoplay"], new LaunchOptions { Scene = "gallery", Autoplay = true } },
        { ["--ads", "nofill"], new LaunchOptions { Ads = AdFill.NoFill } },
        { ["--ads=off"], new LaunchOptions { Ads = AdFill.Off } },
        { ["--window", "1080x1920"], new LaunchOptions { WindowWidth = 1080, WindowHeight = 1920 } },
        { ["--window", "100X8192"], new LaunchOptions { WindowWidth = 100, WindowHeight = 8192 } },
        { ["--bench"], new LaunchOptions { Bench = true } },
        { ["--level", "10", "--stretch", "5", "--bench"], new LaunchOptions { Level = 10, Stretch = 5, Bench = true } },
        { ["--bench", "--capture", "/tmp/frames.tape"], new LaunchOptions { Bench = true, CapturePath = "/tmp/frames.tape" } },
        { ["--record", "runs/a.replay", "--autoplay", "--level", "4"], new LaunchOptions { RecordPath = "runs/a.replay", Autoplay = true, Level = 4 } },
        { ["--replay", "a.replay", "--headless", "--frames", "600"], new LaunchOptions { ReplayPath = "a.replay", Headless = true, Frames = 600 } },
        { ["--replay=a.replay", "--window", "600x900", "--screenshot", "/tmp/r.png"], new LaunchOptions { ReplayPath = "a.replay", WindowWidth = 600, WindowHeight = 900, ScreenshotPath = "/tmp/r.png" } },
        { ["--show", "result-fail"], new LaunchOptions { Show = ShownScreen.ResultFail } },
        { ["--show=interstitial", "--ads", "fill"], new LaunchOptions { Show = ShownScreen.Interstitial, Ads = AdFill.Fill } },
        {
            ["--scene", "gallery", "--frames", "120", "--screenshot", "/tmp/gallery.png", "--seed", "7", "--level", "2"],
            new LaunchOptions { Scene = "gallery", Frames = 120, ScreenshotPath = "/tmp/gallery.png", Seed = 7, Level = 2 }
        },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void GoodArgumentsAreRead(string[] args, LaunchOptions expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args));
    }

    /// <summary>
    /// Rows with "--level 0" and "--bogus" would throw on their own, so a request for help has to
    /// be honoured before those errors are raised.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level 0 --help")]
    [InlineData("--bogus -h")]
    public void HelpWinsOverEverythingElse(string line)
    {
        Assert.True(CommandLine.Parse(line.Split(' ')).Help);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--level 0 --version")]
    [InlineData("--version --bogus")]
    public void VersionIsAnsweredWhateverElseIsGiven(string line)
    {
        // Compares the whole result: only Version is set, and nothing from the other arguments
        // leaks in, whether they stand before or after it.
        Assert.Equal(new LaunchOptions { Version = true }, CommandLine.Parse(line.Split(' ')));
    }

    [Fact]
    public void HelpWinsOverVersion()
    {
        // Version comes first here, so help wins by rank and not by position.
        var options = CommandLine.Parse(["--version", "--help"]);

        Assert.True(options.Help);
        Assert.False(options.Version);
    }

    /// <summary>
    /// Some rows mark fine lines. "99999999999" does not fit an int and gets the same message as 0,
    /// and "+5" is refused although it is a number. "--seed=" counts as an empty value, not a
    /// missing one. Sizes 99 and 8193 lie just outside the range. A clash with --replay is blamed
    /// on the other flag, whichever of the two comes first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levle", "3" }, "--levle", "unknown option")]
    [InlineData(new[] { "level" }, "level", "not an option")]
    [InlineData(new[] { "-x" }, "-x", "not an option")]
    [InlineData(new[] { "--" }, "--", "not an option")]
    [InlineData(new[] { "--level" }, "--level", "missing value")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir", "missing value")]
    [InlineData(new[] { "--level", "0" }, "--level", "at least 1")]
    [InlineData(new[] { "--level", "-1" }, "--level", "at least 1")]
    [InlineData(new[] { "--level", "two" }, "--level", "\"two\"")]
    [InlineData(new[] { "--level", "99999999999" }, "--level", "at least 1")]
    [InlineData(new[] { "--frames", "0" }, "--frames", "at least 1")]
    [InlineData(new[] { "--stretch", "0" }, "--stretch", "at least 1")]
    [InlineData(new[] { "--frames", "+5" }, "--frames", "at least 1")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed", "whole number")]
    [InlineData(new[] { "--seed=" }, "--seed", "whole number")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir", "empty")]
    [InlineData(new[] { "--scene", " " }, "--scene", "empty")]
    [InlineData(new[] { "--screenshot", "/tmp/shot" }, "--screenshot", ".png")]
    [InlineData(new[] { "--screenshot", "/tmp/shot.gif" }, "--screenshot", ".png")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads", "fill, nofill or off")]
    [InlineData(new[] { "--ads", "FILL" }, "--ads", "fill, nofill or off")]
    [InlineData(new[] { "--window", "540" }, "--window", "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "x960" }, "--window", "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "540x" }, "--window", "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "-540x960" }, "--window", "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "99x960" }, "--window", "100..8192")]
    [InlineData(new[] { "--window", "540x8193" }, "--window", "100..8192")]
    [InlineData(new[] { "--show", "Settings" }, "--show", "expected one of settings, debug, result-success")]
    [InlineData(new[] { "--show", "result" }, "--show", "\"result\"")]
    [InlineData(new[] { "--show" }, "--show", "missing value")]
    [InlineData(new[] { "--show", "debug", "--show", "banner" }, "--show", "more than once")]
    [InlineData(new[] { "--headless=yes" }, "--headless", "takes no value")]
    [InlineData(new[] { "--level", "1", "--level", "2" }, "--level", "more than once")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless", "more than once")]
    [InlineData(new[] { "--level", "1", "extra" }, "extra", "not an option")]
    [InlineData(new[] { "--record", "" }, "--record", "empty")]
    [InlineData(new[] { "--replay", "a.replay", "--record", "b.replay" }, "--record", "cannot go with --replay")]
    [InlineData(new[] { "--level", "3", "--replay", "a.replay" }, "--level", "cannot go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--seed", "1" }, "--seed", "its level, seed, settings and input")]
    [InlineData(new[] { "--replay", "a.replay", "--autoplay" }, "--autoplay", "cannot go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--data-dir", "/tmp/d" }, "--data-dir", "keeps nothing")]
    [InlineData(new[] { "--replay", "a.replay", "--ads", "off" }, "--ads", "cannot go with --replay")]
    public void BadArgumentsNameTheFlagAndTheProblem(string[] args, string flag, string problem)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        Assert.Equal(flag, error.Flag);
        // The message must open with the flag and a colon, so the user sees at once which argument
        // to change.
        Assert.StartsWith(flag + ":", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Passes on only each option's first name, and the test looks the option up again by it.
    /// Entries whose Apply is null are left out.
    /// </summary>
    public static TheoryData<string> TableFlags()
    {
        var flags = new TheoryData<string>();
        foreach (var option in CommandLine.Options)
        {
            if (option.Apply is not null)
            {
                flags.Add(option.Names[0]);
            }
        }

        return flags;
    }

    // Whatever the table holds, each option is refused twice, a switch refuses a value and a valued option wants one,
    // each with its own usage line.
    [Theory]
    [MemberData(nameof(TableFlags))]
    public void EveryOptionOfTheTableIsCheckedAlikeAndHasItsUsageLine(string flag)
    {
        // Single also fails if two options share the same first name.
        var option = CommandLine.Options.Single(o => o.Names[0] == flag);
        // An option with no ValueName is a switch and stands alone; any other needs a value beside
        // it.
        string[] once = option.ValueName is null ? [flag] : [flag, GoodValueFor(flag)];

        var parsed = CommandLine.Parse(once);
        // Fails if the option had no effect, so the sample value must differ from the default.
        Assert.NotEqual(new LaunchOptions(), parsed);
        // Gives the same valid arguments twice, for example --level 2 --level 2, so the repeat is
        // the only thing wrong.
        Assert.Contains("more than once", Assert.Throws<CommandLineException>(() => CommandLine.Parse([.. once, .. once])).Message, StringComparison.Ordinal);
        // Each kind is misused in its own way: a switch is given "=1", and a valued option is left
        // without its value.
        var misuse = option.ValueName is null ? Assert.Throws<CommandLineException>(() => CommandLine.Parse([flag + "=1"])) : Assert.Throws<CommandLineException>(() => CommandLine.Parse([flag]));
        Assert.Contains(option.ValueName is null ? "takes no value" : "missing value", misuse.Message, StringComparison.Ordinal);
        // The space after the label stops one label from matching a longer one that starts the
        // same way.
        Assert.Single(CommandLine.Usage.Split('\n'), line => line.StartsWith("  " + option.Label + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void UsageListsEveryFlag()
    {
        // Written out by hand rather than taken from the table, so an option that disappears from
        // the table and the usage text is noticed.
        string[] flags =
        [
            "--level", "--data-dir", "--seed", "--headless", "--frames", "--screenshot",
            "--scene", "--autoplay", "--ads", "--window", "--bench", "--help", "-h", "--show", "--version", "--record", "--replay",
        ];
        foreach (var flag in flags)
        {
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
        }

        Assert.All(CommandLine.ShowNames, s => Assert.Contains(s.Name, CommandLine.Usage, StringComparison.Ordinal));
        // Both sides are in enum order, so a screen without a name, or with two, makes the lists
        // differ.
        Assert.Equal(Enum.GetValues<ShownScreen>(), CommandLine.ShowNames.Select(s => s.Screen).Order());
    }

    /// <summary>
    /// Each value must be valid and must not be the default: "nofill" because ads default to fill,
    /// and 600x900 because the window defaults to 540x960. The fallback "2" suits whole numbers of
    /// at least 1 and free text; an option with a stricter format needs its own arm.
    /// </summary>
    private static string GoodValueFor(string flag) => flag switch
    {
        "--screenshot" => "/tmp/shot.png",
        "--ads" => "nofill",
        "--window" => "600x900",
        "--show" => "banner",
        "--data-dir" or "--scene" => "somewhere",
        _ => "2",
    };
}
