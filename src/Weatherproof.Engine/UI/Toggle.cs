namespace Weatherproof.Engine.UI;

/// <summary>An on/off control; a click flips it. <see cref="OnValueChanged"/> fires on every change, from a click or from code.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private Graphic? _checkmark;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown (enabled) while on, hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateVisuals();
        }
    }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool isOn) => Set(isOn, notify: false);

    internal override void Click(UiSystem ui) => IsOn = !_isOn;

    protected internal override void OnEnabled() => UpdateVisuals();

    private void Set(bool isOn, bool notify)
    {
        if (isOn == _isOn)
        {
            return;
        }

        _isOn = isOn;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.InvokeFor(this, nameof(OnValueChanged), isOn);
        }
    }

    private void UpdateVisuals()
    {
        if (_checkmark is not null)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}
