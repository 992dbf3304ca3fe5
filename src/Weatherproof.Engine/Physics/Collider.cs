namespace Weatherproof.Engine.Physics;

/// <summary>Base of the collision shapes. A trigger collider reports entries instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
