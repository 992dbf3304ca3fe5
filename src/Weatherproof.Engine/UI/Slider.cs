using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the slider's rect.
/// <see cref="OnValueChanged"/> fires whenever the value changes, by the pointer or by code, and only then.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _isWholeNumbers;
    private Image? _fillImage;
    private RectTransform? _handle;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _isWholeNumbers;
        set
        {
            _isWholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Always within the bounds (and whole when asked); setting it fires <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0–1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>An image whose fill amount shows the normalized value (give it a horizontal or vertical fill).</summary>
    public Image? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            UpdateVisuals();
        }
    }

    /// <summary>A knob whose anchors move along the slider with the value.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override void PointerDown(UiSystem ui, Vector2 screen) => DragTo(ui, screen);

    internal override void PointerDrag(UiSystem ui, Vector2 screen) => DragTo(ui, screen);

    protected internal override void OnEnabled() => UpdateVisuals();

    private void DragTo(UiSystem ui, Vector2 screen)
    {
        if (!ui.TryGetLocalPoint(this, screen, out var local, out var rect) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - rect.X) / rect.Width,
            SliderDirection.RightToLeft => 1f - ((local.X - rect.X) / rect.Width),
            SliderDirection.BottomToTop => (local.Y - rect.Y) / rect.Height,
            _ => 1f - ((local.Y - rect.Y) / rect.Height),
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_isWholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.InvokeFor(this, nameof(OnValueChanged), v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fillImage is not null)
        {
            _fillImage.FillAmount = n;
        }

        if (_handle is not null && _handle.SceneObjectOrNull is not null)
        {
            var min = _handle.AnchorMin;
            var max = _handle.AnchorMax;
            switch (Direction)
            {
                case SliderDirection.LeftToRight:
                case SliderDirection.RightToLeft:
                    var x = Direction == SliderDirection.LeftToRight ? n : 1f - n;
                    MoveHandle(new Vector2(x, min.Y), new Vector2(x, max.Y));
                    break;
                default:
                    var y = Direction == SliderDirection.BottomToTop ? n : 1f - n;
                    MoveHandle(new Vector2(min.X, y), new Vector2(max.X, y));
                    break;
            }
        }
    }

    private void MoveHandle(Vector2 anchorMin, Vector2 anchorMax)
    {
        if (_handle!.AnchorMin != anchorMin)
        {
            _handle.AnchorMin = anchorMin;
        }

        if (_handle.AnchorMax != anchorMax)
        {
            _handle.AnchorMax = anchorMax;
        }
    }
}
