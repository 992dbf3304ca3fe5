using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// The play screen's panels: the gear that opens the settings screen, the corner control that opens the debug
/// panel, the pause panel, the settings screen and the debug panel, and the keys that work them (see
/// <see cref="PanelHotkeys"/>).
/// </summary>
public static class PlayPanels
{
    public const string FocusRingName = "FocusRing";
    public const string FocusRingSprite = "focus-ring";

    /// <summary>
    /// Builds everything on <paramref name="canvas"/> in draw order (gear and corner control, settings screen,
    /// debug panel) and hands the settings screen to <paramref name="manager"/>. Build it after the rest of the
    /// play screen, so the panels draw over it and the gear stays reachable over the start control.
    /// </summary>
    public static GMPanel Build(EngineHost host, Transform canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(manager);
        GMPanel? debug = null;
        host.Build(() =>
        {
            var gear = SettingsBuilder.BuildGearButton(host, canvas, manager);

            // Under the settings screen, which its settings button opens over it.
            var pause = PauseBuilder.Build(host, canvas, out var resume);
            manager.pauseUI = pause;
            var settings = SettingsBuilder.Build(host, canvas);
            manager.settingsUI = settings;
            debug = DebugPanelBuilder.Build(host, canvas);

            // Beside the gear, under both panels: the settings backdrop covers it like the rest of the screen.
            var corner = DebugPanelBuilder.BuildCornerControl(host, canvas, debug);
            corner.Transform.SetSiblingIndex(gear.Transform.GetSiblingIndex() + 1);

            // The play scene registers its start control and result panels first, so they sit below these.
            var keys = canvas.SceneObject.GetComponent<PanelHotkeys>() ?? canvas.SceneObject.AddComponent<PanelHotkeys>();
            keys.debugPanel = debug;
            keys.pauseUI = pause;
            keys.focusRing = BuildFocusRing(host, canvas);
            keys.AddPanel(pause.SceneObject, pause.Resume, resume);
            keys.AddPanel(settings.SceneObject, settings.Hide, ButtonNamed(settings.Transform, SettingsBuilder.CloseButtonName));
            keys.AddPanel(debug.SceneObject, debug.HidePanel, ButtonNamed(debug.Transform, DebugPanelBuilder.CloseButtonName));
        });

        return debug!;
    }

    private static Button? ButtonNamed(Transform panel, string name) => panel.Find(name)?.SceneObject.GetComponent<Button>();

    /// <summary>The ring the keys put around the focused button: it stretches over its button, a little larger.</summary>
    private static SceneObject BuildFocusRing(EngineHost host, Transform canvas)
    {
        var ring = UiParts.Stretched(host, FocusRingName, canvas, Vector2.Zero, Vector2.One, -PanelHotkeys.FOCUS_RING_MARGIN);
        ring.AddComponent<Image>(i =>
        {
            i.Sprite = FocusRingSprite;
            i.Sliced = true;
            i.RaycastTarget = false;
        });
        ring.SetActive(false);
        return ring;
    }
}
