using Weatherproof.Hosting;

namespace Weatherproof.Services.LocalAds;

/// <summary>How a load ends, alike for banners and full-screen advertisements.</summary>
internal static class AdLoading
{
    /// <summary>
    /// On the service thread, when a load's time is up: loading → loaded or failed by the network's fill, under the
    /// advertisement's lock, then the event that says so goes straight to its handlers (read only now). A load that
    /// something else ended first (a destroyed banner) stays as it is and raises nothing.
    /// </summary>
    public static void Finish<TAd>(
        TAd ad,
        object gate,
        ref AdLoadState state,
        AdFill fill,
        Func<TAd, EventHandler<EventArgs>?> loaded,
        Func<TAd, EventHandler<AdErrorEventArgs>?> loadFailed)
    {
        lock (gate)
        {
            if (state != AdLoadState.Loading)
            {
                return;
            }

            state = fill == AdFill.Fill ? AdLoadState.Loaded : AdLoadState.LoadFailed;
        }

        if (fill == AdFill.Fill)
        {
            loaded(ad)?.Invoke(ad, EventArgs.Empty);
        }
        else
        {
            loadFailed(ad)?.Invoke(ad, new AdErrorEventArgs(LocalAdNetwork.NoFillMessage(fill)));
        }
    }
}
