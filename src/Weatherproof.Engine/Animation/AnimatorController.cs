namespace Weatherproof.Engine.Animation;

/// <summary>
/// The definition an animator plays: bones, parameters, states and transitions. Content builds one per kind of
/// figure and many animators share it; build it completely before the first animator steps, then leave it be
/// (it is read, never written, while frames run, so hosts on other threads can share it).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<string> _bones = new();
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private AnimatorState? _defaultState;

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Bumped by every change of bones, parameters or states; animators re-read the definition then.</summary>
    public int Version { get; private set; }

    public int BoneCount => _bones.Count;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !ReferenceEquals(value.Controller, this))
            {
                throw new ArgumentException($"State '{value.Name}' belongs to controller '{value.Controller.Name}', not '{Name}'.", nameof(value));
            }

            _defaultState = value;
            Version++;
        }
    }

    /// <summary>The index of a bone by name, adding it if new. Clips write bones by this index.</summary>
    public int AddBone(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_boneIndex.TryGetValue(name, out var existing))
        {
            return existing;
        }

        _bones.Add(name);
        _boneIndex[name] = _bones.Count - 1;
        Version++;
        return _bones.Count - 1;
    }

    /// <summary>The index of a bone, −1 when there is none by that name.</summary>
    public int FindBone(string name) => _boneIndex.TryGetValue(name, out var index) ? index : -1;

    public string BoneName(int index) => _bones[index];

    public void AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public void AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public void AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>The index of a parameter, −1 when there is none by that name.</summary>
    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out var index) ? index : -1;

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AddState(name, clip, null);
    }

    /// <summary>A state that blends clips by a float parameter.</summary>
    public AnimatorState AddState(string name, BlendTree1D blend)
    {
        ArgumentNullException.ThrowIfNull(blend);
        if (blend.Count == 0)
        {
            throw new ArgumentException($"Controller '{Name}': blend state '{name}' has no clips.", nameof(blend));
        }

        return AddState(name, null, blend);
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float blendSeconds = 0f)
    {
        CheckOwn(from);
        CheckOwn(to);
        var transition = new AnimatorTransition(this, from, to, blendSeconds);
        from.AddTransition(transition);
        Version++;
        return transition;
    }

    /// <summary>A transition tested from whatever state is playing, before that state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float blendSeconds = 0f)
    {
        CheckOwn(to);
        var transition = new AnimatorTransition(this, null, to, blendSeconds);
        _anyStateTransitions.Add(transition);
        Version++;
        return transition;
    }

    public override string ToString() => Name;

    private void AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        }

        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        _parameterIndex[name] = _parameters.Count - 1;
        Version++;
        Relink();
    }

    private AnimatorState AddState(string name, AnimationClip? clip, BlendTree1D? blend)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, clip, blend);
        if (blend is not null)
        {
            state.BlendParameterIndex = FindParameter(blend.Parameter);
        }

        _states.Add(state);
        _stateByName[name] = state;
        _defaultState ??= state;
        Version++;
        return state;
    }

    private void Relink()
    {
        foreach (var state in _states)
        {
            if (state.Blend is not null)
            {
                state.BlendParameterIndex = FindParameter(state.Blend.Parameter);
            }

            foreach (var transition in state.Transitions)
            {
                transition.Relink();
            }
        }

        foreach (var transition in _anyStateTransitions)
        {
            transition.Relink();
        }
    }

    private void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Controller, this))
        {
            throw new ArgumentException($"State '{state.Name}' belongs to controller '{state.Controller.Name}', not '{Name}'.", nameof(state));
        }
    }
}
