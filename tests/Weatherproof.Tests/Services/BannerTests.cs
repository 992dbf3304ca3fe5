/*
 * Drives the banner through the real UI: a test starts a game with ads, runs a frame, then taps or
 * drags with scripted input and reads back the screen, the clock and the recorded events. The ad
 * service (Ads), the ad network (Network) and the on-screen view (Screen) must agree on one
 * banner. A tap takes effect in two steps: the panel opens and time stops at once, while the
 * analytics events wait for the next frame.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>The banner: on screen from the first level, its tap pausing the game and sending the banner events.</summary>
public class BannerTests : AdsTest
{
    [Fact]
    public void TheLoadedBannerIsAFullWidthStripAtTheBottomFromTheFirstLevelOn()
    {
        StartWithAds();
        Host.RunFrame();

        Assert.True(Screen.IsBannerShown);
        var rect = ScreenPart(HouseAdScreen.BannerName).GetComponent<RectTransform>()!.Rect;
        // The expected strip comes from the same sizing code the banner uses, so this test pins
        // its place at the origin; the theory below pins the numbers.
        var expected = BannerSize.PortraitAnchoredAdaptive(BannerSize.FullWidth).Resolve(Canvas.ReferenceWidth);
        Assert.Equal(new UiRect(0f, 0f, expected.X, expected.Y), rect);
        Assert.InRange(expected.Y, BannerSize.MinHeight, BannerSize.MaxHeight);
    }

    // Columns: asked width, screen width, drawn width and height.
    [Theory]
    [InlineData(BannerSize.FullWidth, 1080f, 1080f, 151f)]
    [InlineData(0f, 1440f, 1440f, 180f)]
    [InlineData(320f, 1080f, 320f, 100f)]
    [InlineData(2000f, 1080f, 1080f, 151f)]
    public void AnAdaptiveBannerTakesItsHeightFromItsWidth(float width, float screenWidth, float drawnWidth, float drawnHeight)
    {
        // A width of 0 and one wider than the screen both end as the screen width: 2000 asked on a
        // 1080 screen draws 1080 by 151. A width that fits, such as 320, is kept.
        Assert.Equal(new Vector2(drawnWidth, drawnHeight), BannerSize.PortraitAnchoredAdaptive(width).Resolve(screenWidth));
    }

    [Fact]
    public void TappingTheBannerPausesTheGameAndSendsTheBannerEventsOnTheNextFrame()
    {
        var main = Environment.CurrentManagedThreadId;
        var gm = StartWithAds(4);
        Host.RunFrame();
        var messageThread = 0;
        Ads.bannerView!.Opening += (_, _) => messageThread = Environment.CurrentManagedThreadId;

        Click(ScreenPart(HouseAdScreen.BannerName));
        Assert.True(Screen.IsBannerPanelShown);
        Assert.Equal(0f, Host.Clock.TimeScale);
        // The ad messages arrive off the main thread. The log line is written straight away, but
        // the design event must still be missing here, since it is sent only when the main thread
        // runs its next frame.
        Assert.NotEqual(main, messageThread);
        Assert.Contains("HandleAdOpened event received", Lines(Weatherproof.Engine.Core.LogLevel.Info));
        Assert.Empty(DesignEvents(SDKManager.BANNER_DESIGN_EVENT));

        Host.RunFrame();
        var design = Assert.Single(DesignEvents(SDKManager.BANNER_DESIGN_EVENT));
        Assert.Equal(4.0, design.Value);
        var app = Assert.Single(AppEvents(G.BANNER_ADS));
        Assert.Equal("4", app.Param("fb_level"));

        // The panel shields the game: the tap that would start the run does nothing.
        Input.MouseClick(new Vector2(540f, 1500f));
        Host.RunFrames(3);
        Assert.True(Host.Find(PlayScene.StartControlName)!.ActiveSelf);
        Assert.Equal(GamePhase.Prepare, gm.gp);

        Click(ScreenPart(HouseAdScreen.BannerPanelCloseName));
        Assert.False(Screen.IsBannerPanelShown);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Contains("HandleAdClosed event received", Lines(Weatherproof.Engine.Core.LogLevel.Info));
        Host.RunFrames(3);
        // Three further frames give a late or repeated event time to show up: closing the panel
        // must not send the tap a second time.
        Assert.Single(DesignEvents(SDKManager.BANNER_DESIGN_EVENT));
    }

    [Fact]
    public void ASteeringDragThatStartsOnTheBannerDoesNotOpenIt()
    {
        StartWithAds();
        Click(Host.Find(PlayScene.StartControlName)!);
        Host.RunFrames(3);
        var banner = ScreenPart(HouseAdScreen.BannerName).GetComponent<RectTransform>()!.Rect;
        var start = Ui.CanvasToScreen(Host, banner.Center);

        // Down on the banner, a sweep to the side and up into the road, and back: the player steers.
        Input.MouseDrag(start, start + new Vector2(120f, 0f), start + new Vector2(200f, 300f), start + new Vector2(40f, 10f));
        // The drag ends 40 right and 10 up from its start, back over the banner, so press and
        // release alone look like a tap. Only the path between them tells steering from tapping.
        Host.RunFrames(8);

        Assert.False(Screen.IsBannerPanelShown);
        Assert.Equal(1f, Host.Clock.TimeScale);

        // A tap is still a tap.
        Input.MouseClick(start + new Vector2(6f, 0f));
        Host.RunFrames(3);
        Assert.True(Screen.IsBannerPanelShown);
    }

    [Fact]
    public void HidingTheBannerTakesItOffTheScreenAndShowingItBringsItBack()
    {
        StartWithAds();
        Host.RunFrame();

        Ads.DestroyBanner();
        Host.RunFrame();
        Assert.False(Screen.IsBannerShown);
        Assert.False(Network.ClickBanner());

        Ads.ShowBanner();
        Host.RunFrame();
        Assert.True(Screen.IsBannerShown);
        // After showing again, the service and the network must hold the same banner object, or
        // taps and hiding would act on different ones.
        Assert.Same(Ads.bannerView, Network.Banner);
    }
}
