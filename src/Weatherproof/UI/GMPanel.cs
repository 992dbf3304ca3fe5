using System.Globalization;
using Weatherproof.Cameras;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.UI;

/// <summary>
/// The developer panel of the play scene: jumps to a level, switches the camera type, shows or hides the play
/// screen. Its speed and ratio controls only move their own sliders and texts, and the two fever fields only show
/// stored values. It is refreshed from the game each time it is enabled.
/// </summary>
public class GMPanel : Behaviour
{
    /// <summary>Caption of the jump button, followed by the chosen level ("go to level N").</summary>
    public const string STIP_LEVEL_CAPTION = "前往Level ";

    /// <summary>Caption of the display switch while the play screen shows ("hide the display").</summary>
    public const string HIDE_UI_CAPTION = "隐藏UI";

    /// <summary>Caption of the display switch while the play screen is hidden ("show the display").</summary>
    public const string SHOW_UI_CAPTION = "显示UI";

    public const float SPEED_STEP = 0.5f;
    public const float RATIO_STEP = 0.05f;

    /// <summary>The tint of the camera button whose type is stored, and of the other one.</summary>
    public static readonly Color SelectedCameraTint = Color.Red;

    public static readonly Color OtherCameraTint = Color.White;

    public Text? stipLevelText;

    /// <summary>Chooses the level: value × <see cref="MaxLevel"/>.</summary>
    public Slider? currentSlider;

    public Text? speedText;
    public Slider? speedSlider;
    public Text? ratioText;
    public Slider? ratioSlider;
    public InputField? feverBombs;
    public InputField? feverDuration;

    /// <summary>The two camera-type buttons: the first for type 1, the second for any other.</summary>
    public Image[] cameraChangeBtnsImg = Array.Empty<Image>();

    public Text? showHideUIBtnText;

    /// <summary>Kept with the scene data; nothing reads or writes it.</summary>
    public float m_fCurrentSliderValue;

    /// <summary>The highest level offered: twice the game scene's level objects.</summary>
    public int MaxLevel;

    /// <summary>The level the jump goes to.</summary>
    public int currentLevel;

    public float m_fMaxSpeed = 20f;
    public float m_fCurrentSpeed;
    public float m_fMaxRatio = 2f;
    public float m_fCurrentRatio;

    public void ShowPanel() => SceneObject.SetActive(true);

    public void HidePanel() => SceneObject.SetActive(false);

    /// <summary>The level slider moved.</summary>
    public void SlierUpdate()
    {
        currentLevel = Math.Max(1, (int)MathF.Round(Required(currentSlider, nameof(currentSlider)).Value * MaxLevel, MidpointRounding.ToEven));
        ShowLevelCaption();
    }

    public void AddLevelBtn()
    {
        currentLevel = Math.Min(currentLevel + 1, MaxLevel);
        ShowLevelChoice();
    }

    public void ReduceLevelBtn()
    {
        currentLevel = Math.Max(currentLevel - 1, 1);
        ShowLevelChoice();
    }

    /// <summary>Stores the chosen level and reloads the scene, which starts it.</summary>
    public void StipLevelBtnOnClick()
    {
        Host.Settings.SetInt(G.LEVEL, currentLevel);
        Manager.ReloadLevel();
    }

    /// <summary>Stores and applies camera type <paramref name="tag"/> (1 behind the character, any other off to its right) when it is new.</summary>
    public void ChangeCamera(int tag)
    {
        if (tag == Host.Settings.GetInt(StoredKeys.CAMERA_TYPE, StoredKeys.DEFAULT_CAMERA_TYPE))
        {
            return;
        }

        Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, tag);
        if (CameraManager.instance is { IsAlive: true } cameras)
        {
            cameras.UpdateCameraType();
        }
        else
        {
            Host.Log.Warning($"GMPanel: no camera manager in the scene; camera type {tag} is stored and applies when one reads it.");
        }

        TintCameraButtons(tag);
    }

    public void SpeedSliderUpdate()
    {
        m_fCurrentSpeed = Required(speedSlider, nameof(speedSlider)).Value * m_fMaxSpeed;
        Required(speedText, nameof(speedText)).Value = FloatText(m_fCurrentSpeed);
    }

    public void AddSpeedBtn() => SetSpeed(Math.Min(m_fMaxSpeed, m_fCurrentSpeed + SPEED_STEP));

    public void ReduceSpeedBtn() => SetSpeed(Math.Max(0f, m_fCurrentSpeed - SPEED_STEP));

    public void RatioSliderUpdate()
    {
        m_fCurrentRatio = Required(ratioSlider, nameof(ratioSlider)).Value * m_fMaxRatio;
        Required(ratioText, nameof(ratioText)).Value = FloatText(m_fCurrentRatio);
    }

    public void AddRatioBtn() => SetRatio(Math.Min(m_fMaxRatio, m_fCurrentRatio + RATIO_STEP));

    public void ReduceRatioBtn() => SetRatio(Math.Max(0f, m_fCurrentRatio - RATIO_STEP));

    /// <summary>Hides the play screen when the stored "ShowHideUI" is 1, else shows it, and stores the other value.</summary>
    public void ShowOrHideUI()
    {
        var caption = Required(showHideUIBtnText, nameof(showHideUIBtnText));
        if (Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI, StoredKeys.DEFAULT_SHOW_HIDE_UI) == 1)
        {
            caption.Value = SHOW_UI_CAPTION;
            EnablePlayScreen(false);
            Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, 0);
        }
        else
        {
            caption.Value = HIDE_UI_CAPTION;
            EnablePlayScreen(true);
            Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, 1);
        }
    }

    /// <summary>Bound in the scene; does nothing.</summary>
    public void ChangeSwitch()
    {
    }

    /// <summary>Bound to the fever field; editing it changes nothing.</summary>
    public void UpdateFeverBombs()
    {
    }

    /// <summary>Bound to the fever-duration field; editing it changes nothing.</summary>
    public void UpdateFeverDuration()
    {
    }

    protected override void OnEnabled()
    {
        var scene = GameScene.instance is { IsAlive: true } s ? s : null;
        currentLevel = Manager.curLevel;
        MaxLevel = 2 * (scene?.levels.Count ?? 0);
        Host.Log.Info("currentLevel " + currentLevel.ToString(CultureInfo.InvariantCulture));
        if (MaxLevel < 1)
        {
            Host.Log.Error("GMPanel: the game scene holds no level objects, so there is no level to jump to.");
        }

        if (currentLevel > MaxLevel)
        {
            currentLevel = MaxLevel;
        }

        Required(currentSlider, nameof(currentSlider)).Value = LevelFraction();
        ShowLevelCaption();

        Required(feverBombs, nameof(feverBombs)).Text =
            FloatText(Host.Settings.GetFloat(StoredKeys.FEVER_MAX, StoredKeys.DEFAULT_FEVER_MAX));
        Required(feverDuration, nameof(feverDuration)).Text =
            FloatText(Host.Settings.GetFloat(StoredKeys.FEVER_DURATION, StoredKeys.DEFAULT_FEVER_DURATION));

        TintCameraButtons(Host.Settings.GetInt(StoredKeys.CAMERA_TYPE, StoredKeys.DEFAULT_CAMERA_TYPE));

        Required(showHideUIBtnText, nameof(showHideUIBtnText)).Value =
            Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI, StoredKeys.DEFAULT_SHOW_HIDE_UI) != 0 ? HIDE_UI_CAPTION : SHOW_UI_CAPTION;
    }

    /// <summary>Two decimals, halves to the even neighbour: 0.625 gives 0.62.</summary>
    private static float RoundToHundredths(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>A float's own shortest text, the same on every machine ("12", "0.05").</summary>
    private static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private GameManager Manager => GameManager.instance is { IsAlive: true } manager
        ? manager
        : throw new InvalidOperationException($"GMPanel on '{Name}': there is no game manager in the scene.");

    private float LevelFraction() => MaxLevel > 0 ? (float)currentLevel / MaxLevel : 0f;

    private void ShowLevelChoice()
    {
        // Moving the slider runs its bound SlierUpdate, which settles the level from the slider's position.
        Required(currentSlider, nameof(currentSlider)).Value = LevelFraction();
        ShowLevelCaption();
    }

    private void ShowLevelCaption() =>
        Required(stipLevelText, nameof(stipLevelText)).Value = STIP_LEVEL_CAPTION + currentLevel.ToString(CultureInfo.InvariantCulture);

    private void SetSpeed(float speed)
    {
        m_fCurrentSpeed = RoundToHundredths(speed);

        // The slider's bound SpeedSliderUpdate then takes the speed back from the slider's position.
        Required(speedSlider, nameof(speedSlider)).Value = m_fCurrentSpeed / m_fMaxSpeed;
        Required(speedText, nameof(speedText)).Value = FloatText(m_fCurrentSpeed);
    }

    private void SetRatio(float ratio)
    {
        m_fCurrentRatio = RoundToHundredths(ratio);
        Required(ratioSlider, nameof(ratioSlider)).Value = m_fCurrentRatio / m_fMaxRatio;
        Required(ratioText, nameof(ratioText)).Value = FloatText(m_fCurrentRatio);
    }

    private void TintCameraButtons(int cameraType)
    {
        var isFirst = cameraType == 1;
        if (cameraChangeBtnsImg.Length > 0)
        {
            cameraChangeBtnsImg[0].Color = isFirst ? SelectedCameraTint : OtherCameraTint;
        }

        if (cameraChangeBtnsImg.Length > 1)
        {
            cameraChangeBtnsImg[1].Color = isFirst ? OtherCameraTint : SelectedCameraTint;
        }
    }

    private void EnablePlayScreen(bool visible)
    {
        if (Manager.playUI is { IsAlive: true } screen)
        {
            screen.EnableUI(visible);
        }
        else
        {
            Host.Log.Warning("GMPanel: the scene has no play screen; the display setting is stored and applies from the next level.");
        }
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"GMPanel on '{Name}': {field} is not set in the scene.");
}
