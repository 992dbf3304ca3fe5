using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Services;

namespace Weatherproof.World;

/// <summary>
/// The finish: stairs, a crowd and a road of lights. The character calls <see cref="Active"/> at its first touch of
/// the finish volume (tag "Target", on this object), then climbs to the stair of its health through
/// <see cref="GetStatirPos"/>, and asks for the road lights and the end effect as it gets there.
/// </summary>
public class Target : Behaviour
{
    /// <summary>The trigger a spectator fires when the character arrives weak.</summary>
    public const string SAD_TRIGGER = "Sad";

    /// <summary>Seconds between one road light and the next.</summary>
    public const float ROAD_LIGHT_INTERVAL = 0.3f;

    /// <summary>How far before a stair, along the run (world z), the character aims.</summary>
    public const float STAIR_APPROACH = 0.5f;

    // Index = digit − 1; kept as constants so the crowd's reaction builds no strings.
    private static readonly string[] CelebrateTriggers = ["Celebrate1", "Celebrate2", "Celebrate3"];

    /// <summary>Parent of the road-effect objects, lit in child order.</summary>
    public Transform? m_roadFx;

    /// <summary>The effect shown at a successful full-health finish.</summary>
    public SceneObject? m_objEndFx;

    /// <summary>Parent of the spectators; each direct child is one spectator.</summary>
    public Transform? m_people;

    /// <summary>Parent of the stairs; child n − 1 is the stair reached with n points of health.</summary>
    public Transform? stairs;

    /// <summary>The character once it has reached the finish; null before.</summary>
    public Transform? m_Player;

    /// <summary>Every animator under <see cref="m_people"/>, collected before the first frame.</summary>
    public Animator[] m_peopleAnimators = [];

    // The finish routine may start one road routine in every 0.02 s physics step of its climb: bodies for all of them
    // are made with the level, since the climb is in the middle of play.
    private readonly RoutinePool<RoadLights> _roadLights = new((int)MathF.Ceiling(CharacterControl.FINISH_DURATION / 0.02f));

    private bool _hasCollectedAnimators;

    /// <summary>Keeps the character, so the crowd turns to it, and makes every spectator cheer (a random one of three) or look sad.</summary>
    public void Active(Transform player, bool success)
    {
        m_Player = player;
        if (!_hasCollectedAnimators)
        {
            CollectAnimators();
        }

        AudioManager.instance?.Crowd(success);
        for (var i = 0; i < m_peopleAnimators.Length; i++)
        {
            var animator = m_peopleAnimators[i];
            if (success)
            {
                animator.SetTrigger(CelebrateTriggers[Host.Rng.Range(1, 4) - 1]);
            }
            else
            {
                animator.SetTrigger(SAD_TRIGGER);
            }
        }
    }

    /// <summary>The world position half a unit (along z) before stair <paramref name="count"/>, counted from 1 at the bottom.</summary>
    public Vector3 GetStatirPos(int count)
    {
        var stairCount = stairs?.ChildCount ?? 0;
        if (stairs is null || stairCount == 0)
        {
            Host.Log.Error($"Target '{SceneObject.Name}': no stairs, so stair {count} is taken as the finish itself.");
            return Transform.Position - new Vector3(0f, 0f, STAIR_APPROACH);
        }

        var index = count - 1;
        if (index < 0 || index >= stairCount)
        {
            // A health beyond the stairs must still end the run on a stair, not throw in the middle of the finish.
            var clamped = Math.Clamp(index, 0, stairCount - 1);
            Host.Log.Error($"Target '{SceneObject.Name}': stair {count} asked for, but there are {stairCount}; using stair {clamped + 1}.");
            index = clamped;
        }

        return stairs.GetChild(index).Position - new Vector3(0f, 0f, STAIR_APPROACH);
    }

    /// <summary>Starts lighting the road; called again while running, each call starts a routine of its own.</summary>
    public void ShowRoadFx() => StartRoutine(ShowRoadFx_());

    /// <summary>The road lights' routine, from bodies made once: the climb starts one every physics step it runs.</summary>
    private RoadLights ShowRoadFx_()
    {
        var lights = _roadLights.Take();
        lights.target = this;
        return lights;
    }

    public void ShowEndFx() => m_objEndFx?.SetActive(true);

    protected override void OnFirstFrame()
    {
        if (!_hasCollectedAnimators)
        {
            CollectAnimators();
        }
    }

    protected override void OnFrame()
    {
        var player = m_Player;
        var people = m_people;
        if (player is null || people is null || !player.SceneObject.IsAlive)
        {
            return;
        }

        var target = player.Position;
        for (var i = 0; i < people.ChildCount; i++)
        {
            people.GetChild(i).LookAt(target);
        }
    }


    private void CollectAnimators()
    {
        _hasCollectedAnimators = true;
        if (m_people is null)
        {
            m_peopleAnimators = [];
            return;
        }

        var found = new List<Animator>();
        m_people.SceneObject.GetComponentsInChildren(found);
        m_peopleAnimators = found.ToArray();
    }

    /// <summary>Switches the road's lights on one by one, <see cref="ROAD_LIGHT_INTERVAL"/> apart.</summary>
    private sealed class RoadLights : RoutineBody
    {
        public Target target = null!;
        private int _next;

        public override bool MoveNext()
        {
            var road = target.m_roadFx;
            if (road is null || _next >= road.ChildCount)
            {
                return false;
            }

            road.GetChild(_next++).SceneObject.SetActive(true);
            return Yield(Wait.Seconds(ROAD_LIGHT_INTERVAL));
        }

        protected override void Restart() => _next = 0;
    }
}
