using Weatherproof.Content;
using Weatherproof.Engine.Input;
using Weatherproof.Game;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Tests.Services;

/// <summary>The player's pause and an advertisement's time scale 0 hold the run still together, each ending on its own.</summary>
public class PauseWithAdsTests : AdsTest
{
    private PauseUI Pause => GameManager.instance!.pauseUI!;

    private float CharacterZ => GameScene.instance!.m_character!.Transform.Position.Z;

    [Fact]
    public void ClosingAnAdvertisementDuringThePauseLeavesTheGamePaused()
    {
        StartRunWithAds();

        // The banner's panel opens (time scale 0), then the window loses the focus: paused under the advertisement.
        Click(ScreenPart(HouseAdScreen.BannerName));
        Assert.True(Screen.IsBannerPanelShown);
        Input.Focus(false);
        Host.RunFrames(2);
        Assert.True(Pause.IsPaused);

        Input.Focus(true);
        Host.RunFrame();
        Click(ScreenPart(HouseAdScreen.BannerPanelCloseName));
        Host.RunFrames(3);
        Assert.False(Screen.IsBannerPanelShown);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.True(Pause.SceneObject.ActiveSelf);
        var z = CharacterZ;
        Host.RunFrames(30);
        Assert.Equal(z, CharacterZ);

        Input.KeyTap(Key.P);
        Host.RunFrames(10);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(CharacterZ > z);
    }

    [Fact]
    public void EndingThePauseUnderAnOpenAdvertisementLeavesTheRunStoppedUntilItCloses()
    {
        StartRunWithAds();
        Input.KeyTap(Key.P);
        Host.RunFrames(2);
        Assert.True(Pause.IsPaused);

        // The banner strip draws above the pause panel and still takes its tap.
        Click(ScreenPart(HouseAdScreen.BannerName));
        Assert.True(Screen.IsBannerPanelShown);

        // Keys go to the advertisement on top, so nothing but the panel's own code can end the pause now.
        Pause.Resume();
        Assert.False(Host.Clock.IsPaused);
        Assert.Equal(0f, Host.Clock.TimeScale);
        var z = CharacterZ;
        Host.RunFrames(30);
        Assert.Equal(z, CharacterZ);

        Input.KeyTap(Key.Escape);
        Host.RunFrames(12);
        Assert.False(Screen.IsBannerPanelShown);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(CharacterZ > z);
    }

    private void StartRunWithAds()
    {
        StartWithAds();
        Click(Host.Find(PlayScene.StartControlName)!);
        Assert.True(Host.RunUntil(() => GameScene.instance!.m_character!.m_bIsMoveForward, 10), "The run did not start.");
        Host.RunFrames(5);
    }
}
