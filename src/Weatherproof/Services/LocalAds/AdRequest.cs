namespace Weatherproof.Services.LocalAds;

/// <summary>What a load asks the network for. The game loads every advertisement with a default request.</summary>
public sealed class AdRequest
{
    /// <summary>Words that describe the app's content, for choosing what to show; none by default.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
