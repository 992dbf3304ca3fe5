using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.Tweening;
using Weatherproof.Game;

namespace Weatherproof.Cameras;

/// <summary>
/// The play scene's camera controller. It hands the follow rig its targets (the character steps the rig) and
/// animates the local pose of <see cref="showCamera"/> for the camera moments: the debug camera types, the push
/// in at death and the swing round to the front at the finish; also a pull-back, a jump push and a shake for
/// scene data to bind.
/// </summary>
/// <remarks>
/// Every move is a frame-stepped routine on this component writing the show camera's local pose directly. No
/// move stops another: where two run at once the one that writes last in a frame decides that frame's pose.
/// The "forward" added to local positions is the show camera's world forward, used as a local offset unchanged;
/// the two agree while the show camera's parent is neither rotated nor scaled.
/// </remarks>
public class CameraManager : Behaviour
{
    /// <summary>The camera type in force from the first frame, whatever is stored: the scene's own pose is kept.</summary>
    internal const int FIRST_FRAME_CAMERA_TYPE = 2;

    internal const float SHOT_DURATION = 0.5f;
    internal const float SHAKE_DURATION = 0.3f;
    internal const float SHAKE_STRENGTH = 1f;
    internal const int SHAKE_VIBRATO = 15;
    internal const float SHAKE_RANDOMNESS = 90f;

    private const float TYPE_POSE_STEP_BACK = 2f;
    private const float JUMP_START_DELAY = 0.1f;
    private const float JUMP_PUSH = 15f;
    private const float JUMP_IN_DURATION = 0.5f;
    private const float JUMP_HOLD = 0.8f;
    private const float JUMP_OUT_DURATION = 1.2f;

    /// <summary>The rotation the scene gives the show camera; the first swing starts from it.</summary>
    internal static readonly Vector3 SceneStartAngle = new(25f, 0f, 0f);

    internal static readonly Vector3 BehindPosition = new(0f, 1.69f, -1.08f);
    internal static readonly Vector3 BehindAngle = new(15f, 0f, 0f);
    internal static readonly Vector3 RightPosition = new(4.36f, 2.87f, -0.83f);
    internal static readonly Vector3 RightAngle = new(15f, -14f, 0f);
    internal static readonly Vector3 SidePosition = new(4.74f, 0.48f, 2.88f);
    internal static readonly Vector3 SideAngle = new(15f, -90f, 0f);
    internal static readonly Vector3 FrontPosition = new(0f, -1f, 5f);
    internal static readonly Vector3 FrontAngle = new(15f, -180f, 0f);

    /// <summary>The scene's camera manager: the first one created while none is alive.</summary>
    public static CameraManager? instance;

    /// <summary>The follow rig; the show camera is expected to sit under it.</summary>
    public FixedFollowCamera? followCamera;

    /// <summary>The transform whose local position and local Euler angles every camera move drives.</summary>
    public Transform? showCamera;

    /// <summary>Scene data only; the shake finds the main camera through the engine.</summary>
    public Transform? mainCamera;

    /// <summary>Push-in distance along the show camera's forward for the first frame and <see cref="GameStart"/>; nothing sets it.</summary>
    public float m_fPullPushValue;

    public Transform? m_tLookAt;
    public Transform? m_tTarget;

    /// <summary>A shake began less than <see cref="m_fDuration"/> seconds ago.</summary>
    public bool m_bIsShake;

    /// <summary>Seconds after a shake begins before another may start.</summary>
    public float m_fDuration = 0.5f;

    public float m_fTimer;

    /// <summary>The camera type whose pose is in force.</summary>
    public int m_iCameraType;

    /// <summary>The local Euler angles the next swing starts its rotation from.</summary>
    public Vector3 m_vLastAngle;

    // The finish swings the camera in the middle of play: its routines and their follow-up are made once.
    private readonly RoutinePool<CameraSwing> _swings = new(2);
    private readonly Action _swingToFront;

    public CameraManager() => _swingToFront = SwingToFront;

    private FixedFollowCamera FollowRig => followCamera
        ?? throw new InvalidOperationException($"CameraManager on '{Name}': followCamera is not set in the scene.");

    private Transform ShowCamera => showCamera
        ?? throw new InvalidOperationException($"CameraManager on '{Name}': showCamera is not set in the scene.");

    public void SetFollowMessage(Transform target, Transform lookAt)
    {
        m_tTarget = target;
        m_tLookAt = lookAt;
        FollowRig.SetMessage(target, lookAt);
    }

    /// <summary>Follows <paramref name="lookAt"/>, which is also what the rig keeps as its look target.</summary>
    public void SetFollowMessage(Transform lookAt) => SetFollowMessage(lookAt, lookAt);

    public void ResetCameraTarget(Transform target, float xSmooth)
    {
        m_tTarget = target;
        m_tLookAt = target;
        var rig = FollowRig;
        rig.smoothTimeX = xSmooth;
        rig.ResetCameraTarget(m_tTarget, m_tLookAt);
    }

    public void UpdateFollow() => FollowRig.UpdateCameraFollow();

    /// <summary>Pulls the show camera back along its line of sight by <see cref="m_fPullPushValue"/> over half a second.</summary>
    public void GameStart()
    {
        var show = ShowCamera;
        StartRoutine(ShowCameraMoveAnimation(show.LocalPosition - (show.Forward * m_fPullPushValue), SHOT_DURATION));
    }

    /// <summary>Moves the show camera <paramref name="value"/> units along its line of sight (positive is in) over <paramref name="duration"/> seconds.</summary>
    public void ShowCameraPushAndPull(float value, float duration)
    {
        var show = ShowCamera;
        StartRoutine(ShowCameraMoveAnimation(show.LocalPosition + (show.Forward * value), duration));
    }

    public void JumpShow() => StartRoutine(JumpShow_());

    /// <summary>After <paramref name="dealy"/> seconds, swings a quarter turn to the character's side, then another to face it from ahead.</summary>
    public void ShowCameraTarget(float dealy)
    {
        var show = ShowCamera;
        StartRoutine(ShowCameraAnimation(SHOT_DURATION, dealy, m_vLastAngle, SideAngle, show.LocalPosition, SidePosition, _swingToFront));
    }

    /// <summary>Holds the rig's X still, or lets it follow again.</summary>
    public void SmoothChange() => FollowRig.ChangeSmoothX();

    /// <summary>Shakes the main camera, at most once per cool-down.</summary>
    public void CameraShake()
    {
        if (m_bIsShake)
        {
            return;
        }

        var camera = Camera.Main(Host)
            ?? throw new InvalidOperationException($"CameraManager on '{Name}': there is no main camera to shake.");
        m_bIsShake = true;
        m_fTimer = 0f;
        camera.Transform.DoShakePosition(SHAKE_DURATION, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true);
    }

    /// <summary>Applies the stored camera type when it differs from the one in force: 1 behind the character, anything else off to its right.</summary>
    public void UpdateCameraType()
    {
        var type = Host.Settings.GetInt(StoredKeys.CAMERA_TYPE, StoredKeys.DEFAULT_CAMERA_TYPE);
        if (type == m_iCameraType)
        {
            return;
        }

        m_iCameraType = type;
        var isBehind = type == 1;
        StartRoutine(StartShowCameraAnimation(isBehind ? BehindPosition : RightPosition, isBehind ? BehindAngle : RightAngle));
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnCreated()
    {
        // A manager left by an unloaded scene (or by another host) no longer counts; a second live one stays unreachable.
        if (instance is not { IsAlive: true } current || !ReferenceEquals(current.Host, Host))
        {
            instance = this;
        }
    }

    protected override void OnFirstFrame()
    {
        m_iCameraType = FIRST_FRAME_CAMERA_TYPE;
        var show = ShowCamera;
        show.LocalPosition += show.Forward * m_fPullPushValue;
        m_vLastAngle = SceneStartAngle;
    }

    protected override void OnFrame()
    {
        if (!m_bIsShake)
        {
            return;
        }

        m_fTimer += Host.Clock.FrameTime;
        if (m_fTimer > m_fDuration)
        {
            m_bIsShake = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static Vector3 Lerp(Vector3 from, Vector3 to, float timer, float duration) =>
        Vector3.Lerp(from, to, Math.Clamp(timer / duration, 0f, 1f));

    private static float Lerp(float from, float to, float timer, float duration) =>
        float.Lerp(from, to, Math.Clamp(timer / duration, 0f, 1f));

    private void SwingToFront()
    {
        StartRoutine(ShowCameraAnimation(SHOT_DURATION, 0f, m_vLastAngle, FrontAngle, ShowCamera.LocalPosition, FrontPosition, null));
    }

    private IEnumerator<Wait> ShowCameraMoveAnimation(Vector3 target, float duration)
    {
        var show = ShowCamera;
        var timer = 0f;
        var start = show.LocalPosition;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            show.LocalPosition = Lerp(start, target, timer, duration);
            yield return Wait.EndOfFrame;
        }

        show.LocalPosition = target;
    }

#pragma warning disable IDE1006 // the game's own name for the routine behind JumpShow
    private IEnumerator<Wait> JumpShow_()
#pragma warning restore IDE1006
    {
        yield return Wait.Seconds(JUMP_START_DELAY);
        var show = ShowCamera;
        var step = Host.Clock.PhysicsStepTime;
        var start = show.LocalPosition;
        var target = start + (show.Forward * JUMP_PUSH);
        var timer = 0f;
        while (timer < JUMP_IN_DURATION)
        {
            timer += step;
            show.LocalPosition = Lerp(start, target, timer, JUMP_IN_DURATION);
            yield return Wait.PhysicsStep;
        }

        yield return Wait.Seconds(JUMP_HOLD);
        timer = 0f;
        do
        {
            timer += step;
            show.LocalPosition = Lerp(target, start, timer, JUMP_OUT_DURATION);
            yield return Wait.PhysicsStep;
        }
        while (timer < JUMP_OUT_DURATION);

        show.LocalPosition = start;
    }

    /// <summary>
    /// Moves and turns the show camera from the given start to the given target after <paramref name="delay"/>.
    /// Only x and y of the angles are used (roll stays 0), interpolated as plain numbers: no shorter-way wrap.
    /// </summary>
    private CameraSwing ShowCameraAnimation(float duration, float delay, Vector3 startAngle, Vector3 targetAngle, Vector3 startPos, Vector3 targetPos, Action? callBack)
    {
        // Set before the delay, so a second swing asked for meanwhile already starts from this one's end.
        m_vLastAngle = targetAngle;
        var swing = _swings.Take();
        swing.manager = this;
        swing.duration = duration;
        swing.delay = delay;
        swing.startAngle = startAngle;
        swing.targetAngle = targetAngle;
        swing.startPos = startPos;
        swing.targetPos = targetPos;
        swing.callBack = callBack;
        return swing;
    }

    /// <summary>Puts the show camera in a pose at once, then steps it back along its new line of sight.</summary>
    private IEnumerator<Wait> StartShowCameraAnimation(Vector3 targetPos, Vector3 targetAngle)
    {
        var show = ShowCamera;
        show.LocalPosition = targetPos;
        show.LocalEulerAngles = targetAngle;
        show.LocalPosition += show.Forward * -TYPE_POSE_STEP_BACK;
        yield break;
    }

    /// <summary>After the delay, moves and turns the show camera from the start to the target pose, one step after each drawn frame.</summary>
    private sealed class CameraSwing : RoutineBody
    {
        public CameraManager manager = null!;
        public float duration;
        public float delay;
        public Vector3 startAngle;
        public Vector3 targetAngle;
        public Vector3 startPos;
        public Vector3 targetPos;
        public Action? callBack;
        private int _stage;
        private float _timer;

        public override bool MoveNext()
        {
            if (_stage == 0)
            {
                _stage = 1;
                return Yield(Wait.Seconds(delay));
            }

            var show = manager.ShowCamera;
            if (_stage == 1)
            {
                _stage = 2;
                _timer = 0f;
            }

            if (_timer < duration)
            {
                _timer += manager.Host.Clock.FrameTime;
                show.LocalPosition = Lerp(startPos, targetPos, _timer, duration);
                show.LocalEulerAngles = new Vector3(Lerp(startAngle.X, targetAngle.X, _timer, duration), Lerp(startAngle.Y, targetAngle.Y, _timer, duration), 0f);
                return Yield(Wait.EndOfFrame);
            }

            show.LocalPosition = targetPos;
            show.LocalEulerAngles = new Vector3(targetAngle.X, targetAngle.Y, 0f);
            var then = callBack;
            callBack = null;
            then?.Invoke();
            return false;
        }

        protected override void Restart() => _stage = 0;
    }
}
