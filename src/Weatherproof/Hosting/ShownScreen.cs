namespace Weatherproof.Hosting;

/// <summary>A screen the developer flag <c>--show</c> opens once the play scene has started, for screenshots.</summary>
public enum ShownScreen
{
    /// <summary>The settings screen ("settings").</summary>
    Settings,

    /// <summary>The developer panel ("debug").</summary>
    Debug,

    /// <summary>The result screen after a finished level ("result-success").</summary>
    ResultSuccess,

    /// <summary>The result screen after a lost level ("result-fail").</summary>
    ResultFail,

    /// <summary>The unlock panel with its rewarded offer ("unlock").</summary>
    Unlock,

    /// <summary>The house interstitial ("interstitial").</summary>
    Interstitial,

    /// <summary>The house rewarded advertisement ("rewarded").</summary>
    Rewarded,

    /// <summary>Nothing beyond play, where the banner shows ("banner").</summary>
    Banner,
}
