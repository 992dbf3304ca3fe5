namespace Weatherproof.Services.LocalAds;

/// <summary>
/// An advertisement that covers the whole screen when shown (<see cref="RewardedAd"/>, <see cref="InterstitialAd"/>).
/// Each object is used once: made, loaded, shown, closed; a fresh one is made for the next showing.
/// </summary>
/// <remarks>
/// Events arrive on the network's service thread (<see cref="LocalAdNetwork.Scheduler"/>), never inside the call
/// that caused them. <see cref="Load"/> and <see cref="IsLoaded"/> are safe from any thread; <see cref="Show"/>
/// called off the main thread runs on the main thread's next frame.
/// </remarks>
public abstract class FullScreenAd
{
    private readonly object _gate = new();
    private AdLoadState _state;

    private protected FullScreenAd(LocalAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdErrorEventArgs>? LoadFailed;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<AdErrorEventArgs>? ShowFailed;

    public event EventHandler<EventArgs>? Closed;

    public LocalAdNetwork Network { get; }

    public string AdUnitId { get; }

    public AdLoadState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>Real seconds of the countdown shown while the advertisement is open.</summary>
    public abstract float CountdownSeconds { get; }

    /// <summary>True once the advertisement can be shown.</summary>
    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>Starts loading; the outcome arrives as <see cref="Loaded"/> or <see cref="LoadFailed"/>. A failed load may be tried again.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        string? refusal = null;
        lock (_gate)
        {
            switch (_state)
            {
                case AdLoadState.NotLoaded or AdLoadState.LoadFailed:
                    _state = AdLoadState.Loading;
                    break;
                case AdLoadState.Loading or AdLoadState.Loaded:
                    return;
                default:
                    refusal = "This advertisement was already shown; make a new one to load again.";
                    break;
            }
        }

        if (refusal is not null)
        {
            Raise(LoadFailedHandler, new AdErrorEventArgs(refusal));
            return;
        }

        Network.Scheduler.Schedule(Network.LoadSeconds, FinishLoad);
    }

    /// <summary>Opens the advertisement over the game; <see cref="Opening"/> follows, or <see cref="ShowFailed"/> when it cannot open.</summary>
    public void Show()
    {
        if (!Network.IsMainThread)
        {
            Network.RunOnMainThread(Show);
            return;
        }

        Network.ShowFullScreen(this);
    }

    /// <summary>Loaded → showing; false (nothing changes) in any other state.</summary>
    internal bool TryBeginShow()
    {
        lock (_gate)
        {
            if (_state != AdLoadState.Loaded)
            {
                return false;
            }

            _state = AdLoadState.Showing;
            return true;
        }
    }

    internal void RaiseOpening() => Raise(OpeningHandler, EventArgs.Empty);

    internal void RaiseShowFailed(string message) => Raise(ShowFailedHandler, new AdErrorEventArgs(message));

    /// <summary>The player closed it: showing → closed, then <see cref="Closed"/>.</summary>
    internal void FinishShow()
    {
        lock (_gate)
        {
            if (_state != AdLoadState.Showing)
            {
                return;
            }

            _state = AdLoadState.Closed;
        }

        Raise(ClosedHandler, EventArgs.Empty);
    }

    /// <summary>Delivers an event on the service thread; the handlers are read when it is delivered.</summary>
    private protected void Raise<TArgs>(Func<FullScreenAd, EventHandler<TArgs>?> handler, TArgs args)
        where TArgs : EventArgs =>
        Network.Scheduler.Schedule(0, () => handler(this)?.Invoke(this, args));

    private static EventHandler<EventArgs>? OpeningHandler(FullScreenAd ad) => ad.Opening;

    private static EventHandler<AdErrorEventArgs>? ShowFailedHandler(FullScreenAd ad) => ad.ShowFailed;

    private static EventHandler<EventArgs>? ClosedHandler(FullScreenAd ad) => ad.Closed;

    private static EventHandler<AdErrorEventArgs>? LoadFailedHandler(FullScreenAd ad) => ad.LoadFailed;

    private void FinishLoad() =>
        AdLoading.Finish(this, _gate, ref _state, Network.Fill, static ad => ad.Loaded, static ad => ad.LoadFailed);
}
