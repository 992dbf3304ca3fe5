namespace Weatherproof.Services.LocalAds;

/// <summary>Applies to every later request: the devices that get test advertisements.</summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds)
{
    public static AdRequestConfiguration Empty { get; } = new(Array.Empty<string>());
}
