namespace Weatherproof.Services.LocalAds;

/// <summary>
/// Timings and the reward of the local ad network. Its fill comes from the host's launch options
/// (<c>--ads</c>), which a network takes when it is made.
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
}
