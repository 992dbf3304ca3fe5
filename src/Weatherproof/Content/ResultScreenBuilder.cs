using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Presentation;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// Builds the result screen and the unlock panel: a dimmed backdrop, a big rounded success panel (title, coin and
/// reward, a green next button) or fail panel (the picture and line of why the level was lost, an orange retry button), and
/// over them the unlock panel with the uncovering picture, the advertisement button that grows in and the plain
/// next button.
/// </summary>
public static class ResultScreenBuilder
{
    public const string RootName = "ResultUI";
    public const string MaskName = "ResultMask";
    public const string SuccessPanelName = "SuccessPanel";
    public const string FailPanelName = "FailPanel";
    public const string RewardTextName = "RewardText";
    public const string NextButtonName = "NextButton";
    public const string RetryButtonName = "RetryButton";
    public const string UnlockPanelName = "UnlockPanel";
    public const string UnlockShowName = "UnlockShow";
    public const string UnlockIconName = "UnlockIcon";
    public const string UnlockMaskName = "UnlockMask";
    public const string AdsButtonName = "AdsButton";
    public const string UnlockNextButtonName = "UnlockNextButton";

    public const string SuccessTitle = "Level complete!";
    public const string FailTitle = "Oh no!";
    public const string FailHint = "Dress for the weather!";
    public const string NextCaption = "Next";
    public const string RetryCaption = "Retry";
    public const string UnlockTitle = "New weather!";
    public const string UnlockHint = "Get ready for it!";
    /// <summary>What the advertisement gives: the next level now, without waiting for "No, thanks".</summary>
    public const string AdsCaption = "Watch ad: go on now";
    public const string UnlockNextCaption = "No, thanks";

    public const string FailReasonPictureName = "FailReason";
    public const string FailReasonTextName = "FailReasonText";

    /// <summary>The fail panel's picture for each way to lose, by <see cref="Character.FailReason"/>: none known, heat, wet, cold, weak.</summary>
    public static readonly string[] FailReasonPictures = ["face-angry-1", "mark-heat", "mark-wet", "mark-cold", "mark-weak"];

    /// <summary>The line under the picture, in the same order.</summary>
    public static readonly string[] FailReasonTexts = ["", "Too hot in the sun!", "Soaked by the rain!", "Frozen in the snow!", "Too weak to climb!"];

    /// <summary>The pictures of the unlocked weathers: rain after level 2, snow after level 4.</summary>
    public static readonly string[] UnlockPictures = { "rain-cloud", "snowflake" };

    public static readonly Vector2 PanelSize = new(880f, 1040f);
    public static readonly Vector2 UnlockPanelSize = new(880f, 1260f);

    /// <summary>Seconds the advertisement button takes to grow to full size, overshooting a little on the way.</summary>
    public const float AdsButtonGrowSeconds = 0.4f;

    private static readonly Color Ink = G.Color16ToColor("#27466E");
    private static readonly Color Backdrop = G.Color16ToColor("#0B1630A0");
    private static readonly Color UnlockBackdrop = G.Color16ToColor("#0B1630C8");
    private static readonly Color RewardColour = G.Color16ToColor("#F08A12");
    private static readonly Color FailColour = G.Color16ToColor("#E0482E");
    private static readonly Color CoinGlow = G.Color16ToColor("#FFD25AB0");
    private static readonly Color PictureBack = G.Color16ToColor("#D8EEFF");
    private static readonly Color MaskColour = G.Color16ToColor("#27466EE0");
    private static readonly Color GreyInk = G.Color16ToColor("#5F6978");

    /// <summary>
    /// Makes "ResultUI" under <paramref name="canvas"/> (a screen canvas) with its <see cref="ResultUI"/> and the
    /// unlock panel, all hidden until the level ends, and returns the result screen. Build it above the flying
    /// coins' parent and below the toast, so the coins fly over the screen and a toast shows over both.
    /// </summary>
    public static ResultUI Build(EngineHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        ResultUI? screen = null;
        host.Build(() =>
        {
            // The root stays active and draws nothing, so the screen's set-up runs with the scene's first frame.
            var root = UiParts.Stretched(host, RootName, canvas, Vector2.Zero, Vector2.One);

            var mask = UiParts.Stretched(host, MaskName, root.Transform, Vector2.Zero, Vector2.One);
            mask.AddComponent<Image>(i => i.Color = Backdrop);
            mask.SetActive(false);

            var (success, reward, next) = BuildSuccessPanel(host, root.Transform);
            var (fail, retry, reason, reasonText) = BuildFailPanel(host, root.Transform);
            var unlock = BuildUnlockPanel(host, root.Transform);

            screen = root.AddComponent<ResultUI>(r =>
            {
                r.successPanel = success;
                r.failPanel = fail;
                r.resultMask = mask;
                r.rewardText = reward;
                r.unlockPanel = unlock;
                r.failReasonImage = reason;
                r.failReasonText = reasonText;
                r.failReasonPictures = (string[])FailReasonPictures.Clone();
                r.failReasonTexts = (string[])FailReasonTexts.Clone();
            });
            var result = screen;
            next.OnClick.AddListener(result.NextBtnOnClick);
            retry.OnClick.AddListener(result.RetryBtnOnClick);
        });

        return screen!;
    }

    private static (SceneObject Panel, Text Reward, Button Next) BuildSuccessPanel(EngineHost host, Transform parent)
    {
        var panel = Panel(host, SuccessPanelName, parent, PanelSize);

        // A happy face riding on the panel's top edge.
        Picture(host, "Badge", panel.Transform, "face-happy-3", new Vector2(260f, 260f), new Vector2(0f, 500f));
        Label(host, "Title", panel.Transform, SuccessTitle, new Vector2(740f, 130f), new Vector2(0f, 280f), 88f, Ink);

        Picture(host, "CoinGlow", panel.Transform, "glow", new Vector2(460f, 460f), new Vector2(-120f, 40f)).Color = CoinGlow;
        Picture(host, "Coin", panel.Transform, "coin", new Vector2(210f, 210f), new Vector2(-150f, 40f));
        var reward = Label(host, RewardTextName, panel.Transform, "+0", new Vector2(330f, 170f), new Vector2(150f, 40f), 130f, RewardColour);
        reward.Alignment = TextAlignment.MiddleLeft;

        var next = BigButton(host, NextButtonName, panel.Transform, "button-green", NextCaption, new Vector2(560f, 180f), new Vector2(0f, -320f));
        panel.SetActive(false);
        return (panel, reward, next);
    }

    private static (SceneObject Panel, Button Retry, Image Reason, Text ReasonText) BuildFailPanel(EngineHost host, Transform parent)
    {
        var panel = Panel(host, FailPanelName, parent, PanelSize);
        Label(host, "Title", panel.Transform, FailTitle, new Vector2(740f, 130f), new Vector2(0f, 370f), 96f, FailColour);

        // One picture of what went wrong, and a line saying it, over the advice.
        var reason = Picture(host, FailReasonPictureName, panel.Transform, FailReasonPictures[0], new Vector2(280f, 280f), new Vector2(0f, 140f));
        var reasonText = Label(host, FailReasonTextName, panel.Transform, FailReasonTexts[0], new Vector2(760f, 110f), new Vector2(0f, -55f), 74f, FailColour);
        Label(host, "Hint", panel.Transform, FailHint, new Vector2(740f, 90f), new Vector2(0f, -160f), 54f, Ink);

        var retry = BigButton(host, RetryButtonName, panel.Transform, "button-orange", RetryCaption, new Vector2(560f, 180f), new Vector2(0f, -320f));
        panel.SetActive(false);
        return (panel, retry, reason, reasonText);
    }

    private static UnlockPanel BuildUnlockPanel(EngineHost host, Transform parent)
    {
        var holder = UiParts.Stretched(host, UnlockPanelName, parent, Vector2.Zero, Vector2.One);
        var show = UiParts.Stretched(host, UnlockShowName, holder.Transform, Vector2.Zero, Vector2.One);
        show.AddComponent<Image>(i => i.Color = UnlockBackdrop);

        var panel = Panel(host, "Panel", show.Transform, UnlockPanelSize);
        Label(host, "Title", panel.Transform, UnlockTitle, new Vector2(740f, 130f), new Vector2(0f, 495f), 92f, Ink);

        var picture = Picture(host, "Picture", panel.Transform, "circle", new Vector2(440f, 440f), new Vector2(0f, 185f));
        picture.Color = PictureBack;
        var icon = Picture(host, UnlockIconName, picture.Transform, UnlockPictures[0], new Vector2(330f, 330f), Vector2.Zero);

        // Covers the picture and sweeps away clockwise from the top as its fill runs down.
        var mask = Picture(host, UnlockMaskName, picture.Transform, "circle", new Vector2(440f, 440f), Vector2.Zero);
        mask.Color = MaskColour;
        mask.FillMethod = FillMethod.Radial360;
        mask.FillOrigin = 2;
        mask.FillClockwise = true;
        mask.FillAmount = 1f;

        Label(host, "Hint", panel.Transform, UnlockHint, new Vector2(740f, 100f), new Vector2(0f, -105f), 58f, Ink);

        var ads = BigButton(host, AdsButtonName, panel.Transform, "button-green", AdsCaption, new Vector2(600f, 180f), new Vector2(0f, -265f));
        ads.SceneObject.AddComponent<UIAnimation>(a =>
        {
            a.animationType = UIAnimation.AnimationType.LocalScale;
            a.animationMode = WrapMode.Once;
            a.autoPlay = true;
            a.startVector3 = Vector3.Zero;
            a.targetVector3 = Vector3.One;
            a.animationCurveShow = new AnimationCurve(
                new Keyframe(0f, 0f),
                new Keyframe(AdsButtonGrowSeconds * 0.65f, 1.12f),
                new Keyframe(AdsButtonGrowSeconds, 1f));
        });

        var next = BigButton(host, UnlockNextButtonName, panel.Transform, "button-grey", UnlockNextCaption, new Vector2(380f, 120f), new Vector2(0f, -470f));
        next.GetComponentInChildren<Text>()!.Color = GreyInk;

        // Hidden from the start, so nothing of it flashes before the panel's own set-up hides it.
        show.SetActive(false);
        return holder.AddComponent<UnlockPanel>(p =>
        {
            p.showObj = show;
            p.unlockIcon = icon;
            p.mask = mask;
            p.adsBtn = ads;
            p.nextBtn = next;
            p.weathers = (string[])UnlockPictures.Clone();
        });
    }

    private static SceneObject Panel(EngineHost host, string name, Transform parent, Vector2 size)
    {
        var panel = UiParts.Centred(host, name, parent, size, new Vector2(0f, 40f));
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
        });
        return panel;
    }

    private static Image Picture(EngineHost host, string name, Transform parent, string sprite, Vector2 size, Vector2 offset) =>
        UiParts.Centred(host, name, parent, size, offset).AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    private static Text Label(EngineHost host, string name, Transform parent, string value, Vector2 size, Vector2 offset, float fontSize, Color colour) =>
        UiParts.AddText(UiParts.Centred(host, name, parent, size, offset), value, fontSize, colour, 24f);

    private static Button BigButton(EngineHost host, string name, Transform parent, string sprite, string caption, Vector2 size, Vector2 offset)
    {
        var obj = UiParts.Centred(host, name, parent, size, offset);
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Sliced = true;
        });
        var button = obj.AddComponent<Button>();

        // The caption keeps clear of the button's rounded rim and its lip at the bottom.
        var label = UiParts.Stretched(host, "Text", obj.Transform, Vector2.Zero, Vector2.One, 0f);
        label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-80f, -60f);
        label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 6f);
        label.AddComponent<Text>(t =>
        {
            t.Value = caption;
            t.FontSize = size.Y * 0.42f;
            t.Bold = true;
            t.BestFit = true;
            t.MinFontSize = 24f;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        return button;
    }
}
