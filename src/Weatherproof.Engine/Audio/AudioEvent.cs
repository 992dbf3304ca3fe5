namespace Weatherproof.Engine.Audio;

/// <summary>One request a <see cref="SilentAudioDevice"/> heard: what, which clip, how loud, when (host unscaled seconds) and on which voice.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string ClipName, float Volume, double Time, double DelaySeconds, int Voice);
