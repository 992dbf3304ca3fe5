using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.World;

namespace Weatherproof.Character;

/// <summary>
/// The two ends of a run. At health 0 the character dies of its area's weather (heat, wet or cold, each with its own
/// look and delay); at the finish it climbs to the stair of its health, dances or fails, and the game manager gets
/// the outcome. Either way the game manager hears exactly one result per level.
/// </summary>
public partial class CharacterControl
{
    /// <summary>Forward speed on the way up the finish stairs.</summary>
    public const float FINISH_SPEED = 5f;

    /// <summary>The longest the finish approach lasts.</summary>
    public const float FINISH_DURATION = 2.8f;

    /// <summary>At this health the character runs past the top stair, lighting the road.</summary>
    public const int TOP_STAIR = 6;

    /// <summary>Seconds from death to the result: heat (after the one-second slow-down), cold, wet.</summary>
    public const float HOT_DEATH_SLOW = 1f;

    public const float HOT_DEATH_RESULT = 3f;
    public const float COLD_DEATH_RESULT = 3f;
    public const float RAIN_DEATH_RESULT = 2f;

    // Animation triggers of the deaths and the finish.
    internal const string HOT_DEATH = "HotDeath";
    internal const string RAIN_DEATH = "RainDeath";
    internal const string COLD_DEATH = "Die";
    internal const string DANCE = "Dance";
    internal const string FAIL = "Fail";

    private const float HOT_DEATH_SPEED = 0.3f;
    private const float FINISH_CAMERA_DELAY = 0.5f;
    private const float FINISH_POSE_WAIT = 0.3f;
    private const float FINISH_RESULT_WAIT = 1f;

    // Set by the first result handed over; a level ends once.
    private bool _hasHandedResult;
    private PreparedRoutine? _finishRoutine;

    /// <summary>True once the outcome of the level has gone to the game manager.</summary>
    public bool HasHandedResult => _hasHandedResult;

    /// <summary>How the level was lost, once it has been: the weather that killed, or a weak arrival.</summary>
    public FailReason FailReason { get; private set; }

    /// <summary>True from the first touch of the finish on.</summary>
    public bool HasReachedTarget => m_target is not null;

    private void DeathFail()
    {
        // Once the finish is reached it decides the outcome: a piece landing late that empties the health makes
        // the character arrive weak there (a failed finish), not die on the stairs with a second result.
        if (m_bIsDie || m_target is not null)
        {
            return;
        }

        if (CameraManager.instance is { IsAlive: true } cameras)
        {
            cameras.ShowCameraPushAndPull(1f, 1f);
        }

        m_bIsDie = true;
        m_bIsMoveForward = false;
        m_bIsMoveHorizontal = false;
        m_bIsSccuess = false;
        FailReason = m_ctCurrentNeedType switch
        {
            ClothingType.Sunny => FailReason.TooHot,
            ClothingType.Rain => FailReason.Soaked,
            ClothingType.Snow => FailReason.Frozen,
            _ => FailReason.None,
        };
        m_hpPrgress?.Hide();
        if (m_ctCurrentNeedType != ClothingType.None && m_tipBoard is { IsAlive: true } tip)
        {
            tip.ShowDeathTip((int)m_ctCurrentNeedType - 1);
        }

        AudioManager.instance?.Death(m_ctCurrentNeedType);
        switch (m_ctCurrentNeedType)
        {
            case ClothingType.Sunny:
                StartRoutine(HotDie());
                break;
            case ClothingType.Snow:
                // The pose freezes where it is while the ice block rises.
                SetAnimatorSpeed(0f);
                freezeControl?.Freeze(1f);
                CallLater(nameof(ShowResult), COLD_DEATH_RESULT);
                break;
            case ClothingType.Rain:
                NormarlStatus();
                PlayDieAnimation();
                CallLater(nameof(ShowResult), RAIN_DEATH_RESULT);
                break;
            default:
                // Health only empties inside an area; should it ever not, the level still ends.
                Host.Log.Warning($"CharacterControl on '{Name}': died outside every area; the result follows without a death animation.");
                CallLater(nameof(ShowResult), RAIN_DEATH_RESULT);
                break;
        }
    }

    private IEnumerator<Wait> HotDie()
    {
        SetAnimatorSpeed(HOT_DEATH_SPEED);
        hotControl?.ShowHotDeath();
        yield return Wait.Seconds(HOT_DEATH_SLOW);
        SetAnimatorSpeed(1f);
        NormarlStatus();
        PlayDieAnimation();
        yield return Wait.Seconds(HOT_DEATH_RESULT);
        ShowResult();
    }

    private void PlayDieAnimation()
    {
        var trigger = m_ctCurrentNeedType switch
        {
            ClothingType.Sunny => HOT_DEATH,
            ClothingType.Rain => RAIN_DEATH,
            ClothingType.Snow => COLD_DEATH,
            _ => null,
        };
        if (trigger is not null)
        {
            m_animator?.SetTrigger(trigger);
        }
    }

    private void ShowResult()
    {
        if (_hasHandedResult)
        {
            Host.Log.Warning($"CharacterControl on '{Name}': the level already has its result; a second one ({(m_bIsSccuess ? "success" : "failure")}) is dropped.");
            return;
        }

        _hasHandedResult = true;
        if (GameManager.instance is { IsAlive: true } manager)
        {
            manager.ShowResult(m_bIsSccuess);
        }
        else
        {
            Host.Log.Error($"CharacterControl on '{Name}': there is no game manager to hand the result ({(m_bIsSccuess ? "success" : "failure")}) to.");
        }
    }

    /// <summary>The first touch of the finish volume; later ones, and any after death, are ignored.</summary>
    private void ReachTarget(SceneObject volume)
    {
        if (m_target is not null || m_bIsDie)
        {
            return;
        }

        var target = volume.GetComponent<Target>();
        if (target is null)
        {
            Host.Log.Error($"CharacterControl: the finish volume '{volume.Name}' has no Target; it is ignored.");
            return;
        }

        m_target = target;
        target.Active(Transform, playerStatus != PlayerStatus.Weak);
        ArriveTarget();
    }

    private void ArriveTarget()
    {
        hotControl?.HideSweat();
        freezeControl?.Freeze(0f);
        if (m_tipBoard is { IsAlive: true } tip)
        {
            tip.Hide();
        }

        m_hpPrgress?.Hide();

        // Steering ends; the run goes on up the stairs.
        m_bIsMoveHorizontal = false;
        if (GameScene.instance is { IsAlive: true } scene)
        {
            scene.ChangeBgColor((int)ClothingType.None);
        }

        NormarlStatus();

        // The finish routine made with the character, so the finish builds nothing in the middle of the run.
        IEnumerator<Wait> finish = _finishRoutine ?? ShowTarget();
        _finishRoutine = null;
        StartRoutine(finish);
    }

    private IEnumerator<Wait> ShowTarget()
    {
        if (CameraManager.instance is { IsAlive: true } cameras)
        {
            cameras.ShowCameraTarget(FINISH_CAMERA_DELAY);
        }

        var timer = 0f;
        var count = (int)m_fCurrentHealth;
        if (GameManager.instance is { IsAlive: true } manager)
        {
            manager.m_iRewardTimes = count;
        }

        m_fMoveSpeedForward = FINISH_SPEED;
        var duration = FINISH_DURATION;
        var target = m_target!;
        var targetZ = target.GetStatirPos(count).Z;
        var body = m_rigidbody;
        var stairReached = 0;
        while (timer < duration)
        {
            timer += Host.Clock.PhysicsStepTime;
            if (body is not null)
            {
                // Drift onto the track's centre line, exactly on it once the full time has passed; and stand on
                // the stair underfoot, since nothing else lifts the body up the flight.
                var at = body.Position;
                var x = at.X + ((0f - at.X) * MathF.Min(timer / duration, 1f));
                body.MovePosition(new Vector3(x, StairTopUnder(target, at.Z, at.Y, out var stair), at.Z));
                if (stair > stairReached)
                {
                    // A step is heard for every stair the foot lands on, a note higher each time.
                    stairReached = stair;
                    AudioManager.instance?.Stair(stair);
                }
            }

            var z = body?.Position.Z ?? Transform.Position.Z;
            if (z > targetZ)
            {
                if (count < TOP_STAIR)
                {
                    break;
                }

                target.ShowRoadFx();
            }

            yield return Wait.PhysicsStep;
        }

        m_bIsMoveForward = false;
        var isWeak = playerStatus == PlayerStatus.Weak;
        if (isWeak)
        {
            PlayTargetFail();
        }
        else
        {
            PlayCompleteAnimation();
        }

        yield return Wait.Seconds(FINISH_POSE_WAIT);
        if (isWeak)
        {
            m_bIsSccuess = false;
            FailReason = FailReason.TooWeak;
        }
        else
        {
            m_bIsSccuess = true;
            if (count == TOP_STAIR)
            {
                target.ShowEndFx();
            }
        }

        yield return Wait.Seconds(FINISH_RESULT_WAIT);
        ShowResult();
    }

    /// <summary>
    /// The height of the top of the stair at world z <paramref name="z"/>: the highest stair whose front edge (half
    /// way back to the stair before it) lies behind <paramref name="z"/>; <paramref name="ground"/> before the first.
    /// <paramref name="reached"/> is that stair's number from 1, or 0 before the first.
    /// </summary>
    private static float StairTopUnder(Target target, float z, float ground, out int reached)
    {
        reached = 0;
        var stairs = target.stairs;
        if (stairs is null || stairs.ChildCount == 0)
        {
            return ground;
        }

        var height = ground;
        var previous = stairs.GetChild(0).Position;
        var depth = stairs.ChildCount > 1 ? stairs.GetChild(1).Position.Z - previous.Z : 1f;
        for (var i = 0; i < stairs.ChildCount; i++)
        {
            var stair = stairs.GetChild(i).Position;
            if (i > 0)
            {
                depth = stair.Z - previous.Z;
            }

            if (z < stair.Z - (depth * 0.5f))
            {
                break;
            }

            height = MathF.Max(height, stair.Y);
            previous = stair;
            reached = i + 1;
        }

        return height;
    }

    private void PlayCompleteAnimation() => m_animator?.SetTrigger(DANCE);

    private void PlayTargetFail() => m_animator?.SetTrigger(FAIL);

    private void SetAnimatorSpeed(float speed)
    {
        if (m_animator is { } animator)
        {
            animator.Speed = speed;
        }
    }
}
