using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// Builds the settings screen: a dimmed backdrop and a rounded panel with its title, the sound and vibration
/// switches, the privacy and terms buttons and a close cross; and the gear button on the play screen that opens it.
/// </summary>
public static class SettingsBuilder
{
    public const string ScreenName = "Settings";
    public const string BackdropName = "SettingsMask";
    public const string GearName = "SettingsButton";
    public const string AudioSwitchName = "AudioSwitch";
    public const string HapticsSwitchName = "HapticsSwitch";
    public const string PrivacyButtonName = "PrivacyButton";
    public const string TermsButtonName = "TermsButton";
    public const string CloseButtonName = "Close";
    public const string VersionName = "Version";

    public const string Title = "Settings";
    public const string SoundCaption = "Sound";
    public const string VibrationCaption = "Vibration";
    public const string PrivacyCaption = "Privacy";
    public const string TermsCaption = "Terms";

    public const string PanelSprite = "panel";
    public const string TrackOnSprite = "switch-track-on";
    public const string TrackOffSprite = "switch-track-off";
    public const string KnobSprite = "switch-knob";
    public const string LinkButtonSprite = "button-blue";
    public const string CloseSprite = "cross";
    public const string GearSprite = "gear";

    public static readonly Vector2 PanelSize = new(880f, 1040f);

    /// <summary>The game's version as the settings screen's corner shows it.</summary>
    public static string VersionText => "v" + GameVersion.Number;

    /// <summary>The track is a little wider than the knob's travel (±53) plus the knob, so the knob stays inside it.</summary>
    public static readonly Vector2 TrackSize = new(210f, 110f);

    public static readonly Vector2 KnobSize = new(96f, 96f);

    private static readonly Color VersionInk = PanelParts.Ink with { A = 0.55f };

    public static readonly Vector2 GearSize = new(130f, 130f);

    /// <summary>The gear's centre from the screen's top-left corner.</summary>
    public static readonly Vector2 GearOffset = new(100f, -110f);

    /// <summary>
    /// Makes the backdrop and the screen (both inactive) as children of <paramref name="canvas"/>, in that order,
    /// and returns the screen's <see cref="SettingsUI"/> with every control bound to it.
    /// </summary>
    public static SettingsUI Build(EngineHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        SettingsUI? screen = null;
        host.Build(() =>
        {
            var mask = PanelParts.BuildBackdrop(host, BackdropName, canvas);

            var panel = UiParts.Centred(host, ScreenName, canvas, PanelSize, Vector2.Zero);
            panel.AddComponent<Image>(i =>
            {
                i.Sprite = PanelSprite;
                i.Sliced = true;
            });
            var ui = panel.AddComponent<SettingsUI>(s => s.bgMask = mask);
            screen = ui;

            var title = UiParts.Centred(host, "Title", panel.Transform, new Vector2(640f, 120f), new Vector2(0f, 400f));
            PanelParts.AddLabel(title, Title, 84f, PanelParts.Ink);

            ui.audioSwitch = BuildRow(host, panel.Transform, AudioSwitchName, SoundCaption, 210f, ui.ToggleAudio);
            ui.hapticsSwitch = BuildRow(host, panel.Transform, HapticsSwitchName, VibrationCaption, 40f, ui.ToggleHaptics);

            PanelParts.CaptionButton(host, PrivacyButtonName, panel.Transform, new Vector2(600f, 140f), new Vector2(0f, -170f), LinkButtonSprite, ui.PrivacyPolicyBtnOnClick, PrivacyCaption, 64f);
            PanelParts.CaptionButton(host, TermsButtonName, panel.Transform, new Vector2(600f, 140f), new Vector2(0f, -350f), LinkButtonSprite, ui.UserTermsBtnOnClick, TermsCaption, 64f);

            // Small and faint in the bottom-right corner: there for a player reporting a problem, not in anyone's way.
            var version = UiParts.Centred(host, VersionName, panel.Transform, new Vector2(260f, 56f), new Vector2((PanelSize.X / 2f) - 170f, -(PanelSize.Y / 2f) + 62f));
            PanelParts.AddLabel(version, VersionText, 36f, VersionInk, alignment: TextAlignment.MiddleRight);

            // On the panel's top-right corner, overlapping its rounded edge as close crosses do.
            var close = UiParts.Centred(host, CloseButtonName, panel.Transform, new Vector2(120f, 120f), new Vector2((PanelSize.X / 2f) - 50f, (PanelSize.Y / 2f) - 50f));
            PanelParts.AddButton(close, CloseSprite, ui.Hide);

            mask.SetActive(false);
            panel.SetActive(false);
        });

        return screen!;
    }

    /// <summary>The gear at the play screen's top-left corner; it opens the settings through the game manager, which taps first.</summary>
    public static Button BuildGearButton(EngineHost host, Transform canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(manager);
        Button? gear = null;
        host.Build(() =>
        {
            var obj = host.CreateObject(GearName, canvas);
            obj.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = new Vector2(0f, 1f);
                rt.AnchorMax = new Vector2(0f, 1f);
                rt.SizeDelta = GearSize;
                rt.AnchoredPosition = GearOffset;
            });
            gear = PanelParts.AddButton(obj, GearSprite, manager.ShowSettings);
        });

        return gear!;
    }

    /// <summary>One row: a caption on the left and a switch on the right that calls <paramref name="toggle"/> when clicked.</summary>
    private static Switch BuildRow(EngineHost host, Transform panel, string switchName, string caption, float y, Action toggle)
    {
        var label = UiParts.Centred(host, caption, panel, new Vector2(400f, 110f), new Vector2(-150f, y));
        PanelParts.AddLabel(label, caption, 64f, PanelParts.Ink, alignment: TextAlignment.MiddleLeft);

        var track = UiParts.Centred(host, switchName, panel, TrackSize, new Vector2(230f, y));
        track.AddComponent<Image>(i =>
        {
            i.Sprite = TrackOnSprite;
            i.Sliced = true;
        });
        track.AddComponent<Button>(b => b.OnClick.AddListener(toggle));

        // The word goes under the knob in the draw order; the switch moves it to the side the knob leaves free.
        var word = UiParts.Centred(host, "State", track.Transform, new Vector2(100f, 70f), new Vector2(Switch.OnWordPosition.X, Switch.OnWordPosition.Y));
        var wordLabel = PanelParts.AddLabel(word, Switch.ON_WORD, 44f, Switch.OnWordInk);

        var knob = host.CreateObject("Knob", track.Transform);
        knob.AddComponent<RectTransform>(rt => rt.SizeDelta = KnobSize);
        knob.Transform.LocalPosition = Switch.InitOnPosition;
        var knobImage = knob.AddComponent<Image>(i =>
        {
            i.Sprite = KnobSprite;
            i.RaycastTarget = false;
        });

        return track.AddComponent<Switch>(s =>
        {
            s.spOnBg = TrackOnSprite;
            s.spOffBg = TrackOffSprite;
            s.spOnIcon = KnobSprite;
            s.spOffIcon = KnobSprite;
            s.btnIcon = knobImage;
            s.stateLabel = wordLabel;
        });
    }
}
