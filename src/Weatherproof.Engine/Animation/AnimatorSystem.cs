namespace Weatherproof.Engine.Animation;

/// <summary>
/// Steps every enabled animator once a frame, after routines, delayed calls and tweens, in the order the
/// animators were created; so parameters set in frame updates, routines or tween completions show in this
/// frame's pose, and late-frame hooks see it. Also keeps the "said once" list of animation warnings.
/// </summary>
public sealed class AnimatorSystem : HostSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _joining = new();
    private readonly HashSet<(object Scope, AnimatorNotice Kind, string Name)> _reported = new();
    private bool _isStepping;
    private bool _hasDead;

    /// <summary>After tweens (100).</summary>
    public override int Order => 200;

    /// <summary>Animators created and not destroyed.</summary>
    public int Count => _animators.Count + _joining.Count;

    internal void Register(Animator animator)
    {
        if (_isStepping)
        {
            _joining.Add(animator);
            return;
        }

        Insert(animator);
    }

    internal void NoteDestroyed() => _hasDead = true;

    /// <summary>True the first time a notice of this kind is made for this scope and name.</summary>
    internal bool IsFirstNotice(object scope, AnimatorNotice kind, string name) => _reported.Add((scope, kind, name));

    protected internal override void AfterFrameUpdates()
    {
        var clock = Host.Clock;
        var scaled = clock.FrameTime;
        var unscaled = clock.UnscaledFrameTime;
        _isStepping = true;
        try
        {
            var count = _animators.Count;
            for (var i = 0; i < count; i++)
            {
                var animator = _animators[i];
                if (!animator.IsActiveAndEnabled || !animator.IsAlive)
                {
                    continue;
                }

                try
                {
                    animator.Step(scaled, unscaled);
                }
                catch (Exception ex) when (Host.CatchHookExceptions)
                {
                    Host.Log.Error($"Animator on '{animator.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            _isStepping = false;
            if (_hasDead)
            {
                RemoveDead(_animators);
                RemoveDead(_joining);
                _hasDead = false;
            }

            for (var i = 0; i < _joining.Count; i++)
            {
                Insert(_joining[i]);
            }

            _joining.Clear();
        }
    }

    private static void RemoveDead(List<Animator> animators)
    {
        var kept = 0;
        for (var i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (animator.IsAlive)
            {
                animators[kept++] = animator;
            }
        }

        animators.RemoveRange(kept, animators.Count - kept);
    }

    private void Insert(Animator animator)
    {
        // Creation order, also for an animator whose object was first activated long after it was made.
        var index = _animators.Count;
        while (index > 0 && _animators[index - 1].Sequence > animator.Sequence)
        {
            index--;
        }

        _animators.Insert(index, animator);
    }
}
