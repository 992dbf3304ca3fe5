using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Game;

namespace Weatherproof.World;

/// <summary>
/// A plain collectable: like a clothing piece it flies onto the character when the character comes near and vanishes
/// with its effect, but it changes nothing on the character.
/// </summary>
public class PickItem : Behaviour
{
    /// <summary>The visible model.</summary>
    public SceneObject? coinModle;

    /// <summary>Shown when collected.</summary>
    public SceneObject? pickUpFx;

    /// <summary>Offset of the detection sphere from the item's world position.</summary>
    public Vector3 center = Vector3.Zero;

    public float radius = 1f;

    /// <summary>The layers that count as the character.</summary>
    public int checkLayer = Layers.CharacterMask;

    /// <summary>The character has been found; detection has stopped.</summary>
    public bool m_bIsFindTarget;

    private readonly PickupSensor _sensor = new();
    private readonly Action _landed;

    public PickItem()
    {
        _landed = PickedUp;

        // Bound while the level is built: the first pick-up of a run looks up nothing.
        PrepareCallLater(nameof(ItemDestroy));
    }

    protected override void OnFrame()
    {
        if (!m_bIsFindTarget)
        {
            CheckTarget();
        }
    }

    private void CheckTarget()
    {
        var character = _sensor.Find(this, Transform.Position + center, radius, checkLayer);
        if (character is null)
        {
            return;
        }

        m_bIsFindTarget = true;
        FollowToTarget(character.Transform);
    }

    private void FollowToTarget(Transform target)
    {
        Transform.SetParent(target, keepWorld: true);
        Transform.DoLocalMoveAtSpeed(Clothing.LandingPoint, Clothing.FLY_SPEED).OnComplete(_landed);
    }

    private void PickedUp()
    {
        coinModle?.SetActive(false);
        pickUpFx?.SetActive(true);
        CallLater(nameof(ItemDestroy), Clothing.DESTROY_DELAY);
    }

    private void ItemDestroy() => Destroy(SceneObject);
}
