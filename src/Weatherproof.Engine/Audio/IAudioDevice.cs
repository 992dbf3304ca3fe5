namespace Weatherproof.Engine.Audio;

/// <summary>The sound output of the platform; a silent device stands in where there is none.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
}
