namespace Weatherproof.Tests;

/// <summary>Files of the repository the tests read, found by walking up from the test binaries to the solution.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    public static string Fonts => Path.Combine(Root, "src", "Weatherproof.Desktop", "Assets", "Fonts");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Weatherproof.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Weatherproof.sln above {AppContext.BaseDirectory}.");
    }
}
