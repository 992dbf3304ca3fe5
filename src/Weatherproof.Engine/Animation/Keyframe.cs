namespace Weatherproof.Engine.Animation;

/// <summary>
/// One key of a curve: a value at a time, with the slopes (value per second) at which the curve arrives
/// (<see cref="InTangent"/>) and leaves (<see cref="OutTangent"/>). An infinite slope makes the curve step:
/// it holds the earlier key's value until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A flat key: both slopes 0.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}
