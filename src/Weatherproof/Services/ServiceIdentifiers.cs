namespace Weatherproof.Services;

/// <summary>
/// The identifiers this build hands its services: advertisement units, the one test device, and the app names the
/// analytics and social-network services know the game by. They are build settings, not secrets: these are the
/// local stand-ins' values, and a build for real services puts its own here.
/// </summary>
public static class ServiceIdentifiers
{
    public const string REWARDED_AD_UNIT = "weatherproof-local/rewarded";
    public const string INTERSTITIAL_AD_UNIT = "weatherproof-local/interstitial";
    public const string BANNER_AD_UNIT = "weatherproof-local/banner";

    /// <summary>The one entry of the test-device list every advertisement request is made with.</summary>
    public const string TEST_DEVICE = "weatherproof-local-test-device";

    public const string ANALYTICS_GAME = "weatherproof-local";
    public const string SOCIAL_APP = "weatherproof-local";
}
