using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>
/// Base of the result-screen tests: the game from its start-up scene on a chosen level, with the local ad network
/// or without advertising at all, and a few ways to look at what the screen shows and what the services recorded.
/// Frames last 1/60 s.
/// </summary>
public abstract class ResultScreenTest : GameTest
{
    protected ResultUI Screen => GameManager.instance!.resultUI!;

    protected UnlockPanel Unlock => Screen.unlockPanel!;

    protected AdsManager Ads => SDKManager.Ads ?? throw new InvalidOperationException("No ad manager this run.");

    protected LocalAdNetwork Network => LocalAdNetwork.For(Host);

    /// <summary>Tap sounds played since the device's events were last cleared.</summary>
    protected int Taps => ((SilentAudioDevice)Host.Platform.Audio).Plays().Count(p => p.ClipName == SoundSynth.TapName);

    protected void ClearSounds() => ((SilentAudioDevice)Host.Platform.Audio).ClearEvents();

    /// <summary>Starts the game on <paramref name="level"/>; with ads, runs until the three advertisements have loaded.</summary>
    protected GameManager Begin(int level, bool withAds = false, AdFill fill = AdFill.Fill)
    {
        AdsNetworkSettings.Mode = withAds ? fill : AdFill.Off;
        if (level != 1)
        {
            Host.Settings.SetInt(G.LEVEL, level);
        }

        var gm = StartGame();
        if (withAds && fill == AdFill.Fill)
        {
            Assert.True(Host.RunUntil(AreAllLoaded, 600), "The advertisements did not load.");
        }
        else if (withAds)
        {
            Assert.True(Host.RunUntil(() => Network.IsInitialized, 600), "The ad network did not start.");
            Host.RunSeconds(2);
        }

        return gm;
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/> (two frames).</summary>
    protected void Click(SceneObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not on screen.");
        var rect = target.GetComponent<RectTransform>()!.Rect;
        Input.MouseClick(Ui.CanvasToScreen(Host, rect.Center));
        Host.RunFrames(2);
    }

    protected SceneObject Part(string name) => Find(Screen.Transform, name) ?? throw new InvalidOperationException($"The result screen has no '{name}'.");

    /// <summary>App events of the social-network stand-in with this name.</summary>
    protected List<ServiceEvent> AppEvents(string name) =>
        ServiceEventSink.For(Host).Events().Where(e => e.Sdk == ServiceEvent.SocialSdk && e.Kind == ServiceEvent.AppEventKind && e.Name == name).ToList();

    protected List<ServiceEvent> DesignEvents(string name) =>
        ServiceEventSink.For(Host).Events().Where(e => e.Sdk == ServiceEvent.AnalyticsSdk && e.Kind == ServiceEvent.DesignKind && e.Name == name).ToList();

    protected List<ServiceEvent> Progressions(string status) =>
        ServiceEventSink.For(Host).Events().Where(e => e.Kind == ServiceEvent.ProgressionKind && e.Status == status).ToList();

    /// <summary>Makes the interstitial due now, as after enough play.</summary>
    protected void MakeInterstitialDue() => Ads.InterstitialAdTime = Ads.aimInterstitialAdTime;

    /// <summary>Runs until the open advertisement may be closed and closes it; the close reaches the game in the next frames.</summary>
    protected void WatchAndClose()
    {
        Assert.True(Host.RunUntil(() => Network.Screen is { CanClose: true } s && s.RemainingSeconds <= 0f, 1200), "The advertisement's countdown did not run out.");
        Assert.True(Network.CloseShownAd());
    }

    private bool AreAllLoaded() =>
        SDKManager.Ads is { rewardedAd: { } rewarded, interstitial: { } interstitial, bannerView: { } banner }
        && rewarded.IsLoaded() && interstitial.IsLoaded() && banner.IsLoaded();

    private static SceneObject? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
