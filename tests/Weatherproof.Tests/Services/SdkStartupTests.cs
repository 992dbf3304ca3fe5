/*
 * Follows the ad manager from the start-up scene through level loads, and plays the game with
 * advertising turned off. With advertising on there must be one manager for the whole run, the
 * same object whether reached through SDKManager.Ads or found by name in the host. With it off,
 * the manager, the network and the ad canvas are all absent, and the level still starts, ends and
 * moves on. Launch options go in before StartGame.
 */
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>The ad manager in the start-up scene, and the game without one (<c>--ads off</c>).</summary>
public class SdkStartupTests : AdsTest
{
    [Fact]
    public void TheAdManagerLivesInTheStartUpSceneAndOutlivesEveryLoad()
    {
        // Registers the content and loads the start-up scene by hand, so that the manager can be
        // looked at before any frame has run.
        GameContent.Register(Host);
        Host.Scenes.LoadImmediately(StartupScene.Name);
        var manager = Host.Find(AdsManager.OBJECT_NAME)!.GetComponent<AdsManager>()!;

        // The configuration is there before the first frame.
        Assert.NotEmpty(G.dc.gd.levels);

        var gm = StartGame();
        // StartGame must keep the manager made above. A second one replacing it would fail here.
        Assert.Same(manager, SDKManager.Ads);
        Assert.True(manager.IsAlive);
        gm.NextLevel();
        Host.RunFrames(3);

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        // Found again by name after the level change, so it is still among the host's objects and
        // not merely held by the static reference.
        Assert.Same(manager, Host.Find(AdsManager.OBJECT_NAME)!.GetComponent<AdsManager>());
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void TheAdvertisementsAreMadeWithTheBuildsUnitsAndTestDevice()
    {
        StartWithAds();

        Assert.Equal(ServiceIdentifiers.REWARDED_AD_UNIT, Ads.rewardedAd!.AdUnitId);
        Assert.Equal(ServiceIdentifiers.INTERSTITIAL_AD_UNIT, Ads.interstitial!.AdUnitId);
        Assert.Equal(ServiceIdentifiers.BANNER_AD_UNIT, Ads.bannerView!.AdUnitId);
        Assert.Equal(BannerPosition.Bottom, Ads.bannerView.Position);
        Assert.True(Ads.bannerView.Size.IsFullWidth);
        Assert.Equal([ServiceIdentifiers.TEST_DEVICE], Network.RequestConfiguration.TestDeviceIds);
        var info = Lines(LogLevel.Info);
        Assert.Contains("HandleRewardedAdLoaded event received", info);
        // The rewarded advertisement logs a line of its own, which leaves this shared line to the
        // interstitial and the banner, once each.
        Assert.Equal(2, info.Count(l => l == "HandleAdLoaded event received"));
    }

    [Fact]
    public void AStartUpSceneBuiltAgainLeavesTheFirstManagerAlone()
    {
        StartWithAds();
        var manager = Ads;

        // Loads the start-up scene a second time in the middle of a game, which would be the
        // moment for a duplicate manager to appear.
        Host.Scenes.Load(StartupScene.Name);
        Host.RunFrames(3);

        Assert.Same(manager, SDKManager.Ads);
        Assert.True(manager.IsAlive);
        // Exactly one root has the name, so no second manager object is left beside the first.
        Assert.Single(Host.Roots, r => r.Name == AdsManager.OBJECT_NAME);
        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
    }

    [Fact]
    public void WithAdvertisingOffThereIsNoManagerTheMissingManagerIsLoggedAndTheGamePlaysOn()
    {
        GameLaunch.Set(Host, CommandLine.Parse(["--ads", "off"]));

        var gm = StartGame();

        Assert.Null(Host.Find(AdsManager.OBJECT_NAME));
        Assert.Null(SDKManager.Ads);
        Assert.Contains(SDKManager.ADS_MANAGER_MISSING, Lines(LogLevel.Error));
        Assert.Null(Host.FindSystem<LocalAdNetwork>());
        Assert.Null(Host.Find(HouseAdScreen.CanvasName));

        // The level starts and ends as usual, with its events, and the result opens at once.
        Assert.Equal("1", Assert.Single(Events(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind)).Name);
        gm.GameStart();
        Host.RunFrames(2);
        Assert.Equal(GamePhase.Start, gm.gp);
        // With no advertisement to wait for, the result is logged within this call: no frame runs
        // before the checks.
        gm.ShowResult(false);
        Assert.Contains("GameManager: the result screen opens (fail).", Lines(LogLevel.Info));
        Assert.Single(AppEvents(SDKManager.RESULT_FAIL_EVENT));
        gm.NextLevel();
        Host.RunFrames(3);
        // The level goes from 1 to 2 although the result was a fail, as NextLevel moves on
        // whatever the result was.
        Assert.Equal(2, GameManager.instance!.curLevel);
    }
}
