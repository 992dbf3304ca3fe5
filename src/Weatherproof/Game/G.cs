using System.Collections;
using System.Globalization;
using System.Text;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Game;

/// <summary>The game's shared constants, a few formatting and colour helpers, and the one save-data object.</summary>
public static class G
{
    public const string AUDIO = "Audio";
    public const string HAPTICS = "Haptics";

    /// <summary>Item key of the coin count inside the save data (not a stored-settings key).</summary>
    public const string MONEY = "Money";

    public const string LEVEL = "Level";
    public const string DATA_CENTER = "data_center";

    /// <summary>Seconds a reward coin flies to the coin counter.</summary>
    public const float FLY_COINS_DURATION = 0.5f;

    public const string FIRST_LOGIN_TIME = "first_login_time";
    public const string LOGIN_TIME = "login_time";

    // Interstitial message types.
    public const string RETRYLEVEL = "retry_level";
    public const string NEXTLEVEL = "next_level";
    public const string SHOWCOMPLETE = "Show_complete";

    // App-event names and stems.
    public const string BANNER_ADS = "bannerAds";
    public const string INTERSTITIAL_ADS = "interstitialAds";
    public const string REWARDE_ADS = "rewardeAds";

    /// <summary>The save data of the process: created with the class, never replaced, so it outlives scene loads.</summary>
    public static readonly DataCenter dc = new();

    /// <summary>
    /// Short money text: 999, 1000, 1.0K … 1000.0K, 1.0M … 1000.0M, 1.0B. Each threshold is one past the round
    /// number, so exactly a thousand still shows in full. The decimal separator is the device's.
    /// </summary>
    public static string FormatNum(int num)
    {
        var culture = CultureInfo.CurrentCulture;
        if (num >= 1000000001)
        {
            return string.Format(culture, "{0:0.0}B", num / 1e9f);
        }

        if (num >= 1000001)
        {
            return string.Format(culture, "{0:0.0}M", num / 1e6f);
        }

        if (num >= 1001)
        {
            return string.Format(culture, "{0:0.0}K", num / 1000f);
        }

        // Whole numbers keep the plain ASCII minus: some cultures would write U+2212 in the coin counter.
        return num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Minutes and seconds, each at least two digits: 61 gives 01:01, 3600 gives 60:00.</summary>
    public static string FormatTime(int num) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", num / 60, num % 60);

    /// <summary>True with the given probability: a uniform draw r in [0, 1] answers r &gt; 1 − probability.</summary>
    public static bool Guess(float probability) => EngineHost.Current.Rng.Value > 1f - probability;

    /// <summary>Destroys every child object of the container (at the end of the frame).</summary>
    public static void CleanContentContainer(Transform contentContainer)
    {
        for (var i = 0; i < contentContainer.ChildCount; i++)
        {
            var child = contentContainer.GetChild(i).SceneObject;
            child.Host.Destroy(child);
        }
    }

    /// <summary>Logs a sequence on one line: "xs: [ 1 2 ]", or "[ ]" for an empty, unnamed one.</summary>
    public static void DebugArray(IEnumerable arr, string arrName)
    {
        var line = new StringBuilder();
        if (!string.IsNullOrEmpty(arrName))
        {
            line.Append(arrName).Append(": ");
        }

        line.Append("[ ");
        foreach (var element in arr)
        {
            line.Append(Convert.ToString(element, CultureInfo.InvariantCulture)).Append(' ');
        }

        line.Append(']');
        EngineHost.Current.Log.Info(line.ToString());
    }

    /// <summary>
    /// Parses an HTML colour such as "#A2D6FF" (alpha 1) or "#A2D6FF80". Text that is no colour gives white
    /// and a warning naming it: a typo in scene data should be visible without stopping the level.
    /// </summary>
    public static Color Color16ToColor(string color16)
    {
        if (Color.TryParseHex(color16, out var color))
        {
            return color;
        }

        EngineHost.CurrentOrNull?.Log.Warning($"'{color16}' is not an HTML colour (#RRGGBB or #RRGGBBAA); using white.");
        return Color.White;
    }

    /// <summary>Six upper-case hex digits of red, green and blue, without "#"; alpha is dropped.</summary>
    public static string ColorToColor16(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}");

    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
