using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;
using Weatherproof.Tests.Services;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>
/// Base of the result-screen tests: the game from its start-up scene on a chosen level, with the local ad network
/// or without advertising at all, and a few ways to look at what the screen shows and what the services recorded.
/// Frames last 1/60 s.
/// </summary>
public abstract class ResultScreenTest : AdsTest
{
    protected ResultUI Result => GameManager.instance!.resultUI!;

    protected UnlockPanel Unlock => Result.unlockPanel!;

    /// <summary>Tap sounds played since the device's events were last cleared.</summary>
    protected int Taps => ((SilentAudioDevice)Host.Platform.Audio).Plays().Count(p => p.ClipName == SoundSynth.TapName);

    protected void ClearSounds() => ((SilentAudioDevice)Host.Platform.Audio).ClearEvents();

    /// <summary>
    /// Starts the game on <paramref name="level"/>: without advertising, or with the local network, running until
    /// the three advertisements have loaded (with no fill, until the loads have come back empty).
    /// </summary>
    protected GameManager Begin(int level, bool withAds = false, AdFill fill = AdFill.Fill)
    {
        GameLaunch.Set(Host, new LaunchOptions { Ads = withAds ? fill : AdFill.Off });
        if (withAds && fill == AdFill.Fill)
        {
            return StartWithAds(level);
        }

        if (level != 1)
        {
            Host.Settings.SetInt(G.LEVEL, level);
        }

        var gm = StartGame();
        if (withAds)
        {
            Assert.True(Host.RunUntil(() => Network.IsInitialized, 600), "The ad network did not start.");
            Host.RunSeconds(2);
        }

        return gm;
    }

    /// <summary>A part of the result screen by its name.</summary>
    protected SceneObject Part(string name) => Find(Result.Transform, name) ?? throw new InvalidOperationException($"The result screen has no '{name}'.");

    protected List<ServiceEvent> Progressions(string status) =>
        Events(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind).Where(e => e.Status == status).ToList();

    /// <summary>Makes the interstitial due now, as after enough play.</summary>
    protected void MakeInterstitialDue() => Ads.InterstitialAdTime = Ads.aimInterstitialAdTime;

    /// <summary>Runs until the open advertisement may be closed and closes it; the close reaches the game in the next frames.</summary>
    protected void WatchAndClose()
    {
        RunOutCountdown();
        Assert.True(Host.RunUntil(() => Screen.CanClose, 600), "The advertisement cannot be closed.");
        Assert.True(Network.CloseShownAd());
    }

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
