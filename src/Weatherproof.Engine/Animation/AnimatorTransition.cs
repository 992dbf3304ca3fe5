namespace Weatherproof.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: it fires when all its conditions hold and, if it has an
/// exit time, once the state's normalised time has reached it. Triggers it tests are cleared when it fires.
/// The change cross-fades over <see cref="Duration"/> seconds (0 switches at once).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly List<int> _parameterIndices = new();
    private float _duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to, float duration)
    {
        Controller = controller;
        From = from;
        To = to;
        Duration = duration;
    }

    public AnimatorController Controller { get; }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Cross-fade seconds.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Transition to '{To.Name}' needs a finite blend duration, 0 or more.");
            }

            _duration = value;
        }
    }

    /// <summary>Normalised time of the state before which the transition cannot fire; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For any-state transitions: may fire while already in the target state (restarting it). Off by default.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>A bool is true or a trigger is set.</summary>
    public AnimatorTransition When(string parameter) => With(new AnimatorCondition(AnimatorConditionMode.If, parameter));

    /// <summary>A bool is false.</summary>
    public AnimatorTransition WhenNot(string parameter) => With(new AnimatorCondition(AnimatorConditionMode.IfNot, parameter));

    public AnimatorTransition WhenGreater(string parameter, float threshold) => With(new AnimatorCondition(AnimatorConditionMode.Greater, parameter, threshold));

    public AnimatorTransition WhenLess(string parameter, float threshold) => With(new AnimatorCondition(AnimatorConditionMode.Less, parameter, threshold));

    /// <summary>Fires no earlier than this normalised time of the state it leaves (1 = the end of the first cycle).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsPositiveInfinity(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Transition to '{To.Name}' needs a finite exit time, 0 or more.");
        }

        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition With(AnimatorCondition condition)
    {
        ArgumentException.ThrowIfNullOrEmpty(condition.Parameter);
        _conditions.Add(condition);
        _parameterIndices.Add(Controller.FindParameter(condition.Parameter));
        return this;
    }

    internal int ParameterIndexAt(int condition) => _parameterIndices[condition];

    /// <summary>Parameters may be added after the transitions that test them.</summary>
    internal void Relink()
    {
        for (var i = 0; i < _conditions.Count; i++)
        {
            _parameterIndices[i] = Controller.FindParameter(_conditions[i].Parameter);
        }
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}
