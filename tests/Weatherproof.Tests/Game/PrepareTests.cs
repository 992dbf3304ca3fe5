/*
 * Checks the start-up step: which login times it stores, in what form, and that it moves on to the
 * play scene. The tests set the host's clock, so the expected text can be computed from a known
 * time. The format itself is checked bit by bit in one theory, which lets the other tests use
 * Prepare.ToStoredTime for their expected values.
 */
using System.Globalization;
using System.Text.Json;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class PrepareTests : GameTest
{
    /// <summary>
    /// This is the sign bit alone, so a stored value that carries the mark reads as a negative
    /// number.
    /// </summary>
    private const long LocalMark = long.MinValue; // bit 63
    private const long Bit62 = 1L << 62;
    private const long TickBits = Bit62 - 1; // bits 0-61

    [Fact]
    public void TheFirstStartWritesBothLoginTimesAndGoesToThePlayScene()
    {
        var now = new DateTime(2024, 3, 9, 14, 30, 5, DateTimeKind.Local);
        // Set before StartGame, because the time is read during the start.
        Host.Clock.LocalTimeSource = () => now;

        StartGame();

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        Assert.Equal(Prepare.ToStoredTime(now), Host.Settings.GetString(G.FIRST_LOGIN_TIME));
        Assert.Equal(Prepare.ToStoredTime(now), Host.Settings.GetString(G.LOGIN_TIME));
        var info = Lines(LogLevel.Info);
        Assert.Contains("Saving first login time:" + now.ToString(CultureInfo.CurrentCulture), info);
        Assert.Contains("Saving login time:" + now.ToString(CultureInfo.CurrentCulture), info);
    }

    [Fact]
    public void ALaterStartRewritesOnlyTheLoginTime()
    {
        using var folder = new TempFolder();
        var first = new DateTime(2024, 3, 9, 14, 30, 5, DateTimeKind.Local);
        // Far enough from the first start that the two stored texts must differ.
        var second = first.AddDays(2).AddMinutes(7);

        StartHost(folder.Path);
        Host.Clock.LocalTimeSource = () => first;
        StartGame();
        Host.RunFrames(3);

        // A second host on the same folder plays the part of the next program start and finds the
        // first login time already stored.
        StartHost(folder.Path);
        Host.Clock.LocalTimeSource = () => second;
        StartGame();
        Host.RunFrames(3);
        // Quitting comes before the file is read, so that the last settings are on disk.
        Host.Quit();

        var strings = JsonDocument.Parse(File.ReadAllText(Host.Settings.FilePath)).RootElement.GetProperty("strings");
        var stored = strings.GetProperty(G.FIRST_LOGIN_TIME).GetString()!;
        var login = strings.GetProperty(G.LOGIN_TIME).GetString()!;
        Assert.Equal(Prepare.ToStoredTime(first), stored);
        Assert.Equal(Prepare.ToStoredTime(second), login);
        Assert.True(long.Parse(stored, CultureInfo.InvariantCulture) < 0);
        Assert.True(long.Parse(login, CultureInfo.InvariantCulture) < 0);
        // Host is the second one by now, so this log covers the later start only.
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.StartsWith("Saving first login time:", StringComparison.Ordinal));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("Saving login time:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Utc)]
    public void TheStoredTimeIsUtcTicksWithTheLocalMarkAsADecimalInteger(DateTimeKind kind)
    {
        var time = new DateTime(2025, 7, 1, 23, 59, 58, 123, kind);
        // An Unspecified time counts as local: SpecifyKind changes the label, not the clock
        // reading. In a zone two hours ahead of UTC, 23:59:58 gives the ticks of 21:59:58, while a
        // Utc time keeps its ticks.
        var utcTicks = kind == DateTimeKind.Utc ? time.Ticks : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime().Ticks;

        var text = Prepare.ToStoredTime(time);

        Assert.Matches("^-[0-9]+$", text);
        var value = long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Assert.Equal(LocalMark, value & LocalMark);
        // Bit 63 set and bit 62 clear is how DateTime's binary form marks a local time; the ticks
        // fill the bits below.
        Assert.Equal(0L, value & Bit62);
        Assert.Equal(utcTicks, value & TickBits);
    }

    [Fact]
    public void AFreshRunLeavesTheLevelAtOne()
    {
        StartGame();
        Host.RunFrames(5);

        // Both a missing key and a stored 1 are accepted, since either leads to level 1 at the
        // next start.
        Assert.True(!Host.Settings.HasKey(G.LEVEL) || Host.Settings.GetInt(G.LEVEL) == 1);
        Assert.Equal(1, GameManager.instance!.curLevel);
    }

    [Fact]
    public void TheStartUpSceneLeavesForThePlaySceneAtTheEndOfItsFirstFrame()
    {
        GameContent.Register(Host);
        // Loads the start-up scene directly, without StartGame, so that exactly one frame can be
        // run from its beginning.
        Host.Scenes.LoadImmediately(StartupScene.Name);

        Host.RunFrame();
        Assert.True(Host.Settings.HasKey(G.LOGIN_TIME));
        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        // The object belonged to the start-up scene and must be gone along with it.
        Assert.Null(Host.Find("Prepare"));
    }
}
