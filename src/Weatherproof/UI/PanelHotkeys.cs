using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.UI;

/// <summary>
/// The desktop's keys for the play screen's panels: Esc closes the topmost open panel, or opens the settings
/// when none is open (the desktop's way to the gear); F1 opens or closes the debug panel. Keys are left alone while the player types in a field: there Esc ends the edit, not the panel.
/// </summary>
public class PanelHotkeys : Behaviour
{
    private readonly List<Entry> _panels = new();

    // Whether a field was being edited when the frame's updates last ran. The UI ends an edit on Esc before any
    // behaviour runs, so by the time this component sees that Esc the field has already let go.
    private bool _wasEditing;

    /// <summary>The panel F1 opens and closes.</summary>
    public GMPanel? debugPanel;

    /// <summary>
    /// Lets Esc close <paramref name="panel"/> (open while its object is active) by <paramref name="close"/>.
    /// Add panels in draw order, bottom first: Esc closes the last open one.
    /// </summary>
    public void AddPanel(SceneObject panel, Action close)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(close);
        _panels.Add(new Entry(panel, close));
    }

    /// <summary>Closes the topmost open panel; false when none is open.</summary>
    public bool CloseTopmost()
    {
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            var entry = _panels[i];
            if (entry.Panel.IsAlive && entry.Panel.ActiveInHierarchy)
            {
                entry.Close();
                return true;
            }
        }

        return false;
    }

    protected override void OnFrame()
    {
        var isEditing = Host.FindSystem<UiSystem>()?.FocusedInputField is not null;
        if (!isEditing && !_wasEditing)
        {
            var input = Host.Input;
            if (input.WasKeyPressed(Key.Escape))
            {
                if (!CloseTopmost() && GameManager.instance is { IsAlive: true } manager && manager.settingsUI is not null)
                {
                    manager.ShowSettings();
                }
            }
            else if (input.WasKeyPressed(Key.F1) && debugPanel is { IsAlive: true } panel)
            {
                if (panel.SceneObject.ActiveSelf)
                {
                    panel.HidePanel();
                }
                else
                {
                    panel.ShowPanel();
                }
            }
        }

        _wasEditing = isEditing;
    }

    private readonly record struct Entry(SceneObject Panel, Action Close);
}
