namespace Weatherproof.Services.LocalAds;

/// <summary>The reward a rewarded advertisement has earned.</summary>
public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
