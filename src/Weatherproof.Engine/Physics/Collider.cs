namespace Weatherproof.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider takes part in the physics world while it is enabled on an
/// active object. A trigger collider does not block: when a collider with a rigid body begins to overlap
/// it, both objects hear <c>OnTriggerEntered</c>.
/// </summary>
public abstract class Collider : Behaviour
{
    private Transform? _transform;
    private int _builtFromVersion;
    private bool _isShapeStale = true;

    // Only the engine's own shapes exist: the world resolves each of them into a WorldShape.
    private protected Collider()
    {
    }

    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: one on its own object or the nearest on a parent.</summary>
    public Rigidbody? AttachedRigidbody => SceneObjectOrNull?.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape, from the transform as it is now.</summary>
    public Aabb WorldBounds => ComputeWorldShape().Bounds();

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInWorld { get; internal set; }

    internal WorldShape Shape;

    internal Aabb Bounds;

    /// <summary>The attached body as of the world's last refresh.</summary>
    internal Rigidbody? Body;

    /// <summary>Given afresh on every entry into the world, so contacts from an earlier stay never carry over.</summary>
    internal int Id;

    internal BroadPhaseList BroadPhase;

    /// <summary>Place in the world's sorted list while <see cref="BroadPhase"/> says it is there.</summary>
    internal int SortIndex;

    protected internal override void OnEnabled() => PhysicsWorld.Of(Host).Add(this);

    protected internal override void OnDisabled() => PhysicsWorld.Of(Host).Remove(this);

    /// <summary>Rebuilds the world shape when the transform or a shape setting changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        // The world polls every collider each step, so the transform is held rather than looked up.
        var transform = _transform ??= Transform;
        var version = transform.Version;
        if (!_isShapeStale && version == _builtFromVersion)
        {
            return false;
        }

        Shape = BuildWorldShape(transform);
        Bounds = Shape.Bounds();

        // A version bump also covers re-parenting, which can change the body this collider belongs to.
        Body = SceneObject.GetComponentInParent<Rigidbody>();
        _builtFromVersion = version;
        _isShapeStale = false;
        return true;
    }

    internal void RefreshBody() => Body = SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world shape as of now, leaving the world's copy alone (the world must see its own changes to place them).</summary>
    internal WorldShape ComputeWorldShape() => BuildWorldShape(Transform);

    private protected abstract WorldShape BuildWorldShape(Transform transform);

    internal void MarkShapeStale() => _isShapeStale = true;

    /// <summary>Sets a value the world shape is built from, so the shape is rebuilt before it is next used.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
    {
        field = value;
        MarkShapeStale();
    }

    /// <summary>As <see cref="SetShapeValue{T}"/> for a length, which must be finite and not negative.</summary>
    private protected void SetShapeLength(ref float field, float value, string what)
    {
        RequireNonNegative(value, what);
        SetShapeValue(ref field, value);
    }

    private protected void RequireNonNegative(float value, string what)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            var owner = SceneObjectOrNull?.Name ?? "(unattached)";
            throw new ArgumentOutOfRangeException(what, value, $"{GetType().Name} on '{owner}': {what} must be a finite number of zero or more.");
        }
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
