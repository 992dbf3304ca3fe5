namespace Weatherproof.Engine.UI;

/// <summary>A control that reports a click: the pointer goes down and comes up over it, while it is interactable.</summary>
public sealed class Button : Selectable
{
    public Button()
    {
        PressedScale = 0.95f;
    }

    public UiEvent OnClick { get; } = new();

    internal override void Click(UiSystem ui) => OnClick.InvokeFor(this, nameof(OnClick));
}
