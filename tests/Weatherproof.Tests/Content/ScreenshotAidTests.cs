/*
 * Drives the screenshot aid from the command line flag to an open screen, or to the warning it
 * leaves when it gives up. Boot parses the flag and starts the game, then a test steps the host
 * until Aid.IsDone and reads Aid.IsOpened for the outcome. IsOpen judges the screen from the
 * panels, the advertisements and the clock, independently of what the aid reports. Boot has to
 * come before any use of Aid, which finds its object by name.
 */
using Weatherproof.Content;
using Weatherproof.Content.Gallery;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Tests.Content;

/// <summary>
/// <c>--show NAME</c> boots the game as the executable does and opens the named screen once the play scene runs,
/// so a screenshot of it needs nothing but a frame count.
/// </summary>
public class ScreenshotAidTests : GameTest
{
    /// <summary>Long enough for the network to start and the advertisements to load (0.5 s + 1 s).</summary>
    private const int MaxFrames = 300;

    /// <summary>
    /// Built from CommandLine.ShowNames, so a name added there is tested at once; its screen then
    /// needs an arm in IsOpen, or the test fails.
    /// </summary>
    public static TheoryData<string> Names
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var (name, _) in CommandLine.ShowNames)
            {
                names.Add(name);
            }

            return names;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachNameOpensItsScreenOnceThePlaySceneRuns(string name)
    {
        var screen = Boot(name);

        Assert.True(Host.RunUntil(() => Aid.IsDone, MaxFrames), $"--show {name}: the aid never acted.");
        // The screen must still be open two frames after the aid acted, not just at the moment of
        // opening.
        Host.RunFrames(2);

        Assert.True(Aid.IsOpened, $"--show {name}: not opened.");
        Assert.True(IsOpen(screen), $"--show {name}: {screen} is not on the screen.");
        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheScreenIsOpenedOnceAndNotAgainAfterTheLevelReloads()
    {
        Boot("settings");
        Assert.True(Host.RunUntil(() => Aid.IsDone, MaxFrames));
        var manager = GameManager.instance!;
        // Hidden by hand, so that a panel found open after the reload could only have been opened
        // anew.
        manager.settingsUI!.Hide();

        manager.ReloadLevel();
        Host.RunFrames(5);

        // Proves that the reload really built a new manager. With the old one still in place, the
        // next check would see the panel hidden above and pass for the wrong reason.
        Assert.NotSame(manager, GameManager.instance);
        Assert.False(GameManager.instance!.settingsUI!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row removes one thing the aid needs: advertising as a whole, a loaded rewarded
    /// advertisement, or the play scene itself, since the last row boots into the gallery.
    /// </summary>
    [Theory]
    [InlineData("interstitial", AdFill.Off, null, "advertising is off")]
    [InlineData("rewarded", AdFill.NoFill, null, "no rewarded advertisement loaded")]
    [InlineData("settings", AdFill.Fill, GalleryContent.SceneName, "no play scene started")]
    public void WhatCannotOpenIsGivenUpWithAWarningThatSaysWhy(string name, AdFill fill, string? scene, string reason)
    {
        // Has to precede Boot, which starts from the options already set on the host and so
        // carries this fill into the game.
        GameLaunch.Set(Host, new LaunchOptions { Ads = fill });
        GalleryContent.Register(Host);
        Boot(name, scene);

        // The limit in seconds is turned into frames at 60 a second, with ten frames to spare.
        Assert.True(Host.RunUntil(() => Aid.IsDone, (int)(ScreenshotAid.GiveUpSeconds * 60) + 10));

        Assert.False(Aid.IsOpened);
        // Other warnings may be logged as well; only those naming the aid are counted, and there
        // must be exactly one.
        var warning = Assert.Single(Lines(LogLevel.Warning), l => l.Contains("ScreenshotAid", StringComparison.Ordinal));
        Assert.Contains(name, warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Null(LocalAdNetwork.For(Host).ShownAd);
    }

    [Fact]
    public void WithoutTheFlagThereIsNoAid()
    {
        GameBoot.Start(Host);
        Host.RunFrames(10);

        // Looked up directly because the Aid property dereferences the result and would throw
        // where null is the right answer.
        Assert.Null(Host.Find(ScreenshotAid.ObjectName));
    }

    /// <summary>
    /// Found again on each read, never cached; it throws when the game was booted without the flag.
    /// </summary>
    private ScreenshotAid Aid => Host.Find(ScreenshotAid.ObjectName)!.GetComponent<ScreenshotAid>()!;

    /// <summary>Reads the flag as the executable does and boots the game with it.</summary>
    private ShownScreen Boot(string name, string? scene = null)
    {
        var options = CommandLine.Parse(["--show", name]);
        // Only Show and Scene are replaced, so options set earlier, such as the advertisement
        // fill, survive. A null scene also overwrites any scene set before.
        GameBoot.Start(Host, GameLaunch.Of(Host) with { Show = options.Show, Scene = scene });
        // Value throws if parsing produced no screen, so a name the command line does not know
        // fails here.
        var screen = options.Show!.Value;
        return screen;
    }

    private bool IsOpen(ShownScreen screen)
    {
        var manager = GameManager.instance!;
        var shownAd = LocalAdNetwork.For(Host).ShownAd;
        // Related screens are told apart by what must be absent: success and failure each need the
        // other's panel inactive, and the banner counts only while no other advertisement is
        // shown. The failure reasons are recognised by their sprite. A value without an arm gives
        // false.
        return screen switch
        {
            ShownScreen.Settings => manager.settingsUI!.SceneObject.ActiveSelf,
            ShownScreen.Debug => Host.Find(DebugPanelBuilder.PanelName)?.GetComponent<GMPanel>() is not null,
            ShownScreen.ResultSuccess => manager.resultUI!.successPanel!.ActiveInHierarchy && !manager.resultUI.failPanel!.ActiveSelf,
            ShownScreen.ResultFail => manager.resultUI!.failPanel!.ActiveInHierarchy && !manager.resultUI.successPanel!.ActiveSelf,
            ShownScreen.Unlock => manager.resultUI!.unlockPanel!.showObj!.ActiveInHierarchy,
            ShownScreen.Interstitial => shownAd is InterstitialAd,
            ShownScreen.Rewarded => shownAd is RewardedAd,
            ShownScreen.Banner => LocalAdNetwork.For(Host).Screen is { IsBannerShown: true } && shownAd is null,
            ShownScreen.Pause => manager.pauseUI!.IsPaused && Host.Clock.IsPaused,
            ShownScreen.PauseFocus => manager.pauseUI!.IsPaused && Host.Find("Canvas")!.GetComponent<PanelHotkeys>() is { IsFocusShown: true, FocusedButton.Name: PauseBuilder.SettingsButtonName },
            ShownScreen.SettingsOff => manager.settingsUI is { audioOn: false, hapticsOn: false, audioSwitch.IsOn: false, hapticsSwitch.IsOn: false },
            ShownScreen.ResultFailHot => manager.resultUI!.failReasonImage!.Sprite == "mark-heat",
            ShownScreen.ResultFailWet => manager.resultUI!.failReasonImage!.Sprite == "mark-wet",
            ShownScreen.ResultFailCold => manager.resultUI!.failReasonImage!.Sprite == "mark-cold",
            ShownScreen.ResultFailWeak => manager.resultUI!.failReasonImage!.Sprite == "mark-weak" && manager.resultUI.failPanel!.ActiveInHierarchy,
            _ => false,
        };
    }
}
