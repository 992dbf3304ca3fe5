using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Hosting;

namespace Weatherproof.Services.LocalAds;

/// <summary>
/// What the local ad network draws: house advertisements for Weatherproof, as engine UI on a screen canvas of its
/// own that sorts above every other canvas and is kept across scene loads.
/// <list type="bullet">
/// <item>A full-screen advertisement with a countdown on real time (the game is paused under it) and a close
/// button. A rewarded one can be closed at any time but earns its reward only when the countdown runs out; an
/// interstitial's close button appears when its countdown has run.</item>
/// <item>The banner: a strip at the bottom (or top) edge while the network's banner is on screen; tapping it
/// opens a panel that its button closes.</item>
/// </list>
/// While the full-screen advertisement or the banner's panel is open, a full-screen backdrop takes every pointer,
/// so nothing under it can be pressed.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    public const string CanvasName = "LocalAdsCanvas";

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    public const string BannerName = "AdBanner";
    public const string BannerPanelName = "AdBannerPanel";
    public const string BannerPanelCloseName = "AdBannerPanelClose";
    public const string FullScreenName = "AdFullScreen";
    public const string CloseButtonName = "AdClose";
    public const string RewardLineName = "AdReward";
    public const string PitchLineName = "AdPitch";
    public const string CountdownName = "AdCountdown";

    /// <summary>
    /// What a rewarded advertisement offers, once it has run out and while it runs. The game's one rewarded
    /// advertisement takes the player on to the next level at once, so that is all these lines promise.
    /// </summary>
    public const string RewardEarnedText = "Done! On to the next level.";

    public const string RewardOfferText = "Watch to the end to go on now";

    public const string RewardCountdownText = "Next level in ";

    /// <summary>What an interstitial says once its countdown has run and its close button is there.</summary>
    public const string ThanksText = "Thanks for watching!";

    /// <summary>The interstitial's line where a rewarded advertisement tells of its bonus.</summary>
    public const string PitchText = "Stay healthy and climb the stairs!";

    /// <summary>Real seconds an opened banner panel stays before it closes itself, when the network closes by itself.</summary>
    public const float AutoClosePanelSeconds = 1f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private LocalAdNetwork _network = null!;
    private SceneObject _banner = null!;
    private RectTransform _bannerRect = null!;
    private SceneObject _bannerPanel = null!;
    private SceneObject _fullScreen = null!;
    private SceneObject _close = null!;
    private SceneObject _rewardLine = null!;
    private SceneObject _pitchLine = null!;
    private Text _countdown = null!;
    private FullScreenAd? _ad;
    private float _remaining;
    private bool _isCountdownDone;
    private int _shownSecond;
    private float _panelOpenFor;

    /// <summary>The full-screen advertisement on the screen now.</summary>
    public FullScreenAd? OpenAd => _ad;

    /// <summary>Real seconds left on the open advertisement's countdown.</summary>
    public float RemainingSeconds => _remaining;

    /// <summary>Whether the close button is there: always for a rewarded advertisement, after the countdown for an interstitial.</summary>
    public bool CanClose => _ad is not null && _close.ActiveSelf;

    public string CountdownText => _countdown.Value;

    public bool IsBannerShown => _banner.ActiveSelf;

    public bool IsBannerPanelShown => _bannerPanel.ActiveSelf;

    internal static HouseAdScreen Create(EngineHost host, LocalAdNetwork network)
    {
        HouseAdScreen? screen = null;
        host.Build(() =>
        {
            var root = host.CreateObject(CanvasName);
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.ScreenSpace;
                c.SortOrder = CanvasSortOrder;
            });

            var banner = BuildBanner(host, root.Transform);
            var panel = BuildBannerPanel(host, root.Transform, out var panelClose);
            var fullScreen = BuildFullScreen(host, root.Transform, out var close, out var rewardLine, out var pitchLine, out var countdown);
            screen = root.AddComponent<HouseAdScreen>(s =>
            {
                s._network = network;
                s._banner = banner;
                s._bannerRect = banner.GetComponent<RectTransform>()!;
                s._bannerPanel = panel;
                s._fullScreen = fullScreen;
                s._close = close;
                s._rewardLine = rewardLine;
                s._pitchLine = pitchLine;
                s._countdown = countdown;
            });

            banner.GetComponent<Button>()!.OnClick.AddListener(() => network.ClickBanner());
            panelClose.OnClick.AddListener(() => network.CloseBannerPanel());
            close.GetComponent<Button>()!.OnClick.AddListener(() => network.CloseShownAd());
        });

        host.Scenes.KeepAcrossLoads(screen!.SceneObject);
        return screen;
    }

    /// <summary>Puts <paramref name="ad"/> on the screen with a fresh countdown.</summary>
    internal void Open(FullScreenAd ad)
    {
        _ad = ad;
        _remaining = MathF.Max(ad.CountdownSeconds, 0f);
        _isCountdownDone = false;
        _shownSecond = -1;
        var isRewarded = ad is RewardedAd;
        _rewardLine.SetActive(isRewarded);
        _pitchLine.SetActive(!isRewarded);
        _close.SetActive(isRewarded);
        UpdateCountdown();
        _fullScreen.SetActive(true);
        _fullScreen.Transform.SetAsLastSibling();
    }

    /// <summary>Closes the open advertisement if its close button is there.</summary>
    internal bool TryClose()
    {
        if (_ad is not { } ad || !_close.ActiveSelf)
        {
            return false;
        }

        _ad = null;
        _fullScreen.SetActive(false);
        _network.OnFullScreenClosed(ad);
        return true;
    }

    protected override void OnFrame()
    {
        var dt = Host.Clock.UnscaledFrameTime;
        SyncBanner(dt);
        if (_ad is null)
        {
            return;
        }

        if (_isCountdownDone)
        {
            if (GameLaunch.Of(Host).IsAdAutoClosing)
            {
                TryClose();
            }

            return;
        }

        _remaining = MathF.Max(_remaining - dt, 0f);
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (_ad is null)
        {
            return;
        }

        if (_remaining > 0f)
        {
            // The label changes once a second, so it is rebuilt only then.
            var second = (int)MathF.Ceiling(_remaining);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                var text = second.ToString(CultureInfo.InvariantCulture);
                _countdown.Value = _ad is RewardedAd ? RewardCountdownText + text : "Close in " + text;
            }

            return;
        }

        _isCountdownDone = true;
        if (_ad is RewardedAd rewarded)
        {
            _countdown.Value = RewardEarnedText;
            rewarded.EarnReward();
        }
        else
        {
            _countdown.Value = ThanksText;
            _close.SetActive(true);
        }
    }

    private void SyncBanner(float dt)
    {
        var banner = _network.Banner;
        var isOnScreen = banner is { IsOnScreen: true };
        if (isOnScreen != _banner.ActiveSelf)
        {
            if (isOnScreen)
            {
                Place(banner!);
            }

            _banner.SetActive(isOnScreen);
        }

        var isPanelOpen = banner is { IsPanelOpen: true };
        if (isPanelOpen != _bannerPanel.ActiveSelf)
        {
            _bannerPanel.SetActive(isPanelOpen);
            _bannerPanel.Transform.SetAsLastSibling();
            _panelOpenFor = 0f;
        }

        if (isPanelOpen && GameLaunch.Of(Host).IsAdAutoClosing)
        {
            _panelOpenFor += dt;
            if (_panelOpenFor >= AutoClosePanelSeconds)
            {
                _network.CloseBannerPanel();
            }
        }
    }

    private void Place(BannerView banner)
    {
        var canvasWidth = SceneObject.GetComponent<Canvas>()!.Size.X;
        var size = banner.Size.Resolve(canvasWidth);
        var edge = banner.Position == BannerPosition.Top ? 1f : 0f;
        _bannerRect.AnchorMin = new Vector2(0.5f, edge);
        _bannerRect.AnchorMax = new Vector2(0.5f, edge);
        _bannerRect.Pivot = new Vector2(0.5f, edge);
        _bannerRect.SizeDelta = size;
        _bannerRect.AnchoredPosition = Vector2.Zero;
    }

    // ---- Building ---------------------------------------------------------------------------------

    private static SceneObject BuildBanner(EngineHost host, Transform canvas)
    {
        var strip = Element(host, BannerName, canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1080f, 150f), Vector2.Zero, new Vector2(0.5f, 0f));
        strip.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
            i.SliceBorder = 40f;
        });
        strip.AddComponent<Button>(b => b.PressedScale = 1f);

        var icons = new[] { "sun", "rain-cloud", "snowflake" };
        for (var i = 0; i < icons.Length; i++)
        {
            Icon(host, strip.Transform, icons[i], new Vector2(0f, 0.5f), new Vector2(28f + (i * 86f), 0f), 80f, new Vector2(0f, 0.5f));
        }

        var caption = Stretch(host, "Caption", strip.Transform, left: 300f, right: 150f, bottom: 14f, top: 14f);
        Label(Band(host, "Title", caption.Transform, 0.5f, 1f), "Weatherproof", 52f, Color.FromHex("#27466E"), TextAlignment.MiddleLeft, isBold: true);
        Label(Band(host, "Subtitle", caption.Transform, 0f, 0.5f), "Dress for every weather!", 40f, Color.FromHex("#3A5A80"), TextAlignment.MiddleLeft);

        Tag(host, strip.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, 64f), new Vector2(1f, 0.5f), 34f);
        strip.SetActive(false);
        return strip;
    }

    private static SceneObject BuildBannerPanel(EngineHost host, Transform canvas, out Button closeButton)
    {
        var panel = Blocker(host, BannerPanelName, canvas, new Color(0f, 0f, 0f, 0.55f));

        var card = Element(host, "Card", panel.Transform, Centre, Centre, new Vector2(920f, 1040f), Vector2.Zero, Centre);
        card.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
        });

        Label(Element(host, "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 150f), new Vector2(0f, -70f), new Vector2(0.5f, 1f)),
            "Weatherproof", 110f, Color.FromHex("#27466E"), TextAlignment.MiddleCenter, isBold: true);
        Label(Element(host, "Text", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 180f), new Vector2(0f, -240f), new Vector2(0.5f, 1f)),
            "You are already playing it!\nThanks for running with us.", 50f, Color.FromHex("#3A5A80"), TextAlignment.MiddleCenter);
        WeatherRow(host, card.Transform, new Vector2(0f, 20f), 180f, 250f);

        var close = Element(host, BannerPanelCloseName, card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600f, 150f), new Vector2(0f, 80f), new Vector2(0.5f, 0f));
        close.AddComponent<Image>(i =>
        {
            i.Sprite = "button-green";
            i.Sliced = true;
        });
        closeButton = close.AddComponent<Button>();
        Label(Stretch(host, "Label", close.Transform, 30f, 30f, 24f, 30f), "Back to the game", 56f, Color.White, TextAlignment.MiddleCenter, isBold: true);

        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildFullScreen(EngineHost host, Transform canvas, out SceneObject close, out SceneObject rewardLine, out SceneObject pitchLine, out Text countdown)
    {
        var root = Blocker(host, FullScreenName, canvas, Color.FromHex("#17305A"));

        var card = Element(host, "Card", root.Transform, Centre, Centre, new Vector2(940f, 1280f), new Vector2(0f, -20f), Centre);
        card.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
        });

        Label(Element(host, "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(840f, 160f), new Vector2(0f, -70f), new Vector2(0.5f, 1f)),
            "Weatherproof", 124f, Color.FromHex("#27466E"), TextAlignment.MiddleCenter, isBold: true);
        Label(Element(host, "Tagline", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(840f, 170f), new Vector2(0f, -250f), new Vector2(0.5f, 1f)),
            "Sun, rain or snow:\ndress right and reach the finish!", 54f, Color.FromHex("#3A5A80"), TextAlignment.MiddleCenter);
        WeatherRow(host, card.Transform, new Vector2(0f, 60f), 230f, 280f);

        rewardLine = Element(host, RewardLineName, card.Transform, Centre, Centre, new Vector2(840f, 120f), new Vector2(0f, -200f), Centre);
        // No coin here: the reward is the next level now, not money.
        Icon(host, rewardLine.Transform, "tick", new Vector2(0f, 0.5f), new Vector2(20f, 0f), 110f, new Vector2(0f, 0.5f));
        Label(Stretch(host, "Text", rewardLine.Transform, 150f, 10f, 0f, 0f), RewardOfferText, 50f, Color.FromHex("#B86A12"), TextAlignment.MiddleLeft, isBold: true);

        // The same slot on an interstitial, so its card is not half empty below the pictures.
        pitchLine = Element(host, PitchLineName, card.Transform, Centre, Centre, new Vector2(840f, 120f), new Vector2(0f, -200f), Centre);
        Icon(host, pitchLine.Transform, "face-happy-3", new Vector2(0f, 0.5f), new Vector2(20f, 0f), 110f, new Vector2(0f, 0.5f));
        Label(Stretch(host, "Text", pitchLine.Transform, 150f, 10f, 0f, 0f), PitchText, 50f, Color.FromHex("#3A5A80"), TextAlignment.MiddleLeft, isBold: true);

        var countdownObj = Element(host, CountdownName, card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(840f, 120f), new Vector2(0f, 110f), new Vector2(0.5f, 0f));
        countdown = Label(countdownObj, string.Empty, 64f, Color.FromHex("#2C9A2E"), TextAlignment.MiddleCenter, isBold: true);

        Tag(host, root.Transform, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(150f, 84f), new Vector2(0f, 1f), 46f);

        close = Element(host, CloseButtonName, root.Transform, Vector2.One, Vector2.One, new Vector2(150f, 150f), new Vector2(-40f, -40f), Vector2.One);
        close.AddComponent<Image>(i =>
        {
            i.Sprite = "button-grey";
            i.Sliced = true;
        });
        close.AddComponent<Button>();
        Icon(host, close.Transform, "cross", Centre, new Vector2(0f, 4f), 80f, Centre);

        Label(Element(host, "Footer", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900f, 80f), new Vector2(0f, 50f), new Vector2(0.5f, 0f)),
            "A house advertisement for Weatherproof", 36f, new Color(1f, 1f, 1f, 0.7f), TextAlignment.MiddleCenter);

        root.SetActive(false);
        return root;
    }

    /// <summary>A full-screen graphic that takes every pointer, so nothing below can be pressed.</summary>
    private static SceneObject Blocker(EngineHost host, string name, Transform parent, Color color)
    {
        var obj = Stretch(host, name, parent, 0f, 0f, 0f, 0f);
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = true;
        });
        return obj;
    }

    private static void WeatherRow(EngineHost host, Transform parent, Vector2 centre, float size, float spacing)
    {
        var icons = new[] { "sun", "rain-cloud", "snowflake" };
        for (var i = 0; i < icons.Length; i++)
        {
            Icon(host, parent, icons[i], Centre, centre + new Vector2((i - 1) * spacing, 0f), size, Centre);
        }
    }

    private static void Tag(EngineHost host, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float fontSize)
    {
        var tag = Element(host, "AdTag", parent, anchor, anchor, size, position, pivot);
        tag.AddComponent<Image>(i =>
        {
            i.Sprite = "button-orange";
            i.Sliced = true;
            i.RaycastTarget = false;
        });
        Label(Stretch(host, "Label", tag.Transform, 8f, 8f, 8f, 12f), "AD", fontSize, Color.White, TextAlignment.MiddleCenter, isBold: true);
    }

    private static void Icon(EngineHost host, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size, Vector2 pivot)
    {
        var icon = Element(host, "Icon-" + sprite, parent, anchor, anchor, new Vector2(size, size), position, pivot);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    private static Text Label(SceneObject obj, string text, float fontSize, Color color, TextAlignment alignment, bool isBold = false) =>
        Content.UiParts.AddText(obj, text, fontSize, color, MathF.Min(24f, fontSize), isBold, alignment);

    private static SceneObject Element(EngineHost host, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
        });
        return obj;
    }

    /// <summary>A horizontal band of the parent, full width, from <paramref name="bottom"/> to <paramref name="top"/> (fractions of its height).</summary>
    private static SceneObject Band(EngineHost host, string name, Transform parent, float bottom, float top)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0f, bottom);
            rt.AnchorMax = new Vector2(1f, top);
            rt.SizeDelta = Vector2.Zero;
        });
        return obj;
    }

    /// <summary>Fills the parent less the given margins.</summary>
    private static SceneObject Stretch(EngineHost host, string name, Transform parent, float left, float right, float bottom, float top)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = new Vector2(-(left + right), -(bottom + top));
            rt.AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        });
        return obj;
    }
}
