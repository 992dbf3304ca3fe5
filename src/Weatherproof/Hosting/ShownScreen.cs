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

    /// <summary>The run started and paused ("pause").</summary>
    Pause,

    /// <summary>The pause panel with the keyboard's focus moved onto its settings button ("pause-focus").</summary>
    PauseFocus,

    /// <summary>The settings screen with both switches turned off ("settings-off").</summary>
    SettingsOff,

    /// <summary>The fail screen after dying of heat ("result-fail-hot").</summary>
    ResultFailHot,

    /// <summary>The fail screen after dying wet ("result-fail-wet").</summary>
    ResultFailWet,

    /// <summary>The fail screen after freezing ("result-fail-cold").</summary>
    ResultFailCold,

    /// <summary>The fail screen after arriving too weak to climb ("result-fail-weak").</summary>
    ResultFailWeak,
}
