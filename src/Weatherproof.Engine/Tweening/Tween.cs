using System.Numerics;

namespace Weatherproof.Engine.Tweening;

/// <summary>
/// One running tween. It keeps its start, end, easing and the time it was made, and works its value out from
/// the time elapsed since then, so the value at any instant is known exactly. The start value is read when the
/// tween starts, that is at its first step once its delay has passed; the end value is written exactly at the end.
/// A tween whose target object was destroyed ends quietly, without its completion callback.
/// </summary>
/// <remarks>
/// Set the options (<see cref="SetEase"/>, <see cref="SetDelay"/>, <see cref="SetUnscaled"/>) right after making
/// the tween; delay and time base are fixed once it has started. A tween made during a frame is stepped in that
/// frame's tween step with no time elapsed yet (it reads its start value then), so it first moves a frame later;
/// at 60 frames a second a 0.3 s tween ends 18 frames after the frame that made it. Once a tween has ended and the
/// system has cleared it away, the object is reused for a later tween (tweens are made during play, which must not
/// allocate): keep a tween only while it runs.
/// </remarks>
public sealed class Tween
{
    // Frame times are floats summed into doubles; a tween of 0.3 s at 60 fps must end on its 18th frame.
    private const double Slack = 1e-6;

    private readonly TweenSystem _system;
    private TweenKind _kind;
    private Transform? _target;
    private double _createdScaled;
    private double _createdUnscaled;
    private float _speed;
    private Func<float>? _floatGetter;
    private Action<float>? _floatSetter;
    private Func<Vector3>? _vectorGetter;
    private Action<Vector3>? _vectorSetter;
    private SceneObject? _link;
    private Action? _onComplete;
    private Vector3 _start;
    private Vector3 _end;
    private float _duration;
    private float _delay;

    // Position shake: a path of random points, one per segment, ending back at the start.
    private Vector3 _shakeStrength;
    private int _shakeSegments;
    private float _shakeRandomness;
    private bool _shakeFadeOut;
    private int _shakeSegment;
    private Vector3 _shakeFrom;
    private Vector3 _shakeTo;
    private Vector3 _shakeDirection;

    internal Tween(TweenSystem system) => _system = system;

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True once the delay has passed and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds from start to end (after the delay). A constant-speed tween knows it only once started.</summary>
    public float Duration => _duration;

    public float Delay => _delay;

    public Ease Ease { get; private set; }

    /// <summary>Counts real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The transform the tween writes, if it writes one.</summary>
    public Transform? Target => _target;

    /// <summary>Seconds since the tween was made, in its own time base (scaled or unscaled), delay included.</summary>
    public double Elapsed
    {
        get
        {
            var clock = _system.Host.Clock;
            return IsUnscaled ? clock.UnscaledTime - _createdUnscaled : clock.Time - _createdScaled;
        }
    }

    private bool IsTargetGone => (_target is not null && !_target.SceneObject.IsAlive) || (_link is not null && !_link.IsAlive);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; no effect once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be a finite number of seconds, 0 or more.");
        }

        if (!HasStarted)
        {
            _delay = seconds;
        }

        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused (time scale 0); no effect once started.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (!HasStarted)
        {
            IsUnscaled = unscaled;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion); replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Ends the tween quietly as soon as <paramref name="owner"/> is destroyed (for tweens without a transform target).</summary>
    public Tween LinkTo(SceneObject owner)
    {
        _link = owner;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        _system.NoteFinished();
        if (!complete || IsTargetGone)
        {
            _onComplete = null;
            return;
        }

        WriteEnd();
        RunCompletion();
    }

    internal static Tween ForTransform(TweenSystem system, TweenKind kind, Transform target, Vector3 end, float duration) =>
        Make(system, kind, target, end, CheckDuration(duration));

    internal static Tween ForSpeed(TweenSystem system, Transform target, Vector3 end, float speed)
    {
        if (!(speed > 0f) || float.IsPositiveInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"A constant-speed tween of '{target.SceneObject.Name}' needs a finite speed above 0.");
        }

        var tween = Make(system, TweenKind.LocalMoveAtSpeed, target, end, 0f);
        tween._speed = speed;
        return tween;
    }

    internal static Tween ForShake(TweenSystem system, Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (vibrato < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, $"A shake of '{target.SceneObject.Name}' needs a vibrato of 1 or more.");
        }

        if (!(randomness >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, $"A shake of '{target.SceneObject.Name}' needs a randomness of 0 degrees or more.");
        }

        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(strength), strength, $"A shake of '{target.SceneObject.Name}' needs a finite strength.");
        }

        var tween = Make(system, TweenKind.ShakePosition, target, Vector3.Zero, CheckDuration(duration));
        tween._shakeStrength = Vector3.Abs(strength);
        tween._shakeRandomness = randomness;
        tween._shakeFadeOut = fadeOut;

        // Vibrato is the number of direction changes per second; a shake has at least one.
        var points = Math.Max(1, (int)MathF.Round(vibrato * tween._duration, MidpointRounding.AwayFromZero));
        tween._shakeSegments = points + 1;
        return tween;
    }

    internal static Tween ForFloat(TweenSystem system, Func<float> getter, Action<float> setter, float end, float duration)
    {
        var tween = Make(system, TweenKind.Float, null, new Vector3(end, 0f, 0f), CheckDuration(duration));
        tween._floatGetter = getter;
        tween._floatSetter = setter;
        return tween;
    }

    internal static Tween ForVector(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var tween = Make(system, TweenKind.Vector, null, end, CheckDuration(duration));
        tween._vectorGetter = getter;
        tween._vectorSetter = setter;
        return tween;
    }

    internal static Tween ForDelay(TweenSystem system, float seconds) =>
        Make(system, TweenKind.Delay, null, Vector3.Zero, CheckDuration(seconds));

    /// <summary>Forgets what the tween referred to, so an idle tween in the system's spares keeps nothing alive.</summary>
    internal void Release()
    {
        _target = null;
        _link = null;
        _onComplete = null;
        _floatGetter = null;
        _floatSetter = null;
        _vectorGetter = null;
        _vectorSetter = null;
    }

    /// <summary>A tween from the system's spares (one that ended and was cleared away), or a new one, set up afresh.</summary>
    private static Tween Make(TweenSystem system, TweenKind kind, Transform? target, Vector3 end, float duration)
    {
        var tween = system.TakeSpare() ?? new Tween(system);
        tween._kind = kind;
        tween._target = target;
        tween._end = end;
        tween._duration = duration;
        tween._start = Vector3.Zero;
        tween._delay = 0f;
        tween._speed = 0f;
        tween._shakeStrength = Vector3.Zero;
        tween._shakeSegments = 0;
        tween._shakeRandomness = 0f;
        tween._shakeFadeOut = false;
        tween._shakeSegment = 0;
        tween._shakeFrom = Vector3.Zero;
        tween._shakeTo = Vector3.Zero;
        tween._shakeDirection = Vector3.Zero;
        tween.Ease = default;
        tween.IsUnscaled = false;
        tween.HasStarted = false;
        var clock = system.Host.Clock;
        tween._createdScaled = clock.Time;
        tween._createdUnscaled = clock.UnscaledTime;
        tween.IsActive = true;
        return tween;
    }

    /// <summary>Advances the tween to the clock's time now; the system calls this once a frame.</summary>
    internal void Step()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsTargetGone)
        {
            IsActive = false;
            _onComplete = null;
            _system.NoteFinished();
            return;
        }

        var elapsed = Elapsed;
        if (!HasStarted)
        {
            if (elapsed + Slack < _delay)
            {
                return;
            }

            Begin();
        }

        var running = elapsed - _delay;
        if (running + Slack >= _duration)
        {
            IsActive = false;
            _system.NoteFinished();
            WriteEnd();
            RunCompletion();
            return;
        }

        var eased = Easing.Evaluate(Ease, (float)(running / _duration));
        switch (_kind)
        {
            case TweenKind.Delay:
                break;
            case TweenKind.ShakePosition:
                _target!.LocalPosition = _start + ShakeOffset(Math.Clamp(eased, 0f, 1f));
                break;
            default:
                Write(_start + ((_end - _start) * eased));
                break;
        }
    }

    private static float CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be a finite number of seconds, 0 or more.");
        }

        return duration;
    }

    private void Begin()
    {
        HasStarted = true;
        switch (_kind)
        {
            case TweenKind.Delay:
                return;
            case TweenKind.LocalMoveAtSpeed:
                _start = _target!.LocalPosition;
                _duration = Vector3.Distance(_start, _end) / _speed;
                return;
            case TweenKind.ShakePosition:
                _start = _target!.LocalPosition;
                _shakeSegment = -1;
                _shakeTo = Vector3.Zero;
                return;
            default:
                _start = Read();
                return;
        }
    }

    private Vector3 Read() => _kind switch
    {
        TweenKind.Move => _target!.Position,
        TweenKind.LocalMove or TweenKind.LocalMoveAtSpeed => _target!.LocalPosition,
        TweenKind.Scale => _target!.LocalScale,
        TweenKind.ScaleX => new Vector3(_target!.LocalScale.X, 0f, 0f),
        TweenKind.ScaleY => new Vector3(_target!.LocalScale.Y, 0f, 0f),
        TweenKind.ScaleZ => new Vector3(_target!.LocalScale.Z, 0f, 0f),
        TweenKind.Float => new Vector3(_floatGetter!(), 0f, 0f),
        TweenKind.Vector => _vectorGetter!(),
        _ => Vector3.Zero,
    };

    private void Write(Vector3 value)
    {
        switch (_kind)
        {
            case TweenKind.Move:
                _target!.Position = value;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalMoveAtSpeed:
                _target!.LocalPosition = value;
                break;
            case TweenKind.Scale:
                _target!.LocalScale = value;
                break;

            // One axis only, so a tween of another axis running beside it keeps its own.
            case TweenKind.ScaleX:
                _target!.LocalScale = _target.LocalScale with { X = value.X };
                break;
            case TweenKind.ScaleY:
                _target!.LocalScale = _target.LocalScale with { Y = value.X };
                break;
            case TweenKind.ScaleZ:
                _target!.LocalScale = _target.LocalScale with { Z = value.X };
                break;
            case TweenKind.Float:
                _floatSetter!(value.X);
                break;
            case TweenKind.Vector:
                _vectorSetter!(value);
                break;
        }
    }

    private void WriteEnd()
    {
        switch (_kind)
        {
            case TweenKind.Delay:
                return;
            case TweenKind.ShakePosition:
                // A shake that never started has not moved anything.
                if (HasStarted)
                {
                    _target!.LocalPosition = _start;
                }

                return;
            default:
                Write(_end);
                return;
        }
    }

    private void RunCompletion()
    {
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null)
        {
            return;
        }

        var host = _system.Host;
        var ledger = host.Ledger;
        var mark = ledger?.Enter() ?? 0;
        try
        {
            callback();
        }
        catch (Exception ex) when (host.CatchHookExceptions)
        {
            host.Log.Error($"Tween completion on '{_target?.SceneObject.Name ?? _link?.Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }

        ledger?.Leave(mark, host.Clock.FrameCount, callback.Target, callback);
    }

    private Vector3 ShakeOffset(float progress)
    {
        var position = progress * _shakeSegments;
        var segment = Math.Min((int)position, _shakeSegments - 1);

        // Each point is drawn once, when the shake first reaches its segment, so the random stream is used
        // the same way at any frame rate.
        while (_shakeSegment < segment)
        {
            _shakeSegment++;
            _shakeFrom = _shakeTo;
            _shakeTo = _shakeSegment + 1 >= _shakeSegments ? Vector3.Zero : NextShakePoint(_shakeSegment + 1);
        }

        return Vector3.Lerp(_shakeFrom, _shakeTo, Math.Clamp(position - _shakeSegment, 0f, 1f));
    }

    private Vector3 NextShakePoint(int index)
    {
        var random = RandomDirection(_system.CosmeticRandom);
        var direction = random;
        if (index > 1 && _shakeRandomness < 180f)
        {
            // Randomness 0 swings straight back the way it came; 180 or more goes anywhere.
            var blended = Vector3.Lerp(-_shakeDirection, random, _shakeRandomness / 180f);
            if (blended.LengthSquared() > 1e-6f)
            {
                direction = Vector3.Normalize(blended);
            }
        }

        _shakeDirection = direction;
        var fade = _shakeFadeOut ? 1f - ((float)index / _shakeSegments) : 1f;
        return direction * _shakeStrength * fade;
    }

    private static Vector3 RandomDirection(Rng rng)
    {
        var z = (2f * rng.Value) - 1f;
        var angle = 2f * MathF.PI * rng.Value;
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }
}
