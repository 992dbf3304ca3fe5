using System.Globalization;
using Weatherproof.Engine.Core;
using Weatherproof.Services;

namespace Weatherproof.Game;

/// <summary>
/// The start-up scene's one job: note when the game was first and last started, start the analytics, social-network
/// and advertising services, then go to the play scene.
/// </summary>
public class Prepare : Behaviour
{
    /// <summary>
    /// The stored form of a login time: <paramref name="localTime"/> as its 64-bit binary date value in decimal.
    /// Bits 0–61 hold the matching UTC time in 100 ns ticks since 1 January of year 1, bit 62 is clear and bit 63
    /// marks a local time, so the number is negative. A time that is not marked local is taken as local
    /// (unspecified) or converted to it (UTC) first, so the mark is always there.
    /// </summary>
    public static string ToStoredTime(DateTime localTime) =>
        AsLocal(localTime).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores the current time under "first_login_time" unless the key already exists.</summary>
    public void FirstLoginMark()
    {
        if (Host.Settings.HasKey(G.FIRST_LOGIN_TIME))
        {
            return;
        }

        var now = AsLocal(Host.Clock.LocalNow);
        Host.Settings.SetString(G.FIRST_LOGIN_TIME, ToStoredTime(now));
        Host.Log.Info("Saving first login time:" + now.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Stores the current time under "login_time", every start.</summary>
    public void LoginMark()
    {
        var now = AsLocal(Host.Clock.LocalNow);
        Host.Settings.SetString(G.LOGIN_TIME, ToStoredTime(now));
        Host.Log.Info("Saving login time:" + now.ToString(CultureInfo.CurrentCulture));
    }

    protected override void OnFirstFrame()
    {
        FirstLoginMark();
        LoginMark();

        LocalAnalytics.Initialize(Host);
        SDKManager.SocialInit();
        SDKManager.InitAdsSDK();
        Host.Scenes.Load(Scenes.PLAY_SCENE);
    }

    private static DateTime AsLocal(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time,
        DateTimeKind.Utc => time.ToLocalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Local),
    };
}
