using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Services;

namespace Weatherproof.UI;

/// <summary>
/// An on/off switch drawn as a track with a knob: the track and knob pictures show the state at once and the knob
/// slides to its side. The switch only shows a state; the screen that owns it decides and stores the value.
/// </summary>
public class Switch : Behaviour
{
    /// <summary>Knob position after <see cref="Init"/>: left when on, right when off, a little below the middle.</summary>
    public static readonly Vector3 InitOnPosition = new(-53f, -3f, 0f);

    public static readonly Vector3 InitOffPosition = new(53f, -3f, 0f);

    /// <summary>Where a <see cref="Toggle"/> slides the knob; it rests one unit lower than after <see cref="Init"/>.</summary>
    public static readonly Vector3 ToggleOnPosition = new(-53f, -4f, 0f);

    public static readonly Vector3 ToggleOffPosition = new(53f, -4f, 0f);

    /// <summary>Seconds the knob takes to slide across.</summary>
    public const float SLIDE_DURATION = 0.5f;

    /// <summary>The word on the track, on the side the knob leaves free, so the state reads without its colour or the knob's side.</summary>
    public const string ON_WORD = "ON";

    public const string OFF_WORD = "OFF";

    /// <summary>Where the word sits: opposite the knob.</summary>
    public static readonly Vector3 OnWordPosition = new(50f, -2f, 0f);

    public static readonly Vector3 OffWordPosition = new(-50f, -2f, 0f);

    /// <summary>The word's ink: white on the green track, slate on the grey one.</summary>
    public static readonly Color OnWordInk = Color.White;

    public static readonly Color OffWordInk = new(0.3f, 0.35f, 0.42f, 1f);

    public string? spOnBg;
    public string? spOffBg;
    public string? spOnIcon;
    public string? spOffIcon;

    /// <summary>The knob; its local position shows the state.</summary>
    public Image? btnIcon;

    /// <summary>The state shown.</summary>
    public bool IsOn = true;

    /// <summary>The track: the switch's own image, taken when the switch is created.</summary>
    public Image? img;

    /// <summary>The on/off word on the track; optional.</summary>
    public Text? stateLabel;

    /// <summary>Shows <paramref name="isOn"/> at once, without sound or slide.</summary>
    public void Init(bool isOn)
    {
        IsOn = isOn;
        ShowPictures();
        Knob.Transform.LocalPosition = isOn ? InitOnPosition : InitOffPosition;
    }

    /// <summary>Flips the state with a tap sound; the pictures change at once and the knob slides across.</summary>
    public void Toggle()
    {
        AudioManager.instance?.Tap();
        IsOn = !IsOn;
        ShowPictures();
        // On real time: from the run the settings open over the pause, where scaled time stands still.
        Knob.Transform.DoLocalMove(IsOn ? ToggleOnPosition : ToggleOffPosition, SLIDE_DURATION).SetUnscaled();
    }

    protected override void OnCreated() => img = GetComponent<Image>();

    private Image Knob => btnIcon
        ?? throw new InvalidOperationException($"Switch on '{Name}': btnIcon (the knob) is not set in the scene.");

    private void ShowPictures()
    {
        var track = img ?? throw new InvalidOperationException($"Switch on '{Name}': the switch's object has no image for its track.");
        track.Sprite = IsOn ? spOnBg : spOffBg;
        Knob.Sprite = IsOn ? spOnIcon : spOffIcon;
        if (stateLabel is { } label)
        {
            label.Value = IsOn ? ON_WORD : OFF_WORD;
            label.Color = IsOn ? OnWordInk : OffWordInk;
            label.Transform.LocalPosition = IsOn ? OnWordPosition : OffWordPosition;
        }
    }
}
