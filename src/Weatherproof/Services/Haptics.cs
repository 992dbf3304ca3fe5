using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Services;

/// <summary>
/// Short haptic feedback at three strengths, behind the player's "Haptics" switch, read from the stored settings
/// on every request.
/// <para>
/// On a phone the request goes to the current view's haptic-feedback service through <see cref="PhoneBridge"/>.
/// The platform objects are fetched once, on the first request that passes the switch. Where they cannot be had
/// (the desktop, headless runs: <see cref="NoPhonePlatform"/>) that one fetch fails and no later request tries
/// again; requests then go to the host platform's own haptics as a short pulse instead, which the desktop turns
/// into a gamepad rumble where a gamepad can rumble.
/// </para>
/// </summary>
public static class Haptics
{
    internal const string FeedbackConstantsClass = "android.view.HapticFeedbackConstants";
    internal const string LightConstant = "LONG_PRESS";
    internal const string MediumConstant = "VIRTUAL_KEY";
    internal const string HeavyConstant = "KEYBOARD_TAP";

    /// <summary>Our engine's phone player class, whose static field holds the running activity.</summary>
    internal const string PlayerClass = "weatherproof.engine.PlayerActivity";
    internal const string CurrentActivityField = "currentActivity";

    /// <summary>The activity's field holding the view that draws the game.</summary>
    internal const string PlayerViewField = "playerView";
    internal const string PerformHapticFeedback = "performHapticFeedback";

    // Each band is a third of full strength wide; the level is the number of whole bands below the intensity.
    private const float BandWidth = 0.33f;
    private const int HeaviestLevel = (int)HapticIntensity.Heavy;

    /// <summary>Set once the platform objects have been fetched, or the one attempt to fetch them has failed.</summary>
    internal static bool androidInited;

    internal static int HapticFeedbackLight;
    internal static int HapticFeedbackMedium;
    internal static int HapticFeedbackHeavy;

    /// <summary>The view feedback is requested on; null without a phone platform.</summary>
    internal static IPhoneObject? PlayerView;

    /// <summary>How the game reaches the phone platform; a phone build sets its own before the first request.</summary>
    public static IPhonePlatformBridge PhoneBridge { get; set; } = NoPhonePlatform.Instance;

    /// <summary>Feedback for a strength: the absolute value in bands of 0.33, capped at <see cref="HapticIntensity.Heavy"/>.</summary>
    public static void Feedback(float intensity) => Feedback(IntensityOf(intensity));

    /// <summary>Requests feedback unless the "Haptics" switch is off; with it off nothing reaches any platform.</summary>
    public static void Feedback(HapticIntensity hapticIntensity)
    {
        var host = EngineHost.Current;
        if (host.Settings.GetInt(G.HAPTICS, StoredKeys.DEFAULT_HAPTICS) == 0)
        {
            return;
        }

        SetVibratorAndroid((int)hapticIntensity);
    }

    internal static HapticIntensity IntensityOf(float intensity)
    {
        if (float.IsNaN(intensity))
        {
            return HapticIntensity.Light;
        }

        // The cast drops the fraction toward zero (and saturates for huge values), as the bands want.
        var level = (int)(MathF.Abs(intensity) / BandWidth);
        return (HapticIntensity)Math.Min(level, HeaviestLevel);
    }

    /// <summary>Strength 0–1 of the platform pulse that stands in for the phone's feedback at a level.</summary>
    internal static float PulseStrength(HapticIntensity intensity) => intensity switch
    {
        HapticIntensity.Light => 0.3f,
        HapticIntensity.Medium => 0.6f,
        _ => 1f,
    };

    /// <summary>Seconds of the platform pulse at a level: long enough to be felt on a gamepad, short as a tap.</summary>
    internal static float PulseSeconds(HapticIntensity intensity) => intensity switch
    {
        HapticIntensity.Light => 0.04f,
        HapticIntensity.Medium => 0.06f,
        _ => 0.09f,
    };

    internal static void ResetForTests()
    {
        androidInited = false;
        HapticFeedbackLight = 0;
        HapticFeedbackMedium = 0;
        HapticFeedbackHeavy = 0;
        PlayerView = null;
        PhoneBridge = NoPhonePlatform.Instance;
    }

    private static void SetVibratorAndroid(int intensityLevel)
    {
        if (!androidInited)
        {
            InitVibratorAndroid();
        }

        if (PlayerView is { } view)
        {
            var constant = intensityLevel switch
            {
                0 => HapticFeedbackLight,
                1 => HapticFeedbackMedium,
                _ => HapticFeedbackHeavy,
            };

            // Whether the view performed it is of no use to the game.
            view.CallMethod(PerformHapticFeedback, constant);
            return;
        }

        var level = intensityLevel switch
        {
            0 => HapticIntensity.Light,
            1 => HapticIntensity.Medium,
            _ => HapticIntensity.Heavy,
        };
        EngineHost.Current.Platform.Haptics.Pulse(PulseStrength(level), PulseSeconds(level));
    }

    private static void InitVibratorAndroid()
    {
        // Set first: a fetch that fails is not tried again.
        androidInited = true;
        var host = EngineHost.Current;
        try
        {
            var bridge = PhoneBridge;
            HapticFeedbackLight = bridge.ReadStaticInt(FeedbackConstantsClass, LightConstant);
            HapticFeedbackMedium = bridge.ReadStaticInt(FeedbackConstantsClass, MediumConstant);
            HapticFeedbackHeavy = bridge.ReadStaticInt(FeedbackConstantsClass, HeavyConstant);
            var activity = bridge.ReadStaticObject(PlayerClass, CurrentActivityField);
            PlayerView = activity?.ReadObjectField(PlayerViewField);
            host.Log.Info("Haptics::InitVibratorAndroid!");
        }
        catch (PhonePlatformException ex)
        {
            PlayerView = null;
            host.Log.Info($"Haptics: {ex.Message}; feedback goes to the platform's own haptics.");
        }
    }
}
