using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.World;

/// <summary>
/// A gate of two doors across the track, each showing a weather. The character steers through one and puts on a
/// piece of that weather in a random slot. The two doors always show two different weathers, and a gate acts once.
/// </summary>
public class SelectDoor : Behaviour
{
    /// <summary>How far each door stands to the side of the gate's middle.</summary>
    public const float DOOR_OFFSET = 1.5f;

    /// <summary>A weather one of the doors must show; None lets both be random.</summary>
    public ClothingType assignType;

    /// <summary>The door models by weather index: Sunny, Rain, Snow.</summary>
    public SceneObject[] doors = [];

    /// <summary>The layers that count as the character.</summary>
    public int playerLayer = Layers.CharacterMask;

    /// <summary>Offset of the left detection box from the gate's position.</summary>
    public Vector3 leftCenter = Vector3.Zero;

    /// <summary>Full size of the left detection box.</summary>
    public Vector3 leftBoxSize = Vector3.One;

    public Vector3 rightCenter = Vector3.Zero;

    public Vector3 rightBoxSize = Vector3.One;

    /// <summary>The gate has been passed; detection has stopped.</summary>
    public bool m_bIsUsed;

    /// <summary>The weather of the left door, chosen before the first frame.</summary>
    public ClothingType leftType;

    public ClothingType rightType;

    private readonly PickupSensor _sensor = new();

    protected override void OnFirstFrame() => InitDoor();

    // Its boxes only ever find a character at the gate: far from it, the gate sleeps.
    protected override void OnEnabled()
    {
        if (!m_bIsUsed)
        {
            NearHooks.Of(Host).AddTouch(this);
        }
    }

    protected override void OnDisabled() => NearHooks.Of(Host).Remove(this);

    protected override void OnFrame()
    {
        if (!m_bIsUsed)
        {
            FindPlayer();
        }
    }

    private void InitDoor()
    {
        for (var i = 0; i < doors.Length; i++)
        {
            doors[i]?.SetActive(false);
        }

        var types = new List<ClothingType>(3) { ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow };
        var assign = assignType;
        if (assign != ClothingType.None && !types.Contains(assign))
        {
            Host.Log.Error($"SelectDoor on '{Name}': {assign} is no weather a door can show; both doors are random.");
            assign = ClothingType.None;
        }

        if (assign != ClothingType.None)
        {
            types.Remove(assign);
            var isAssignLeft = Host.Rng.Value > 0.5f;
            var other = types[Host.Rng.Range(0, types.Count)];
            leftType = isAssignLeft ? assign : other;
            rightType = isAssignLeft ? other : assign;
        }
        else
        {
            leftType = types[Host.Rng.Range(0, types.Count)];
            types.Remove(leftType);
            rightType = types[Host.Rng.Range(0, types.Count)];
        }

        // The gate's world right axis taken as a local offset: for an unrotated gate the doors stand at x ∓ 1.5.
        var right = Transform.Right;
        PlaceDoor(leftType, right * -DOOR_OFFSET);
        PlaceDoor(rightType, right * DOOR_OFFSET);
    }

    private void FindPlayer()
    {
        var position = Transform.Position;
        var rotation = Transform.WorldRotation;

        // The left box first: a character in both boxes at once takes the left door.
        var chosen = leftType;
        var character = _sensor.Find(this, position + leftCenter, leftBoxSize * 0.5f, rotation, playerLayer);
        if (character is null)
        {
            chosen = rightType;
            character = _sensor.Find(this, position + rightCenter, rightBoxSize * 0.5f, rotation, playerLayer);
            if (character is null)
            {
                return;
            }
        }

        AudioManager.instance?.Door();
        character.AddRandomPartCloth(chosen);
        DoorOf(chosen)?.SetActive(false);
        m_bIsUsed = true;
        NearHooks.Of(Host).Remove(this);
    }

    private void PlaceDoor(ClothingType type, Vector3 localPosition)
    {
        if (DoorOf(type) is { } door)
        {
            door.Transform.LocalPosition = localPosition;
            door.SetActive(true);
        }
    }

    private SceneObject? DoorOf(ClothingType type)
    {
        var index = (int)type - 1;
        if ((uint)index < (uint)doors.Length && doors[index] is { } door)
        {
            return door;
        }

        Host.Log.Error($"SelectDoor on '{Name}': there is no door model for {type} (doors hold {doors.Length}; Sunny, Rain, Snow in that order).");
        return null;
    }
}
