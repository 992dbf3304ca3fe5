/*
 * Checks when an interstitial may be shown, by running the game on a simulated clock and reading
 * the ad manager's count of play seconds. Each test starts the game at a chosen level, runs frames
 * until the count is where it is wanted, then asks ShowInterstitialAd: true reckons with the
 * count, false ignores it. The level and the launch options have to be set before the game starts.
 * A frame is 1/60 second, which the tolerances below rest on.
 */
using Weatherproof.Game;

namespace Weatherproof.Tests.Services;

/// <summary>
/// When an interstitial is due, with the shipped configuration: "interstitialLevel" 2, "nextLevelSafeDuration" 30.
/// Play time counts only above level 2, on scaled time, from the ad manager's first frame.
/// </summary>
public class InterstitialPacingTests : AdsTest
{
    [Fact]
    public void TheManagerTakesItsPacingFromTheConfiguration()
    {
        StartWithAds();

        Assert.Equal(30f, Ads.aimInterstitialAdTime);
        Assert.Equal(2, Ads.InterstitialLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AtOrBelowTheInterstitialLevelNoTimeCountsAndNoneIsDue(int level)
    {
        StartWithAds(level);

        Host.RunSeconds(40);

        // Both halves matter: the count stayed at zero over 40 seconds, longer than the 30 that
        // make one due, and the refusal left nothing on the screen.
        Assert.Equal(0f, Ads.InterstitialAdTime);
        Assert.False(Ads.ShowInterstitialAd(true));
        Assert.Null(Network.ShownAd);
    }

    [Fact]
    public void AboveItTheFirstIsDueAfterThirtySecondsOfPlayAndTheNextThirtySecondsAfterThat()
    {
        StartWithAds(3);

        // Stops just short of the target, so the refusal that follows comes from the last tenth of
        // a second. The limit of 3000 frames is 50 seconds, ample for 30.
        Assert.True(Host.RunUntil(() => Ads.InterstitialAdTime >= 29.9f, 3000));
        Assert.False(Ads.ShowInterstitialAd(true));
        // 29.9 + 0.2 passes 30, so the same request now succeeds.
        Host.RunSeconds(0.2);
        Assert.True(Ads.ShowInterstitialAd(true));
        Assert.Equal(0f, Ads.InterstitialAdTime);

        // The second call finds the count just reset. The opening event pauses the game at the end of the next
        // frame, so that one frame still counts; then the open advertisement holds time, and the count, still.
        Assert.False(Ads.ShowInterstitialAd(true));
        Host.RunSeconds(2);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.Equal(1f / 60f, Ads.InterstitialAdTime, 1e-4f);
        RunOutCountdown();
        Assert.True(Network.CloseShownAd());
        Assert.True(Host.RunUntil(() => Ads.interstitial!.IsLoaded(), 120));

        Assert.True(Host.RunUntil(() => Ads.InterstitialAdTime >= 29.9f, 3000));
        Assert.False(Ads.ShowInterstitialAd(true));
        Host.RunSeconds(0.2);
        Assert.True(Ads.ShowInterstitialAd(true));
    }

    [Fact]
    public void TheCountStopsJustPastTheTarget()
    {
        StartWithAds(3);

        Host.RunSeconds(90);

        // One frame may carry the count over 30, and half a frame more allows for rounding. A
        // count that ran on would be near 90.
        Assert.InRange(Ads.InterstitialAdTime, 30f, 30f + (1.5f / 60f));
        Assert.True(Ads.ShowInterstitialAd(true));
    }

    // Columns: time scale, real seconds run, play seconds counted.
    [Theory]
    [InlineData(1f, 10.0, 10f)]
    [InlineData(0.5f, 10.0, 5f)]
    [InlineData(2f, 10.0, 20f)]
    [InlineData(0f, 10.0, 0f)]
    public void PlayTimeIsScaledTime(float timeScale, double realSeconds, float counted)
    {
        StartWithAds(3);
        // Measured as a difference, because starting up may already have counted some frames. The
        // largest case adds 20 seconds and so stays clear of the stop at 30.
        var before = Ads.InterstitialAdTime;

        Host.Clock.TimeScale = timeScale;
        Host.RunSeconds(realSeconds);

        Assert.Equal(counted, Ads.InterstitialAdTime - before, 0.05f);
    }

    [Fact]
    public void WithoutReckoningALoadedInterstitialShowsAtOnceAndLeavesTheCountAlone()
    {
        StartWithAds(3);
        Host.RunSeconds(5);
        // About 5 seconds, far from due, so only the false argument can explain the show.
        var counted = Ads.InterstitialAdTime;

        Assert.True(Ads.ShowInterstitialAd(false));

        Assert.Equal(counted, Ads.InterstitialAdTime);
        Assert.Same(Ads.interstitial, Network.ShownAd);
    }

    [Fact]
    public void BeforeTheNetworkIsReadyThereIsNothingToShowAndTheBannerRequestDoesNothing()
    {
        Host.Settings.SetInt(G.LEVEL, 3);
        StartGame();
        // Far past the 30 second target, so pacing cannot be what refuses the requests.
        Ads.InterstitialAdTime = 100f;

        Assert.Null(Ads.interstitial);
        Assert.False(Ads.ShowInterstitialAd(true));
        Assert.False(Ads.ShowInterstitialAd(false));
        Assert.False(Ads.ShowSpecialHeartReward());
        Ads.ShowBanner();
        Ads.DestroyBanner();
        Assert.Null(Network.ShownAd);
    }

    [Fact]
    public void WithNoFillNothingLoadsAndNothingIsShownEvenWhenDue()
    {
        Weatherproof.Hosting.GameLaunch.Set(Host, new Weatherproof.Hosting.LaunchOptions { Ads = Weatherproof.Hosting.AdFill.NoFill });
        Host.Settings.SetInt(G.LEVEL, 3);
        StartGame();
        Host.RunSeconds(40);

        Assert.NotNull(Ads.interstitial);
        Assert.False(Ads.interstitial!.IsLoaded());
        // It is due by time, so the refusal comes from the failed load alone.
        Assert.True(Ads.InterstitialAdTime > 30f);
        Assert.False(Ads.ShowInterstitialAd(true));
        // Exactly two failures in 40 seconds: a load repeated after failing would add lines.
        Assert.Equal(2, Lines(Weatherproof.Engine.Core.LogLevel.Info).Count(l => l == "HandleFailedToReceiveAd event received with message: OnAdFailedToLoad"));
    }
}
