using System.Globalization;
using Weatherproof.Engine.Hosting;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Services;

/// <summary>
/// Starts the advertising and social-network services and connects the game's <see cref="AdsManager"/> to the
/// first, and wraps the app events the game sends to the second (and the analytics calls, for completeness).
/// The rest of the game reaches advertising through <see cref="Ads"/>.
/// </summary>
/// <remarks>The start-up operations run on the main thread; the completion callbacks run on the service thread.</remarks>
#pragma warning disable IDE1006 // the game's own parameter names
public static class SDKManager
{
    public const string ADS_MANAGER_MISSING = "AdsManager is NULL!!";
    public const string SOCIAL_START_FAILED = "The social-network SDK failed to initialise.";

    public const string LEVEL_ACHIEVED_EVENT = "fb_mobile_level_achieved";
    public const string LEVEL_PARAMETER = "fb_level";
    public const string RESULT_SUCCESS_EVENT = "fb_result_success";
    public const string RESULT_FAIL_EVENT = "fb_result_fail";

    /// <summary>Analytics design event of a banner tap.</summary>
    public const string BANNER_DESIGN_EVENT = "ga_levelbannerAds";

    /// <summary>Stem of the analytics design events of a completed interstitial; the type follows.</summary>
    public const string INTERSTITIAL_DESIGN_EVENT = "ga_levelinterstitialAds_";

    public const string COMPLETED_REGISTRATION_EVENT = "fb_mobile_complete_registration";
    public const string COMPLETED_TUTORIAL_EVENT = "fb_mobile_tutorial_completion";
    public const string UNLOCKED_ACHIEVEMENT_EVENT = "fb_mobile_achievement_unlocked";
    public const string INITIATED_CHECKOUT_EVENT = "fb_mobile_initiated_checkout";

    /// <summary>The ad manager found at start-up; null when there is none (no advertising this run).</summary>
    public static volatile AdsManager? Ads;

    // Made once and reused, as the network may call it again.
    private static Action? s_adsReady;

    // The host whose log the service-thread callbacks write to.
    private static volatile EngineHost? s_host;

    /// <summary>Finds the ad manager on the object "AdsManager" and starts the advertising service, which has it make its advertisements once ready.</summary>
    public static void InitAdsSDK()
    {
        var host = EngineHost.Current;
        s_host = host;
        if (host.Find(AdsManager.OBJECT_NAME)?.GetComponent<AdsManager>() is not { IsAlive: true } ads)
        {
            host.Log.Error(ADS_MANAGER_MISSING);
            return;
        }

        Ads = ads;
        LocalAdNetwork.For(host).Initialize(s_adsReady ??= OnAdsReady);
    }

    /// <summary>Starts the social-network service, or reports an app activation when it is already started.</summary>
    public static void SocialInit()
    {
        var host = EngineHost.Current;
        s_host = host;
        if (LocalSocialNetwork.IsInitialized)
        {
            LocalSocialNetwork.ActivateApp();
        }
        else
        {
            LocalSocialNetwork.Init(host, InitCallback);
        }
    }

    /// <summary>The social-network service finished starting: an app activation, or a line in the log when it failed.</summary>
    public static void InitCallback()
    {
        if (LocalSocialNetwork.IsInitialized)
        {
            LocalSocialNetwork.ActivateApp();
        }
        else
        {
            s_host?.Log.Error(SOCIAL_START_FAILED);
        }
    }

    /// <summary>App event "fb_mobile_level_achieved" with "fb_level" = <paramref name="level"/>; dropped until the social-network service has started.</summary>
    public static void LogAchievedLevelEvent(string level)
    {
        if (!LocalSocialNetwork.IsInitialized)
        {
            return;
        }

        LocalSocialNetwork.LogAppEvent(LEVEL_ACHIEVED_EVENT, null, [Pair(LEVEL_PARAMETER, level)]);
    }

    /// <summary>
    /// App event <paramref name="EventName"/> with parameters read in pairs from <paramref name="ParameterNameAndValue"/>:
    /// name (as text), value, name, value… Nothing is sent for an empty array, nor for one whose last name has no value.
    /// </summary>
    public static void LogDesignEvent(string EventName, params object?[] ParameterNameAndValue)
    {
        ArgumentNullException.ThrowIfNull(EventName);
        if (ParameterNameAndValue is null || ParameterNameAndValue.Length == 0)
        {
            return;
        }

        if (ParameterNameAndValue.Length % 2 != 0)
        {
            EngineHost.CurrentOrNull?.Log.Warning(
                $"SDKManager.LogDesignEvent(\"{EventName}\"): {ParameterNameAndValue.Length} values do not pair up into names and values; nothing is sent.");
            return;
        }

        var parameters = new List<KeyValuePair<string, object?>>(ParameterNameAndValue.Length / 2);
        for (var i = 0; i < ParameterNameAndValue.Length; i += 2)
        {
            var name = Convert.ToString(ParameterNameAndValue[i], CultureInfo.InvariantCulture) ?? string.Empty;
            parameters.Add(Pair(name, ParameterNameAndValue[i + 1]));
        }

        LocalSocialNetwork.LogAppEvent(EventName, null, parameters);
    }

    /// <summary>Starts the analytics service (the start-up component starts it itself).</summary>
    public static void AnalyticsInit() => LocalAnalytics.Initialize(EngineHost.Current);

    public static void AnalyticsLogStart(string curLevel) => LocalAnalytics.NewProgressionEvent(ProgressionStatus.Start, curLevel);

    public static void AnalyticsLogComplete(string curLevel) => LocalAnalytics.NewProgressionEvent(ProgressionStatus.Complete, curLevel);

    public static void AnalyticsLogFail(string curLevel) => LocalAnalytics.NewProgressionEvent(ProgressionStatus.Fail, curLevel);

    public static void AnalyticsLogDesignEvent(string EventName, float curLevel) => LocalAnalytics.NewDesignEvent(EventName, curLevel);

    public static void LogCompletedRegistrationEvent(string registrationMethod) =>
        LocalSocialNetwork.LogAppEvent(COMPLETED_REGISTRATION_EVENT, null, [Pair("fb_registration_method", registrationMethod)]);

    public static void LogCompletedTutorialEvent(string contentId, bool success) =>
        LocalSocialNetwork.LogAppEvent(COMPLETED_TUTORIAL_EVENT, null, [Pair("fb_content_id", contentId), Pair("fb_success", success ? 1 : 0)]);

    public static void LogUnlockedAchievementEvent(string description) =>
        LocalSocialNetwork.LogAppEvent(UNLOCKED_ACHIEVEMENT_EVENT, null, [Pair("fb_description", description)]);

    public static void LogInitiatedCheckoutEvent(string contentId, string contentType, int numItems, bool paymentInfoAvailable, string currency, double totalPrice) =>
        LocalSocialNetwork.LogAppEvent(INITIATED_CHECKOUT_EVENT, (float)totalPrice,
        [
            Pair("fb_content_id", contentId),
            Pair("fb_content_type", contentType),
            Pair("fb_num_items", numItems),
            Pair("fb_payment_info_available", paymentInfoAvailable ? 1 : 0),
            Pair("fb_currency", currency),
        ]);

    public static void LogPurchasedEvent(int numItems, string contentType, string contentId, string currency, double price) =>
        LocalSocialNetwork.LogPurchase((float)price, currency,
        [
            Pair("fb_num_items", numItems),
            Pair("fb_content_type", contentType),
            Pair("fb_content_id", contentId),
            Pair("fb_currency", currency),
        ]);

    internal static void ResetForTests()
    {
        Ads = null;
        s_adsReady = null;
        s_host = null;
    }

    private static void OnAdsReady() => Ads?.InitAd();

    private static KeyValuePair<string, object?> Pair(string key, object? value) => new(key, value);
}
#pragma warning restore IDE1006
