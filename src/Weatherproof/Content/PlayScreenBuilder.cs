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
/// Builds the play screen on the screen canvas: the money counter (top right), the level label and, in its place
/// once the run starts, the progress bar (top centre), the tip line and the start guide (lower half, before the
/// run), the completion guide and a next button (hidden; scene bindings show them), and over the character the
/// tip board and the emoji bubble. Rounded white panels with dark ink, large bold text that shrinks to fit.
/// </summary>
public static class PlayScreenBuilder
{
    public const string RootName = "PlayUI";

    public const string StartTip = "Dress for the weather!";

    public const string GuideCaption = "Drag to steer";

    /// <summary>How far the start guide's hand sweeps to each side, in reference units.</summary>
    public const float GuideSweep = 230f;

    private static readonly Color Ink = Hex("#2E3458");
    private static readonly Color Orange = Hex("#FF9A3C");
    private static readonly Color NextBlue = Hex("#6FA8F0");
    private static readonly Color Fill = Hex("#FFB443");

    /// <summary>
    /// Builds the screen under <paramref name="canvas"/>, the tip board and emoji bubble floating over
    /// <paramref name="character"/>, and returns its <see cref="PlayUI"/>. <paramref name="manager"/> answers the next button.
    /// </summary>
    public static PlayUI Build(EngineHost host, Transform canvas, Transform character, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(manager);
        PlayUI? screen = null;
        host.Build(() =>
        {
            var root = UiParts.Stretched(host, RootName, canvas, Vector2.Zero, Vector2.One);
            var hud = root.AddComponent<CanvasGroup>();

            var (coinText, moneyIcon, coinAnimation) = BuildMoneyCounter(host, root.Transform);
            var (levelBack, levelText) = BuildLevelLabel(host, root.Transform);
            var progress = BuildProgressBar(host, root.Transform);
            var (tipBack, tipText) = BuildTip(host, root.Transform);
            var guide = BuildStartGuide(host, root.Transform);
            var completeGuide = BuildCompleteGuide(host, root.Transform);
            var next = BuildNextButton(host, root.Transform, manager);
            var tipBoard = TipBoardBuilder.Build(host, root.Transform, character, out var boardGroup);
            var emoji = EmojiBuilder.Build(host, root.Transform, character);

            screen = root.AddComponent<PlayUI>(ui =>
            {
                ui.tipText = tipText;
                ui.coinText = coinText;
                ui.levelText = levelText;
                ui.moneyIcon = moneyIcon;
                ui.nextButton = next;
                ui.coinTextAnim = coinAnimation;
                ui.m_objCompleteGuide = completeGuide;
                ui.guide = guide;
                ui.levelbg = levelBack;
                ui.tipBg = tipBack;
                ui.m_progress = progress;
                ui.m_tipBoard = tipBoard;
                ui.m_emojiPanel = emoji;
                ui.groups = [hud, boardGroup];
            });
        });
        return screen!;
    }

    /// <summary>A white pill with the coin and the count; the pop scales its content, which is the animated bone.</summary>
    private static (Text Text, Image Icon, Animator Animation) BuildMoneyCounter(EngineHost host, Transform root)
    {
        var size = new Vector2(330f, 124f);
        var counter = Anchored(host, "MoneyCounter", root, new Vector2(1f, 1f), size, new Vector2(-36f - (size.X * 0.5f), -44f - (size.Y * 0.5f)));

        // A plain container the size of the counter, so the pop swells about the counter's centre.
        var content = host.CreateObject(CoinCounterAnimation.Bone, counter.Transform);
        Sliced(UiParts.Stretched(host, "Back", content.Transform, Vector2.Zero, Vector2.One), "panel", Color.White, 44f);
        var icon = UiParts.Centred(host, "MoneyIcon", content.Transform, new Vector2(100f, 100f), new Vector2((-size.X * 0.5f) + 66f, 3f));
        var iconImage = Picture(icon, "coin");
        var label = UiParts.Stretched(host, "CoinText", content.Transform, Vector2.Zero, Vector2.One);
        label.GetComponent<RectTransform>()!.OffsetMin = new Vector2(124f, 14f);
        label.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-28f, -18f);
        var text = Label(label, "0", 66f, Ink);

        var animation = content.AddComponent<Animator>(a =>
        {
            a.Controller = CoinCounterAnimation.Create();
            a.Enabled = false;
        });
        animation.Bind(CoinCounterAnimation.Bone, content.Transform);
        return (text, iconImage, animation);
    }

    private static (SceneObject Back, Text Text) BuildLevelLabel(EngineHost host, Transform root)
    {
        var back = Anchored(host, "LevelBg", root, new Vector2(0.5f, 1f), new Vector2(420f, 124f), new Vector2(0f, -250f));
        Sliced(back, "panel", Color.White, 44f);
        var label = UiParts.Stretched(host, "LevelText", back.Transform, Vector2.Zero, Vector2.One);
        label.GetComponent<RectTransform>()!.OffsetMin = new Vector2(30f, 16f);
        label.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-30f, -18f);
        var text = Label(label, PlayUI.LEVEL_PREFIX + "1", 70f, Ink);
        return (back, text);
    }

    /// <summary>A rounded bar between two badges, the current level on the left and the next on the right; hidden until the run.</summary>
    private static Progress BuildProgressBar(EngineHost host, Transform root)
    {
        var bar = Anchored(host, "Progress", root, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -250f));
        var track = UiParts.Centred(host, "Track", bar.Transform, new Vector2(580f, 50f), Vector2.Zero);
        Sliced(track, "bar-back", Color.White, 0f);
        var fill = UiParts.Stretched(host, "Fill", track.Transform, Vector2.Zero, Vector2.One, inset: 8f);
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-fill";
            i.Sliced = true;
            i.Color = Fill;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var left = Badge(host, bar.Transform, "LevelNow", -320f, Orange);
        var right = Badge(host, bar.Transform, "LevelNext", 320f, NextBlue);
        var progress = bar.AddComponent<Progress>(p =>
        {
            p.playerProgress = fillImage;
            p.m_textLeft = left;
            p.m_textRight = right;
        });
        bar.SetActive(false);
        return progress;
    }

    private static Text Badge(EngineHost host, Transform bar, string name, float x, Color color)
    {
        var badge = UiParts.Centred(host, name, bar, new Vector2(116f, 116f), new Vector2(x, 0f));
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = color;
            i.RaycastTarget = false;
        });
        var ring = UiParts.Stretched(host, "Ring", badge.Transform, Vector2.Zero, Vector2.One);
        ring.AddComponent<Image>(i =>
        {
            i.Sprite = "ring";
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        var number = UiParts.Stretched(host, "Number", badge.Transform, Vector2.Zero, Vector2.One, inset: 20f);
        return Label(number, "1", 56f, Color.White);
    }

    private static (SceneObject Back, Text Text) BuildTip(EngineHost host, Transform root)
    {
        var back = Anchored(host, "TipBg", root, new Vector2(0.5f, 0.775f), new Vector2(820f, 136f), Vector2.Zero);
        Sliced(back, "panel", Color.White, 48f);
        var label = UiParts.Stretched(host, "TipText", back.Transform, Vector2.Zero, Vector2.One);
        label.GetComponent<RectTransform>()!.OffsetMin = new Vector2(44f, 22f);
        label.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-44f, -24f);
        var text = Label(label, StartTip, 54f, Ink);
        return (back, text);
    }

    /// <summary>"Drag to steer" over a path that a hand sweeps along, left and right.</summary>
    private static SceneObject BuildStartGuide(EngineHost host, Transform root)
    {
        // Between the character's feet and the banner strip along the bottom.
        var guide = Anchored(host, "Guide", root, new Vector2(0.5f, 0.185f), new Vector2(760f, 280f), Vector2.Zero);
        var caption = UiParts.Centred(host, "Caption", guide.Transform, new Vector2(640f, 90f), new Vector2(0f, 84f));
        Label(caption, GuideCaption, 68f, Ink);

        var path = UiParts.Centred(host, "Path", guide.Transform, new Vector2((GuideSweep * 2f) + 60f, 30f), new Vector2(0f, -10f));
        Sliced(path, "bar-back", new Color(1f, 1f, 1f, 0.85f), 0f);
        for (var side = -1; side <= 1; side += 2)
        {
            var end = UiParts.Centred(host, side < 0 ? "EndLeft" : "EndRight", guide.Transform, new Vector2(44f, 44f), new Vector2(side * GuideSweep, -10f));
            end.AddComponent<Image>(i =>
            {
                i.Sprite = "circle";
                i.Color = Orange;
                i.RaycastTarget = false;
            });
        }

        // The swing is a plain container the animation moves; the hand sits in it with its fingertip on the path.
        var swing = host.CreateObject("HandSwing", guide.Transform);
        swing.AddComponent<UIAnimation>(a =>
        {
            a.animationType = UIAnimation.AnimationType.LocalPosition;
            a.animationMode = WrapMode.Loop;
            a.startVector3 = Vector3.Zero;
            a.targetVector3 = new Vector3(GuideSweep, 0f, 0f);
            a.animationCurveShow = new AnimationCurve(
                new Keyframe(0f, 0f),
                new Keyframe(0.55f, 1f),
                new Keyframe(1.65f, -1f),
                new Keyframe(2.2f, 0f));
        });
        var hand = UiParts.Centred(host, "Hand", swing.Transform, new Vector2(190f, 190f), new Vector2(13f, -10f - 60f));
        Picture(hand, "hand");
        return guide;
    }

    /// <summary>Hidden; a scene binding shows it. Each tap flashes the hand at a new spot.</summary>
    private static SceneObject BuildCompleteGuide(EngineHost host, Transform root)
    {
        var holder = UiParts.Stretched(host, "CompleteGuide", root, Vector2.Zero, Vector2.One);
        var tapArea = UiParts.Stretched(host, "TapArea", holder.Transform, Vector2.Zero, Vector2.One);
        tapArea.AddComponent<Image>(i => i.Color = Color.Clear);
        var button = tapArea.AddComponent<Button>(b => b.PressedScale = 1f);
        var anchor = Anchored(host, "GuideAnchor", holder.Transform, new Vector2(0.5f, 0.45f), Vector2.Zero, Vector2.Zero);
        var hand = UiParts.Centred(host, "GuideHand", anchor.Transform, new Vector2(170f, 170f), Vector2.Zero);
        Picture(hand, "hand");
        var guide = hand.AddComponent<CompleteGuide>();
        button.OnClick.AddListener(guide.ClickShow);
        holder.SetActive(false);
        return holder;
    }

    private static Button BuildNextButton(EngineHost host, Transform root, GameManager manager)
    {
        var obj = Anchored(host, "NextButton", root, new Vector2(0.5f, 0.2f), new Vector2(440f, 150f), Vector2.Zero);
        var image = obj.AddComponent<Image>(i =>
        {
            i.Sprite = "button-green";
            i.Sliced = true;
        });
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.PressedScale = 0.94f;
        });
        button.OnClick.AddListener(manager.NextLevel);
        var label = UiParts.Stretched(host, "Label", obj.Transform, Vector2.Zero, Vector2.One);
        label.GetComponent<RectTransform>()!.OffsetMin = new Vector2(40f, 30f);
        label.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-40f, -24f);
        Label(label, "Next", 72f, Color.White);
        obj.SetActive(false);
        return button;
    }

    /// <summary>An element of <paramref name="size"/> pinned to one point of the screen, its centre <paramref name="offset"/> from that point.</summary>
    private static SceneObject Anchored(EngineHost host, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.SizeDelta = size;
            rt.AnchoredPosition = offset;
        });
        return obj;
    }

    private static Image Sliced(SceneObject obj, string sprite, Color color, float border) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Sliced = true;
            i.SliceBorder = border;
            i.Color = color;

            // Decoration only: a press here is a drag of the run, not a tap on the display.
            i.RaycastTarget = false;
        });

    private static Image Picture(SceneObject obj, string sprite) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    private static Text Label(SceneObject obj, string value, float size, Color color) =>
        UiParts.AddText(obj, value, size, color, MathF.Round(size * 0.45f));

    private static Color Hex(string hex) => G.Color16ToColor(hex);
}
