namespace Weatherproof.Engine.Audio;

/// <summary>How a source started a voice.</summary>
public enum AudioPlayKind
{
    /// <summary>The source's own clip, at once, replacing what the source played.</summary>
    Play,

    /// <summary>The source's own clip after a delay, replacing what the source played.</summary>
    Delayed,

    /// <summary>A clip played once over whatever else the source plays.</summary>
    OneShot,
}
