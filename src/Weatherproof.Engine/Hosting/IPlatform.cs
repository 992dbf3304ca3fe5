using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Hosting;

/// <summary>Everything the host needs from the outside world: time, window, drawing, input, sound, vibration and links.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>True once the user closed the window (or a headless run should stop).</summary>
    bool IsQuitRequested { get; }

    IInputSource Input { get; }

    IAudioDevice Audio { get; }

    IHaptics Haptics { get; }

    /// <summary>Called once when the host starts, before any frame.</summary>
    void Attach(EngineHost host);

    /// <summary>Real seconds since the previous frame began (the host clamps and scales it).</summary>
    double BeginFrame();

    /// <summary>Draws the host's current scene.</summary>
    void Draw(EngineHost host);

    /// <summary>Opens an address with the system's opener (never through a shell).</summary>
    /// <returns>False when the address was refused or no opener could be started, so the caller can show it instead.</returns>
    bool OpenUrl(string url);
}
