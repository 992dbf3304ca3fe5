using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// Particles for weather and effects (rain, snow, sweat, sparkles), simulated by <see cref="RenderWorld"/>
/// once a frame in scaled time and drawn by the platform. It keeps a fixed array of <see cref="Capacity"/>
/// particles, so stepping never allocates; particles beyond the capacity are not born.
/// </summary>
/// <remarks>
/// Each emitter draws on its own random generator (seeded by <see cref="RandomSeed"/>, or from its creation
/// order), so effects never change the game's random sequence and a seeded run looks the same every time.
/// Particles born during a frame are spread over it as if born continuously, so a stream stays even at any
/// frame rate. Disabling the emitter (or deactivating its object) stops it and removes its particles.
/// </remarks>
public sealed class ParticleEmitter : Behaviour
{
    private const int MaxCapacity = 100_000;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _capacity = 256;
    private float _ratePerSecond;
    private int _burst;
    private float _lifetime = 1f;
    private float _duration;
    private float _sizeRandomness;
    private double _emitCarry;
    private double _playElapsed;
    // Made with the emitter and seeded when it wakes: a weather's emitters wake as their area is entered, mid-run.
    private readonly Rng _rng = new(0);
    private bool _isSeeded;
    private RenderWorld? _world;

    public ParticleKind Kind { get; set; } = ParticleKind.Puff;

    /// <summary>Most particles alive at once, 1 to 100 000.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 1 || value > MaxCapacity)
            {
                throw Invalid(nameof(Capacity), value, $"must be 1 to {MaxCapacity}");
            }

            _capacity = value;

            // Made here, when the content sizes it (while a level is built), rather than when the emitter first
            // wakes or plays: a weather emitter wakes as its area is entered, mid-run, and its store is large.
            if (_particles.Length != value)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    /// <summary>Particles born per second while playing.</summary>
    public float RatePerSecond
    {
        get => _ratePerSecond;
        set => _ratePerSecond = NotNegative(nameof(RatePerSecond), value);
    }

    /// <summary>Particles born at once when <see cref="Play"/> starts the emitter.</summary>
    public int Burst
    {
        get => _burst;
        set => _burst = value >= 0 ? value : throw Invalid(nameof(Burst), value, "must not be negative");
    }

    /// <summary>Seconds each particle lives; more than 0.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = float.IsFinite(value) && value > 0f ? value : throw Invalid(nameof(Lifetime), value, "must be more than 0 seconds");
    }

    /// <summary>Seconds the emitter emits after <see cref="Play"/> before stopping by itself; 0 emits until stopped.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = NotNegative(nameof(Duration), value);
    }

    /// <summary>Starting velocity in the emitter's local axes (turned with the emitter).</summary>
    public Vector3 StartVelocity { get; set; }

    /// <summary>Random amount, up to ± this on each local axis, added to <see cref="StartVelocity"/>.</summary>
    public Vector3 VelocitySpread { get; set; }

    /// <summary>Further speed along the shape's outward direction (see <see cref="EmitterShape"/>).</summary>
    public float StartSpeed { get; set; }

    /// <summary>Acceleration in world space (for example (0, −9.81, 0)), whatever the simulation space.</summary>
    public Vector3 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Diameter at birth, in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Diameter at death, in world units.</summary>
    public float EndSize { get; set; } = 0.1f;

    /// <summary>0 to 1: each particle's size is scaled by a random factor from 1 − this to 1.</summary>
    public float SizeRandomness
    {
        get => _sizeRandomness;
        set => _sizeRandomness = float.IsFinite(value) && value >= 0f && value <= 1f ? value : throw Invalid(nameof(SizeRandomness), value, "must be 0 to 1");
    }

    /// <summary>Each particle spins at a random rate of up to ± this many degrees per second.</summary>
    public float SpinSpeed { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    /// <summary>Size of the <see cref="EmitterShape.Box"/> shape in local units.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Radius of the <see cref="EmitterShape.Sphere"/> shape in local units.</summary>
    public float SphereRadius { get; set; } = 0.5f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Starts playing whenever the emitter becomes enabled (as weather effects do when their area shows them).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Steps with unscaled time, so the effect runs on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of this emitter's own random generator; null derives one from its creation order. Read when it is created.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>True while emitting (from <see cref="Play"/> until <see cref="Stop"/> or the end of <see cref="Duration"/>).</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order. Valid until the next step, emission or clear.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Particles born since creation.</summary>
    public long TotalEmitted { get; private set; }

    /// <summary>Turns a particle position into world space: identity in world simulation, the emitter's local-to-world matrix in local simulation.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    /// <summary>Starts emitting, with the <see cref="Burst"/> at once; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        EnsureBuffers();
        IsPlaying = true;
        _playElapsed = 0.0;
        _emitCarry = 0.0;
        if (_burst > 0)
        {
            Emit(_burst);
        }
    }

    /// <summary>Stops emitting; the particles alive live out their lifetimes unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Gives birth to <paramref name="count"/> particles now, whether or not the emitter is playing.</summary>
    public void Emit(int count)
    {
        if (count < 0)
        {
            throw Invalid(nameof(count), count, "must not be negative");
        }

        if (count == 0)
        {
            return;
        }

        EnsureBuffers();
        var placement = new Placement(this);
        for (var i = 0; i < count; i++)
        {
            Spawn(placement, 0f);
        }
    }

    /// <summary>Ages, moves and shades every particle by <paramref name="seconds"/>, removes the dead and gives birth to the due ones.</summary>
    internal void Step(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.WorldRotation));
        }

        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }

            Integrate(ref p, seconds, gravity);
            Shade(ref p);
            i++;
        }

        if (IsPlaying)
        {
            EmitDue(seconds);
        }
    }

    internal void StepFrame(float scaledSeconds, float unscaledSeconds) => Step(UseUnscaledTime ? unscaledSeconds : scaledSeconds);

    // Without a capacity of its own the store waits for the first play or burst; the generator is seeded now, as before.
    protected internal override void OnCreated() => EnsureRng();

    protected internal override void OnEnabled()
    {
        World.EmitterList.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        World.EmitterList.Remove(this);
        Stop(clear: true);
    }

    private static void Integrate(ref Particle p, float seconds, Vector3 gravity)
    {
        p.Position += (p.Velocity * seconds) + (gravity * (0.5f * seconds * seconds));
        p.Velocity += gravity * seconds;
        p.Rotation += p.Spin * seconds;
    }

    private void EmitDue(float seconds)
    {
        double emitSeconds = seconds;
        var endsNow = false;
        if (_duration > 0f)
        {
            var left = _duration - _playElapsed;
            if (left <= seconds)
            {
                emitSeconds = Math.Max(left, 0.0);
                endsNow = true;
            }
        }

        _playElapsed += seconds;
        if (_ratePerSecond > 0f && emitSeconds > 0.0)
        {
            var carried = _emitCarry;
            _emitCarry += (double)_ratePerSecond * emitSeconds;

            // The small allowance keeps float frame times (1/60 is not exact) from dropping the last particle of a second.
            var due = (int)Math.Floor(_emitCarry + 1e-5);
            if (due > 0)
            {
                _emitCarry = Math.Max(_emitCarry - due, 0.0);
                var placement = new Placement(this);
                for (var k = 1; k <= due; k++)
                {
                    // Born when the running count crossed k: that many seconds into this frame.
                    var bornAt = (float)((k - carried) / _ratePerSecond);
                    var age = Math.Clamp(seconds - bornAt, 0f, seconds);
                    Spawn(placement, age);
                }
            }
        }

        if (endsNow)
        {
            IsPlaying = false;
        }
    }

    private void Spawn(in Placement placement, float age)
    {
        if (_count == _particles.Length || age >= _lifetime)
        {
            return;
        }

        TotalEmitted++;

        var rng = _rng;
        Vector3 local;
        Vector3 outward;
        switch (Shape)
        {
            case EmitterShape.Box:
                var size = BoxSize;
                local = new Vector3((rng.Value - 0.5f) * size.X, (rng.Value - 0.5f) * size.Y, (rng.Value - 0.5f) * size.Z);
                outward = Vector3.UnitZ;
                break;
            case EmitterShape.Sphere:
                outward = RandomDirection(rng);
                local = outward * (SphereRadius * MathF.Cbrt(rng.Value));
                break;
            default:
                local = Vector3.Zero;
                outward = RandomDirection(rng);
                break;
        }

        var spread = VelocitySpread;
        var velocity = StartVelocity
            + new Vector3(spread.X * ((2f * rng.Value) - 1f), spread.Y * ((2f * rng.Value) - 1f), spread.Z * ((2f * rng.Value) - 1f))
            + (outward * StartSpeed);

        ref var p = ref _particles[_count++];
        if (placement.IsWorld)
        {
            p.Position = Vector3.Transform(local, placement.LocalToWorld);
            p.Velocity = Vector3.Transform(velocity, placement.Rotation);
        }
        else
        {
            p.Position = local;
            p.Velocity = velocity;
        }

        p.Age = age;
        p.Lifetime = _lifetime;
        p.SizeScale = 1f - (_sizeRandomness * rng.Value);
        p.Rotation = 360f * rng.Value;
        p.Spin = SpinSpeed * ((2f * rng.Value) - 1f);
        if (age > 0f)
        {
            Integrate(ref p, age, placement.Gravity);
        }

        Shade(ref p);
    }

    private void Shade(ref Particle p)
    {
        var t = p.Age / p.Lifetime;
        p.Color = Color.Lerp(StartColor, EndColor, t);
        p.Size = (StartSize + ((EndSize - StartSize) * t)) * p.SizeScale;
    }

    private void EnsureBuffers()
    {
        if (_particles.Length != _capacity)
        {
            Array.Resize(ref _particles, _capacity);
        }

        EnsureRng();
    }

    private void EnsureRng()
    {
        if (!_isSeeded)
        {
            _isSeeded = true;
            _rng.Seed(RandomSeed ?? unchecked((int)((ulong)Sequence * 2654435761UL)));
        }
    }

    private static Vector3 RandomDirection(Rng rng)
    {
        var z = (2f * rng.Value) - 1f;
        var angle = 2f * MathF.PI * rng.Value;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private float NotNegative(string what, float value) =>
        float.IsFinite(value) && value >= 0f ? value : throw Invalid(what, value, "must be 0 or more");

    private ArgumentOutOfRangeException Invalid(string what, object value, string rule) =>
        new(what, value, $"Particle emitter on '{SceneObjectOrNull?.Name}': {what} {rule}.");

    /// <summary>The emitter's placement, read once per batch of births.</summary>
    private readonly struct Placement
    {
        public Placement(ParticleEmitter emitter)
        {
            IsWorld = emitter.SimulationSpace == SimulationSpace.World;
            var t = emitter.Transform;
            LocalToWorld = IsWorld ? t.LocalToWorld : Matrix4x4.Identity;
            Rotation = IsWorld ? t.WorldRotation : Quaternion.Identity;
            Gravity = IsWorld ? emitter.Gravity : Vector3.Transform(emitter.Gravity, Quaternion.Conjugate(t.WorldRotation));
        }

        public bool IsWorld { get; }

        public Matrix4x4 LocalToWorld { get; }

        public Quaternion Rotation { get; }

        public Vector3 Gravity { get; }
    }
}
