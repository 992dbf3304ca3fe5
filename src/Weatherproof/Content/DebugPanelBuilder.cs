/*
 * Lays out a developer panel and the corner button that opens it, and wires their controls to a
 * GMPanel. Build adds the GMPanel to the panel object first, then creates the controls with that
 * panel's methods as their handlers and stores the sliders, texts, fields and images it works with
 * in its fields. BuildCornerControl takes a finished panel, so Build has to run before it. The
 * private helpers make the repeated shapes: a slider between two step buttons, a label, a number
 * field. Offsets inside the panel are measured from its centre, with Y pointing up.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// Builds the developer panel: the level slider with its − and + buttons and the jump button, the speed and ratio
/// controls, the two fever fields, the two camera-type buttons, the display switch and a close cross; and the
/// small corner control on the play screen that opens it. All its texts use the face that covers Chinese.
/// </summary>
public static class DebugPanelBuilder
{
    /// <summary>
    /// These names go on the scene objects. Build hands the panel direct references and looks
    /// nothing up by name, so a rename matters only to code that searches the scene for an object.
    /// </summary>
    public const string PanelName = "GMPanel";
    public const string CornerControlName = "GMButton";
    public const string LevelSliderName = "LevelSlider";
    public const string LevelDownName = "LevelDown";
    public const string LevelUpName = "LevelUp";
    public const string JumpButtonName = "JumpButton";
    public const string SpeedSliderName = "SpeedSlider";
    public const string SpeedDownName = "SpeedDown";
    public const string SpeedUpName = "SpeedUp";
    public const string RatioSliderName = "RatioSlider";
    public const string RatioDownName = "RatioDown";
    public const string RatioUpName = "RatioUp";
    public const string FeverMaxName = "FeverMax";
    public const string FeverDurationName = "FeverDuration";
    public const string FirstCameraName = "Camera1";
    public const string SecondCameraName = "Camera2";
    public const string DisplaySwitchName = "ShowHideUI";
    public const string CloseButtonName = "Close";

    public const string Title = "GM";
    public const string SpeedCaption = "Speed";
    public const string RatioCaption = "Ratio";
    public const string FeverMaxCaption = "Fever max";
    public const string FeverDurationCaption = "Fever time";
    public const string FirstCameraCaption = "Camera 1";
    public const string SecondCameraCaption = "Camera 2";

    public const string CornerSprite = "ring";

    /// <summary>
    /// Controls have to stay within half of this, 480 by 750, from the centre. Only the close cross
    /// is placed from PanelSize itself; the other offsets are fixed numbers to be adjusted by hand
    /// when the size changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(960f, 1500f);

    /// <summary>
    /// With CornerOffset at 70 from the left and 70 above the tallest banner, the half size of 48
    /// leaves a gap of 22 units on both sides. A control larger than 140 would reach into the
    /// banner.
    /// </summary>
    public static readonly Vector2 CornerSize = new(96f, 96f);

    /// <summary>
    /// The corner control's centre from the screen's bottom-left corner: out of the way of play, easy to find, and
    /// above the tallest banner, which draws over the play screen and would take the tap.
    /// </summary>
    public static readonly Vector2 CornerOffset = new(70f, BannerSize.MaxHeight + 70f);

    private static readonly Color CameraInk = G.Color16ToColor("#14182B");

    /// <summary>
    /// These three values fit together: the slider reaches 280 from the middle, and a step button
    /// at 380 with a width of 120 covers 320 to 440. That leaves 40 units between slider and button
    /// and 40 more to the panel's edge at 480.
    /// </summary>
    private const float SliderWidth = 560f;
    private const float StepX = 380f;
    private static readonly Vector2 StepButtonSize = new(120f, 110f);

    /// <summary>Makes the panel (inactive) as a child of <paramref name="canvas"/> and returns its <see cref="GMPanel"/> with every control bound.</summary>
    public static GMPanel Build(EngineHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        // The build callback returns nothing, so the panel is carried out through this local. The
        // non-null return at the end relies on host.Build having run the callback by the time it
        // returns.
        GMPanel? result = null;
        host.Build(() =>
        {
            var obj = UiParts.Centred(host, PanelName, canvas, PanelSize, Vector2.Zero);
            obj.AddComponent<Image>(i =>
            {
                i.Sprite = SettingsBuilder.PanelSprite;
                i.Sliced = true;
            });
            // Added before any control, because the handlers passed below are methods of this very
            // instance.
            var panel = obj.AddComponent<GMPanel>();
            result = panel;
            var root = obj.Transform;

            Label(host, root, "Title", Title, new Vector2(400f, 110f), new Vector2(0f, 650f), 72f);

            // The handlers are bound to the panel, not to its currentSlider field, so they can be
            // passed before the field is set. The field is filled as soon as StepRow returns, and
            // a slide after that finds it in place.
            panel.currentSlider = StepRow(host, root, 520f, LevelSliderName, LevelDownName, LevelUpName, panel.SlierUpdate, panel.ReduceLevelBtn, panel.AddLevelBtn);
            // The panel keeps the caption's Text rather than the button, which lets it rewrite the
            // level shown after the fixed wording. The caption starts at level 1.
            panel.stipLevelText = Caption(PanelParts.CaptionButton(host, JumpButtonName, root, new Vector2(560f, 120f), new Vector2(0f, 380f), "button-green", panel.StipLevelBtnOnClick, GMPanel.STIP_LEVEL_CAPTION + "1", 56f, FontFace.Cjk));

            // Speed and ratio share one layout: the texts sit 100 units above their slider, here
            // 250 over 150. The name's box starts at -420 and the value's box ends at 420, so the
            // aligned texts keep equal margins.
            Label(host, root, "SpeedLabel", SpeedCaption, new Vector2(400f, 80f), new Vector2(-220f, 250f), 48f, TextAlignment.MiddleLeft);
            panel.speedText = Label(host, root, "SpeedValue", "0", new Vector2(300f, 80f), new Vector2(270f, 250f), 48f, TextAlignment.MiddleRight);
            panel.speedSlider = StepRow(host, root, 150f, SpeedSliderName, SpeedDownName, SpeedUpName, panel.SpeedSliderUpdate, panel.ReduceSpeedBtn, panel.AddSpeedBtn);

            Label(host, root, "RatioLabel", RatioCaption, new Vector2(400f, 80f), new Vector2(-220f, 20f), 48f, TextAlignment.MiddleLeft);
            panel.ratioText = Label(host, root, "RatioValue", "0", new Vector2(300f, 80f), new Vector2(270f, 20f), 48f, TextAlignment.MiddleRight);
            panel.ratioSlider = StepRow(host, root, -80f, RatioSliderName, RatioDownName, RatioUpName, panel.RatioSliderUpdate, panel.ReduceRatioBtn, panel.AddRatioBtn);

            Label(host, root, "FeverMaxLabel", FeverMaxCaption, new Vector2(380f, 70f), new Vector2(-210f, -210f), 44f);
            Label(host, root, "FeverDurationLabel", FeverDurationCaption, new Vector2(380f, 70f), new Vector2(210f, -210f), 44f);
            // The two columns are centred at -210 and 210. Fields 360 wide end 30 units short of
            // the middle, so they stay 60 apart.
            panel.feverBombs = Field(host, root, FeverMaxName, new Vector2(-210f, -300f), panel.UpdateFeverBombs);
            panel.feverDuration = Field(host, root, FeverDurationName, new Vector2(210f, -300f), panel.UpdateFeverDuration);

            // Camera types count from 1 in ChangeCamera, while the image array below counts from
            // 0: type 1 belongs to index 0 and type 2 to index 1. Keep both in the same order when
            // adding a type.
            var first = PanelParts.CaptionButton(host, FirstCameraName, root, new Vector2(380f, 110f), new Vector2(-210f, -450f), "button-grey", () => panel.ChangeCamera(1), FirstCameraCaption, 48f, FontFace.Cjk);
            var second = PanelParts.CaptionButton(host, SecondCameraName, root, new Vector2(380f, 110f), new Vector2(210f, -450f), "button-grey", () => panel.ChangeCamera(2), SecondCameraCaption, 48f, FontFace.Cjk);
            // Near-black reads on the light button and on the red one of the selected type.
            Caption(first).Color = CameraInk;
            Caption(second).Color = CameraInk;
            panel.cameraChangeBtnsImg = new[] { first.GetComponent<Image>()!, second.GetComponent<Image>()! };

            panel.showHideUIBtnText = Caption(PanelParts.CaptionButton(host, DisplaySwitchName, root, new Vector2(560f, 120f), new Vector2(0f, -610f), "button-orange", panel.ShowOrHideUI, GMPanel.HIDE_UI_CAPTION, 56f, FontFace.Cjk));

            // The centre lies 50 units in from the top right corner, at 430 by 700. With a half
            // size of 60 the cross sticks out 10 units past both edges.
            var close = UiParts.Centred(host, CloseButtonName, root, new Vector2(120f, 120f), new Vector2((PanelSize.X / 2f) - 50f, (PanelSize.Y / 2f) - 50f));
            PanelParts.AddButton(close, SettingsBuilder.CloseSprite, panel.HidePanel);

            // Hidden last, once every control is bound. The panel then stays out of sight until it
            // is shown, for instance through the corner control.
            obj.SetActive(false);
        });

        return result!;
    }

    /// <summary>A small, faint ring in the play screen's bottom-left corner that opens <paramref name="panel"/>.</summary>
    public static Button BuildCornerControl(EngineHost host, Transform canvas, GMPanel panel)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(panel);
        Button? button = null;
        host.Build(() =>
        {
            // This object gets its own rectangle instead of going through UiParts.Centred, since
            // it has to hang on the screen's corner and not on its middle.
            var obj = host.CreateObject(CornerControlName, canvas);
            obj.AddComponent<RectTransform>(rt =>
            {
                // Both anchors on the same point keep the size fixed at CornerSize and make the
                // offset count from the bottom-left corner, whatever the screen's size.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.Zero;
                rt.SizeDelta = CornerSize;
                rt.AnchoredPosition = CornerOffset;
            });
            button = PanelParts.AddButton(obj, CornerSprite, panel.ShowPanel);
            // AddButton has to come first, as it supplies the Image tinted here. White leaves the
            // sprite's own colours alone, and the alpha of 0.45 makes it faint.
            obj.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.45f);
        });

        return button!;
    }

    /// <summary>
    /// Takes the first Text found under the button, so it suits only buttons made with a caption;
    /// one without a Text would give null despite the non-null return type.
    /// </summary>
    private static Text Caption(Button button) => button.SceneObject.GetComponentInChildren<Text>()!;

    private static Text Label(EngineHost host, Transform parent, string name, string value, Vector2 size, Vector2 offset, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = UiParts.Centred(host, name, parent, size, offset);
        return PanelParts.AddLabel(obj, value, fontSize, PanelParts.Ink, FontFace.Cjk, alignment);
    }

    /// <summary>A − button, a slider bound to <paramref name="onSlide"/> and a + button, side by side at height <paramref name="y"/>.</summary>
    private static Slider StepRow(EngineHost host, Transform parent, float y, string sliderName, string downName, string upName, Action onSlide, Action onDown, Action onUp)
    {
        // The step buttons get their handlers directly and know nothing of the slider between
        // them. Moving the slider after a step is up to the panel's methods.
        PanelParts.CaptionButton(host, downName, parent, StepButtonSize, new Vector2(-StepX, y), "button-blue", onDown, "-", 64f, FontFace.Cjk);
        PanelParts.CaptionButton(host, upName, parent, StepButtonSize, new Vector2(StepX, y), "button-blue", onUp, "+", 64f, FontFace.Cjk);

        var obj = UiParts.Centred(host, sliderName, parent, new Vector2(SliderWidth, 64f), new Vector2(0f, y));
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-back";
            i.Sliced = true;
        });

        // Fill and knob ignore raycasts, so a press on them is left to the track image beneath,
        // whose object carries the Slider.
        var fill = UiParts.Stretched(host, "Fill", obj.Transform, Vector2.Zero, Vector2.One, 8f);
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-fill";
            i.Sliced = true;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });

        var handle = host.CreateObject("Handle", obj.Transform);
        var handleRect = handle.AddComponent<RectTransform>(rt =>
        {
            // Anchored to the middle of the track's left end, where the value is 0. At 84 units
            // the knob stands out 10 above and 10 below the 64-unit track.
            rt.AnchorMin = new Vector2(0f, 0.5f);
            rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(84f, 84f);
        });
        handle.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-knob";
            i.RaycastTarget = false;
        });

        var slider = obj.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.FillImage = fillImage;
            s.Handle = handleRect;
        });
        // The listener is added after the range is set, so this setup cannot call the panel. The
        // new value is dropped, which means onSlide has to read it from the slider the panel
        // holds.
        slider.OnValueChanged.AddListener(_ => onSlide());
        return slider;
    }

    /// <summary>A one-line entry showing a number; editing it reaches <paramref name="onEndEdit"/>, which changes nothing.</summary>
    private static InputField Field(EngineHost host, Transform parent, string name, Vector2 offset, Action onEndEdit)
    {
        var obj = UiParts.Centred(host, name, parent, new Vector2(360f, 100f), offset);
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-back";
            i.Sliced = true;
        });
        // Light digits on the dark well of the field.
        var text = PanelParts.AddInsetLabel(host, "Text", obj.Transform, string.Empty, 52f, Color.White, FontFace.Cjk, inset: 18f);
        // The InputField shows its content through this label, so the label must exist first.
        // Entries are limited to 12 characters; nothing here restricts them to digits.
        var field = obj.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.CharacterLimit = 12;
        });
        field.OnEndEdit.AddListener(_ => onEndEdit());
        return field;
    }
}
