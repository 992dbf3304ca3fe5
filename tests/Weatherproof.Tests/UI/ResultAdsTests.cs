using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>
/// The result screen and the unlock panel with the local ad network: interstitials between the result and the
/// screen, before a retry and before the next level, and the rewarded advertisement of the unlock panel. The
/// network's events arrive on its service thread at a fixed point of each frame; the ad manager runs the waiting
/// steps in its next frame update.
/// </summary>
public class ResultAdsTests : ResultScreenTest
{
    private static readonly string ShowComplete = G.INTERSTITIAL_ADS + "_" + G.SHOWCOMPLETE;
    private static readonly string RetryLevel = G.INTERSTITIAL_ADS + "_" + G.RETRYLEVEL;
    private static readonly string NextLevel = G.INTERSTITIAL_ADS + "_" + G.NEXTLEVEL;
    private static readonly string GetUnlock = G.REWARDE_ADS + "_" + UnlockPanel.GET_UNLOCK;

    [Fact]
    public void ADueInterstitialComesBetweenTheResultAndTheScreen()
    {
        var gm = Begin(level: 3, withAds: true);
        MakeInterstitialDue();

        gm.ShowResult(true);
        Host.RunFrames(2);

        Assert.Contains("ShowInterstitialAd true", Lines(LogLevel.Info));
        Assert.IsType<InterstitialAd>(Network.ShownAd);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.False(Result.resultMask!.ActiveSelf);
        Assert.False(Result.successPanel!.ActiveSelf);

        // The level's outcome is reported at once, not when the screen opens.
        Assert.Single(Progressions(ServiceEvent.CompleteStatus));
        Assert.Single(AppEvents(SDKManager.RESULT_SUCCESS_EVENT));

        WatchAndClose();
        var closedAt = Host.Clock.FrameCount;
        Assert.True(Host.RunUntil(() => Result.successPanel.ActiveSelf, 10));

        Assert.InRange(Host.Clock.FrameCount - closedAt, 1, 2);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(Result.m_iReward > 0);
        Assert.Single(AppEvents(ShowComplete));
        Assert.Single(DesignEvents(SDKManager.INTERSTITIAL_DESIGN_EVENT + G.SHOWCOMPLETE));
    }

    [Fact]
    public void AnInterstitialThatIsNotDueLeavesTheScreenToOpenAtOnce()
    {
        var gm = Begin(level: 3, withAds: true);
        Ads.InterstitialAdTime = 0f;

        gm.ShowResult(false);

        Assert.True(Result.failPanel!.ActiveSelf);
        Assert.Null(Network.ShownAd);
        Assert.Empty(AppEvents(ShowComplete));
    }

    [Fact]
    public void RetryAfterAnInterstitialReloadsEightTenthsOfASecondAfterTheFrameThatFollowsItsClose()
    {
        var gm = Begin(level: 3, withAds: true);
        Ads.InterstitialAdTime = 0f;
        gm.ShowResult(false);
        MakeInterstitialDue();
        var loads = Host.Scenes.LoadCount;

        Click(Part(ResultScreenBuilder.RetryButtonName));
        Assert.IsType<InterstitialAd>(Network.ShownAd);
        Assert.False(Result.isBtnClick);

        // Presses while it is open (none reach the screen through the advertisement) are not taken either.
        Result.RetryBtnOnClick();
        Result.NextBtnOnClick();
        Host.RunSeconds(1);
        Assert.False(Result.isBtnClick);
        Assert.Equal(loads, Host.Scenes.LoadCount);
        Assert.Empty(AppEvents(SDKManager.RESULT_SUCCESS_EVENT));

        WatchAndClose();
        Assert.True(Host.RunUntil(() => Result.isBtnClick, 10));
        var leftAt = Host.Clock.Time;
        Assert.True(Host.RunUntil(() => Host.Scenes.LoadCount > loads, 120));

        Assert.InRange(Host.Clock.Time - leftAt, 0.79, 0.82);
        Host.RunFrame();
        Assert.Equal(3, GameManager.instance!.curLevel);
        Assert.Single(AppEvents(SDKManager.RESULT_SUCCESS_EVENT));
        Assert.Single(AppEvents(RetryLevel));
        Assert.Empty(AppEvents(NextLevel));
        Assert.Equal(0, G.dc.GetMoney());
    }

    [Fact]
    public void NextAfterAnInterstitialPaysOnceAndGoesOnOnce()
    {
        var gm = Begin(level: 3, withAds: true);
        Ads.InterstitialAdTime = 0f;
        gm.m_iRewardTimes = 4;
        gm.ShowResult(true);
        var reward = Result.m_iReward;
        MakeInterstitialDue();

        Click(Part(ResultScreenBuilder.NextButtonName));
        Assert.IsType<InterstitialAd>(Network.ShownAd);
        Result.NextBtnOnClick();
        Result.RetryBtnOnClick();
        Host.RunSeconds(1);
        Assert.False(Result.isBtnClick);
        Assert.Equal(0, G.dc.GetMoney());

        WatchAndClose();
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, userInput: not null } next && !ReferenceEquals(next, gm), 240));

        Assert.Equal(4, GameManager.instance!.curLevel);
        Assert.Equal(reward, G.dc.GetMoney());
        Assert.Single(AppEvents(NextLevel));
        Assert.Single(DesignEvents(SDKManager.INTERSTITIAL_DESIGN_EVENT + G.NEXTLEVEL));
    }

    // Columns: whether the interstitial was asked for by the result (the screen waits) or by next (the payment
    // waits). Either way the level is left under the advertisement (a level jump from the debug panel), and the
    // step that waited belongs to a scene that is gone when the advertisement closes.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStepLeftByALevelThatHasGoneDoesNothingInTheNextOne(bool atResult)
    {
        var gm = Begin(level: 3, withAds: true);
        gm.m_iRewardTimes = 5;
        if (atResult)
        {
            MakeInterstitialDue();
            gm.ShowResult(true);
        }
        else
        {
            Ads.InterstitialAdTime = 0f;
            gm.ShowResult(true);
            MakeInterstitialDue();
            Result.NextBtnOnClick();
        }

        Assert.IsType<InterstitialAd>(Network.ShownAd);
        gm.ReloadLevel();
        Host.RunFrames(2);
        var next = GameManager.instance!;
        Assert.NotSame(gm, next);

        WatchAndClose();
        Host.RunSeconds(3);

        Assert.Same(next, GameManager.instance);
        Assert.False(next.resultUI!.resultMask!.ActiveSelf);
        Assert.Equal(0, G.dc.GetMoney());
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Empty(AppEvents(ShowComplete));
        Assert.Empty(AppEvents(NextLevel));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void AnEarnedRewardOnTheUnlockPanelGoesOnToTheNextLevelAndReportsIt()
    {
        var unlock = OpenUnlockPanelWithAds();

        Click(unlock.adsBtn!.SceneObject);
        Assert.IsType<RewardedAd>(Network.ShownAd);
        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL, 1));

        WatchAndClose();
        Assert.True(Host.RunUntil(() => !unlock.IsAlive, 10));

        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        var reported = Assert.Single(AppEvents(GetUnlock));
        Assert.Equal("2", reported.Param(SDKManager.LEVEL_PARAMETER));
    }

    [Fact]
    public void ARewardedAdvertisementClosedEarlyLeavesThePanelOpenAndItsNextButtonStillWorks()
    {
        var unlock = OpenUnlockPanelWithAds();
        var loads = Host.Scenes.LoadCount;

        Click(unlock.adsBtn!.SceneObject);
        Assert.IsType<RewardedAd>(Network.ShownAd);
        Host.RunSeconds(1);
        Assert.True(Network.CloseShownAd());
        Host.RunSeconds(2);

        Assert.True(unlock.IsAlive);
        Assert.True(unlock.showObj!.ActiveSelf);
        Assert.Equal(loads, Host.Scenes.LoadCount);
        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Empty(AppEvents(GetUnlock));
        Assert.Null(AdsManager.successCallback);
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("closed without its reward", StringComparison.Ordinal));

        Assert.True(Host.RunUntil(() => unlock.nextBtn!.SceneObject.ActiveSelf, 240));
        Click(unlock.nextBtn!.SceneObject);
        Host.RunFrames(2);
        Assert.Equal(3, GameManager.instance!.curLevel);

        // Nothing of the unearned reward is left over to move on a level when the next interstitial closes.
        var gm = GameManager.instance;
        MakeInterstitialDue();
        gm.ShowResult(true);
        WatchAndClose();
        Assert.True(Host.RunUntil(() => Result.successPanel!.ActiveSelf, 10));
        Host.RunSeconds(3);
        Assert.Same(gm, GameManager.instance);
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Empty(AppEvents(GetUnlock));
    }

    [Fact]
    public void ARewardEarnedAfterThePanelHasGoneOnMovesNothing()
    {
        var unlock = OpenUnlockPanelWithAds();
        Click(unlock.adsBtn!.SceneObject);
        Assert.IsType<RewardedAd>(Network.ShownAd);

        // The panel goes on under the advertisement (no pointer gets through it; the call stands for any other way).
        unlock.NextBtnOnClick();
        Host.RunFrames(2);
        Assert.Equal(3, GameManager.instance!.curLevel);

        WatchAndClose();
        Host.RunSeconds(1);

        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(3, GameManager.instance!.curLevel);
        Assert.Empty(AppEvents(GetUnlock));
    }

    [Fact]
    public void WithNoRewardedAdvertisementLoadedTheButtonGoesOnAtOnce()
    {
        var gm = Begin(level: 2, withAds: true, fill: AdFill.NoFill);
        var unlock = Unlock;
        unlock.Show(0);
        Host.RunSeconds(0.5);

        Click(unlock.adsBtn!.SceneObject);

        Assert.Null(Network.ShownAd);
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.False(unlock.IsAlive);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Empty(AppEvents(GetUnlock));

        // "Try again later" would land on the next level's start, where there is nothing to try again: no toast.
        var toast = GameManager.instance!.toastUI!;
        for (var i = 0; i < 120; i++)
        {
            Host.RunFrame();
            Assert.False(toast.SceneObject.ActiveSelf);
        }

        Assert.False(Ads.isPlayFail);
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains(AdsManager.NO_ADS_TOAST, StringComparison.Ordinal) && l.Contains("has gone", StringComparison.Ordinal));
    }

    /// <summary>Level 2 with advertisements loaded, its success paid and the unlock panel open (1.8 s after next).</summary>
    private UnlockPanel OpenUnlockPanelWithAds()
    {
        var gm = Begin(level: 2, withAds: true);
        gm.ShowResult(true);
        Assert.Null(Network.ShownAd);
        Click(Part(ResultScreenBuilder.NextButtonName));
        Assert.Null(Network.ShownAd);
        var unlock = Unlock;
        Assert.True(Host.RunUntil(() => unlock.showObj!.ActiveSelf, 120));
        Host.RunSeconds(ResultScreenBuilder.AdsButtonGrowSeconds + 0.1);
        return unlock;
    }
}
