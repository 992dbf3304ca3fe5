namespace Weatherproof.Services.LocalAds;

/// <summary>Where an advertisement is in its life: made → loading → loaded (or failed) → showing → closed.</summary>
public enum AdLoadState
{
    NotLoaded,
    Loading,
    Loaded,
    LoadFailed,
    Showing,
    Closed,
}
