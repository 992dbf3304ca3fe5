namespace Weatherproof.Engine.Hosting;

/// <summary>Haptics that vibrate nothing and remember every pulse asked for.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<(float Intensity, float Seconds)> Pulses { get; } = new();

    public bool Pulse(float intensity, float seconds)
    {
        Pulses.Add((intensity, seconds));
        return true;
    }
}
