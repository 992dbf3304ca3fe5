using Weatherproof.Hosting;

namespace Weatherproof.Services.LocalAds;

/// <summary>
/// Settings of the local ad network. <see cref="Mode"/> comes from the executable's <c>--ads</c> flag and is set
/// before the game boots; a network takes the values current when it is made.
/// </summary>
public static class AdsNetworkSettings
{
    /// <summary>Real seconds from asking the network to start until it is ready.</summary>
    public const double InitializeSeconds = 0.5;

    /// <summary>Real seconds a load takes before it reports its outcome.</summary>
    public const double LoadSeconds = 1.0;

    /// <summary>Real seconds a rewarded advertisement must stay open to earn its reward.</summary>
    public const float RewardedSeconds = 5f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public const float InterstitialSeconds = 3f;

    public const string RewardType = "bonus";
    public const double RewardAmount = 1;

    private static volatile int s_mode = (int)AdFill.Fill;
    private static volatile bool s_isAutoClosing;

    /// <summary>
    /// Whether loads fill (<see cref="AdFill.Fill"/>) or come back empty (<see cref="AdFill.NoFill"/>);
    /// <see cref="AdFill.Off"/> starts the game without advertising at all.
    /// </summary>
    public static AdFill Mode
    {
        get => (AdFill)s_mode;
        set => s_mode = (int)value;
    }

    /// <summary>
    /// When set, a shown advertisement closes itself once its countdown has run, and an opened banner panel
    /// closes a moment later: for runs nobody watches (a bot playing, soak runs).
    /// </summary>
    public static bool IsAutoClosing
    {
        get => s_isAutoClosing;
        set => s_isAutoClosing = value;
    }

    internal static void ResetForTests()
    {
        Mode = AdFill.Fill;
        IsAutoClosing = false;
    }
}
