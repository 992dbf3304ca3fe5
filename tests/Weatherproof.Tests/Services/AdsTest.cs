using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>
/// Base of the advertising and analytics tests: the game runs from its start-up scene with the local ad network
/// (events on its service thread, at a fixed point of each frame), and the recorded service events can be read.
/// Frames last 1/60 s.
/// </summary>
public abstract class AdsTest : GameTest
{
    protected AdsManager Ads => SDKManager.Ads ?? throw new InvalidOperationException("No ad manager this run.");

    protected LocalAdNetwork Network => LocalAdNetwork.For(Host);

    protected HouseAdScreen Screen => Network.Screen ?? throw new InvalidOperationException("The ad network has no screen yet.");

    protected bool AreAllLoaded =>
        SDKManager.Ads is { rewardedAd: { } rewarded, interstitial: { } interstitial, bannerView: { } banner }
        && rewarded.IsLoaded() && interstitial.IsLoaded() && banner.IsLoaded();

    /// <summary>Starts the game on <paramref name="level"/> and runs until the three advertisements have loaded.</summary>
    protected GameManager StartWithAds(int level = 1)
    {
        if (level != 1)
        {
            Host.Settings.SetInt(G.LEVEL, level);
        }

        StartGame();
        Assert.True(Host.RunUntil(() => AreAllLoaded, 600), "The advertisements did not load.");
        return GameManager.instance!;
    }

    /// <summary>The service events recorded so far, optionally of one SDK and kind.</summary>
    protected List<ServiceEvent> Events(string? sdk = null, string? kind = null) =>
        ServiceEventSink.For(Host).Events().Where(e => (sdk is null || e.Sdk == sdk) && (kind is null || e.Kind == kind)).ToList();

    protected List<ServiceEvent> AppEvents(string name) => Events(ServiceEvent.SocialSdk, ServiceEvent.AppEventKind).Where(e => e.Name == name).ToList();

    protected List<ServiceEvent> DesignEvents(string name) => Events(ServiceEvent.AnalyticsSdk, ServiceEvent.DesignKind).Where(e => e.Name == name).ToList();

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/> (two frames).</summary>
    protected void Click(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.Rect;
        Input.MouseClick(Ui.CanvasToScreen(Host, rect.Center));
        Host.RunFrames(2);
    }

    protected SceneObject ScreenPart(string name) => FindUnder(Screen.Transform, name) ?? throw new InvalidOperationException($"The ad screen has no '{name}'.");

    /// <summary>Runs frames until the open advertisement's countdown is over.</summary>
    protected void RunOutCountdown()
    {
        Assert.True(Host.RunUntil(() => Screen.OpenAd is not null && Screen.RemainingSeconds <= 0f, 1200), "The countdown did not run out.");
    }

    private static SceneObject? FindUnder(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            if (FindUnder(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
