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
    /// The folder to use: <paramref name="overridePath"/> (the --data-dir flag) when given, else the
    /// per-user folder of the platform plus "Weatherproof". The folder exists when this returns.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be found or created; the message names it and why.</exception>
    public static string Resolve(string? overridePath)
    {
        string folder;
        if (overridePath is not null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                throw new IOException("The data folder path is empty.");
            }

            folder = Path.GetFullPath(overridePath);
        }
        else
        {
            folder = Path.Combine(PlatformFolder(), GameFolderName);
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"Cannot create the data folder '{folder}': {ex.Message}", ex);
        }

        return folder;
    }

    /// <summary>The platform's per-user data folder, without the game's own subfolder.</summary>
    internal static string PlatformFolder()
    {
        // Without SpecialFolderOption.Create .NET answers "" when the folder does not exist yet,
        // which is the normal state on a fresh account.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            throw new IOException(
                "This system reports no per-user application-data folder (is HOME set?); pass --data-dir to choose one.");
        }

        return root;
    }
}
