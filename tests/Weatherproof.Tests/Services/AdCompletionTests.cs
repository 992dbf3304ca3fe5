/*
 * Checks when the steps in the static `AdsManager.successCallback` run or are dropped, by playing
 * whole advertisements on the local ad network. A test starts the game, shows an advertisement,
 * registers steps, runs the countdown out and closes the advertisement, then counts frames. The
 * network hands over an event during one frame and the waiting steps run in the next, so most
 * checks sit on either side of that boundary. Steps registered before a rewarded advertisement
 * opens are told apart from those registered after it, and only the latter go when the reward is
 * not earned.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>
/// The steps registered in <see cref="AdsManager.successCallback"/>: when they run (the first frame after the
/// completion event, once, on the main thread), and which are dropped (those of a reward never earned).
/// </summary>
public class AdCompletionTests : AdsTest
{
    /// <summary>
    /// The name is matched character for character against what `RewardAdsMessage("GetUnlock")`
    /// records, so its spelling has to stay as the game sends it.
    /// </summary>
    private const string UnlockEvent = "rewardeAds_GetUnlock";

    [Fact]
    public void AStepRunsOnceOnTheMainThreadOnTheFirstFrameAfterTheInterstitialClosed()
    {
        // The test's own thread drives `Host.RunFrame`, which makes it the main thread of the
        // game.
        var main = Environment.CurrentManagedThreadId;
        StartWithAds(3);
        Assert.True(Ads.ShowInterstitialAd(false));
        var ad = Ads.interstitial!;
        // Thread 0 means that the handler has not run; a managed thread never has that id, so the
        // check below also proves that the close arrived.
        var closedOn = (Frame: 0L, Thread: 0);
        ad.Closed += (_, _) => closedOn = (Host.Clock.FrameCount, Environment.CurrentManagedThreadId);
        var runs = new List<(long Frame, int Thread)>();
        AdsManager.successCallback += () => runs.Add((Host.Clock.FrameCount, Environment.CurrentManagedThreadId));

        // The network delivers its events at a fixed point of a frame, so the pause can only be
        // seen once a frame has run after the show.
        Host.RunFrame();
        Assert.Equal(0f, Host.Clock.TimeScale);
        RunOutCountdown();
        Assert.True(Network.CloseShownAd());
        // This frame delivers the close: the clock runs again and the handler has fired, but the
        // step is still waiting.
        Host.RunFrame();

        Assert.NotEqual(0, closedOn.Thread);
        Assert.NotEqual(main, closedOn.Thread);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Empty(runs);

        // Ten frames leave room for a wrong second run to show. With a close in frame 900, the
        // list must hold the single entry (901, main).
        Host.RunFrames(10);
        Assert.Equal([(closedOn.Frame + 1, main)], runs);
        Assert.Null(AdsManager.successCallback);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhateverThreadDeliversTheEventTheStepsRunOnTheMainThreadOnTheNextFrame(bool isServiceThread)
    {
        var main = Environment.CurrentManagedThreadId;
        var manual = new ManualScheduler();
        // The manual scheduler holds events until `RunAll` and then raises them on the calling
        // thread. It has to be in place before the game starts, so that the network's start goes
        // through it too.
        if (!isServiceThread)
        {
            Network.Scheduler = manual;
        }

        // `StartWithAds` cannot be used here: it only runs frames until the loads arrive, and with
        // the manual scheduler nothing arrives without `RunAll`.
        Host.Settings.SetInt(G.LEVEL, 3);
        StartGame();
        // Two rounds are needed because the loads follow the start. On the service thread the
        // start completes at 0.5 s and the loads at about 1.5 s, beyond the first 1.1 s but within
        // the 2.2 s of both rounds.
        DeliverLater(manual, isServiceThread);
        DeliverLater(manual, isServiceThread);
        Assert.True(AreAllLoaded);

        var handlerThread = 0;
        Assert.True(Ads.ShowInterstitialAd(false));
        Ads.interstitial!.Closed += (_, _) => handlerThread = Environment.CurrentManagedThreadId;
        var runs = new List<(long Frame, int Thread)>();
        AdsManager.successCallback += () => runs.Add((Host.Clock.FrameCount, Environment.CurrentManagedThreadId));
        DeliverNow(manual, isServiceThread);
        Assert.Equal(0f, Host.Clock.TimeScale);
        RunOutCountdown();
        Network.CloseShownAd();
        DeliverNow(manual, isServiceThread);
        // On the service thread this is the frame that delivered the close; with the manual
        // scheduler it is the last frame before `RunAll`. Either way the steps are due one frame
        // later.
        var deliveredBy = Host.Clock.FrameCount;

        Assert.Equal(isServiceThread, handlerThread != main);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Empty(runs);
        Host.RunFrames(3);
        Assert.Equal([(deliveredBy + 1, main)], runs);
    }

    [Fact]
    public void AnEarnedRewardRunsTheUnlockStepOnceOnTheFrameAfterTheRewardEvent()
    {
        var gm = StartWithAds(2);
        Assert.True(Ads.ShowSpecialHeartReward());
        // The step is registered after the show has succeeded, which makes it belong to this
        // reward.
        AdsManager.successCallback = () =>
        {
            gm.NextLevel();
            gm.RewardAdsMessage("GetUnlock");
        };
        var events = new List<string>();
        var ad = Ads.rewardedAd!;
        ad.RewardEarned += (_, _) => events.Add("reward");
        ad.Closed += (_, _) => events.Add("closed");

        // The reward comes when the countdown ends, while the advertisement is still open, so
        // "closed" is missing from the list and the level is still 2 until the next frame.
        RunOutCountdown();
        Assert.Equal(["reward"], events);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 bonus", Lines(LogLevel.Info));
        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL));

        Host.RunFrame();
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL));
        var unlock = Assert.Single(AppEvents(UnlockEvent));
        // `NextLevel` has already stored 3 when the message goes out, yet the event carries 2, the
        // level this `gm` was playing.
        Assert.Equal("2", unlock.Param("fb_level"));
        Assert.Null(AdsManager.successCallback);

        // The close that follows an earned reward must not run the step again; a second run would
        // store level 4 and record a second unlock event.
        Assert.True(Network.CloseShownAd());
        Host.RunFrames(5);
        Assert.Equal(["reward", "closed"], events);
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL));
        Assert.Single(AppEvents(UnlockEvent));
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void ARewardClosedEarlyDropsItsStepSoALaterInterstitialNeitherSkipsALevelNorReportsTheReward()
    {
        var gm = StartWithAds(3);
        Assert.True(Ads.ShowSpecialHeartReward());
        AdsManager.successCallback = () =>
        {
            gm.NextLevel();
            gm.RewardAdsMessage("GetUnlock");
        };
        var rewards = 0;
        Ads.rewardedAd!.RewardEarned += (_, _) => rewards++;

        // One second is shorter than the rewarded countdown, so the close comes before the reward.
        Host.RunSeconds(1);
        Assert.True(Network.CloseShownAd());
        // The first frame delivers the close; the second is the one in which a step that had
        // wrongly survived would run.
        Host.RunFrames(2);
        Assert.Equal(0, rewards);
        Assert.Null(AdsManager.successCallback);
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("AdsManager: the rewarded advertisement closed without its reward; the 1 step(s)", StringComparison.Ordinal));

        // Later the result comes with a due interstitial; its close runs only the result's own step.
        Assert.True(Host.RunUntil(() => Ads.InterstitialAdTime >= Ads.aimInterstitialAdTime, 3000));
        // The interstitial timer has reached its aim, so the result shows an advertisement first
        // and leaves its own step to wait for the close.
        gm.ShowResult(true);
        Assert.Contains("ShowInterstitialAd true", Lines(LogLevel.Info));
        Host.RunFrame();
        RunOutCountdown();
        Assert.True(Network.CloseShownAd());
        Host.RunFrames(3);

        // A leftover `NextLevel` would have stored 4, and a scene load would have replaced `gm`;
        // neither may have happened.
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL));
        Assert.Same(gm, GameManager.instance);
        Assert.Empty(AppEvents(UnlockEvent));
        Assert.Single(DesignEvents("ga_levelinterstitialAds_Show_complete"));
        Assert.Single(Lines(LogLevel.Info), "GameManager: the result screen opens (success).");
    }

    [Fact]
    public void StepsThatWereWaitingBeforeTheRewardedAdvertisementStayWhenItClosesEarly()
    {
        StartWithAds(3);
        var earlier = 0;
        var later = 0;
        // Registered before the show, so it is not tied to the reward; the step added after the
        // show is.
        AdsManager.successCallback += () => earlier++;
        Assert.True(Ads.ShowSpecialHeartReward());
        AdsManager.successCallback += () => later++;

        Host.RunFrame();
        Network.CloseShownAd();
        Host.RunFrames(2);
        // One entry is left in the invocation list, and the interstitial below proves that it is
        // the earlier step.
        Assert.Single(AdsManager.successCallback!.GetInvocationList());

        CompleteAnInterstitial();
        Assert.Equal(1, earlier);
        Assert.Equal(0, later);
    }

    [Fact]
    public void WhileOneAdvertisementIsOpenNoOtherOpensAndTheRequestCountsAsNoneLoaded()
    {
        StartWithAds(3);
        Assert.True(Ads.ShowInterstitialAd(false));
        // A recognisable value: a refused request must leave the timer alone, and a reset would
        // show as a different number.
        Ads.InterstitialAdTime = 100f;

        Assert.False(Ads.ShowInterstitialAd(true));
        Assert.False(Ads.ShowInterstitialAd(false));
        Assert.False(Ads.ShowSpecialHeartReward());

        Assert.Equal(100f, Ads.InterstitialAdTime);
        Assert.True(Ads.isPlayFail);
        Assert.Same(Ads.interstitial, Network.ShownAd);
    }

    [Fact]
    public void ARewardedAdvertisementThatFailsToShowDropsTheStepsRegisteredForIt()
    {
        StartWithAds(3);
        var earlier = 0;
        var unlocked = 0;
        AdsManager.successCallback += () => earlier++;
        Assert.True(Ads.ShowSpecialHeartReward());
        AdsManager.successCallback += () => unlocked++;

        // The handler is called directly, so for the network the advertisement is still on screen.
        // That is why it is closed further down, before an interstitial can be shown.
        Ads.HandleRewardedAdFailedToShow(Ads.rewardedAd, new AdErrorEventArgs("The display went away."));
        Host.RunFrame();

        Assert.Contains("HandleRewardedAdFailedToShow event received with message: The display went away.", Lines(LogLevel.Info));
        Assert.Single(AdsManager.successCallback!.GetInvocationList());
        Network.CloseShownAd();
        Host.RunFrames(2);
        CompleteAnInterstitial();
        Assert.Equal(1, earlier);
        Assert.Equal(0, unlocked);
    }

    [Fact]
    public void AnInterstitialThatFailsToShowStillLetsItsWaitingStepsRun()
    {
        StartWithAds(3);
        var resultOpened = 0;
        AdsManager.successCallback += () => resultOpened++;

        // No advertisement has been opened; the failure alone releases the step on the next frame.
        // Unlike a reward's step, one waiting for an interstitial runs whether or not the
        // advertisement was seen.
        Ads.HandleInterstitialFailedToShow(Ads.interstitial, new AdErrorEventArgs("The display went away."));
        Host.RunFrame();

        Assert.Equal(1, resultOpened);
        Assert.Contains("HandleAdFailedToShow event received with message: The display went away.", Lines(LogLevel.Info));
    }

    [Fact]
    public void AStepMayRegisterTheNextStepWhichWaitsForTheNextCompletion()
    {
        StartWithAds(3);
        var second = 0;
        // The inner step is added while the outer one is running. It must neither run in the same
        // pass nor be wiped when the finished steps are cleared.
        AdsManager.successCallback += () => AdsManager.successCallback += () => second++;

        CompleteAnInterstitial();
        Assert.Equal(0, second);
        Assert.NotNull(AdsManager.successCallback);

        CompleteAnInterstitial();
        Assert.Equal(1, second);
    }

    // Columns: which advertisement.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameIsPausedWhileAFullScreenAdvertisementIsOpenAndItsCountdownRunsOnRealTime(bool isRewarded)
    {
        StartWithAds(3);
        Assert.True(isRewarded ? Ads.ShowSpecialHeartReward() : Ads.ShowInterstitialAd(false));
        // The opening has to be delivered before the clocks are read; otherwise the game time
        // would still move after the reading.
        Host.RunFrame();
        var gameTime = Host.Clock.Time;
        var realTime = Host.Clock.UnscaledTime;

        RunOutCountdown();
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.Equal(gameTime, Host.Clock.Time);
        var expected = isRewarded ? AdsNetworkSettings.RewardedSeconds : AdsNetworkSettings.InterstitialSeconds;
        // The countdown is only noticed at a frame boundary, so the tolerance is a little more
        // than one frame (1/60 s, about 0.017 s).
        Assert.Equal(expected, Host.Clock.UnscaledTime - realTime, 0.02);

        Network.CloseShownAd();
        // The frame that delivers the close restores the time scale; game time is checked only
        // after one more frame has run with it.
        Host.RunFrame();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Host.RunFrame();
        Assert.True(Host.Clock.Time > gameTime);
    }

    [Fact]
    public void AStepThatThrowsDoesNotKeepTheOthersFromRunningWhenTheGameCatchesFaults()
    {
        StartWithAds(3);
        Host.CatchHookExceptions = true;
        var ran = 0;
        // The throwing step comes first, so the count of the second shows that the run went on
        // past the fault.
        AdsManager.successCallback += () => throw new InvalidOperationException("broken step");
        AdsManager.successCallback += () => ran++;

        CompleteAnInterstitial();

        Assert.Equal(1, ran);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("broken step", StringComparison.Ordinal));
        Assert.Null(AdsManager.successCallback);
    }

    /// <summary>
    /// Plays one interstitial from load to finished steps. No other advertisement may be open, or
    /// the show is refused. The wait covers the reload after an earlier show, and of the two frames
    /// at the end the first delivers the close and the second runs the steps.
    /// </summary>
    private void CompleteAnInterstitial()
    {
        Assert.True(Host.RunUntil(() => Ads.interstitial!.IsLoaded(), 200));
        Assert.True(Ads.ShowInterstitialAd(false));
        Host.RunFrame();
        RunOutCountdown();
        Assert.True(Network.CloseShownAd());
        Host.RunFrames(2);
    }

    /// <summary>Delivers what comes due within a second: the start (0.5 s) or a load (1 s).</summary>
    private void DeliverLater(ManualScheduler manual, bool isServiceThread)
    {
        if (isServiceThread)
        {
            Host.RunSeconds(1.1);
        }
        else
        {
            // The frame lets the game put its requests forward, and `RunAll` then delivers them on
            // this thread without the wait that the service thread needs.
            Host.RunFrame();
            manual.RunAll();
        }
    }

    /// <summary>Delivers the events of this moment: the service thread at the end of the next frame, the test between frames.</summary>
    private void DeliverNow(ManualScheduler manual, bool isServiceThread)
    {
        if (isServiceThread)
        {
            Host.RunFrame();
        }
        else
        {
            manual.RunAll();
        }
    }
}
