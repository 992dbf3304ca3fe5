using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.World;

/// <summary>
/// The character search that pickups and gates share: an overlap query that takes the first collider belonging to
/// a character. A collider of anything else inside the query means the layers are set up wrongly; it is reported
/// once per owner and passed over, so a stray collider never swallows a pickup.
/// </summary>
internal sealed class PickupSensor
{
    // A few slots: the character plus whatever else a badly set layer lets in.
    private readonly Collider[] _hits = new Collider[4];
    private bool _hasReportedStray;

    /// <summary>The character overlapping the sphere, if any.</summary>
    public CharacterControl? Find(Behaviour owner, Vector3 center, float radius, int layerMask)
    {
        var count = PhysicsWorld.Of(owner.Host).OverlapSphere(center, radius, _hits, layerMask);
        return Pick(owner, count);
    }

    /// <summary>The character overlapping the oriented box, if any.</summary>
    public CharacterControl? Find(Behaviour owner, Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask)
    {
        var count = PhysicsWorld.Of(owner.Host).OverlapBox(center, halfExtents, rotation, _hits, layerMask);
        return Pick(owner, count);
    }

    private CharacterControl? Pick(Behaviour owner, int count)
    {
        CharacterControl? found = null;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (found is null && hit.SceneObject.GetComponentInParent<CharacterControl>() is { } character)
            {
                found = character;
            }
            else if (found is null && !_hasReportedStray)
            {
                _hasReportedStray = true;
                owner.Host.Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Name}': '{hit.SceneObject.Name}' on layer {hit.SceneObject.Layer} is in its check layers but is no character; it is passed over.");
            }
        }

        return found;
    }
}
