using Raylib_cs;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// The game's vibration requests as a short rumble on the first connected gamepad. raylib 5.5's desktop backend
/// (GLFW) has no rumble: its <c>SetGamepadVibration</c> only logs "not available on target platform". So we ask
/// once, on the first pulse with a pad connected, and after that do nothing, rather than repeat that warning on
/// every pulse of a run.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    private const int MaxGamepads = 4;

    private bool _hasTried;

    /// <summary>True once the one attempt has been made.</summary>
    public bool HasTried => _hasTried;

    public bool Pulse(float intensity, float seconds)
    {
        if (_hasTried || !(intensity > 0f) || !(seconds > 0f))
        {
            return false;
        }

        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                _hasTried = true;
                var strength = Math.Clamp(intensity, 0f, 1f);
                Raylib.SetGamepadVibration(pad, strength, strength, Math.Min(seconds, 2f));
                return true;
            }
        }

        return false;
    }
}
