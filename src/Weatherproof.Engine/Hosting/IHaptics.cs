namespace Weatherproof.Engine.Hosting;

/// <summary>Short vibration pulses, where the platform has something that can vibrate.</summary>
public interface IHaptics
{
    /// <summary>Starts a pulse of strength 0–1 for the given seconds; false when nothing can vibrate.</summary>
    bool Pulse(float intensity, float seconds);
}
