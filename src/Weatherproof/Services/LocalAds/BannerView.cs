namespace Weatherproof.Services.LocalAds;

/// <summary>
/// A strip at one edge of the screen. Like a real banner it is on screen as soon as it has loaded, until
/// <see cref="Hide"/>; <see cref="Show"/> brings it back. Tapping it opens a panel over the game
/// (<see cref="Opening"/>); closing the panel gives <see cref="Closed"/>.
/// </summary>
/// <remarks>Events arrive on the network's service thread. Every member is safe to call from any thread.</remarks>
public sealed class BannerView
{
    private readonly object _gate = new();
    private AdLoadState _state;
    private volatile bool _isHidden;
    private volatile bool _isDestroyed;
    private volatile bool _isPanelOpen;

    internal BannerView(LocalAdNetwork network, string adUnitId, BannerSize size, BannerPosition position)
    {
        Network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdErrorEventArgs>? LoadFailed;

    /// <summary>The player tapped the banner and its panel opened.</summary>
    public event EventHandler<EventArgs>? Opening;

    /// <summary>The panel the tap opened was closed.</summary>
    public event EventHandler<EventArgs>? Closed;

    public LocalAdNetwork Network { get; }

    public string AdUnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }

    public bool IsHidden => _isHidden;

    public bool IsDestroyed => _isDestroyed;

    public bool IsPanelOpen => _isPanelOpen;

    /// <summary>Loaded, not hidden and not destroyed: the strip is drawn.</summary>
    public bool IsOnScreen => !_isHidden && !_isDestroyed && IsLoaded();

    public bool IsLoaded()
    {
        lock (_gate)
        {
            return _state == AdLoadState.Loaded;
        }
    }

    /// <summary>Starts loading; the outcome arrives as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (_isDestroyed || _state == AdLoadState.Loading)
            {
                return;
            }

            _state = AdLoadState.Loading;
        }

        Network.Scheduler.Schedule(Network.LoadSeconds, FinishLoad);
    }

    public void Show() => _isHidden = false;

    public void Hide() => _isHidden = true;

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        _isDestroyed = true;
        _isHidden = true;
    }

    /// <summary>The strip was tapped (main thread): the panel opens, then <see cref="Opening"/>.</summary>
    internal bool OpenPanel()
    {
        if (_isPanelOpen || !IsOnScreen)
        {
            return false;
        }

        _isPanelOpen = true;
        Network.Scheduler.Schedule(0, () => Opening?.Invoke(this, EventArgs.Empty));
        return true;
    }

    /// <summary>The panel was closed (main thread), then <see cref="Closed"/>.</summary>
    internal bool ClosePanel()
    {
        if (!_isPanelOpen)
        {
            return false;
        }

        _isPanelOpen = false;
        Network.Scheduler.Schedule(0, () => Closed?.Invoke(this, EventArgs.Empty));
        return true;
    }

    private void FinishLoad() =>
        AdLoading.Finish(this, _gate, ref _state, Network.Fill, static ad => ad.Loaded, static ad => ad.LoadFailed);
}
