namespace Weatherproof.Services.LocalAds;

/// <summary>The screen edge a banner sits on.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}
