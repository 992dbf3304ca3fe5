namespace Weatherproof.Game;

/// <summary>The advertising policy of "game_data".</summary>
/// <remarks>
/// The two pacing values start at the built-in defaults, so a document that leaves one out still paces
/// interstitials sensibly instead of showing one after every level.
/// </remarks>
public class AdsConfig
{
    public const int DEFAULT_NEXT_LEVEL_SAFE_DURATION = 30;
    public const int DEFAULT_INTERSTITIAL_LEVEL = 2;

    public int masterSwitch;

    /// <summary>Only its largest value is used (<see cref="GameData.maxRetryAdSeqId"/>).</summary>
    public List<int> retryAdSeq = new();

    public int retryAdPeriod;
    public int noNextLevelAdsDays;

    /// <summary>Seconds of accumulated play before another interstitial may show.</summary>
    public int nextLevelSafeDuration = DEFAULT_NEXT_LEVEL_SAFE_DURATION;

    /// <summary>Interstitial time accumulates only while the stored level number is above this.</summary>
    public int interstitialLevel = DEFAULT_INTERSTITIAL_LEVEL;
}
