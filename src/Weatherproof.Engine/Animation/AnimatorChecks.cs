/*
 * Checks an animator's controller and name lookups, and turns what is missing into log lines and
 * neutral results. ReportDefinitionMistakes walks a whole controller, while ParameterIndex and
 * State check a single request and answer -1 or null when it can't be met. The two remaining
 * report methods do no lookup: their caller has already found the mistake. No record of past
 * notices is kept here; AnimatorSystem.IsFirstNotice decides whether a message is written, from a
 * scope object, a notice kind and a name.
 */
namespace Weatherproof.Engine.Animation;

/// <summary>
/// What an animator finds wrong with the scene data it is given (an unknown parameter, state, bone or event
/// operation; a parameter of the wrong type; a transition that can never fire), each logged once per controller
/// and name. The animator goes on without what is missing.
/// </summary>
internal sealed class AnimatorChecks
{
    private readonly Animator _owner;
    private readonly EngineHost _host;
    private readonly AnimatorSystem _system;

    public AnimatorChecks(Animator owner, EngineHost host, AnimatorSystem system)
    {
        _owner = owner;
        _host = host;
        _system = system;
    }

    /// <summary>
    /// Call it once the controller is fully built: a parameter index is -1 until the parameter is
    /// added, so an earlier call would report parameters that are still to come.
    /// </summary>
    public void ReportDefinitionMistakes(AnimatorController controller)
    {
        foreach (var state in controller.States)
        {
            // IsFirstNotice stands last so that it is asked only about a real mistake. The scope
            // is the controller and the name is the parameter, so two blend states reading the
            // same missing 'Speed' give one warning, naming the first state.
            if (state.Blend is { } blend && state.BlendParameterIndex < 0 && _system.IsFirstNotice(controller, AnimatorNotice.UnknownParameter, blend.Parameter))
            {
                _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}': blend state '{state.Name}' of controller '{controller.Name}' reads a parameter '{blend.Parameter}' it does not have; it plays its first clip.");
            }

            foreach (var transition in state.Transitions)
            {
                ReportTransitionMistakes(controller, transition);
            }
        }

        // Any-state transitions sit in a list of their own and belong to no state, so the loop
        // above does not reach them.
        foreach (var transition in controller.AnyStateTransitions)
        {
            ReportTransitionMistakes(controller, transition);
        }
    }

    private void ReportTransitionMistakes(AnimatorController controller, AnimatorTransition transition)
    {
        // The scope here is the transition itself, so two dead transitions of one controller are
        // each reported.
        if (transition.Conditions.Count == 0 && transition.ExitTime is null && _system.IsFirstNotice(transition, AnimatorNotice.TransitionNeverFires, string.Empty))
        {
            _host.Log.Warning($"Controller '{controller.Name}': transition {transition} has neither conditions nor an exit time and never fires.");
        }

        for (var i = 0; i < transition.Conditions.Count; i++)
        {
            var name = transition.Conditions[i].Parameter;
            // Shares its notice key with the blend check and ParameterIndex, so a name already
            // reported there stays quiet here.
            if (transition.ParameterIndexAt(i) < 0 && _system.IsFirstNotice(controller, AnimatorNotice.UnknownParameter, name))
            {
                _host.Log.Warning($"Controller '{controller.Name}': transition {transition} tests a parameter '{name}' it does not have; it never fires.");
            }
        }
    }

    /// <summary>The index of a parameter of this type in a resolved controller (null: none), or -1 after a notice.</summary>
    public int ParameterIndex(AnimatorController? controller, string name, AnimatorParameterType type)
    {
        if (controller is null)
        {
            // With no controller to serve as scope, the animator is used. State uses the same
            // notice kind, so a parameter and a state both called 'Run' give one message.
            if (_system.IsFirstNotice(_owner, AnimatorNotice.NoController, name))
            {
                _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}' has no controller; parameter '{name}' is ignored.");
            }

            return -1;
        }

        var index = controller.FindParameter(name);
        if (index < 0)
        {
            if (_system.IsFirstNotice(controller, AnimatorNotice.UnknownParameter, name))
            {
                _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}': controller '{controller.Name}' has no parameter '{name}'; ignored.");
            }

            return -1;
        }

        var actual = controller.Parameters[index].Type;
        // The types must match exactly. Asking for a Float where 'Jump' is a Trigger gives -1,
        // just as an unknown name does, so callers must test for a negative index before using it.
        if (actual != type)
        {
            if (_system.IsFirstNotice(controller, AnimatorNotice.WrongParameterType, name))
            {
                _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}': parameter '{name}' of controller '{controller.Name}' is a {actual}, not a {type}; ignored.");
            }

            return -1;
        }

        return index;
    }

    /// <summary>A state of a resolved controller (null: none) by name, or null after a notice.</summary>
    public AnimatorState? State(AnimatorController? controller, string stateName)
    {
        if (controller is null)
        {
            if (_system.IsFirstNotice(_owner, AnimatorNotice.NoController, stateName))
            {
                _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}' has no controller; state '{stateName}' is not played.");
            }

            return null;
        }

        var state = controller.FindState(stateName);
        // Only the message depends on IsFirstNotice; a repeated request for an unknown state still
        // returns null.
        if (state is null && _system.IsFirstNotice(controller, AnimatorNotice.UnknownState, stateName))
        {
            _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}': controller '{controller.Name}' has no state '{stateName}'; not played.");
        }

        return state;
    }

    public void ReportUnknownBone(AnimatorController controller, string name)
    {
        if (_system.IsFirstNotice(controller, AnimatorNotice.UnknownBone, name))
        {
            _host.Log.Warning($"Animator on '{_owner.SceneObject.Name}': controller '{controller.Name}' has no bone '{name}'; the binding is ignored.");
        }
    }

    /// <summary>
    /// The caller picks the scope, and with it how widely one notice silences later ones for the
    /// same name; the clip appears only in the message.
    /// </summary>
    public void ReportUnknownOperation(object scope, AnimationClip clip, string name)
    {
        if (_system.IsFirstNotice(scope, AnimatorNotice.UnknownOperation, name))
        {
            _host.Log.Error($"Animator on '{_owner.SceneObject.Name}': clip '{clip.Name}' has an event '{name}', but no behaviour of the object has a parameterless operation by that name.");
        }
    }
}
