namespace Weatherproof.Engine.Tweening;

/// <summary>
/// The host's tween engine: steps every running tween once a frame, after routines and delayed calls, on the
/// clock's scaled time (or real time for unscaled tweens). Tweens step in the order they were made, so where two
/// write the same property the one made later writes last. Completion callbacks may make new tweens; those are
/// stepped in the same pass.
/// </summary>
public sealed class TweenSystem : HostSystem
{
    private const int InitialSpares = 48;
    private readonly List<Tween> _tweens = new(64);
    private readonly Stack<Tween> _spares = new(64);
    private Rng? _cosmeticRandom;
    private bool _hasFinished;

    public TweenSystem()
    {
        // Ready before the first level: the pops of a quick run overlap, and a tween made in play must not allocate.
        for (var i = 0; i < InitialSpares; i++)
        {
            _spares.Push(new Tween(this));
        }
    }

    /// <summary>Before animation (200), so a tween's completion can set animation parameters for this frame.</summary>
    public override int Order => 100;

    /// <summary>Tweens made and not yet finished or killed.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Random numbers for cosmetic motion (shakes). Its own stream, so a shake never changes what the game's
    /// generator gives the game; seeded from the host's seed, so seeded runs still repeat.
    /// </summary>
    internal Rng CosmeticRandom => _cosmeticRandom ??= new Rng(unchecked((Host.Options.Seed ?? Environment.TickCount) ^ 0x5EED7));

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many.</summary>
    public int KillAll(Transform target, bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every running tween of this host; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void NoteFinished() => _hasFinished = true;

    internal Tween? TakeSpare() => _spares.TryPop(out var tween) ? tween : null;

    protected internal override void AfterFrameUpdates() => Step();

    internal void Step()
    {
        try
        {
            // Not a foreach: completion callbacks append tweens, which this pass steps too.
            for (var i = 0; i < _tweens.Count; i++)
            {
                _tweens[i].Step();
            }
        }
        finally
        {
            if (_hasFinished)
            {
                RemoveFinished();
            }
        }
    }

    private void RemoveFinished()
    {
        // In place and in order, with no delegate to make.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                _tweens[kept++] = tween;
            }
            else
            {
                tween.Release();
                _spares.Push(tween);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _hasFinished = false;
    }
}
