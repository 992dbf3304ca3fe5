namespace Weatherproof.Hosting;

/// <summary>
/// One command-line option: its names (the first is the flag; help also answers to "-h"), the name of its value
/// in the usage (null for a switch), its description (lines split by '\n') and how it changes the options. A
/// question (help, the version) instead has an <see cref="Answer"/>: the whole outcome, whatever else is given.
/// </summary>
public sealed record CommandLineOption(
    IReadOnlyList<string> Names,
    string? ValueName,
    string Description,
    Func<LaunchOptions, string, string, LaunchOptions>? Apply,
    LaunchOptions? Answer = null,
    bool IsForDevelopers = false)
{
    /// <summary>What the usage shows at the start of the option's line: "--level N", "--help, -h".</summary>
    public string Label => string.Join(", ", Names) + (ValueName is null ? string.Empty : " " + ValueName);

    /// <summary>An option that takes no value.</summary>
    public static CommandLineOption Switch(string flag, string description, Func<LaunchOptions, LaunchOptions> apply) =>
        new([flag], null, description, (options, _, _) => apply(options));

    /// <summary>An option with a value, after it (<c>--level 3</c>) or joined to it (<c>--level=3</c>); apply gets the flag and the value.</summary>
    public static CommandLineOption Valued(
        string flag,
        string valueName,
        string description,
        Func<LaunchOptions, string, string, LaunchOptions> apply,
        bool isForDevelopers = false) =>
        new([flag], valueName, description, apply, IsForDevelopers: isForDevelopers);

    /// <summary>An option that answers on its own: found anywhere on the line, it is all that is done.</summary>
    public static CommandLineOption Question(IReadOnlyList<string> names, string description, LaunchOptions answer) =>
        new(names, null, description, null, answer);
}
