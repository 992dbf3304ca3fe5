namespace Weatherproof.Engine.Animation;

/// <summary>
/// A point of a clip (0 = start, 1 = end) at which the animator calls the parameterless operation
/// <see cref="OperationName"/> on the behaviours of its object: once per cycle, at any playback speed.
/// </summary>
public readonly record struct ClipEvent(float NormalizedTime, string OperationName);
