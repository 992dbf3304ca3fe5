using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AGivenFolderIsCreatedAndReturnedInFull()
    {
        var wanted = Path.Combine(_folder.Path, "a", "b");
        var resolved = DataFolder.Resolve(wanted);
        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(Path.GetRelativePath(Environment.CurrentDirectory, wanted))));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsAClearError()
    {
        File.WriteAllText(_folder.File("file"), "x");
        var impossible = Path.Combine(_folder.File("file"), "data");
        var error = Assert.Throws<IOException>(() => DataFolder.Resolve(impossible));
        Assert.Contains(impossible, error.Message);
        Assert.StartsWith("Cannot create the data folder", error.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyPathIsAnError(string path)
    {
        Assert.Throws<IOException>(() => DataFolder.Resolve(path));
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
        Assert.Equal(Path.TrimEndingDirectorySeparator(expected), Path.TrimEndingDirectorySeparator(DataFolder.PlatformFolder()));
    }
}
