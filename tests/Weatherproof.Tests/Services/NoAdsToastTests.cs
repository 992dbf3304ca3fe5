/*
 * Asks for a rewarded advertisement when there is none and follows the message to the toast, or to
 * the log if the toast view is missing. The request itself only returns false, and the toast
 * appears in the next frame, so each test runs one frame between asking and looking. The launch
 * options are set before StartGame so that they hold from the start.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Hosting;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>Asking for a rewarded advertisement when none is loaded: the toast, once, on the next frame.</summary>
public class NoAdsToastTests : AdsTest
{
    // Columns: fill mode, seconds run before asking (0: the network has not even started).
    [Theory]
    [InlineData(AdFill.NoFill, 3.0)]
    [InlineData(AdFill.Fill, 0.0)]
    public void WithNoRewardedAdvertisementLoadedTheToastShowsOnceOnTheNextFrame(AdFill fill, double wait)
    {
        GameLaunch.Set(Host, new LaunchOptions { Ads = fill });
        var gm = StartGame();
        Host.RunSeconds(wait);
        var toast = gm.toastUI!;

        Assert.False(Ads.ShowSpecialHeartReward());
        // Still hidden here: the request does not touch the view itself.
        Assert.False(toast.SceneObject.ActiveSelf);

        Host.RunFrame();
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal(AdsManager.NO_ADS_TOAST, toast.toastText!.Value);
        Assert.Equal("No ADs. Try again later.", toast.toastText.Value);

        // Counts changes from hidden to shown over 300 frames, five seconds. It starts from
        // "shown", so the showing already seen is not counted, while on, off, on would give 1.
        var shows = 0;
        var wasActive = true;
        for (var i = 0; i < 300; i++)
        {
            Host.RunFrame();
            var isActive = toast.SceneObject.ActiveSelf;
            shows += isActive && !wasActive ? 1 : 0;
            wasActive = isActive;
        }

        Assert.Equal(0, shows);
        // It has also hidden itself by the end, and the flag checked next is down, so nothing is
        // left to raise the toast again.
        Assert.False(wasActive);
        Assert.False(Ads.isPlayFail);
    }

    [Fact]
    public void WithoutAToastViewTheMessageIsOnlyLogged()
    {
        GameLaunch.Set(Host, new LaunchOptions { Ads = AdFill.NoFill });
        var gm = StartGame();
        gm.toastUI = null;

        Assert.False(Ads.ShowSpecialHeartReward());
        Host.RunFrame();

        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains(AdsManager.NO_ADS_TOAST, StringComparison.Ordinal));
        Assert.Null(Network.ShownAd);
    }
}
