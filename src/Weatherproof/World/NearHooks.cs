using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.World;

/// <summary>
/// Puts to sleep the per-frame hooks of things along the track that are too far from the character to matter
/// (<see cref="Behaviour.IsAsleep"/>), and wakes them as it comes near, so a frame costs what lies near the character,
/// however long the level. Two reaches: a piece's pickup check and a gate's door check only ever find a character a
/// few units away, so they sleep beyond <see cref="TouchReach"/>; a marker turned to the camera must be turned whenever
/// the camera may show it, so it sleeps only beyond <see cref="SightReach"/>, past what the camera sees from anywhere
/// near the character. Without a focus (no character in the scene) nothing sleeps.
/// </summary>
public sealed class NearHooks : HostSystem
{
    /// <summary>Far beyond a pickup's or a gate's check (a unit or two) and a frame's run.</summary>
    public const float TouchReach = 12f;

    /// <summary>The camera's view distance (150) and its place behind the character, with room to spare.</summary>
    public const float SightReach = 175f;

    private readonly NearWindow _touch = new(TouchReach);
    private readonly NearWindow _sight = new(SightReach);

    /// <summary>Whose place the reaches are measured from: the character.</summary>
    public Transform? Focus { get; set; }

    /// <summary>Off, nothing sleeps: for comparing a run with and without it.</summary>
    public bool IsEnabled { get; set; } = true;

    /// <summary>Behaviours awake now, of those taken in (for benches and tests).</summary>
    public int AwakeCount => _touch.AwakeCount + _sight.AwakeCount;

    public int Count => _touch.Count + _sight.Count;

    // Before the physics steps and the frame hooks, so what comes near this frame is awake for all of it.
    protected override void AfterInput()
    {
        float? z = IsEnabled && Focus is { SceneObject.IsAlive: true } focus ? focus.Position.Z : null;
        _touch.Update(z);
        _sight.Update(z);
    }

    public static NearHooks Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<NearHooks>();
    }

    /// <summary>
    /// Makes room for every piece, gate and marker the scene holds, awake or not (pieces stocked for rows wake during
    /// play), so taking them in then allocates nothing.
    /// </summary>
    public void ReserveForScene()
    {
        int touch = 0, sight = 0;
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Count(roots[i].Transform, ref touch, ref sight);
        }

        _touch.Reserve(touch);
        _sight.Reserve(sight);

        static void Count(Transform t, ref int touch, ref int sight)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<Clothing>() is not null || obj.GetComponent<SelectDoor>() is not null)
            {
                touch++;
            }

            if (obj.GetComponent<Presentation.FaceToCamera>() is not null)
            {
                sight++;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Count(t.GetChild(i), ref touch, ref sight);
            }
        }
    }

    /// <summary>Takes in a behaviour whose hooks only act on a character within a few units of it.</summary>
    public void AddTouch(Behaviour behaviour) => _touch.Add(behaviour);

    /// <summary>Takes in a behaviour whose hooks matter wherever the camera may show it.</summary>
    public void AddSight(Behaviour behaviour) => _sight.Add(behaviour);

    /// <summary>Lets go of a behaviour taken in by either, awake again.</summary>
    public void Remove(Behaviour behaviour)
    {
        _touch.Remove(behaviour);
        _sight.Remove(behaviour);
    }
}
