using System.Reflection;

namespace Weatherproof.Hosting;

/// <summary>
/// The game's version as the build stamped it into the assemblies, so what a player reports matches the archive
/// they downloaded without anyone keeping a second copy of the number in code.
/// </summary>
public static class GameVersion
{
    /// <summary>The release number, such as "1.0.0".</summary>
    public static string Number { get; } = NumberOf(typeof(GameVersion).Assembly);

    /// <summary>What <c>--version</c> prints and the log starts with: the game's name and its number.</summary>
    public static string Text => $"Weatherproof {Number}";

    /// <summary>
    /// The release number of <paramref name="assembly"/>: its informational version without the build metadata
    /// that follows a '+' (the source revision), else its assembly version.
    /// </summary>
    public static string NumberOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
