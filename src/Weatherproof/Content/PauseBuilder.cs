/*
 * Lays out the pause panel under a canvas and wires its buttons to the PauseUI component placed on
 * that panel. Build makes the backdrop first and the panel as a later sibling, then adds PauseUI
 * before the buttons, because their click handlers are that component's methods. PlayPanels calls
 * it ahead of the settings screen, then registers the returned component and resume button with
 * the hotkeys.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// Builds the pause panel: a dimmed backdrop and a rounded panel with its title and three big buttons, resume
/// (the panel's default), the settings and retrying the level.
/// </summary>
public static class PauseBuilder
{
    public const string PanelName = "Pause";
    public const string BackdropName = "PauseMask";
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "PauseSettingsButton";
    public const string RetryButtonName = "PauseRetryButton";

    public const string ResumeCaption = "Resume";
    public const string SettingsCaption = "Settings";
    public const string RetryCaption = "Retry level";

    public static readonly Vector2 PanelSize = new(820f, 900f);

    private static readonly Vector2 ButtonSize = new(600f, 160f);

    /// <summary>Makes the backdrop and the panel (both inactive) under <paramref name="canvas"/>, in that order.</summary>
    public static PauseUI Build(EngineHost host, Transform canvas, out Button resume)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        PauseUI? pause = null;
        // A lambda cannot capture an out parameter, so the button travels through this local; the
        // reads after the call rely on host.Build having run the callback by then.
        Button? resumeButton = null;
        host.Build(() =>
        {
            var mask = PanelParts.BuildBackdrop(host, BackdropName, canvas);
            var panel = UiParts.Centred(host, PanelName, canvas, PanelSize, Vector2.Zero);
            panel.AddComponent<Image>(i =>
            {
                i.Sprite = SettingsBuilder.PanelSprite;
                i.Sliced = true;
            });
            var ui = panel.AddComponent<PauseUI>(p => p.bgMask = mask);
            pause = ui;

            var title = UiParts.Centred(host, "Title", panel.Transform, new Vector2(640f, 130f), new Vector2(0f, 310f));
            PanelParts.AddLabel(title, PauseUI.TITLE, 92f, PanelParts.Ink);

            // Offsets count from the panel's centre in steps of 190, so 160-high buttons leave
            // gaps of 30; the last one ends at -270 - 80 = -350, within the panel's lower edge at
            // -450.
            resumeButton = PanelParts.CaptionButton(host, ResumeButtonName, panel.Transform, ButtonSize, new Vector2(0f, 110f), "button-green", ui.Resume, ResumeCaption, 70f);
            PanelParts.CaptionButton(host, SettingsButtonName, panel.Transform, ButtonSize, new Vector2(0f, -80f), SettingsBuilder.LinkButtonSprite, ui.ShowSettings, SettingsCaption, 64f);
            PanelParts.CaptionButton(host, RetryButtonName, panel.Transform, ButtonSize, new Vector2(0f, -270f), "button-orange", ui.RetryLevel, RetryCaption, 64f);

            // The backdrop is the panel's sibling, not its child, so hiding the panel alone would
            // leave it taking taps.
            mask.SetActive(false);
            panel.SetActive(false);
        });

        resume = resumeButton!;
        return pause!;
    }
}
