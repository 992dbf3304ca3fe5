using System.Collections.Concurrent;
using System.Globalization;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Services;

/// <summary>
/// The game's one owner of advertisements: one rewarded advertisement, one interstitial and one banner, made and
/// loaded once the ad network is ready (<see cref="InitAd"/>). It shows them on request, the game pausing (time
/// scale 0) while a full-screen one is open, makes a fresh one after each close, decides when an interstitial is
/// due (only past <see cref="InterstitialLevel"/>, and only after <see cref="aimInterstitialAdTime"/> seconds of
/// play since the last), and hands completions back to the game through <see cref="successCallback"/>, run on
/// the main thread on the frame after the advertisement completed. It lives on the start-up scene's object
/// "AdsManager" and is kept across every later load; the game reaches it as <see cref="SDKManager.Ads"/>.
/// </summary>
/// <remarks>
/// <para>Threads: the network's events arrive on its service thread. Their handlers only write the log, the
/// global time scale and the flag <see cref="isSuccessCallback"/>, and make and load replacement advertisements,
/// all of which are safe from any thread. Anything more (the banner's analytics message, dropping the steps of a
/// reward never earned) is queued and run at the start of this component's next frame update on the main
/// thread.</para>
/// <para>Steps registered for a rewarded advertisement that closes (or fails to show) without earning its reward
/// are dropped; left in the list they would run at the next completion, so a later interstitial's close would
/// move on a level a second time and report a reward that was never earned. Steps that were waiting before the
/// rewarded advertisement was shown stay.</para>
/// </remarks>
public class AdsManager : Behaviour
{
    public const string OBJECT_NAME = "AdsManager";

    public const string NO_ADS_TOAST = "No ADs. Try again later.";
    public const float NO_ADS_TOAST_SECONDS = 1f;

    /// <summary>Ad unit identifiers: settings of the build (<see cref="ServiceIdentifiers"/>).</summary>
    public const string rewardedAdId = ServiceIdentifiers.REWARDED_AD_UNIT;

    public const string interstitialAdId = ServiceIdentifiers.INTERSTITIAL_AD_UNIT;
    public const string bannerViewAdId = ServiceIdentifiers.BANNER_AD_UNIT;

    /// <summary>
    /// The steps to run once the current advertisement has completed. Callers add to it, or (the unlock panel)
    /// replace it. It is taken and emptied before its steps run, so a step may register the next one. Main thread only.
    /// </summary>
    public static Action? successCallback;

    /// <summary>Kept with the game's data; nothing reads or writes it.</summary>
    public static bool isCanPlayAd;

    /// <summary>Set by the completion events (reward earned, interstitial closed); taken by the next frame update.</summary>
    public bool isSuccessCallback;

    /// <summary>Set when a rewarded advertisement was asked for and none was loaded; taken by the next frame update.</summary>
    public bool isPlayFail;

    /// <summary>Seconds of play needed between two interstitials; "nextLevelSafeDuration" of the configuration.</summary>
    public float aimInterstitialAdTime = 30f;

    /// <summary>Seconds of play counted toward the next interstitial.</summary>
    public float InterstitialAdTime;

    /// <summary>Interstitial time is counted only while the stored level is above this; "interstitialLevel" of the configuration.</summary>
    public int InterstitialLevel = 1;

    // Written on the service thread when a closed advertisement is replaced, read on the main thread.
    public volatile RewardedAd? rewardedAd;
    public volatile InterstitialAd? interstitial;
    public volatile BannerView? bannerView;

    private readonly ConcurrentQueue<Action> _mainThreadWork = new();
    private readonly Action _sendBannerMessage;
    private readonly Action _dropUnearnedRewardSteps;
    private EngineHost? _host;
    private LocalAdNetwork? _network;
    private bool _isDuplicate;

    // The steps waiting when the rewarded advertisement was shown, and whether the steps added since are still to
    // be dropped should it end without its reward (main thread only).
    private Action? _stepsBeforeReward;
    private bool _isRewardShowing;

    // The level whose screen asked for the rewarded advertisement that was not there: the toast belongs on it.
    private GameManager? _noAdsAskedIn;

    // The rewarded advertisement whose reward event has arrived (service thread writes, service thread reads).
    private volatile RewardedAd? _rewardEarnedBy;

    public AdsManager()
    {
        _sendBannerMessage = SendBannerMessage;
        _dropUnearnedRewardSteps = DropUnearnedRewardSteps;
    }

    /// <summary>Configures requests and makes and loads all three advertisements. Called when the network is ready, on its thread.</summary>
    public void InitAd()
    {
        var network = Network;
        network.SetRequestConfiguration(new AdRequestConfiguration([ServiceIdentifiers.TEST_DEVICE]));
        CreateAndLoadRewardedAd(rewardedAdId);
        CreateAndLoadInterstitialAd(interstitialAdId);
        CreateAndLoadBannerAd(bannerViewAdId);
    }

    /// <summary>
    /// Shows the rewarded advertisement if one is loaded; otherwise the next frame toasts that there is none. While
    /// another advertisement covers the game none can open, which counts as none loaded.
    /// </summary>
    public bool ShowSpecialHeartReward()
    {
        var ad = rewardedAd;
        if (ad is not null && ad.IsLoaded() && !IsAdOpen)
        {
            _stepsBeforeReward = successCallback;
            _isRewardShowing = true;
            ad.Show();
            return true;
        }

        isPlayFail = true;
        _noAdsAskedIn = GameManager.instance is { IsAlive: true } manager ? manager : null;
        return false;
    }

    /// <summary>
    /// Shows the interstitial if it is loaded and, with <paramref name="isReckon"/>, only when enough play time has
    /// passed since the last one (then the count starts again). True when it is being shown. While another
    /// advertisement covers the game none can open, which counts as not loaded.
    /// </summary>
    public bool ShowInterstitialAd(bool isReckon)
    {
        var ad = interstitial;
        if (ad is null || !ad.IsLoaded() || IsAdOpen)
        {
            return false;
        }

        if (isReckon)
        {
            if (InterstitialAdTime >= aimInterstitialAdTime)
            {
                ad.Show();
                InterstitialAdTime = 0f;
                return true;
            }

            return false;
        }

        ad.Show();
        return true;
    }

    /// <summary>Asks the banner to show (it does so once loaded). Nothing before the network is ready.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>Hides the banner if there is one; it is not destroyed.</summary>
    public void DestroyBanner() => bannerView?.Hide();

    // ---- Event handlers (service thread) --------------------------------------------------------

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        Log("HandleRewardedAdOpening event received");
        PauseForAd();
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Log("HandleRewardedAdFailedToShow event received with message: " + args.Message);
        _mainThreadWork.Enqueue(_dropUnearnedRewardSteps);
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        Log("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        _rewardEarnedBy = sender as RewardedAd;
        Volatile.Write(ref isSuccessCallback, true);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log("HandleRewardedAdClosed event received");
        ResumeAfterAd();
        if (!ReferenceEquals(_rewardEarnedBy, sender))
        {
            _mainThreadWork.Enqueue(_dropUnearnedRewardSteps);
        }

        CreateAndLoadRewardedAd(rewardedAdId);
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log("HandleFailedToReceiveAd event received with message: OnAdFailedToLoad");

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Log("HandleAdClosed event received");

    /// <summary>
    /// An interstitial the game was told is showing could not open after all. The steps waiting for it run as if it
    /// had closed, so a result screen waiting for it still opens. (No other advertisement is open then, so no other
    /// advertisement's steps are waiting.)
    /// </summary>
    public void HandleInterstitialFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Log("HandleAdFailedToShow event received with message: " + args.Message);
        Volatile.Write(ref isSuccessCallback, true);
    }

    internal static void ResetForTests()
    {
        successCallback = null;
        isCanPlayAd = false;
    }

    protected override void OnCreated()
    {
        if (SDKManager.Ads is { IsAlive: true } other && !ReferenceEquals(other, this))
        {
            // The start-up scene built a second time: the manager that owns the advertisements stays alone.
            _isDuplicate = true;
            Enabled = false;
            Destroy(SceneObject);
            return;
        }

        _host = Host;
        G.dc.Load();
        Host.Scenes.KeepAcrossLoads(SceneObject);
        _network = LocalAdNetwork.For(Host);
    }

    protected override void OnFirstFrame()
    {
        if (_isDuplicate)
        {
            return;
        }

        var config = G.dc.gd.adsConfig;
        aimInterstitialAdTime = config.nextLevelSafeDuration;
        InterstitialLevel = config.interstitialLevel;
    }

    protected override void OnFrame()
    {
        while (_mainThreadWork.TryDequeue(out var work))
        {
            work();
        }

        if (Interlocked.Exchange(ref isSuccessCallback, false))
        {
            RunSuccessSteps();
        }

        // The count stops just past the target, and does not run while a full-screen advertisement holds time at 0.
        var level = Host.Settings.GetInt(G.LEVEL, StoredKeys.DEFAULT_LEVEL);
        if (level > InterstitialLevel && !(InterstitialAdTime > aimInterstitialAdTime))
        {
            InterstitialAdTime += Host.Clock.FrameTime;
        }

        // The toast tells the player to try again where they asked. Once that screen has gone (the unlock panel
        // goes on to the next level at once) there is nothing to try again, and a toast over the next level's
        // start would only puzzle: it is dropped.
        if (isPlayFail && Host.Scenes.PendingLoad is null)
        {
            isPlayFail = false;
            if (_noAdsAskedIn is null || (_noAdsAskedIn.IsAlive && ReferenceEquals(_noAdsAskedIn, GameManager.instance)))
            {
                ShowNoAdsToast();
            }
            else
            {
                Host.Log.Info($"AdsManager: \"{NO_ADS_TOAST}\" is not shown: the screen that asked for the advertisement has gone.");
            }

            _noAdsAskedIn = null;
        }
    }

    /// <summary>A full-screen advertisement or the banner's panel is open: a second one would only fail to open.</summary>
    private bool IsAdOpen => _network is { IsCoveringGame: true };

    private LocalAdNetwork Network => _network ?? throw new InvalidOperationException("AdsManager: the ad network is not set up; the manager was never created in a scene.");

    private void CreateAndLoadRewardedAd(string rewardAdId)
    {
        var ad = Network.CreateRewardedAd(rewardAdId);
        ad.Loaded += HandleRewardedAdLoaded;
        ad.Opening += HandleRewardedAdOpening;
        ad.ShowFailed += HandleRewardedAdFailedToShow;
        ad.RewardEarned += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        rewardedAd = ad;
        ad.Load(new AdRequest());
    }

#pragma warning disable IDE1006 // the game's own parameter names
    private void CreateAndLoadInterstitialAd(string Id)
    {
        var ad = Network.CreateInterstitialAd(Id);
        ad.Loaded += HandleOnAdLoaded;
        ad.LoadFailed += HandleOnAdFailedToLoad;
        ad.Opening += HandleOnAdOpened;
        ad.Opening += PauseForAd;
        ad.ShowFailed += HandleInterstitialFailedToShow;
        ad.Closed += HandleOnAdClosed;
        ad.Closed += CompleteInterstitial;
        interstitial = ad;
        ad.Load(new AdRequest());
    }

    private void CreateAndLoadBannerAd(string Id)
    {
        var banner = Network.CreateBannerView(Id, BannerSize.PortraitAnchoredAdaptive(BannerSize.FullWidth), BannerPosition.Bottom);
        banner.Loaded += HandleOnAdLoaded;
        banner.LoadFailed += HandleOnAdFailedToLoad;
        banner.Opening += HandleOnAdOpened;
        banner.Opening += PauseForAd;
        banner.Opening += QueueBannerMessage;
        banner.Closed += HandleOnAdClosed;
        banner.Closed += ResumeAfterAd;
        bannerView = banner;
        banner.Load(new AdRequest());
    }
#pragma warning restore IDE1006

    private void PauseForAd(object? sender, EventArgs args) => PauseForAd();

    private void ResumeAfterAd(object? sender, EventArgs args) => ResumeAfterAd();

    private void PauseForAd() => RequireHost().Clock.TimeScale = 0f;

    private void ResumeAfterAd() => RequireHost().Clock.TimeScale = 1f;

    private void CompleteInterstitial(object? sender, EventArgs args)
    {
        ResumeAfterAd();
        Volatile.Write(ref isSuccessCallback, true);
        CreateAndLoadInterstitialAd(interstitialAdId);
    }

    private void QueueBannerMessage(object? sender, EventArgs args) => _mainThreadWork.Enqueue(_sendBannerMessage);

    private void SendBannerMessage()
    {
        if (GameManager.instance is { IsAlive: true } manager)
        {
            manager.BannerAdsMessage();
        }
    }

    private void RunSuccessSteps()
    {
        var steps = successCallback;
        successCallback = null;
        if (steps is null)
        {
            return;
        }

        foreach (var step in steps.GetInvocationList())
        {
            try
            {
                ((Action)step)();
            }
            catch (Exception ex) when (Host.CatchHookExceptions)
            {
                // One broken step must not keep the others (the result screen, the next level) from running.
                Host.Log.Error($"AdsManager: a step after the advertisement failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void DropUnearnedRewardSteps()
    {
        if (!_isRewardShowing)
        {
            return;
        }

        var before = _stepsBeforeReward;
        _stepsBeforeReward = null;
        _isRewardShowing = false;
        var current = successCallback;
        if (current is null)
        {
            return;
        }

        var kept = StartsWith(current, before) ? before : null;
        var dropped = current.GetInvocationList().Length - (kept?.GetInvocationList().Length ?? 0);
        successCallback = kept;
        if (dropped > 0)
        {
            Host.Log.Info($"AdsManager: the rewarded advertisement closed without its reward; the {dropped} step(s) waiting for it are dropped.");
        }
    }

    private static bool StartsWith(Delegate current, Delegate? prefix)
    {
        if (prefix is null)
        {
            return true;
        }

        var all = current.GetInvocationList();
        var head = prefix.GetInvocationList();
        if (head.Length > all.Length)
        {
            return false;
        }

        for (var i = 0; i < head.Length; i++)
        {
            if (!all[i].Equals(head[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void ShowNoAdsToast()
    {
        if (GameManager.instance is { IsAlive: true, toastUI: { IsAlive: true } toast })
        {
            toast.ShowToast(NO_ADS_TOAST, NO_ADS_TOAST_SECONDS);
        }
        else
        {
            Host.Log.Warning($"AdsManager: this scene has no toast view; \"{NO_ADS_TOAST}\" is not shown.");
        }
    }

    private void Log(string line) => RequireHost().Log.Info(line);

    private EngineHost RequireHost() => _host ?? throw new InvalidOperationException("AdsManager: not created in a scene yet.");
}
