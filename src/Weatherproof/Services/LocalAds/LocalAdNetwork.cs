using System.Collections.Concurrent;
using Weatherproof.Engine.Hosting;
using Weatherproof.Hosting;

namespace Weatherproof.Services.LocalAds;

/// <summary>
/// Our own advertising network, standing in for a mobile one. It starts with a completion callback, makes
/// rewarded and interstitial advertisements and a banner, loads them after a short delay (they fill or come back
/// empty, by <see cref="Fill"/>), and shows house advertisements for Weatherproof drawn as engine UI on a canvas
/// of its own (<see cref="HouseAdScreen"/>), above everything and kept across scene loads.
/// </summary>
/// <remarks>
/// <para>Threads, as with a real network: every event and the start's completion callback arrive on the
/// service thread (<see cref="Scheduler"/>, by default the host's <see cref="ServiceScheduler"/>), never on the
/// main thread and never inside the call that caused them. Making and loading advertisements, asking whether one
/// is loaded and showing or hiding the banner are safe from any thread. Anything that touches the UI runs on the
/// main thread: when called from elsewhere it is queued and run at the start of the main thread's next frame.</para>
/// <para>One network per host: <see cref="For"/>.</para>
/// </remarks>
public sealed class LocalAdNetwork : HostSystem
{
    private readonly object _gate = new();
    private readonly ConcurrentQueue<Action> _mainThreadWork = new();
    private readonly List<Action> _readyCallbacks = new();
    private IServiceScheduler? _scheduler;
    private volatile int _fill = (int)AdFill.Fill;
    private volatile bool _isInitialized;
    private bool _isInitializing;
    private volatile AdRequestConfiguration _configuration = AdRequestConfiguration.Empty;
    private volatile BannerView? _banner;
    private FullScreenAd? _shownAd;
    private HouseAdScreen? _screen;

    /// <summary>Whether loads fill; taken from the host's launch options when the network is made.</summary>
    public AdFill Fill
    {
        get => (AdFill)_fill;
        set => _fill = (int)value;
    }

    public double InitializeSeconds { get; set; } = AdsNetworkSettings.InitializeSeconds;

    public double LoadSeconds { get; set; } = AdsNetworkSettings.LoadSeconds;

    public float RewardedSeconds { get; set; } = AdsNetworkSettings.RewardedSeconds;

    public float InterstitialSeconds { get; set; } = AdsNetworkSettings.InterstitialSeconds;

    /// <summary>Runs loads and delivers events; tests may hand in their own before the network is used.</summary>
    public IServiceScheduler Scheduler
    {
        get => _scheduler ?? throw new InvalidOperationException("The local ad network has no scheduler; get it through LocalAdNetwork.For(host).");
        set => _scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsInitialized => _isInitialized;

    public AdRequestConfiguration RequestConfiguration => _configuration;

    /// <summary>The full-screen advertisement open now, if any (main thread).</summary>
    public FullScreenAd? ShownAd => _shownAd;

    /// <summary>The banner made last: the one the screen draws.</summary>
    public BannerView? Banner => _banner;

    /// <summary>The house-advertisement screen, made when the network starts (or first shows something).</summary>
    public HouseAdScreen? Screen => _screen;

    /// <summary>True while a full-screen advertisement or the banner's panel covers the game.</summary>
    public bool IsCoveringGame => _shownAd is not null || _banner is { IsPanelOpen: true };

    /// <summary>True on the host's own thread (<see cref="EngineHost.ThreadId"/>): the one its frames run on.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Host.ThreadId;

    /// <summary>The host's network, made on first use with the host's scheduler. Call on the main thread.</summary>
    public static LocalAdNetwork For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var network = host.GetSystem<LocalAdNetwork>();
        if (network._scheduler is null)
        {
            network._fill = (int)GameLaunch.Of(host).Ads;
            network._scheduler = ServiceScheduler.For(host);
        }

        return network;
    }

    /// <summary>
    /// Starts the network; <paramref name="onReady"/> runs once, on the service thread, when it is ready
    /// (<see cref="InitializeSeconds"/> later; at once, in the next delivery, when it already is).
    /// </summary>
    public void Initialize(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        if (!IsMainThread)
        {
            RunOnMainThread(() => Initialize(onReady));
            return;
        }

        EnsureScreen();
        lock (_gate)
        {
            if (_isInitialized)
            {
                Scheduler.Schedule(0, onReady);
                return;
            }

            _readyCallbacks.Add(onReady);
            if (_isInitializing)
            {
                return;
            }

            _isInitializing = true;
        }

        Host.Log.Info($"The local ad network is starting ({FillText(Fill)}).");
        Scheduler.Schedule(InitializeSeconds, CompleteInitialization);
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _configuration = configuration;
    }

    public RewardedAd CreateRewardedAd(string adUnitId) => new(this, RequireId(adUnitId));

    public InterstitialAd CreateInterstitialAd(string adUnitId) => new(this, RequireId(adUnitId));

    /// <summary>Makes the banner; it replaces the one drawn so far.</summary>
    public BannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new BannerView(this, RequireId(adUnitId), size, position);
        _banner?.Destroy();
        _banner = banner;
        return banner;
    }

    /// <summary>What the close button does: closes the open full-screen advertisement when it may be closed now.</summary>
    public bool CloseShownAd()
    {
        RequireMainThread();
        return _screen is not null && _screen.TryClose();
    }

    /// <summary>What a tap on the banner does: opens its panel.</summary>
    public bool ClickBanner()
    {
        RequireMainThread();
        return _shownAd is null && _banner is { } banner && banner.OpenPanel();
    }

    /// <summary>What the panel's close button does.</summary>
    public bool CloseBannerPanel()
    {
        RequireMainThread();
        return _banner is { } banner && banner.ClosePanel();
    }

    internal static string NoFillMessage(AdFill fill) =>
        fill == AdFill.Off ? "Advertising is off." : "No fill: there is no advertisement to show now.";

    internal void RunOnMainThread(Action work) => _mainThreadWork.Enqueue(work);

    /// <summary>Opens a loaded advertisement over the game (main thread).</summary>
    internal void ShowFullScreen(FullScreenAd ad)
    {
        if (IsCoveringGame)
        {
            ad.RaiseShowFailed("Another advertisement is open.");
            return;
        }

        if (!ad.TryBeginShow())
        {
            ad.RaiseShowFailed("The advertisement is not loaded.");
            return;
        }

        _shownAd = ad;
        EnsureScreen().Open(ad);
        ad.RaiseOpening();
    }

    /// <summary>The screen closed the open advertisement (main thread).</summary>
    internal void OnFullScreenClosed(FullScreenAd ad)
    {
        if (ReferenceEquals(_shownAd, ad))
        {
            _shownAd = null;
        }

        ad.FinishShow();
    }

    protected override void AfterInput()
    {
        // Before the UI routes the pointer, so work queued by the service thread is in place for this frame.
        while (_mainThreadWork.TryDequeue(out var work))
        {
            work();
        }
    }

    private static string FillText(AdFill fill) => fill switch
    {
        AdFill.Fill => "fill",
        AdFill.NoFill => "no fill",
        _ => "off",
    };

    private static string RequireId(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        return adUnitId;
    }

    private void RequireMainThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("This belongs to the screen: call it on the main thread.");
        }
    }

    private HouseAdScreen EnsureScreen()
    {
        if (_screen is not { IsAlive: true })
        {
            _screen = HouseAdScreen.Create(Host, this);
        }

        return _screen;
    }

    private void CompleteInitialization()
    {
        Action[] callbacks;
        lock (_gate)
        {
            _isInitialized = true;
            _isInitializing = false;
            callbacks = _readyCallbacks.ToArray();
            _readyCallbacks.Clear();
        }

        Host.Log.Info($"The local ad network is ready ({FillText(Fill)}).");
        foreach (var callback in callbacks)
        {
            callback();
        }
    }
}
