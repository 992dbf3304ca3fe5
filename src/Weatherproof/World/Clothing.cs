using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Game;

namespace Weatherproof.World;

/// <summary>
/// A clothing piece on the track. It watches a sphere around itself; when the character comes into it, the piece
/// flies onto the character, is put on and vanishes with its pick-up effect. Pieces laid out by a clothing row also
/// show whether they suit the row's weather.
/// </summary>
public class Clothing : Behaviour
{
    /// <summary>Where on the character the piece lands, above the character's origin.</summary>
    public static readonly Vector3 LandingPoint = new(0f, 0.5f, 0f);

    /// <summary>Units a second of the flight onto the character.</summary>
    public const float FLY_SPEED = 5f;

    /// <summary>Seconds the pick-up effect plays before the piece is removed.</summary>
    public const float DESTROY_DELAY = 1f;

    public ClothingPart part = ClothingPart.Headwear;

    public ClothingType type = ClothingType.Sunny;

    /// <summary>Offset of the detection sphere from the piece's world position.</summary>
    public Vector3 center = Vector3.Zero;

    public float radius = 1f;

    /// <summary>The layers that count as the character.</summary>
    public int checkLayer = Layers.CharacterMask;

    /// <summary>The visible model.</summary>
    public SceneObject? clothObj;

    /// <summary>Shown when the piece is put on.</summary>
    public SceneObject? pickUpFx;

    /// <summary>Marker: this piece suits the area.</summary>
    public SceneObject? trueFx;

    /// <summary>Marker: this piece does not suit the area.</summary>
    public SceneObject? falseFx;

    /// <summary>The character has been found; detection has stopped.</summary>
    public bool m_bIsFindTarget;

    private readonly PickupSensor _sensor = new();
    private readonly Action _landed;
    private CharacterControl? _wearer;

    public Clothing()
    {
        _landed = Landed;

        // Bound while the level is built: the first pick-up of a run looks up nothing.
        PrepareCallLater(nameof(ItemDestroy));
    }

    /// <summary>Shows the suits-marker when <paramref name="isright"/>, else the does-not-suit marker.</summary>
    public void IninTrueOrFalse(bool isright)
    {
        if (isright)
        {
            trueFx?.SetActive(true);
        }
        else
        {
            falseFx?.SetActive(true);
        }
    }

    // Its check only ever finds a character a unit away: far from it, the piece sleeps.
    protected override void OnEnabled()
    {
        if (!m_bIsFindTarget)
        {
            NearHooks.Of(Host).AddTouch(this);
        }
    }

    protected override void OnDisabled() => NearHooks.Of(Host).Remove(this);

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
        NearHooks.Of(Host).Remove(this);
        _wearer = character;
        FollowToTarget(character.Transform);
    }

    private void FollowToTarget(Transform target)
    {
        trueFx?.SetActive(false);
        falseFx?.SetActive(false);
        Transform.SetParent(target, keepWorld: true);
        Transform.DoLocalMoveAtSpeed(LandingPoint, FLY_SPEED).OnComplete(_landed);
    }

    private void Landed()
    {
        // The wearer may be gone with its scene; then the piece just vanishes.
        if (_wearer is { IsAlive: true } wearer)
        {
            wearer.AddCloth(part, type, 0);
        }

        PickedUp();
    }

    private void PickedUp()
    {
        clothObj?.SetActive(false);
        pickUpFx?.SetActive(true);
        CallLater(nameof(ItemDestroy), DESTROY_DELAY);
    }

    private void ItemDestroy() => Destroy(SceneObject);
}
