namespace Weatherproof.Services.LocalAds;

/// <summary>
/// A full-screen advertisement that earns a reward when watched to the end of its countdown. Closing it earlier
/// earns nothing: <see cref="RewardEarned"/> then never comes, and <see cref="FullScreenAd.Closed"/> is all.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    private volatile bool _isRewardEarned;

    internal RewardedAd(LocalAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    /// <summary>The countdown ran out while it was open; comes before <see cref="FullScreenAd.Closed"/>.</summary>
    public event EventHandler<AdRewardEventArgs>? RewardEarned;

    public override float CountdownSeconds => Network.RewardedSeconds;

    public bool IsRewardEarned => _isRewardEarned;

    internal void EarnReward()
    {
        if (_isRewardEarned || State != AdLoadState.Showing)
        {
            return;
        }

        _isRewardEarned = true;
        Raise(static ad => ((RewardedAd)ad).RewardEarned, new AdRewardEventArgs(AdsNetworkSettings.RewardType, AdsNetworkSettings.RewardAmount));
    }
}
