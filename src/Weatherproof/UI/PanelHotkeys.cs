using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.UI;

/// <summary>
/// The play scene's keyboard and gamepad, so every screen works without a mouse.
/// <list type="bullet">
/// <item>On the topmost open panel: Enter, Space or a pad's A presses the focused button (at first the panel's
/// default); Tab, Shift+Tab, the arrows and the D-pad move a visible focus between its buttons; Esc or B goes back
/// (closes the panel).</item>
/// <item>With no panel open: Esc pauses the run, or opens the settings when there is no run to pause; P or a pad's
/// Start pause (and resume from the pause panel); losing the focus or being minimised pauses.</item>
/// <item>Over an advertisement the keys close it where its close button is there, and reach nothing below it.</item>
/// <item>F1 opens or closes the debug panel.</item>
/// </list>
/// Keys are left alone while the player types in a field: there Esc and Enter end the edit, not the panel.
/// </summary>
public class PanelHotkeys : Behaviour
{
    /// <summary>How far (reference units) the focus ring stands out around the focused button.</summary>
    public const float FOCUS_RING_MARGIN = 20f;

    private readonly List<Entry> _panels = new();
    private readonly List<Button> _buttons = new();

    // Whether a field was being edited when the frame's updates last ran. The UI ends an edit on Esc before any
    // behaviour runs, so by the time this component sees that Esc the field has already let go.
    private bool _wasEditing;
    private bool _wasFocused = true;

    // The ring shows once the keys or the pad move the focus, and goes with the next press of the pointer.
    private bool _showsFocus;
    private int _top = -1;
    private Button? _focused;

    /// <summary>The panel F1 opens and closes.</summary>
    public GMPanel? debugPanel;

    /// <summary>The pause panel that Esc, P, a pad's Start and the loss of focus open.</summary>
    public PauseUI? pauseUI;

    /// <summary>The ring drawn around the focused button; it is moved onto whichever button has the focus.</summary>
    public SceneObject? focusRing;

    /// <summary>The button the keys would press now, if a panel is open.</summary>
    public Button? FocusedButton
    {
        get
        {
            var top = TopmostOpen();
            if (top < 0)
            {
                return null;
            }

            return (top == _top ? Usable(_focused) : null) ?? DefaultOf(_panels[top]);
        }
    }

    /// <summary>Whether a panel is open, so the keys and the pad's buttons work it and nothing else.</summary>
    public bool IsTakingKeys => TopmostOpen() >= 0;

    /// <summary>Whether the focus ring is on the screen.</summary>
    public bool IsFocusShown => focusRing is { ActiveSelf: true };

    /// <summary>
    /// Lets the keys work <paramref name="panel"/> (open while its object is active): <paramref name="close"/> is
    /// what Esc and B do there (none: they do nothing), <paramref name="defaultButton"/> what Enter and A press
    /// until the focus moves (none: its first button). <paramref name="showsFocus"/> false keeps the ring off a
    /// panel that is one big button. Add panels in draw order, bottom first: the last open one takes the keys.
    /// </summary>
    public void AddPanel(SceneObject panel, Action? close, Button? defaultButton = null, bool showsFocus = true)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panels.Add(new Entry(panel, close, defaultButton, showsFocus));
    }

    /// <summary>Moves the focus on the topmost open panel by <paramref name="step"/> buttons and shows it, as Tab does.</summary>
    public void StepFocus(int step)
    {
        var top = TopmostOpen();
        if (top < 0)
        {
            return;
        }

        if (top != _top)
        {
            _top = top;
            _focused = null;
        }

        _showsFocus = true;
        MoveFocus(_panels[top], step);
        PlaceRing();
    }

    /// <summary>Closes the topmost open panel; false when none is open or the topmost one cannot be closed.</summary>
    public bool CloseTopmost()
    {
        var top = TopmostOpen();
        if (top < 0 || _panels[top].Close is not { } close)
        {
            return false;
        }

        close();
        return true;
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (_wasFocused && !input.IsFocused)
        {
            pauseUI?.Pause("the window lost the focus");
        }

        _wasFocused = input.IsFocused;
        var isEditing = Host.FindSystem<UiSystem>()?.FocusedInputField is not null;
        if (!isEditing && !_wasEditing)
        {
            HandleKeys(input);
        }

        _wasEditing = isEditing;
        PlaceRing();
    }

    private void HandleKeys(InputState input)
    {
        if (input.WasMouseButtonPressed(MouseButton.Left) || input.TouchCount > 0)
        {
            _showsFocus = false;
        }

        if (HandleAdvertisement(input))
        {
            return;
        }

        var top = TopmostOpen();
        if (top != _top)
        {
            // A panel opened or closed: the focus starts again on the default of the one on top.
            _top = top;
            _focused = null;
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            // A panel without a way back keeps Esc to itself, as it does B. The start control is no such panel:
            // one big button over the whole screen, where Esc works as with nothing open.
            var isDialogOpen = top >= 0 && _panels[top].ShowsFocus;
            if (!CloseTopmost() && !isDialogOpen && !(pauseUI?.Pause("Esc") ?? false) && GameManager.instance is { IsAlive: true, settingsUI: not null } manager)
            {
                manager.ShowSettings();
            }
        }
        else if (input.WasPadButtonPressed(PadButton.B))
        {
            CloseTopmost();
        }
        else if (input.WasKeyPressed(Key.P) || input.WasPadButtonPressed(PadButton.Start))
        {
            TogglePause(top, input.WasKeyPressed(Key.P) ? "P" : "the pad's Start");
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
        else if (top >= 0)
        {
            Navigate(input, _panels[top]);
        }
    }

    private void TogglePause(int top, string why)
    {
        if (pauseUI is not { IsAlive: true } pause)
        {
            return;
        }

        if (pause.IsPaused)
        {
            // Only from the pause panel itself: over the settings the key waits for them to close.
            if (top >= 0 && ReferenceEquals(_panels[top].Panel, pause.SceneObject))
            {
                pause.Resume();
            }
        }
        else if (top < 0)
        {
            pause.Pause(why);
        }
    }

    private void Navigate(InputState input, Entry panel)
    {
        var step = 0;
        if (input.WasKeyPressed(Key.Tab))
        {
            step = IsShiftDown(input) ? -1 : 1;
        }
        else if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Left) || input.WasPadButtonPressed(PadButton.DpadUp) || input.WasPadButtonPressed(PadButton.DpadLeft))
        {
            step = -1;
        }
        else if (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Right) || input.WasPadButtonPressed(PadButton.DpadDown) || input.WasPadButtonPressed(PadButton.DpadRight))
        {
            step = 1;
        }

        if (step != 0)
        {
            StepFocus(step);
        }
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasPadButtonPressed(PadButton.A))
        {
            (Usable(_focused) ?? DefaultOf(panel))?.Submit();
        }
    }

    /// <summary>
    /// Shift held now, or pressed since the last frame: a quick Shift+Tab can come and go between two frames, and
    /// then only its press is left to see.
    /// </summary>
    private static bool IsShiftDown(InputState input) =>
        input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift)
        || input.WasKeyPressed(Key.LeftShift) || input.WasKeyPressed(Key.RightShift);

    private void MoveFocus(Entry panel, int step)
    {
        CollectButtons(panel.Panel.Transform);
        if (_buttons.Count == 0)
        {
            return;
        }

        var current = _buttons.IndexOf(Usable(_focused) ?? DefaultOf(panel)!);
        _focused = current < 0 ? _buttons[0] : _buttons[(current + step + _buttons.Count) % _buttons.Count];
    }

    /// <summary>An advertisement over the game takes the keys: back and press both close it where it can be closed.</summary>
    private bool HandleAdvertisement(InputState input)
    {
        if (Host.FindSystem<LocalAdNetwork>() is not { IsCoveringGame: true } network)
        {
            return false;
        }

        if (input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)
            || input.WasPadButtonPressed(PadButton.B) || input.WasPadButtonPressed(PadButton.A))
        {
            if (!network.CloseShownAd())
            {
                network.CloseBannerPanel();
            }
        }

        return true;
    }

    private void PlaceRing()
    {
        if (focusRing is not { IsAlive: true } ring)
        {
            return;
        }

        var target = _showsFocus && _top >= 0 && _top < _panels.Count && _panels[_top].ShowsFocus ? FocusedButton : null;
        if (target is null)
        {
            if (ring.ActiveSelf)
            {
                ring.SetActive(false);
            }

            return;
        }

        if (!ReferenceEquals(ring.Transform.Parent, target.Transform))
        {
            ring.Transform.SetParent(target.Transform, keepWorld: false);
        }

        if (!ring.ActiveSelf)
        {
            ring.SetActive(true);
        }
    }

    private int TopmostOpen()
    {
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            if (_panels[i].Panel is { IsAlive: true, ActiveInHierarchy: true })
            {
                return i;
            }
        }

        return -1;
    }

    private Button? DefaultOf(Entry panel)
    {
        if (Usable(panel.Default) is { } chosen && IsUnder(chosen.Transform, panel.Panel.Transform))
        {
            return chosen;
        }

        CollectButtons(panel.Panel.Transform);
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    /// <summary>The panel's buttons that can be pressed now, in the order they were built (top to bottom).</summary>
    private void CollectButtons(Transform root)
    {
        _buttons.Clear();
        AddButtons(root);
    }

    private void AddButtons(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (Usable(t.SceneObject.GetComponent<Button>()) is { } button)
        {
            _buttons.Add(button);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            AddButtons(t.GetChild(i));
        }
    }

    private static Button? Usable(Button? button) => button is { IsAlive: true } && button.IsInteractable() ? button : null;

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct Entry(SceneObject Panel, Action? Close, Button? Default, bool ShowsFocus);
}
