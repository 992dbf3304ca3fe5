/*
 * Runs a whole EngineHost on a headless platform to check what it leaves in its data folder:
 * settings.json and log.txt. Most tests close one host and then open a second on the same folder,
 * or read the files directly, so they see what reached the disk and not what was still in memory.
 */
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class HostSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, since xUnit makes a new instance per test. Nothing
    /// creates it here, which is why Dispose first checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wp-host-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void SettingsPersistOnTheirOwnAfterAChangeAndSurviveARestart()
    {
        using (var host = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false }))
        {
            host.RunFrame();
            host.Settings.SetInt("Level", 4);
            // One simulated second is enough for the timed save. The checks stay inside the using
            // block so that a write made while closing cannot satisfy them.
            host.RunSeconds(1);
            Assert.False(host.Settings.IsDirty);
            Assert.Contains("\"Level\": 4", File.ReadAllText(Path.Combine(_folder, "settings.json")), StringComparison.Ordinal);
        }

        using var again = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false });
        Assert.Equal(4, again.Settings.GetInt("Level", 1));
    }

    [Fact]
    public void QuitFlushesUnsavedSettings()
    {
        using (var host = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false }))
        {
            host.Settings.SetString("login_time", "-1");
            // No frame runs after the change, so the timed save has had no turn before Quit.
            host.Quit();
        }

        using var again = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false });
        Assert.Equal("-1", again.Settings.GetString("login_time"));
    }

    [Fact]
    public void TheLogGoesToLogTxtInTheDataFolder()
    {
        using (var host = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false }))
        {
            host.Log.Warning("disk is fine");
        }

        Assert.Contains("[warn] disk is fine", File.ReadAllText(Path.Combine(_folder, "log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void TheFirstLogLineComesBeforeWhatReadingTheSettingsReports()
    {
        // A settings file that cannot be read makes the store warn while the host is being made: the build's own
        // line must still head the log, or a bug report's log would not say which build wrote it.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "settings.json"), "{ not json");
        using (var host = new EngineHost(new HeadlessPlatform(), new HostOptions { DataFolder = _folder, EchoLog = false, FirstLogLine = "Game 9.8.7" }))
        {
            host.Log.Info("running");
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, "log.txt"));
        // Only the end is compared, because text of the log's own comes before the level.
        Assert.EndsWith("[info] Game 9.8.7", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines[1..], line => line.Contains("settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADataFolderSettingsLiveInMemory()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { EchoLog = false });
        host.Settings.SetFloat("FeverMax", 12f);
        // With no file behind the store, Save still clears the dirty flag and the value stays
        // readable.
        host.Settings.Save();

        Assert.Equal(12f, host.Settings.GetFloat("FeverMax"));
        Assert.False(host.Settings.IsDirty);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
