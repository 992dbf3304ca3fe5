/*
 * Boots the game through GameBoot.Start and checks which scene it reaches, what it leaves on disk
 * and how it treats bad input. The tests that look at files start their host on a temporary
 * folder, run it, quit, and only then read the folder. The others use the host as it is and pass a
 * scene name, known or unknown.
 */
using System.Text.Json;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Content;

public class GameBootTests : GameTest
{
    [Fact]
    public void AHeadlessRunOfTwoSecondsLeavesBothLoginTimesInTheSettingsFile()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);

        GameBoot.Start(Host, sceneName: null);
        Host.RunFrames(120);
        Host.Quit();

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, "settings.json")));
        var strings = file.RootElement.GetProperty("strings");
        // Only the leading minus sign of the stored text is checked, not the rest of the value.
        Assert.StartsWith("-", strings.GetProperty(G.FIRST_LOGIN_TIME).GetString(), StringComparison.Ordinal);
        Assert.StartsWith("-", strings.GetProperty(G.LOGIN_TIME).GetString(), StringComparison.Ordinal);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void ASettingsFileWithBytesThatAreNoTextStillLetsTheGameStartFromDefaults()
    {
        using var folder = new TempFolder();
        // The file is well-formed JSON, but the escape is half of a surrogate pair on its own and
        // cannot be turned into a string.
        var damaged = "{\"ints\": {\"Level\": 3}, \"strings\": {\"data_center\": \"\\ud800\"}}"u8.ToArray();
        File.WriteAllBytes(Path.Combine(folder.Path, "settings.json"), damaged);
        StartHost(folder.Path);

        GameBoot.Start(Host);
        Host.RunFrames(120);
        Host.Quit();

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        // Level 1 and not the stored 3: one unreadable entry discards the whole file, including
        // the entries that could be read.
        Assert.Equal(1, GameManager.instance!.curLevel);
        // Reported while the host was made, before the test's own log listener: the host's recent lines have it.
        Assert.Single(Host.Log.RecentLines(), line => line.StartsWith("Cannot read stored settings", StringComparison.Ordinal));
        // Exactly one copy is set aside, and it holds the damaged bytes unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"))));
    }

    [Fact]
    public void ANamedSceneStartsDirectlyWithoutTheStartUpSteps()
    {
        GameBoot.Start(Host, Scenes.PLAY_SCENE);
        Host.RunFrames(2);

        Assert.Equal(1, Host.Scenes.LoadCount);
        Assert.True(GameManager.instance is { IsAlive: true });
        // The login time is written on a normal start, so its absence shows that the start-up
        // steps were skipped.
        Assert.False(Host.Settings.HasKey(G.LOGIN_TIME));
    }

    [Fact]
    public void AnUnknownSceneNameIsRefusedWithTheKnownNames()
    {
        var error = Assert.Throws<ArgumentException>(() => GameBoot.Start(Host, "Gallery"));

        Assert.Contains("Gallery", error.Message, StringComparison.Ordinal);
        Assert.Contains(StartupScene.Name, error.Message, StringComparison.Ordinal);
        Assert.Contains(Scenes.PLAY_SCENE, error.Message, StringComparison.Ordinal);
    }
}
