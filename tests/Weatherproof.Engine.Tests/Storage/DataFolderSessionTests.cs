/*
 * Starts headless hosts on a temporary folder, brings about one kind of storage trouble, and
 * checks the log lines as well as the files left behind. A folder that cannot be made still gives
 * a running host, with a null DataFolder, whereas a folder in use makes the constructor throw. A
 * host holds its folder until it is disposed, so the order in which hosts end matters: a second
 * start works only after the first is gone.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

/// <summary>A session on a data folder that is full, cannot be written, or is held by another running copy.</summary>
public sealed class DataFolderSessionTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFolderThatCannotBeMadeRunsWithoutSavingAndSaysWhichFolderAndWhatToPass()
    {
        File.WriteAllText(_folder.File("file"), "x");
        // The parent of this path is a regular file, so creating the folder fails whatever rights
        // the test runs with.
        var impossible = Path.Combine(_folder.File("file"), "data");

        using var host = Start(impossible);
        host.Settings.SetInt("Money", 40);
        host.RunFrames(60);
        host.Quit();

        Assert.Null(host.DataFolder);
        Assert.False(host.Settings.IsSaving);
        var lines = host.Log.RecentLines();
        // Single also proves that the message came only once, not again during the 60 frames.
        var start = Assert.Single(lines, l => l.StartsWith("This session runs without saving", StringComparison.Ordinal));
        Assert.Contains(impossible, start);
        Assert.Contains("--data-dir", start);
        var quit = Assert.Single(lines, l => l.StartsWith("Quitting without saving", StringComparison.Ordinal));
        Assert.Contains("\"Money\"", quit);
        Assert.Contains(Path.Combine(impossible, "settings.json"), quit);
        Assert.Equal(new[] { "file" }, _folder.FileNames());
    }

    [Fact]
    public void ARunWithoutSavingStillReadsWhatWasSavedBefore()
    {
        // Nothing here calls Save or Quit: leaving the block disposes the host, which must write
        // Level 7 and let go of the folder.
        using (var first = Start(_folder.Path))
        {
            first.Settings.SetInt("Level", 7);
        }

        using var log = new LogRecorder();
        var before = File.ReadAllBytes(_folder.File("settings.json"));
        using var readOnly = StoredSettings.ReadOnly(_folder.Path, log.Log, "a test says so");
        // The new value may live in memory only. Neither Save nor Flush may carry it to disk, so a
        // fresh reader still finds 7 and the file's bytes are unchanged.
        readOnly.SetInt("Level", 8);
        readOnly.Save();
        readOnly.Flush();

        Assert.Equal(7, new StoredSettings(_folder.Path, log.Log).GetInt("Level"));
        Assert.Equal(before, File.ReadAllBytes(_folder.File("settings.json")));
        Assert.Contains("a test says so", Assert.Single(log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsToldItIsInUseAndGetsItOnceTheFirstEnds()
    {
        using (var first = Start(_folder.Path))
        {
            // The lock must also hold between two hosts of the same process.
            var error = Assert.Throws<DataFolderInUseException>(() => Start(_folder.Path));
            Assert.Contains(_folder.Path, error.Message);
            Assert.Contains("another running copy", error.Message);
            Assert.Contains("--data-dir", error.Message);

            // Set after the refused start, this value shows that the first session goes on working
            // and still saves.
            first.Settings.SetInt("Money", 5);
        }

        using var second = Start(_folder.Path);
        Assert.Equal(5, second.Settings.GetInt("Money"));
        Assert.Equal(_folder.Path, second.DataFolder);
    }

    [Fact]
    public void TheLockIsTakenInAnotherProcessToo()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // flock(1) holds the same kind of lock .NET takes, from a process of its own, until stdin closes.
        File.WriteAllText(_folder.File(DataFolderLock.FileName), string.Empty);
        var start = new System.Diagnostics.ProcessStartInfo("flock", ["--exclusive", _folder.File(DataFolderLock.FileName), "cat"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var holder = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The holder says when it has the lock by echoing a line back through cat.
            holder.StandardInput.WriteLine("held");
            // Reading the echoed line waits until the lock is really held. Without it, the start
            // below could get there first and succeed.
            Assert.Equal("held", holder.StandardOutput.ReadLine());

            Assert.Throws<DataFolderInUseException>(() => Start(_folder.Path));
        }
        finally
        {
            // Closing stdin ends cat and with it the lock. Waiting for the exit makes sure the
            // folder is free for the next start, and the finally block ends the process even when
            // the assertion fails.
            holder.StandardInput.Close();
            holder.WaitForExit();
        }

        using var after = Start(_folder.Path);
        Assert.NotNull(after.DataFolder);
    }

    [Fact]
    public void AFullDiskUnderTheLogNeitherStopsTheGameNorItsQuit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // /dev/full answers every write with "No space left on device".
        File.CreateSymbolicLink(_folder.File("log.txt"), "/dev/full");

        // There is no using here, because the host must be fully disposed before the log's state
        // is checked and the folder is opened again.
        var host = Start(_folder.Path);
        host.Log.Info("first line after start");
        host.Settings.SetInt("Money", 9);
        host.RunFrames(60);
        host.Quit();
        host.Dispose();

        // The log has given up on its file, yet the settings in the same folder were saved, as the
        // second session shows.
        Assert.False(host.Log.IsWritingFile);
        using var again = Start(_folder.Path);
        Assert.Equal(9, again.Settings.GetInt("Money"));
    }

    [Fact]
    public void ASaveThatFailsAtQuitSaysOnceWhatWasNotSavedAndWhere()
    {
        using var host = Start(_folder.Path);
        host.Settings.SetInt("Money", 1);
        // This good save comes before the hook is set, giving a known file that the later failures
        // must leave as it is.
        host.Settings.Save();
        var saved = File.ReadAllBytes(_folder.File("settings.json"));
        host.Settings.BeforeReplace = _ => throw new IOException("No space left on device");

        host.Settings.SetInt("Money", 2);
        host.Settings.SetInt("Level", 3);
        // Saves may fail repeatedly during these frames; the quit line must still appear exactly
        // once.
        host.RunFrames(120);
        host.Quit();

        var quit = Assert.Single(host.Log.RecentLines(), l => l.StartsWith("Quitting without saving", StringComparison.Ordinal));
        // The unsaved names are expected in alphabetical order, although Money was set before
        // Level.
        Assert.Contains("the stored settings \"Level\", \"Money\"", quit);
        Assert.Contains(_folder.File("settings.json"), quit);
        Assert.Contains("No space left on device", quit);
        Assert.Equal(saved, File.ReadAllBytes(_folder.File("settings.json")));
    }

    [Fact]
    public void AQuitAfterASuccessfulSaveSaysNothingAboutLoss()
    {
        using var host = Start(_folder.Path);
        host.Settings.SetInt("Money", 2);
        host.Quit();

        Assert.DoesNotContain(host.Log.RecentLines(), l => l.StartsWith("Quitting without saving", StringComparison.Ordinal));
    }

    /// <summary>
    /// The caller must dispose the host, or the folder stays in use for the next start.
    /// </summary>
    private static EngineHost Start(string folder) =>
        new(new HeadlessPlatform(), new HostOptions { DataFolder = folder, EchoLog = false });
}
