using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// A control that takes the pointer: <see cref="Button"/>, <see cref="Slider"/>, <see cref="Toggle"/>,
/// <see cref="InputField"/>. A pointer that goes down on a graphic reaches the nearest control on that object or
/// above it; the topmost graphic under the pointer decides, so a panel over a button shields it.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _targetGraphic;
    private float _pressedScale = 1f;
    private int _pressCount;
    private bool _isPointerInside = true;

    /// <summary>False leaves the control visible in its disabled tint and deaf to the pointer (it still shields what is below).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; by default the graphic on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => SetForLayout(ref _targetGraphic, value);
    }

    public Color NormalTint { get; set; } = Color.White;

    /// <summary>Under the mouse, not pressed.</summary>
    public Color HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn scale of the control and everything on it while pressed (about its pivot; hit tests ignore it).</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set => SetForLayout(ref _pressedScale, value);
    }

    /// <summary>
    /// Whether a drag that ends over this control still clicks it. Off by default, so a steering drag presses
    /// nothing; for a control that covers the screen and is only there to be touched, a drag is a touch too.
    /// </summary>
    public bool IsClickedByDrag { get; set; }

    /// <summary>A pointer went down on this control and has not come up yet.</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>The mouse is over this control.</summary>
    public bool IsHighlighted { get; internal set; }

    internal int PressCount
    {
        get => _pressCount;
        set => SetForLayout(ref _pressCount, value);
    }

    /// <summary>Whether the pointer holding this control is still over it; the pressed look shows only then.</summary>
    internal bool IsPointerInside
    {
        get => _isPointerInside;
        set => SetForLayout(ref _isPointerInside, value);
    }

    internal int NodeIndex { get; set; }

    internal int NodeStamp { get; set; }

    internal bool ShowsPressed => IsPressed && IsPointerInside;

    /// <summary>Enabled, on an active object, <see cref="Interactable"/>, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true })
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>Does what a click does (the keyboard's or a gamepad's press), when the control is interactable.</summary>
    /// <returns>False when the control is not interactable and nothing happened.</returns>
    public bool Submit()
    {
        if (!IsInteractable())
        {
            return false;
        }

        Click(Host.GetSystem<UiSystem>());
        return true;
    }

    internal Color CurrentTint(bool isInteractable)
    {
        if (!isInteractable)
        {
            return DisabledTint;
        }

        if (ShowsPressed)
        {
            return PressedTint;
        }

        return IsHighlighted ? HighlightedTint : NormalTint;
    }

    internal virtual void PointerDown(UiSystem ui, Vector2 screen)
    {
    }

    internal virtual void PointerDrag(UiSystem ui, Vector2 screen)
    {
    }

    internal virtual void PointerUp(UiSystem ui)
    {
    }

    internal virtual void Click(UiSystem ui)
    {
    }
}
