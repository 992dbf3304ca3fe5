/*
 * Checks how the data folder path is chosen. Locate takes the folder a host asks for and returns
 * it as a full path, without creating it, while PlatformFolder supplies the per-user default.
 * Temporary paths come from a TempFolder that is disposed after each test.
 */
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AGivenFolderIsReturnedInFullAndLeftForTheHostToMake()
    {
        var wanted = Path.Combine(_folder.Path, "a", "b");
        Assert.Equal(wanted, DataFolder.Locate(wanted, out var problem));
        Assert.Null(problem);
        Assert.False(Directory.Exists(wanted));
        // Turns the same folder into a path relative to the current directory, so Locate has to
        // resolve it to pass.
        Assert.True(Path.IsPathFullyQualified(DataFolder.Locate(Path.GetRelativePath(Environment.CurrentDirectory, wanted), out _)!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyPathIsAnError(string path)
    {
        Assert.Throws<IOException>(() => DataFolder.Locate(path, out _));
    }

    [Fact]
    public void ThePlatformFolderOnLinuxIsTheXdgDataFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // ApplicationData would be ~/.config; saved game state belongs in $XDG_DATA_HOME (~/.local/share).
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetEnvironmentVariable("HOME")!, ".local", "share");
        // Trailing separators are trimmed on both sides, so an XDG_DATA_HOME of "/data/" equals
        // "/data".
        Assert.Equal(Path.TrimEndingDirectorySeparator(expected), Path.TrimEndingDirectorySeparator(DataFolder.PlatformFolder()));
    }
}
