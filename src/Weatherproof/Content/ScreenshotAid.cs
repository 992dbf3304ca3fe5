using System.Diagnostics.CodeAnalysis;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// The developer flag <c>--show</c>: once the play scene has started, opens one screen through the game's own
/// operations, as a player's tap would, so a screenshot catches it. Advertisements wait until they have loaded.
/// It lives on its own object, kept across loads, and acts once: when the screen is open or, after
/// <see cref="GiveUpSeconds"/> of real time, with a warning saying what it waited for.
/// </summary>
public sealed class ScreenshotAid : Behaviour
{
    public const string ObjectName = "ScreenshotAid";

    /// <summary>Real seconds to wait for the play scene (and an advertisement to load) before giving up.</summary>
    public const float GiveUpSeconds = 15f;

    private float _waited;

    /// <summary>The screen this aid opens.</summary>
    public ShownScreen screen;

    /// <summary>Whether the aid has acted (opened its screen or given up).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Whether the screen was opened.</summary>
    public bool IsOpened { get; private set; }

    protected override void OnFrame()
    {
        if (IsDone)
        {
            return;
        }

        if (TryOpen(out var waitingFor))
        {
            IsDone = true;
            IsOpened = true;
            Host.Log.Info($"ScreenshotAid: opened {NameOf(screen)}.");
            return;
        }

        _waited += Host.Clock.UnscaledFrameTime;
        if (_waited >= GiveUpSeconds)
        {
            IsDone = true;
            Host.Log.Warning($"ScreenshotAid: could not open {NameOf(screen)}: {waitingFor} after {GiveUpSeconds:0} s.");
        }
    }

    private static string NameOf(ShownScreen shown)
    {
        foreach (var (name, value) in CommandLine.ShowNames)
        {
            if (value == shown)
            {
                return name;
            }
        }

        return shown.ToString();
    }

    /// <summary>Opens the screen if everything it needs is there; otherwise says what is still missing.</summary>
    private bool TryOpen([NotNullWhen(false)] out string? waitingFor)
    {
        // The play scene's own set-up (which hides its panels) runs in its first frame: act only after that.
        if (GameManager.instance is not { IsAlive: true, userInput: not null } manager)
        {
            waitingFor = "no play scene started";
            return false;
        }

        switch (screen)
        {
            case ShownScreen.Settings:
                manager.ShowSettings();
                break;
            case ShownScreen.Debug:
                if (FindInScene<GMPanel>() is not { } panel)
                {
                    waitingFor = "the play scene has no debug panel";
                    return false;
                }

                panel.ShowPanel();
                break;
            case ShownScreen.ResultSuccess or ShownScreen.ResultFail:
                if (manager.resultUI is not { IsAlive: true } result)
                {
                    waitingFor = "the play scene has no result screen";
                    return false;
                }

                result.ShowResult(screen == ShownScreen.ResultSuccess);
                break;
            case ShownScreen.ResultFailHot or ShownScreen.ResultFailWet or ShownScreen.ResultFailCold or ShownScreen.ResultFailWeak:
                if (manager.resultUI is not { IsAlive: true } failed)
                {
                    waitingFor = "the play scene has no result screen";
                    return false;
                }

                failed.ShowResult(false);
                failed.ShowFailReason(screen switch
                {
                    ShownScreen.ResultFailHot => FailReason.TooHot,
                    ShownScreen.ResultFailWet => FailReason.Soaked,
                    ShownScreen.ResultFailCold => FailReason.Frozen,
                    _ => FailReason.TooWeak,
                });
                break;
            case ShownScreen.SettingsOff:
                if (manager.settingsUI is not { IsAlive: true } settings)
                {
                    waitingFor = "the play scene has no settings screen";
                    return false;
                }

                if (!settings.SceneObject.ActiveSelf)
                {
                    // The screen reads the stored switches in its first frame; they are turned off after that.
                    manager.ShowSettings();
                    waitingFor = "the settings screen to open";
                    return false;
                }

                if (settings.audioOn)
                {
                    settings.ToggleAudio();
                }

                if (settings.hapticsOn)
                {
                    settings.ToggleHaptics();
                }

                break;
            case ShownScreen.Pause or ShownScreen.PauseFocus:
                if (manager.pauseUI is not { IsAlive: true } pause)
                {
                    waitingFor = "the play scene has no pause panel";
                    return false;
                }

                if (manager.gp == GamePhase.Prepare)
                {
                    // Start the run as the start control does; the pause can come once it runs.
                    Host.Find(PlayScene.StartControlName)?.SetActive(false);
                    manager.GameStart();
                }

                if (!pause.Pause("--show"))
                {
                    waitingFor = "the run to start";
                    return false;
                }

                if (screen == ShownScreen.PauseFocus && FindInScene<PanelHotkeys>() is { } keys)
                {
                    keys.StepFocus(1);
                }

                break;
            case ShownScreen.Unlock:
                if (manager.resultUI is not { IsAlive: true, unlockPanel: { IsAlive: true } unlock })
                {
                    waitingFor = "the play scene has no unlock panel";
                    return false;
                }

                unlock.Show(0);
                break;
            case ShownScreen.Interstitial:
                if (SDKManager.Ads is not { IsAlive: true } ads || ads.interstitial is not { } interstitial || !interstitial.IsLoaded())
                {
                    waitingFor = AdMissing("interstitial");
                    return false;
                }

                ads.ShowInterstitialAd(false);
                break;
            case ShownScreen.Rewarded:
                if (SDKManager.Ads is not { IsAlive: true } rewardAds || rewardAds.rewardedAd is not { } rewarded || !rewarded.IsLoaded())
                {
                    waitingFor = AdMissing("rewarded advertisement");
                    return false;
                }

                rewardAds.ShowSpecialHeartReward();
                break;
            case ShownScreen.Banner:
                // Play shows the banner by itself; wait only until it is on the screen.
                if (SDKManager.Ads is not { IsAlive: true, bannerView: { IsOnScreen: true } })
                {
                    waitingFor = AdMissing("banner");
                    return false;
                }

                break;
            default:
                waitingFor = $"no way to open {screen}";
                return false;
        }

        waitingFor = null;
        return true;
    }

    private static string AdMissing(string what) =>
        SDKManager.Ads is { IsAlive: true } ? $"no {what} loaded (is the fill \"nofill\"?)" : $"no {what}: advertising is off";

    private T? FindInScene<T>()
        where T : Component
    {
        foreach (var root in Host.Roots)
        {
            if (root.IsAlive && root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
