namespace Weatherproof.Engine.Storage;

/// <summary>
/// Finds the folder where the game keeps its settings, log and analytics.
/// </summary>
/// <remarks>
/// The per-user folder is <see cref="Environment.SpecialFolder.LocalApplicationData"/>, not ApplicationData:
/// on Linux .NET maps ApplicationData to $XDG_CONFIG_HOME (~/.config) while LocalApplicationData is
/// $XDG_DATA_HOME (~/.local/share), which is where a game's saved state belongs. On Windows it is
/// %LOCALAPPDATA% (machine-local, not roamed), on macOS ~/Library/Application Support.
/// </remarks>
public static class DataFolder
{
    public const string GameFolderName = "Weatherproof";

    /// <summary>
    /// The folder to use: <paramref name="overridePath"/> (the --data-dir flag) when given, else the per-user folder
    /// of the platform plus "Weatherproof". Nothing is made here: the host makes the folder, and runs without saving
    /// when it cannot (a HOME that points nowhere, a read-only disk), naming the folder it tried.
    /// </summary>
    /// <returns>The full path; null when the platform has no per-user folder, <paramref name="problem"/> then says so.</returns>
    /// <exception cref="IOException">The given path is empty.</exception>
    public static string? Locate(string? overridePath, out string? problem)
    {
        problem = null;
        if (overridePath is not null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                throw new IOException("The data folder path is empty.");
            }

            return Path.GetFullPath(overridePath);
        }

        var root = PlatformFolder();
        if (string.IsNullOrEmpty(root))
        {
            problem = "This system reports no per-user application-data folder (is HOME set?), so this session runs without saving; pass --data-dir DIR to choose a folder.";
            return null;
        }

        return Path.Combine(root, GameFolderName);
    }

    /// <summary>The platform's per-user data folder, without the game's own subfolder; "" when there is none.</summary>
    internal static string PlatformFolder() =>
        // DoNotVerify: the path even when it does not exist yet (the normal state on a fresh account), where the
        // default answers "" and Create throws for a HOME that points nowhere.
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
}
