using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and below it a moving body, so they report entering triggers.
/// Bodies are moved by the game (kinematic): there is no gravity and no collision response, and
/// <see cref="IsKinematic"/> is kept for the game's data only. The body counts while it exists on an active
/// object; disabling the component does not take its colliders out of contacts.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; } = true;

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.WorldRotation;
        set => Transform.WorldRotation = value;
    }

    /// <summary>Moves the body and its transform at once, so a later move in the same step starts from here.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.WorldRotation = rotation;

    // Each of these may change which body the colliders on this object and below belong to.
    protected internal override void OnCreated() => PhysicsWorld.Of(Host).MarkBodiesChanged();

    protected internal override void OnEnabled() => PhysicsWorld.Of(Host).MarkBodiesChanged();

    protected internal override void OnDisabled() => PhysicsWorld.Of(Host).MarkBodiesChanged();

    protected internal override void OnDestroyed() => PhysicsWorld.Of(Host).MarkBodiesChanged();
}
