namespace Weatherproof.Replays;

/// <summary>A replay that cannot be played here: not a replay, damaged, or from another format or game version.</summary>
public sealed class ReplayRefusedException(string message, Exception? inner = null) : Exception(message, inner);
