using System.Numerics;

namespace Weatherproof.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a figure: holds its parameters, the state playing, cross-fades,
/// and writes the pose to the bone transforms bound by name. Stepped by the host's <see cref="AnimatorSystem"/>
/// after frame updates, routines and tweens. Each step: time advances (frame time × <see cref="Speed"/> × the
/// state's speed) and the clip events passed fire → transitions are tested (a trigger is cleared by the transition
/// it fires) → the pose is written.
/// </summary>
/// <remarks>
/// Mistakes in scene data (an unknown parameter, state, bone or event operation) are logged once per controller
/// and name and otherwise ignored. Events call a parameterless operation by name on every live behaviour of the
/// animator's object (enabled or not, as contacts are delivered). During a cross-fade the state being entered
/// plays its events and the one being left falls silent; transitions are tested again once the fade is over.
/// Enabling the animator again starts it afresh from its default state and parameter values, unless
/// <see cref="KeepStateOnDisable"/> is set.
/// </remarks>
public sealed class Animator : Behaviour
{
    // A runaway speed must not stall a frame firing thousands of cycles of events.
    private const int MaxCyclesPerStep = 100;

    private readonly Dictionary<string, Binding> _bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<(Behaviour Owner, string Name), Action?> _eventActions = new();
    private AnimatorController? _controller;
    private AnimatorController? _resolvedController;
    private AnimatorSystem? _system;
    private AnimatorChecks? _checks;
    private int _resolvedVersion = -1;
    private bool _isBindingDirty;
    private Transform?[] _bones = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _restScales = [];
    private Pose? _pose;
    private Pose? _nextPose;
    private Pose? _scratchPose;
    private float[] _values = [];
    private float _speed = 1f;
    private Playing _current;
    private Playing _next;
    private bool _isFading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _stateSerial;
    private bool _hasInitialised;
    private bool _wasEverEnabled;

    /// <summary>The definition played. Setting it starts again from its default state and parameter values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _resolvedController = null;
            _hasInitialised = false;
            if (IsCreated)
            {
                BindEvents();
            }

            if (value is not null && SceneObjectOrNull is not null)
            {
                Restart();
            }
        }
    }

    /// <summary>Playback speed, 0 or more; 0 freezes the pose, the cross-fade and the events.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator on '{SceneObjectOrNull?.Name}' needs a finite speed, 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>Plays on real time, unaffected by the time scale (interface animation during a pause).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Keep state and parameters when disabled and enabled again, instead of starting afresh.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string? CurrentStateName => _current.State?.Name;

    /// <summary>The state being faded to, or null outside a cross-fade.</summary>
    public string? NextStateName => _isFading ? _next.State?.Name : null;

    public bool IsInTransition => _isFading;

    /// <summary>Progress through the current state: 0 at its start, 1 at the end of the first cycle, 2.5 halfway through the third.</summary>
    public float NormalizedTime => (float)_current.NormalizedTime;

    private AnimatorSystem System => _system ??= Host.GetSystem<AnimatorSystem>();

    private AnimatorChecks Checks => _checks ??= new AnimatorChecks(this, Host, System);

    private object NoticeScope => (object?)_controller ?? this;

    /// <summary>Binds a bone of the controller, by name, to a transform; its placement now is the bone's rest pose.</summary>
    public void Bind(string boneName, Transform bone)
    {
        ArgumentException.ThrowIfNullOrEmpty(boneName);
        ArgumentNullException.ThrowIfNull(bone);
        _bindings[boneName] = new Binding(bone, bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
        _isBindingDirty = true;
    }

    public bool HasParameter(string name) => _controller is not null && _controller.FindParameter(name) >= 0;

    public void SetBool(string name, bool value)
    {
        var index = FindParameter(name, AnimatorParameterType.Bool);
        if (index >= 0)
        {
            _values[index] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name)
    {
        var index = FindParameter(name, AnimatorParameterType.Bool);
        return index >= 0 && _values[index] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        var index = FindParameter(name, AnimatorParameterType.Float);
        if (index >= 0)
        {
            _values[index] = value;
        }
    }

    public float GetFloat(string name)
    {
        var index = FindParameter(name, AnimatorParameterType.Float);
        return index >= 0 ? _values[index] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var index = FindParameter(name, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            _values[index] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        var index = FindParameter(name, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            _values[index] = 0f;
        }
    }

    public bool IsTriggerSet(string name)
    {
        var index = FindParameter(name, AnimatorParameterType.Trigger);
        return index >= 0 && _values[index] != 0f;
    }

    public bool IsInState(string stateName) => _current.State is { } state && string.Equals(state.Name, stateName, StringComparison.Ordinal);

    /// <summary>Switches to a state at once, at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = FindState(stateName);
        if (state is not null)
        {
            Enter(state, normalizedTime > 0f && float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        }
    }

    /// <summary>Cross-fades to a state from its start over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            return;
        }

        if (!(seconds > 0f) || _current.State is null)
        {
            Enter(state, 0f);
            return;
        }

        BeginFade(state, seconds);
    }

    protected internal override void OnCreated()
    {
        System.Register(this);
        BindEvents();
    }

    protected internal override void OnEnabled()
    {
        if (!_hasInitialised || (_wasEverEnabled && !KeepStateOnDisable))
        {
            Restart();
        }

        _wasEverEnabled = true;
    }

    protected internal override void OnDestroyed() => System.NoteDestroyed();

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsResolved())
        {
            return;
        }

        if (_current.State is null)
        {
            if (_controller!.DefaultState is not { } start)
            {
                return;
            }

            Enter(start, 0f);
        }

        var delta = (UseUnscaledTime ? unscaledDelta : scaledDelta) * _speed;
        var serial = _stateSerial;
        if (_isFading)
        {
            Advance(ref _current, delta);
            var from = _next.NormalizedTime;
            Advance(ref _next, delta);
            FireEvents(_next.State!, from, _next.NormalizedTime, serial);
            if (serial == _stateSerial && _isFading)
            {
                _fadeElapsed += delta;
                if (_fadeElapsed + 1e-6f >= _fadeDuration)
                {
                    _current = _next;
                    _next = default;
                    _isFading = false;
                }
            }
        }
        else
        {
            var from = _current.NormalizedTime;
            Advance(ref _current, delta);
            FireEvents(_current.State!, from, _current.NormalizedTime, serial);
        }

        if (!IsActiveAndEnabled || !IsResolved() || _current.State is null)
        {
            return;
        }

        if (!_isFading)
        {
            TakeFirstTransitionThatHolds();
        }

        ApplyPose();
    }

    private static float SampleTime(AnimatorState state, double normalizedTime) =>
        state.Loop ? (float)(normalizedTime - Math.Floor(normalizedTime)) : (float)Math.Clamp(normalizedTime, 0.0, 1.0);

    private void Restart()
    {
        _current = default;
        _next = default;
        _isFading = false;
        _stateSerial++;
        if (!IsResolved())
        {
            return;
        }

        var parameters = _controller!.Parameters;
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }

        if (_controller.DefaultState is { } start)
        {
            Enter(start, 0f);
        }

        _hasInitialised = true;
    }

    /// <summary>Reads the controller's bones and parameters again after it or the bindings changed.</summary>
    private bool IsResolved()
    {
        var controller = _controller;
        if (controller is null)
        {
            return false;
        }

        if (ReferenceEquals(controller, _resolvedController) && controller.Version == _resolvedVersion && !_isBindingDirty)
        {
            return true;
        }

        Resolve(controller);
        return true;
    }

    private void Resolve(AnimatorController controller)
    {
        var isSameController = ReferenceEquals(controller, _resolvedController);
        var boneCount = controller.BoneCount;
        if (_bones.Length != boneCount || _pose is null)
        {
            _bones = new Transform?[boneCount];
            _restPositions = new Vector3[boneCount];
            _restRotations = new Quaternion[boneCount];
            _restScales = new Vector3[boneCount];
            _pose = new Pose(_restPositions, _restRotations, _restScales);
            _nextPose = new Pose(_restPositions, _restRotations, _restScales);
            _scratchPose = new Pose(_restPositions, _restRotations, _restScales);
        }

        for (var i = 0; i < boneCount; i++)
        {
            _bones[i] = null;
            _restPositions[i] = Vector3.Zero;
            _restRotations[i] = Quaternion.Identity;
            _restScales[i] = Vector3.One;
        }

        foreach (var (name, binding) in _bindings)
        {
            var index = controller.FindBone(name);
            if (index < 0)
            {
                Checks.ReportUnknownBone(controller, name);
                continue;
            }

            _bones[index] = binding.Bone;
            _restPositions[index] = binding.Position;
            _restRotations[index] = binding.Rotation;
            _restScales[index] = binding.Scale;
        }

        // Parameters are only ever added, so a value keeps its index when the same controller grows.
        var parameters = controller.Parameters;
        if (!isSameController || _values.Length != parameters.Count)
        {
            var values = new float[parameters.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = isSameController && i < _values.Length ? _values[i] : parameters[i].DefaultValue;
            }

            _values = values;
        }

        if (!isSameController)
        {
            _current = default;
            _next = default;
            _isFading = false;
        }

        _resolvedController = controller;
        _resolvedVersion = controller.Version;
        _isBindingDirty = false;
        Checks.ReportDefinitionMistakes(controller);
    }

    private int FindParameter(string name, AnimatorParameterType type) => Checks.ParameterIndex(IsResolved() ? _controller : null, name, type);

    private AnimatorState? FindState(string stateName) => Checks.State(IsResolved() ? _controller : null, stateName);

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = new Playing(state, normalizedTime);
        _next = default;
        _isFading = false;
        _stateSerial++;
    }

    private void BeginFade(AnimatorState state, float seconds)
    {
        _next = new Playing(state, 0.0);
        _isFading = true;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
        _stateSerial++;
    }

    private float BlendValue(AnimatorState state)
    {
        var index = state.BlendParameterIndex;
        return (uint)index < (uint)_values.Length ? _values[index] : 0f;
    }

    private void Advance(ref Playing playing, float delta)
    {
        if (!(delta > 0f) || playing.State is not { } state)
        {
            return;
        }

        playing.NormalizedTime += delta * state.Speed / state.CycleSeconds(BlendValue(state));
    }

    /// <summary>Fires the events of <paramref name="state"/> whose instants lie in [from, to): once per cycle passed.</summary>
    private void FireEvents(AnimatorState state, double from, double to, int serial)
    {
        if (!(to > from))
        {
            return;
        }

        var clip = state.EventClip(BlendValue(state));
        if (clip is null || clip.EventArray.Length == 0)
        {
            return;
        }

        var events = clip.EventArray;
        if (state.Loop)
        {
            var first = Math.Floor(from);
            var last = Math.Floor(to);
            if (last - first > MaxCyclesPerStep)
            {
                first = last - MaxCyclesPerStep;
            }

            for (var cycle = first; cycle <= last; cycle++)
            {
                for (var i = 0; i < events.Length; i++)
                {
                    var at = cycle + events[i].NormalizedTime;
                    if (at >= from && at < to && !Dispatch(clip, events[i], serial))
                    {
                        return;
                    }
                }
            }

            return;
        }

        // Played once: the end (1) counts as reached when the time gets there, so an event at the very end is not
        // lost to a transition leaving at exit time 1 in the same step.
        var a = Math.Min(from, 1.0);
        var b = Math.Min(to, 1.0);
        for (var i = 0; i < events.Length; i++)
        {
            var at = events[i].NormalizedTime;
            if (((at >= a && at < b) || (at >= 1f && b >= 1.0 && a < 1.0)) && !Dispatch(clip, events[i], serial))
            {
                return;
            }
        }
    }

    /// <summary>Calls the event's operation on the object's behaviours; false when that changed what is playing.</summary>
    private bool Dispatch(AnimationClip clip, ClipEvent clipEvent, int serial)
    {
        var name = clipEvent.OperationName;
        var components = SceneObject.Components;
        var count = components.Count;
        var isHandled = false;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsCreated: true, IsDestroyed: false } behaviour || ReferenceEquals(behaviour, this))
            {
                continue;
            }

            var action = ActionFor(behaviour, name);
            if (action is not null)
            {
                isHandled = true;
                Host.Objects.Invoke(action, behaviour, name);
            }
        }

        if (!isHandled)
        {
            Checks.ReportUnknownOperation(NoticeScope, clip, name);
        }

        return serial == _stateSerial && IsActiveAndEnabled;
    }

    private Action? ActionFor(Behaviour behaviour, string name)
    {
        var key = (behaviour, name);
        if (!_eventActions.TryGetValue(key, out var action))
        {
            action = OperationLookup.Find(behaviour.GetType(), name)?.CreateDelegate<Action>(behaviour);
            _eventActions[key] = action;
        }

        return action;
    }

    /// <summary>
    /// Finds the operations every clip's events name on the object's behaviours now, while the scene is built, so
    /// the first footstep in play looks up and binds nothing. A behaviour added later is bound at its first event.
    /// </summary>
    private void BindEvents()
    {
        if (_controller is null || SceneObjectOrNull is null)
        {
            return;
        }

        var states = _controller.States;
        for (var s = 0; s < states.Count; s++)
        {
            var state = states[s];
            if (state.Clip is { } clip)
            {
                BindEvents(clip);
            }
            else if (state.Blend is { } blend)
            {
                for (var i = 0; i < blend.Count; i++)
                {
                    BindEvents(blend.ClipAt(i));
                }
            }
        }
    }

    private void BindEvents(AnimationClip clip)
    {
        var events = clip.EventArray;
        var components = SceneObject.Components;
        for (var e = 0; e < events.Length; e++)
        {
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Behaviour { IsDestroyed: false } behaviour && !ReferenceEquals(behaviour, this))
                {
                    ActionFor(behaviour, events[e].OperationName);
                }
            }
        }
    }

    private void TakeFirstTransitionThatHolds()
    {
        var controller = _controller!;
        var current = _current.State!;
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var transition = any[i];
            if ((transition.CanTransitionToSelf || !ReferenceEquals(transition.To, current)) && Holds(transition))
            {
                Take(transition);
                return;
            }
        }

        var own = current.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        if (conditions.Count == 0 && transition.ExitTime is null)
        {
            return false;
        }

        if (transition.ExitTime is { } exit && _current.NormalizedTime < exit)
        {
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            var index = transition.ParameterIndexAt(i);
            if ((uint)index >= (uint)_values.Length)
            {
                return false;
            }

            var value = _values[index];
            var condition = conditions[i];
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        var parameters = _controller!.Parameters;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = transition.ParameterIndexAt(i);
            if (conditions[i].Mode == AnimatorConditionMode.If && (uint)index < (uint)_values.Length && parameters[index].Type == AnimatorParameterType.Trigger)
            {
                _values[index] = 0f;
            }
        }

        if (transition.Duration > 0f)
        {
            BeginFade(transition.To, transition.Duration);
        }
        else
        {
            Enter(transition.To, 0f);
        }
    }

    private void ApplyPose()
    {
        var pose = _pose;
        if (pose is null || _bones.Length == 0)
        {
            return;
        }

        Evaluate(_current, pose);
        if (_isFading && _next.State is not null)
        {
            Evaluate(_next, _nextPose!);
            pose.BlendToward(_nextPose!, _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f);
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null || !bone.SceneObject.IsAlive)
            {
                continue;
            }

            // Unchanged bones are left alone, so a frozen pose does not mark the figure as moved every frame.
            var position = pose.GetLocalPosition(i);
            if (bone.LocalPosition != position)
            {
                bone.LocalPosition = position;
            }

            var rotation = pose.GetLocalRotation(i);
            if (bone.LocalRotation != rotation)
            {
                bone.LocalRotation = rotation;
            }

            var scale = pose.GetLocalScale(i);
            if (bone.LocalScale != scale)
            {
                bone.LocalScale = scale;
            }
        }
    }

    private void Evaluate(Playing playing, Pose target)
    {
        var state = playing.State!;
        target.ResetToRest();
        var time = SampleTime(state, playing.NormalizedTime);
        if (state.Clip is { } clip)
        {
            clip.Sample(target, time);
            return;
        }

        var blend = state.Blend!;
        blend.Weigh(BlendValue(state), out var lower, out var upper, out var weight);
        blend.ClipAt(lower).Sample(target, time);
        if (upper != lower && weight > 0f)
        {
            var scratch = _scratchPose!;
            scratch.ResetToRest();
            blend.ClipAt(upper).Sample(scratch, time);
            target.BlendToward(scratch, weight);
        }
    }

    private readonly record struct Binding(Transform Bone, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private struct Playing
    {
        public Playing(AnimatorState state, double normalizedTime)
        {
            State = state;
            NormalizedTime = normalizedTime;
        }

        public AnimatorState? State;
        public double NormalizedTime;
    }
}
