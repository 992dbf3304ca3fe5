namespace Weatherproof.Services.LocalAds;

/// <summary>A full-screen advertisement between levels; it can be closed once its countdown has run.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(LocalAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public override float CountdownSeconds => Network.InterstitialSeconds;
}
