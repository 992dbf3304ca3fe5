namespace Weatherproof.Engine.Animation;

/// <summary>A state of a controller: what it plays (a clip or a 1D blend), how fast, whether it loops, and where it can go.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, BlendTree1D? blend)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Blend = blend;
        Loop = clip?.Loop ?? (blend is { Count: > 0 } && blend.ClipAt(0).Loop);
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>The clip played, or null when the state plays <see cref="Blend"/>.</summary>
    public AnimationClip? Clip { get; }

    public BlendTree1D? Blend { get; }

    /// <summary>Playback speed of this state, multiplied by the animator's; 0 or more.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"State '{Name}' needs a finite speed, 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>Repeats when it reaches its end; otherwise it holds the last pose. Defaults to the clip's own flag.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Index of the blend parameter in the controller, −1 when it names none.</summary>
    internal int BlendParameterIndex { get; set; } = -1;

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    /// <summary>Seconds of one cycle at speed 1, given the blend parameter's value.</summary>
    internal float CycleSeconds(float blendValue)
    {
        if (Clip is not null)
        {
            return Clip.Duration;
        }

        if (Blend is not { Count: > 0 } blend)
        {
            return 1f;
        }

        blend.Weigh(blendValue, out var lower, out var upper, out var weight);
        return (blend.ClipAt(lower).Duration * (1f - weight)) + (blend.ClipAt(upper).Duration * weight);
    }

    /// <summary>The clip whose events play: the state's clip, or the heavier of the two blended.</summary>
    internal AnimationClip? EventClip(float blendValue)
    {
        if (Clip is not null)
        {
            return Clip;
        }

        if (Blend is not { Count: > 0 } blend)
        {
            return null;
        }

        blend.Weigh(blendValue, out var lower, out var upper, out var weight);
        return blend.ClipAt(weight > 0.5f ? upper : lower);
    }

    public override string ToString() => Name;
}
