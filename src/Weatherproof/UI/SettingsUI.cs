using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.UI;

/// <summary>
/// The settings screen: the sound and vibration switches, which store "Audio" and "Haptics" (1 on, 0 off), and
/// the privacy and terms links. It starts inactive; the first time it is shown it reads the stored values.
/// </summary>
public class SettingsUI : Behaviour
{
    public Switch? audioSwitch;
    public Switch? hapticsSwitch;

    /// <summary>The sound setting as this screen last read or wrote it.</summary>
    public bool audioOn;

    /// <summary>The vibration setting as this screen last read or wrote it.</summary>
    public bool hapticsOn;

    /// <summary>The backdrop behind the screen.</summary>
    public SceneObject? bgMask;

    /// <summary>Called by the game manager's <c>ShowSettings</c>, which plays the tap first.</summary>
    public void Show()
    {
        bgMask?.SetActive(true);
        SceneObject.SetActive(true);
    }

    /// <summary>The close control.</summary>
    public void Hide()
    {
        bgMask?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void ToggleAudio()
    {
        audioOn = !audioOn;

        // Stored before the switch plays its tap: turning sound on is heard, turning it off is silent.
        Host.Settings.SetInt(G.AUDIO, audioOn ? 1 : 0);
        Required(audioSwitch, nameof(audioSwitch)).Toggle();
    }

    public void ToggleHaptics()
    {
        hapticsOn = !hapticsOn;
        Host.Settings.SetInt(G.HAPTICS, hapticsOn ? 1 : 0);
        Required(hapticsSwitch, nameof(hapticsSwitch)).Toggle();
    }

    public void PrivacyPolicyBtnOnClick() => OpenPage(PageLinks.PRIVACY_PAGE);

    public void UserTermsBtnOnClick() => OpenPage(PageLinks.TERMS_PAGE);

    protected override void OnFirstFrame()
    {
        // Only exactly 1 shows as on here; the audio manager and haptics take any value but 0 as on.
        audioOn = Host.Settings.GetInt(G.AUDIO, StoredKeys.DEFAULT_AUDIO) == 1;
        Required(audioSwitch, nameof(audioSwitch)).Init(audioOn);
        hapticsOn = Host.Settings.GetInt(G.HAPTICS, StoredKeys.DEFAULT_HAPTICS) == 1;
        Required(hapticsSwitch, nameof(hapticsSwitch)).Init(hapticsOn);
    }

    /// <summary>Seconds the address stays up when no browser could be started for it.</summary>
    internal const float AddressToastSeconds = 4f;

    /// <summary>Characters of the address on one line of the toast, so a long install folder still fits its panel.</summary>
    internal const int AddressToastLine = 48;

    private void OpenPage(string page)
    {
        var url = PageLinks.PageUrl(Host.Log, page);

        // Without an opener (no xdg-open, say) the player still gets the address, to open by hand.
        if (!Host.Platform.OpenUrl(url))
        {
            ToastManager.Show(PageLinks.BreakForDisplay(url, AddressToastLine), AddressToastSeconds);
        }
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"SettingsUI on '{Name}': {field} is not set in the scene.");
}
