namespace Weatherproof.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters append, Backspace deletes, Enter (or a press anywhere
/// else) ends the edit keeping the text, Escape ends it restoring the text it had when focused. <see cref="OnEndEdit"/>
/// fires once per edit with the final text; <see cref="OnValueChanged"/> on every change, by typing or by code.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = string.Empty;
    private string _textBeforeEdit = string.Empty;
    private Text? _textComponent;
    private Graphic? _placeholder;

    /// <summary>The entered text; setting it from code trims it to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The label that shows <see cref="Text"/>.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateVisuals();
        }
    }

    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateVisuals();
        }
    }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public void Focus() => Host.GetSystem<UiSystem>().Focus(this);

    /// <summary>Ends the edit keeping the text (no effect when not focused).</summary>
    public void EndEdit()
    {
        if (IsFocused)
        {
            Host.GetSystem<UiSystem>().EndEdit(this, keep: true);
        }
    }

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    internal override void Click(UiSystem ui) => ui.Focus(this);

    internal void BeginEditing()
    {
        IsFocused = true;
        _textBeforeEdit = _text;
    }

    internal void FinishEditing(bool keep)
    {
        if (!keep)
        {
            SetText(_textBeforeEdit, notify: true);
        }

        IsFocused = false;
        OnEndEdit.InvokeFor(this, nameof(OnEndEdit), _text);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
        {
            return;
        }

        SetText(_text + c, notify: true);
    }

    internal void DeleteBack()
    {
        if (_text.Length == 0)
        {
            return;
        }

        // Never leave half of a surrogate pair behind.
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        SetText(_text[..^cut], notify: true);
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    protected internal override void OnDisabled()
    {
        if (IsFocused)
        {
            Host.FindSystem<UiSystem>()?.EndEdit(this, keep: true);
        }
    }

    private void SetText(string? text, bool notify)
    {
        text ??= string.Empty;
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
        }

        if (text == _text)
        {
            return;
        }

        _text = text;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.InvokeFor(this, nameof(OnValueChanged), text);
        }
    }

    private void UpdateVisuals()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _text;
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
