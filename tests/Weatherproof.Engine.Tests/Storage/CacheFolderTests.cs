/*
 * Covers where the cache folder lies on each system, which files may be read from it and which are
 * cleared out. Location is tested purely on strings, through a lookup function in place of the
 * process environment. The other tests work on real files in a temporary folder that lasts for one
 * test. KeepNewest judges age by last write time, so those tests set the times themselves.
 */
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class CacheFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// On Unix an absolute XDG_CACHE_HOME wins, then .cache under an absolute HOME. macOS goes by
    /// HOME and Windows by LOCALAPPDATA, ignoring the other variables. Relative or missing paths
    /// are passed over, and null results when nothing usable is left.
    /// </summary>
    [Theory]
    [InlineData(CacheSystem.Unix, "/x/cache", "/home/p", null, "/x/cache/Weatherproof")]
    [InlineData(CacheSystem.Unix, null, "/home/p", null, "/home/p/.cache/Weatherproof")]
    [InlineData(CacheSystem.Unix, "", "/home/p", null, "/home/p/.cache/Weatherproof")]
    [InlineData(CacheSystem.Unix, "relative/cache", "/home/p", null, "/home/p/.cache/Weatherproof")]
    [InlineData(CacheSystem.Unix, null, null, null, null)]
    [InlineData(CacheSystem.Unix, null, "", null, null)]
    [InlineData(CacheSystem.Unix, null, "home/p", null, null)]
    [InlineData(CacheSystem.Unix, "relative/cache", "home/p", null, null)]
    [InlineData(CacheSystem.MacOS, "/x/cache", "/Users/p", null, "/Users/p/Library/Caches/Weatherproof")]
    [InlineData(CacheSystem.MacOS, null, null, null, null)]
    [InlineData(CacheSystem.Windows, "/x/cache", "/home/p", "/c/Users/p/AppData/Local", "/c/Users/p/AppData/Local/Weatherproof/Cache")]
    [InlineData(CacheSystem.Windows, null, "/home/p", null, null)]
    [InlineData(CacheSystem.Windows, null, "/home/p", "AppData", null)]
    public void TheFolderFollowsTheSystemsRules(CacheSystem system, string? xdgCache, string? home, string? localAppData, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdgCache, ["HOME"] = home, ["LOCALAPPDATA"] = localAppData };

        var folder = CacheFolder.Locate(name => environment.GetValueOrDefault(name), system);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void ACacheFileIsReadOnlyWhenItIsARegularFileOfASaneSize()
    {
        var file = _folder.File("list");
        File.WriteAllBytes(file, [1, 2, 3]);
        // The limit is inclusive: three bytes pass with maxBytes 3 and give null with 2. A missing
        // file and a folder also give null and do not throw.
        Assert.Equal([1, 2, 3], CacheFolder.TryRead(file, maxBytes: 3)!);
        Assert.Null(CacheFolder.TryRead(file, maxBytes: 2));
        Assert.Null(CacheFolder.TryRead(_folder.File("missing"), maxBytes: 100));
        Assert.Null(CacheFolder.TryRead(_folder.Path, maxBytes: 100));
    }

    [Fact]
    public async Task AFifoReadsAsNoFileWithoutWaitingForAWriter()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _folder.File("list");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // The bound only keeps a reader that waits from stalling the run; it times nothing.
        var reading = Task.Run(() => CacheFolder.TryRead(path, maxBytes: 100));
        // WhenAny hands back whichever task ended first, so getting the read itself proves that it
        // did not block on the pipe.
        Assert.Same(reading, await Task.WhenAny(reading, Task.Delay(TimeSpan.FromMinutes(1))));
        Assert.Null(await reading);
    }

    [Fact]
    public void OnlyTheNewestFilesOfAKindAreKeptAndTheOneInUseAlways()
    {
        var now = DateTime.UtcNow;
        string Make(string name, int hoursAgo)
        {
            var path = _folder.File(name);
            File.WriteAllText(path, name);
            // Writing sets the time to now, so the file is backdated only afterwards.
            File.SetLastWriteTimeUtc(path, now.AddHours(-hoursAgo));
            return path;
        }

        // The file in use is the oldest match, so age alone would remove it. With keep at 3, it
        // stays with b and c, d goes, and other.list is untouched because it does not match the
        // pattern.
        var inUse = Make("sprites-a.atlas", hoursAgo: 50);
        Make("sprites-b.atlas", hoursAgo: 1);
        Make("sprites-c.atlas", hoursAgo: 2);
        Make("sprites-d.atlas", hoursAgo: 3);
        Make("other.list", hoursAgo: 99);

        CacheFolder.KeepNewest(inUse, "sprites-*.atlas", keep: 3);

        Assert.Equal(["other.list", "sprites-a.atlas", "sprites-b.atlas", "sprites-c.atlas"], _folder.FileNames());
        // KeepNewest must also refresh the write time of the file in use, which was 50 hours old;
        // a minute of slack allows for coarse file times.
        Assert.True(File.GetLastWriteTimeUtc(inUse) >= now.AddMinutes(-1));
    }

    [Theory]
    [InlineData(5, 0, 6)] // builds compared in turn: all five used a minute ago stay beside the one in use
    [InlineData(12, 0, 8)] // however many were used lately, no more than eight stay
    [InlineData(2, 4, 3)] // not used lately: only the newest stay, three in all with the one in use
    [InlineData(1, 4, 3)]
    [InlineData(0, 4, 3)]
    public void FilesUsedLatelyStayBesideTheNewestUpToABound(int usedLately, int usedLongAgo, int expectedKept)
    {
        var now = DateTime.UtcNow;
        void Make(string name, TimeSpan ago)
        {
            var path = _folder.File(name);
            File.WriteAllText(path, name);
            File.SetLastWriteTimeUtc(path, now - ago);
        }

        var inUse = _folder.File("sprites-current.atlas");
        File.WriteAllText(inUse, "current");
        // A day old, the current file would lose to every lately used one, so it can only stay for
        // being in use.
        File.SetLastWriteTimeUtc(inUse, now.AddDays(-1));
        for (var i = 0; i < usedLately; i++)
        {
            // A higher number means an older file, one second apart, so the order of removal is
            // fixed.
            Make($"sprites-lately{i:D2}.atlas", TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(i));
        }

        for (var i = 0; i < usedLongAgo; i++)
        {
            // Five minutes or more past the limit keeps these files clearly outside the recent
            // span.
            Make($"sprites-old{i:D2}.atlas", CacheFolder.RecentlyUsed + TimeSpan.FromMinutes(5 + i));
        }

        CacheFolder.KeepNewest(inUse, "sprites-*.atlas", keep: 3);

        var kept = _folder.FileNames();
        // With 5 lately used files, all 5 and the current one stay, 6 in total, although keep is
        // 3. With 12, the bound of 8 leaves the current file and lately00 to lately06.
        Assert.Equal(expectedKept, kept.Length);
        Assert.Contains("sprites-current.atlas", kept);

        // What goes is always the least recently used: lately-used ones by their order, then the old ones by theirs.
        var expected = new[] { "sprites-current.atlas" }
            .Concat(Enumerable.Range(0, usedLately).Select(i => $"sprites-lately{i:D2}.atlas"))
            .Concat(Enumerable.Range(0, usedLongAgo).Select(i => $"sprites-old{i:D2}.atlas"))
            .Take(expectedKept)
            .Order(StringComparer.Ordinal);
        // Expected names are cut from a list running newest to oldest, then both sides are sorted
        // by name, so the folder's listing order does not matter.
        Assert.Equal(expected, kept.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void KeepingInAFolderThatIsNotThereChangesNothing()
    {
        // The parent folder does not exist: the call must neither throw nor create it.
        CacheFolder.KeepNewest(Path.Combine(_folder.Path, "missing", "sprites-a.atlas"), "sprites-*.atlas", keep: 3);

        Assert.Empty(_folder.FileNames());
    }
}
