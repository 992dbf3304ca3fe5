using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// The play screen's panels: the gear that opens the settings screen, the corner control that opens the debug
/// panel, both panels, and the keys (Esc closes the topmost open panel, F1 opens or closes the debug panel).
/// </summary>
public static class PlayPanels
{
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
            var settings = SettingsBuilder.Build(host, canvas);
            manager.settingsUI = settings;
            debug = DebugPanelBuilder.Build(host, canvas);

            // Beside the gear, under both panels: the settings backdrop covers it like the rest of the screen.
            var corner = DebugPanelBuilder.BuildCornerControl(host, canvas, debug);
            corner.Transform.SetSiblingIndex(gear.Transform.GetSiblingIndex() + 1);

            var keys = canvas.SceneObject.AddComponent<PanelHotkeys>(k => k.debugPanel = debug);
            keys.AddPanel(settings.SceneObject, settings.Hide);
            keys.AddPanel(debug.SceneObject, debug.HidePanel);
        });

        return debug!;
    }
}
