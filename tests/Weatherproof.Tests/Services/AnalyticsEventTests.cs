/*
 * Compares what the game reports with the records kept in `ServiceEventSink`, read through the
 * `Events`, `AppEvents` and `DesignEvents` helpers. Progression and design events belong to the
 * analytics service, app events to the social one. `StartGame` starts both, but the social service
 * finishes some frames later, and the level-achieved event is dropped until then while other app
 * events already go out. Starting the game records events of its own, so several tests take a
 * count first or look only at the newest record.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>Every event the game sends to the analytics and social-network services, with its exact name and parameters.</summary>
public class AnalyticsEventTests : AdsTest
{
    /// <summary>
    /// The level-achieved event depends on the social service having started, while the progression
    /// event does not, so the rows cover both states.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(12, false)]
    [InlineData(1, true)]
    public void ALevelStartSendsTheProgressionStartAndTheLevelAchievedOnceTheSocialServiceHasStarted(int level, bool isSocialStarted)
    {
        Host.Settings.SetInt(G.LEVEL, level);
        var gm = StartGame();
        var since = 0;
        if (isSocialStarted)
        {
            // By the time the service is up, the first level start has been recorded without its
            // app event. Those records are skipped and the level is loaded again, which gives one
            // fresh start to examine.
            Assert.True(Host.RunUntil(() => LocalSocialNetwork.IsInitialized, 60));
            since = Events().Count;
            gm.ReloadLevel();
            Host.RunFrames(2);
        }

        var recorded = Events().Skip(since).ToList();
        var text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var start = Assert.Single(recorded, e => e.Kind == ServiceEvent.ProgressionKind);
        Assert.Equal((ServiceEvent.AnalyticsSdk, text, ServiceEvent.StartStatus), (start.Sdk, start.Name, start.Status));
        var achieved = recorded.Where(e => e.Kind == ServiceEvent.AppEventKind && e.Name == SDKManager.LEVEL_ACHIEVED_EVENT).ToList();
        if (isSocialStarted)
        {
            var sent = Assert.Single(achieved);
            // The level travels as text: for level 12 the value is the string "12", and the number
            // 12 would not compare equal.
            Assert.Equal([new KeyValuePair<string, object>("fb_level", text)], sent.Params);
            Assert.Null(sent.Value);
        }
        else
        {
            Assert.Empty(achieved);
        }
    }

    // Columns: success, progression status, app event.
    [Theory]
    [InlineData(true, ServiceEvent.CompleteStatus, "fb_result_success")]
    [InlineData(false, ServiceEvent.FailStatus, "fb_result_fail")]
    public void AResultSendsItsProgressionAndAppEventAndOpensAtOnceWithNoInterstitialDue(bool isSuccess, string status, string appEvent)
    {
        // Right after the loads the interstitial timer is still short of its aim, so the result
        // opens directly and leaves no step waiting.
        var gm = StartWithAds(5);

        gm.ShowResult(isSuccess);

        // The start of level 5 has already recorded a progression event, so the result's own is
        // the last one.
        var progression = Events(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind)[^1];
        Assert.Equal(("5", status), (progression.Name, progression.Status));
        var sent = Assert.Single(AppEvents(appEvent));
        Assert.Equal("5", sent.Param("fb_level"));
        Assert.Single(sent.Params);
        Assert.Contains(isSuccess ? "GameManager: the result screen opens (success)." : "GameManager: the result screen opens (fail).", Lines(LogLevel.Info));
        Assert.Null(AdsManager.successCallback);
    }

    [Fact]
    public void AResultWithADueInterstitialSendsItsEventsAtOnceAndOpensTheScreenAfterTheAdvertisement()
    {
        var gm = StartWithAds(3);
        // At 1/60 s a frame, 3000 frames allow the timer up to 50 seconds to reach its aim.
        Assert.True(Host.RunUntil(() => Ads.InterstitialAdTime >= Ads.aimInterstitialAdTime, 3000));

        // The events go out inside this call; only the opening of the screen is put off until the
        // advertisement has closed.
        gm.ShowResult(false);

        Assert.Single(AppEvents(SDKManager.RESULT_FAIL_EVENT));
        Assert.Equal(ServiceEvent.FailStatus, Events(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind)[^1].Status);
        Assert.DoesNotContain("GameManager: the result screen opens (fail).", Lines(LogLevel.Info));

        Host.RunFrame();
        RunOutCountdown();
        Network.CloseShownAd();
        // This frame delivers the close and the next one runs the waiting step, hence the check
        // between the two.
        Host.RunFrame();
        Assert.DoesNotContain("GameManager: the result screen opens (fail).", Lines(LogLevel.Info));
        Host.RunFrame();
        Assert.Single(Lines(LogLevel.Info), "GameManager: the result screen opens (fail).");
        var design = Assert.Single(DesignEvents("ga_levelinterstitialAds_Show_complete"));
        // The analytics service gets the level as the number 3, the social service as the text "3"
        // in a parameter.
        Assert.Equal(3.0, design.Value);
        Assert.Equal("3", Assert.Single(AppEvents("interstitialAds_Show_complete")).Param("fb_level"));
    }

    /// <summary>
    /// One message becomes two records with the same suffix: a design event whose value is the
    /// level, and an app event that carries the level as its only parameter.
    /// </summary>
    [Theory]
    [InlineData(G.SHOWCOMPLETE)]
    [InlineData(G.RETRYLEVEL)]
    [InlineData(G.NEXTLEVEL)]
    public void AnInterstitialMessageSendsItsDesignEventAndAppEvent(string type)
    {
        var gm = StartWithAds(7);

        gm.InterstitialAdsMessage(type);

        var design = Assert.Single(DesignEvents("ga_levelinterstitialAds_" + type));
        Assert.Equal(7.0, design.Value);
        Assert.Empty(design.Params);
        var app = Assert.Single(AppEvents("interstitialAds_" + type));
        Assert.Equal([new KeyValuePair<string, object>("fb_level", "7")], app.Params);
    }

    [Fact]
    public void BothRewardMessagesSendOnlyTheAppEventWithTheLevel()
    {
        var gm = StartWithAds(4);
        // Design events may already have been recorded during start-up, so the count is compared
        // instead of expecting none.
        var designBefore = Events(ServiceEvent.AnalyticsSdk, ServiceEvent.DesignKind).Count;

        gm.RewardAdsMessage("GetUnlock");
        // The second argument does not reach the event: both records carry level 4, not 9.
        gm.RewardAdsMessage("GetUnlock", 9);

        var sent = AppEvents("rewardeAds_GetUnlock");
        Assert.Equal(2, sent.Count);
        Assert.All(sent, e => Assert.Equal([new KeyValuePair<string, object>("fb_level", "4")], e.Params));
        Assert.Equal(designBefore, Events(ServiceEvent.AnalyticsSdk, ServiceEvent.DesignKind).Count);
    }

    [Fact]
    public void TheBannerMessageOnLevelFourSendsTheDesignValueFourAndTheAppEvent()
    {
        var gm = StartWithAds(4);

        gm.BannerAdsMessage();

        // Exactly one record also shows that loading the banner at start-up did not send this
        // message by itself.
        Assert.Equal(4.0, Assert.Single(DesignEvents("ga_levelbannerAds")).Value);
        Assert.Equal("4", Assert.Single(AppEvents("bannerAds")).Param("fb_level"));
    }

    /// <summary>
    /// Each row holds the flat argument list and the parameters expected from it. Keys need not be
    /// strings: 7 is recorded as "7". An odd count discards the whole event, so "a", "1", "b" does
    /// not send even its complete first pair.
    /// </summary>
    public static TheoryData<object?[], string[]> Pairings => new()
    {
        { [], [] },
        { ["fb_level", "3"], ["fb_level=3"] },
        { ["fb_level", "3", "fb_mode", 2], ["fb_level=3", "fb_mode=2"] },
        { [7, "x"], ["7=x"] },
        { ["fb_level"], [] },
        { ["a", "1", "b"], [] },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void ADesignEventReadsItsParametersInPairsAndSendsNothingWhenEmptyOrUnpaired(object?[] pairs, string[] expected)
    {
        StartGame();

        // Although the method speaks of a design event, the record is an app event of the social
        // service, which is where the test looks for it.
        SDKManager.LogDesignEvent("some_event", pairs);

        var sent = AppEvents("some_event");
        if (expected.Length == 0)
        {
            Assert.Empty(sent);
            // Only an odd count is worth a warning: 1 and 3 items warn, while the empty list (0 %
            // 2 = 0) sends nothing and stays quiet.
            Assert.Equal(pairs.Length % 2 != 0, Lines(LogLevel.Warning).Any(l => l.Contains("do not pair up", StringComparison.Ordinal)));
            return;
        }

        var single = Assert.Single(sent);
        Assert.Equal(expected, single.Params.Select(p => $"{p.Key}={p.Value}"));
        Assert.Null(single.Value);
    }

    [Fact]
    public void TheLevelAchievedEventIsDroppedBeforeTheSocialServiceHasStarted()
    {
        StartGame();
        // The rest of the test relies on this: `StartGame` returns before the social service has
        // finished starting.
        Assert.False(LocalSocialNetwork.IsInitialized);

        SDKManager.LogAchievedLevelEvent("3");
        Assert.Empty(AppEvents(SDKManager.LEVEL_ACHIEVED_EVENT));

        Assert.True(Host.RunUntil(() => LocalSocialNetwork.IsInitialized, 60));
        // A single record here proves that the earlier calls were dropped and not kept for later;
        // a queue would have delivered them once the service was up.
        SDKManager.LogAchievedLevelEvent("3");
        Assert.Equal("3", Assert.Single(AppEvents(SDKManager.LEVEL_ACHIEVED_EVENT)).Param("fb_level"));
    }

    [Fact]
    public void WhenTheSocialServiceFailsToStartTheFailureIsLoggedLevelsAreNotReportedAndOtherEventsStillGo()
    {
        // Set before the game starts, because start-up is what launches the social service.
        LocalSocialNetwork.IsStartFailing = true;
        var gm = StartGame();
        Host.RunSeconds(1);

        Assert.False(LocalSocialNetwork.IsInitialized);
        Assert.Contains(SDKManager.SOCIAL_START_FAILED, Lines(LogLevel.Error));
        Assert.Empty(Events(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind));
        var init = Events(ServiceEvent.SocialSdk, ServiceEvent.InitKind);
        // A failed start leaves two init records, the attempt and its failure, in that order.
        Assert.Equal([ServiceEvent.StartStatus, ServiceEvent.FailStatus], init.Select(e => e.Status));

        gm.ReloadLevel();
        Host.RunFrames(2);
        // The reload may have replaced the manager, so the current one is fetched again instead of
        // using `gm`.
        GameManager.instance!.ShowResult(true);
        // The level-achieved event checks that the service has started; the result event does not,
        // and so is still recorded.
        Assert.Empty(AppEvents(SDKManager.LEVEL_ACHIEVED_EVENT));
        Assert.Single(AppEvents(SDKManager.RESULT_SUCCESS_EVENT));
    }

    [Fact]
    public void TheSocialServiceReportsAnActivationWhenItsStartCompletesAndOnALaterStart()
    {
        StartGame();
        Assert.True(Host.RunUntil(() => LocalSocialNetwork.IsInitialized, 60));
        Assert.Single(Events(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind));

        // With the service already running, this call reports another activation without a new
        // start, so the init record with the start status stays the only one.
        SDKManager.SocialInit();

        Assert.Equal(2, Events(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind).Count);
        Assert.Single(Events(ServiceEvent.SocialSdk, ServiceEvent.InitKind), e => e.Status == ServiceEvent.StartStatus);
    }

    [Fact]
    public void StartUpRunsAnalyticsThenTheSocialServiceThenAdvertisingThenThePlayScene()
    {
        StartGame();

        var lines = Lines(LogLevel.Info);
        // The order is read from line positions in the log. A missing line gives -1.
        int IndexOf(Func<string, bool> match) => lines.FindIndex(l => match(l));
        // The search text relies on the log line writing "sdk" directly before "kind"; a change in
        // the order of the fields would make the lookup fail.
        var analytics = IndexOf(l => l.StartsWith("Service event ", StringComparison.Ordinal) && l.Contains("\"sdk\":\"analytics\",\"kind\":\"init\"", StringComparison.Ordinal));
        var social = IndexOf(l => l.StartsWith("Service event ", StringComparison.Ordinal) && l.Contains("\"sdk\":\"social\",\"kind\":\"init\"", StringComparison.Ordinal));
        var ads = IndexOf(l => l == "The local ad network is starting (fill).");
        var level = IndexOf(l => l.StartsWith("Service event ", StringComparison.Ordinal) && l.Contains("\"kind\":\"progression\"", StringComparison.Ordinal));

        // Because the first position must be at least 0 and each next one larger, the chain also
        // proves that none of the four lines is missing.
        Assert.True(analytics >= 0 && analytics < social && social < ads && ads < level, $"analytics {analytics}, social {social}, ads {ads}, level {level}");
        Assert.True(LocalAnalytics.IsInitialized);
    }

    [Fact]
    public void AnalyticsEventsBeforeTheStartAreDroppedWithAWarning()
    {
        // The game has not been started in this test, so neither call finds a running analytics
        // service; each is dropped and leaves its own warning.
        LocalAnalytics.NewProgressionEvent(ProgressionStatus.Start, "1");
        LocalAnalytics.NewDesignEvent("ga_levelbannerAds", 1f);

        Assert.Empty(ServiceEventSink.For(Host).Events());
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l.StartsWith("The analytics SDK is not started", StringComparison.Ordinal)));
    }

    // Columns: the call, then what is recorded: kind, name, status, value, parameters.
    public static TheoryData<Action, string, string, string?, double?, string[]> Wrappers => new()
    {
        { () => SDKManager.AnalyticsLogStart("8"), ServiceEvent.ProgressionKind, "8", ServiceEvent.StartStatus, null, [] },
        { () => SDKManager.AnalyticsLogComplete("8"), ServiceEvent.ProgressionKind, "8", ServiceEvent.CompleteStatus, null, [] },
        { () => SDKManager.AnalyticsLogFail("8"), ServiceEvent.ProgressionKind, "8", ServiceEvent.FailStatus, null, [] },
        { () => SDKManager.AnalyticsLogDesignEvent("ga_x", 8f), ServiceEvent.DesignKind, "ga_x", null, 8.0, [] },
        { () => SDKManager.LogCompletedRegistrationEvent("email"), ServiceEvent.AppEventKind, "fb_mobile_complete_registration", null, null, ["fb_registration_method=email"] },
        { () => SDKManager.LogCompletedTutorialEvent("intro", true), ServiceEvent.AppEventKind, "fb_mobile_tutorial_completion", null, null, ["fb_content_id=intro", "fb_success=1"] },
        { () => SDKManager.LogCompletedTutorialEvent("intro", false), ServiceEvent.AppEventKind, "fb_mobile_tutorial_completion", null, null, ["fb_content_id=intro", "fb_success=0"] },
        { () => SDKManager.LogUnlockedAchievementEvent("all weathers"), ServiceEvent.AppEventKind, "fb_mobile_achievement_unlocked", null, null, ["fb_description=all weathers"] },
        {
            () => SDKManager.LogInitiatedCheckoutEvent("coins", "pack", 3, true, "EUR", 2.5), ServiceEvent.AppEventKind, "fb_mobile_initiated_checkout", null, 2.5,
            ["fb_content_id=coins", "fb_content_type=pack", "fb_num_items=3", "fb_payment_info_available=1", "fb_currency=EUR"]
        },
        {
            () => SDKManager.LogPurchasedEvent(2, "pack", "coins", "USD", 0.99), ServiceEvent.PurchaseKind, "purchase", null, 0.99,
            ["currency=USD", "fb_num_items=2", "fb_content_type=pack", "fb_content_id=coins", "fb_currency=USD"]
        },
    };

    /// <summary>
    /// Each row supplies a call and the one record it must leave, so a new wrapper needs only a new
    /// row in `Wrappers`.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrappers))]
    public void TheWrappersSendTheirEventWithItsParameters(Action send, string kind, string name, string? status, double? value, string[] parameters)
    {
        StartGame();
        // Start-up has recorded events of its own; skipping this many leaves just what the call
        // sent, and `Single` then rules out a second record.
        var before = Events().Count;

        send();

        var sent = Assert.Single(Events().Skip(before));
        Assert.Equal((kind, name, status, value), (sent.Kind, sent.Name, sent.Status, sent.Value));
        // Parameters are compared in the order they were sent. Flags appear as digits (true gives
        // "fb_success=1", false "fb_success=0"), and a purchase names its currency twice, as
        // "currency" and as "fb_currency".
        Assert.Equal(parameters, sent.Params.Select(p => $"{p.Key}={p.Value}"));
    }
}
