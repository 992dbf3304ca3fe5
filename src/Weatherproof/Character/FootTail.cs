using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>
/// Leaves footprints of the current weather, taken from that weather's pools ("Snow_L", "Snow_R", …). Sits on the
/// character's root, whose height is the ground level the prints lie on.
/// </summary>
public class FootTail : Behaviour
{
    /// <summary>How far above the ground a print lies, so it never flickers into the track.</summary>
    public const float PRINT_HEIGHT = 0.05f;

    /// <summary>Seconds before a print goes back to its pool.</summary>
    public const float PRINT_LIFETIME = 2f;

    // Pool names per weather, made with the character: a footstep every few frames must not build strings, and the
    // first footstep of a run must not make them either.
    private readonly string[] _leftPools = PoolNames("_L");
    private readonly string[] _rightPools = PoolNames("_R");

    public Transform leftFootPoint = null!;

    public Transform rightFootPoint = null!;

    public void ShowLeft(ClothingType type) => ShowPrint(PoolName(_leftPools, type, "_L"), leftFootPoint);

    public void ShowRight(ClothingType type) => ShowPrint(PoolName(_rightPools, type, "_R"), rightFootPoint);

    private static string[] PoolNames(string suffix)
    {
        var values = Enum.GetValues<ClothingType>();
        var names = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            names[i] = values[i] + suffix;
        }

        return names;
    }

    private static string PoolName(string[] names, ClothingType type, string suffix) =>
        (uint)type < (uint)names.Length ? names[(int)type] : type + suffix;

    private void ShowPrint(string poolName, Transform footPoint)
    {
        // No pool of that name is a scene set-up fault the pool registry already leaves visible (no prints); a
        // missing print must not stop the run.
        var print = ObjectPoolManager.instance.GetGameObject(poolName, footPoint.Position, Vector3.Zero, PRINT_LIFETIME);
        if (print is null)
        {
            return;
        }

        var at = print.Transform.Position;
        print.Transform.Position = new Vector3(at.X, Transform.Position.Y + PRINT_HEIGHT, at.Z);
    }
}
