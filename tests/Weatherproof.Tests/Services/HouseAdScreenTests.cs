/*
 * Shows house ads through the ad service and checks what the player sees and can touch. An
 * interstitial refuses to close until its countdown ends, whereas a rewarded ad can be closed at
 * once and its countdown runs towards the reward. Tests take hold of the ad object before closing
 * it, because the service then puts a fresh one in its place. RunOutCountdown must come before
 * closing an interstitial, and a frame is run after showing an ad before its parts are inspected.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>The house advertisements on screen, driven through the real UI with the scripted pointer.</summary>
public class HouseAdScreenTests : AdsTest
{
    /// <summary>
    /// Centre of a 1080 by 1920 screen, where a tap starts the run when nothing covers the game.
    /// </summary>
    private static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void TheScreenIsATopCanvasThatOutlivesSceneLoads()
    {
        var gm = StartWithAds();
        var screen = Screen;
        var canvas = screen.GetComponent<Canvas>()!;

        Assert.Equal(RenderMode.ScreenSpace, canvas.RenderMode);
        Assert.Equal(HouseAdScreen.CanvasSortOrder, canvas.SortOrder);
        // The order must be strictly greater than that of the other canvases; a tie would leave it
        // open which one is drawn and hit first.
        Assert.True(Host.GetSystem<UiSystem>().Canvases.Where(c => !ReferenceEquals(c, canvas)).All(c => c.SortOrder < canvas.SortOrder));

        gm.ReloadLevel();
        Host.RunFrames(2);
        Assert.True(screen.IsAlive);
        // The reload must keep the very same screen object, still known to the network and still
        // showing the banner, not build a second one.
        Assert.Same(screen, Network.Screen);
        Assert.True(screen.IsBannerShown);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyOnceItsCountdownHasRun()
    {
        StartWithAds(3);
        var ad = Ads.interstitial!;
        Assert.True(Ads.ShowInterstitialAd(false));
        Host.RunFrame();
        var close = ScreenPart(HouseAdScreen.CloseButtonName);

        Assert.False(Screen.CanClose);
        Assert.Equal("Close in 3", Screen.CountdownText);
        Host.RunSeconds(1.5);
        // The caption counts whole seconds rounded up: after 1.5 of 3 seconds about 1.5 remain,
        // which reads as 2.
        Assert.Equal("Close in 2", Screen.CountdownText);
        // The network refuses as well, so the countdown holds for callers that bypass the button.
        Assert.False(Network.CloseShownAd());

        // Where the close button will be, the pointer meets the backdrop: nothing happens.
        var where = Ui.CanvasToScreen(Host, close.GetComponent<RectTransform>()!.Rect.Center);
        Input.MouseClick(where);
        Host.RunFrames(2);
        Assert.NotNull(Network.ShownAd);

        RunOutCountdown();
        Host.RunFrame();
        Assert.True(Screen.CanClose);
        Assert.Equal(HouseAdScreen.ThanksText, Screen.CountdownText);
        Assert.True(ScreenPart(HouseAdScreen.PitchLineName).ActiveSelf);
        Assert.False(ScreenPart(HouseAdScreen.RewardLineName).ActiveSelf);
        Click(close);
        Assert.Null(Network.ShownAd);
        Assert.False(ScreenPart(HouseAdScreen.FullScreenName).ActiveSelf);
        Assert.Equal(AdLoadState.Closed, ad.State);
        // A closed ad is spent: the service already holds another one, which is still loading.
        Assert.NotSame(ad, Ads.interstitial);
        Assert.Equal(AdLoadState.Loading, Ads.interstitial!.State);
    }

    [Fact]
    public void ARewardedAdvertisementCanBeClosedAtOnceAndSaysWhenItsRewardIsEarned()
    {
        StartWithAds();
        var ad = Ads.rewardedAd!;
        Assert.True(Ads.ShowSpecialHeartReward());
        Host.RunFrame();

        Assert.True(Screen.CanClose);
        Assert.True(ScreenPart(HouseAdScreen.RewardLineName).ActiveSelf);
        Assert.False(ScreenPart(HouseAdScreen.PitchLineName).ActiveSelf);
        Assert.Equal("Next level in 5", Screen.CountdownText);

        RunOutCountdown();
        Assert.Equal(HouseAdScreen.RewardEarnedText, Screen.CountdownText);
        // The reward is earned when the countdown ends, while the ad is still open, and does not
        // wait for the close button.
        Assert.True(ad.IsRewardEarned);

        Click(ScreenPart(HouseAdScreen.CloseButtonName));
        Assert.Equal(AdLoadState.Closed, ad.State);
        Assert.NotSame(ad, Ads.rewardedAd);
    }

    [Fact]
    public void NothingUnderAnOpenAdvertisementTakesThePointer()
    {
        var gm = StartWithAds(3);
        var startControl = Host.Find(PlayScene.StartControlName)!;
        Assert.True(Ads.ShowInterstitialAd(false));
        Host.RunFrame();

        var fullScreen = ScreenPart(HouseAdScreen.FullScreenName).Transform;
        // The points are the middle, two opposite corners 5 pixels in, and one inside the banner
        // strip, which the ad must cover too.
        foreach (var point in new[] { Middle, new Vector2(5f, 5f), new Vector2(1075f, 1915f), new Vector2(540f, 60f) })
        {
            var hit = Host.GetSystem<UiSystem>().Raycast(point)!.Transform;
            // The ray may hit a child of the ad, so the walk climbs the parents until it meets the
            // full-screen part. A hit outside the ad runs up to null and fails the assertion
            // below.
            while (hit is not null && !ReferenceEquals(hit, fullScreen))
            {
                hit = hit.Parent;
            }

            Assert.Same(fullScreen, hit);
        }

        // A tap that would start the run does nothing while the advertisement is open.
        Input.MouseClick(Middle);
        Host.RunFrames(3);
        Assert.True(startControl.ActiveSelf);
        Assert.Equal(GamePhase.Prepare, gm.gp);

        RunOutCountdown();
        Assert.True(Network.CloseShownAd());
        Host.RunFrame();
        // The same tap now starts the run, which proves that the earlier one was stopped by the ad
        // and not by poor aim.
        Input.MouseClick(Middle);
        Host.RunFrames(3);
        Assert.False(startControl.ActiveSelf);
    }

    [Fact]
    public void EveryPartOfTheScreensStaysOnTheScreenAndEveryCaptionFitsItsBoxAtAReadableSize()
    {
        StartWithAds(3);
        Host.RunFrame();
        CheckLayout("banner");
        Network.ClickBanner();
        Host.RunFrame();
        CheckLayout("banner panel");
        Network.CloseBannerPanel();
        Assert.True(Ads.ShowSpecialHeartReward());
        Host.RunFrame();
        CheckLayout("rewarded");
        // The caption changes when the countdown ends, so both ad kinds are measured before and
        // after it.
        RunOutCountdown();
        CheckLayout("rewarded, earned");
        Assert.True(Network.CloseShownAd());
        Host.RunFrame();
        Assert.True(Ads.ShowInterstitialAd(false));
        Host.RunFrame();
        CheckLayout("interstitial");
        RunOutCountdown();
        Host.RunFrame();
        CheckLayout("interstitial, closable");
    }

    [Fact]
    public void WhenAutoClosingAnAdvertisementClosesItselfOnceItsCountdownHasRun()
    {
        // The launch options go in before the game starts, so that autoplay is already set when
        // the ad is shown.
        GameLaunch.Set(Host, new LaunchOptions { Autoplay = true });
        StartWithAds();
        Assert.True(Ads.ShowSpecialHeartReward());
        var ad = Ads.rewardedAd!;

        RunOutCountdown();
        Host.RunFrames(2);

        Assert.Null(Network.ShownAd);
        Assert.True(ad.IsRewardEarned);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    /// <summary>
    /// Walks the active parts under the ad screen and checks three things: each lies on the screen,
    /// each lies within its parent, and its text fits. The view name only labels failure messages.
    /// </summary>
    private void CheckLayout(string view)
    {
        var measurer = Host.GetSystem<UiSystem>().TextMeasurer;
        var screen = new UiRect(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var shown = 0;
        var all = new List<RectTransform>();
        Screen.SceneObject.GetComponentsInChildren(all);
        foreach (var rt in all)
        {
            if (!rt.SceneObject.ActiveInHierarchy || ReferenceEquals(rt.SceneObject, Screen.SceneObject))
            {
                continue;
            }

            shown++;
            var rect = rt.Rect;
            Assert.True(Inside(screen, rect), $"{view}: '{rt.Name}' at {rect} leaves the screen.");
            var parent = rt.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
            // Parts directly under the root need no parent check, as the screen check has covered
            // them.
            if (!ReferenceEquals(parent.SceneObject, Screen.SceneObject))
            {
                Assert.True(Inside(parent.Rect, rect), $"{view}: '{rt.Name}' at {rect} leaves '{parent.Name}' at {parent.Rect}.");
            }

            if (rt.GetComponent<Text>() is { Value.Length: > 0 } text)
            {
                // The text is measured at the size it is fitted to, not the size asked for.
                // Shrinking is allowed down to 60 percent: a caption set at 50 must still be at
                // least 30.
                var size = text.FitFontSize(measurer, rect.Size);
                var measured = measurer.Measure(text.Value, size, text.Font, text.Bold);
                Assert.True(measured.X <= rect.Width + 0.01f && measured.Y <= rect.Height + 0.01f, $"{view}: \"{text.Value}\" overflows its box.");
                Assert.True(size >= text.FontSize * 0.6f, $"{view}: \"{text.Value}\" shrinks to {size} of {text.FontSize}.");
            }
        }

        // Without this count, a view that never opened would pass, since the loop would find
        // nothing to check.
        Assert.True(shown > 3, $"{view}: nothing is shown.");
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: against a right edge of 1080, 1080.4
    /// passes and 1080.6 fails.
    /// </summary>
    private static bool Inside(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;
}
