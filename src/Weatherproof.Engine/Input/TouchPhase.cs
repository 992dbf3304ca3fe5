namespace Weatherproof.Engine.Input;

/// <summary>Where a finger is in its life on the screen during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the touch away (a call, too many fingers); no end is implied.</summary>
    Canceled,
}
