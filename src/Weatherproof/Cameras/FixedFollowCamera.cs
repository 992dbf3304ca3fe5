using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Cameras;

/// <summary>
/// The follow rig: moves its own object so that it keeps, axis by axis, the offset from the target it had when
/// following began, smoothing each axis with a critically damped spring. It never aims: its rotation changes
/// only when <see cref="AddOffsetValue"/> asks. The character steps it once per physics step, after moving.
/// </summary>
/// <remarks>
/// The freeze flags mean two different things: on X and Y a set flag holds that coordinate still, on Z a set
/// flag locks it rigidly to the target (no lag at all).
/// </remarks>
public class FixedFollowCamera : Behaviour
{
    /// <summary>Below this a smooth time would divide by (almost) zero; it makes the axis all but jump to its goal.</summary>
    internal const float MIN_SMOOTH_TIME = 0.0001f;

    private const float TARGET_SMOOTH_X = 0.05f;
    private const float OFFSET_TURN_DURATION = 0.3f;
    private const float SMOOTH_Z_START = 0.3f;
    private const float SMOOTH_Z_DURATION = 2f;

    /// <summary>The transform followed (the character's camera look-at point).</summary>
    public Transform? cameraTarget;

    /// <summary>Kept with the target; the rig does not aim at it.</summary>
    public Transform? lookTarget;

    /// <summary>Side margin, as a fraction of the viewport width (0 to 1), for <see cref="IsInViewX"/>.</summary>
    public float lockScreenWithRatio;

    public bool freazeX;
    public bool freazeY;
    public bool freazeZ;

    public float smoothTimeX = 0.3f;
    public float smoothTimeY = 0.3f;
    public float smoothTimeZ = 0.3f;

    public float xVelocity;
    public float yVelocity;
    public float zVelocity;

    /// <summary>Rig minus target, in world space, taken when following began.</summary>
    public Vector3 offset;

    /// <summary>The position being worked out in the current step.</summary>
    public Vector3 oldPosition;

    /// <summary>Where the rig was when following began.</summary>
    public Vector3 startPosition;

    /// <summary>Following is on.</summary>
    public bool isStart;

    /// <summary>Begins following: the rig's placement relative to <paramref name="cameraTarget"/> now becomes the offset it keeps.</summary>
    public void SetMessage(Transform cameraTarget, Transform lookTarget)
    {
        isStart = true;
        this.cameraTarget = cameraTarget;
        this.lookTarget = lookTarget;
        startPosition = Transform.Position;
        offset = Transform.Position - cameraTarget.Position;
    }

    /// <summary>Follows other targets with the offset, start position and on/off state kept.</summary>
    public void ResetCameraTarget(Transform cameraTarget, Transform lookatTarget)
    {
        this.cameraTarget = cameraTarget;
        lookTarget = lookatTarget;
    }

    public void SetXSmooth(float value) => smoothTimeX = value;

    public void TargetSmoothX() => smoothTimeX = TARGET_SMOOTH_X;

    /// <summary>Holds X still, or lets it follow again (with the velocity it had when held).</summary>
    public void ChangeSmoothX() => freazeX = !freazeX;

    /// <summary>From a rigid Z to a lagging one that stiffens back to rigid over two seconds, without a jump.</summary>
    public void FollowZ()
    {
        if (!freazeZ)
        {
            return;
        }

        freazeZ = false;
        StartRoutine(SmoothZAnimation());
    }

    public void FollowEnd() => isStart = false;

    /// <summary>One follow step. The smoothing runs on the physics step time: the character calls this from its physics step.</summary>
    public void UpdateCameraFollow()
    {
        if (!isStart)
        {
            return;
        }

        var target = cameraTarget ?? throw new InvalidOperationException($"FixedFollowCamera on '{Name}': following is on but cameraTarget is not set.");
        var goal = target.Position + offset;
        var dt = Host.Clock.PhysicsStepTime;
        oldPosition = Transform.Position;
        if (!freazeX)
        {
            MoveX(goal.X, dt);
        }

        if (!freazeY)
        {
            MoveY(goal.Y, dt);
        }

        if (freazeZ)
        {
            oldPosition.Z = goal.Z;
        }
        else
        {
            MoveZ(goal.Z, dt);
        }

        Transform.Position = oldPosition;
    }

    public void ResetPosition() => Transform.Position = startPosition;

    /// <summary>Moves the follow goal by <paramref name="posOffset"/> at once and turns the rig by <paramref name="angleOffset"/> degrees over 0.3 s.</summary>
    public void AddOffsetValue(Vector3 posOffset, Vector3 angleOffset)
    {
        offset += posOffset;
        StartRoutine(RotationChange(angleOffset, OFFSET_TURN_DURATION));
    }

    /// <summary>
    /// Critically damped smoothing of <paramref name="current"/> toward <paramref name="target"/>, with no speed
    /// limit; <paramref name="velocity"/> carries over between calls. It never passes the target: a step that
    /// would lands on it and stops.
    /// </summary>
    internal static float Smooth(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MIN_SMOOTH_TIME, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var k = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * k;
        var result = target + ((change + temp) * k);
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>True when <paramref name="position"/> lies strictly inside the main camera's view, the side margins left out.</summary>
    internal bool IsInViewX(Vector3 position)
    {
        var camera = Camera.Main(Host)
            ?? throw new InvalidOperationException($"FixedFollowCamera on '{Name}': there is no main camera to test the view against.");
        var viewportX = camera.WorldToViewportPoint(position).X;
        return viewportX > lockScreenWithRatio && viewportX < 1f - lockScreenWithRatio;
    }

    private void MoveX(float goal, float dt) => oldPosition.X = Smooth(Transform.Position.X, goal, ref xVelocity, smoothTimeX, dt);

    private void MoveY(float goal, float dt) => oldPosition.Y = Smooth(Transform.Position.Y, goal, ref yVelocity, smoothTimeY, dt);

    private void MoveZ(float goal, float dt) => oldPosition.Z = Smooth(Transform.Position.Z, goal, ref zVelocity, smoothTimeZ, dt);

    private IEnumerator<Wait> SmoothZAnimation()
    {
        smoothTimeZ = SMOOTH_Z_START;
        var timer = 0f;
        while (timer < SMOOTH_Z_DURATION)
        {
            timer += Host.Clock.FrameTime;
            smoothTimeZ = float.Lerp(SMOOTH_Z_START, 0f, Math.Clamp(timer / SMOOTH_Z_DURATION, 0f, 1f));
            yield return Wait.EndOfFrame;
        }

        freazeZ = true;
    }

    private IEnumerator<Wait> RotationChange(Vector3 offset, float duration)
    {
        // Start from the angles as a full turn reads them (each in [0, 360)), whatever was last written.
        var euler = Transform.EulerAngles;
        var start = new Vector3(Rotation.Wrap360(euler.X), Rotation.Wrap360(euler.Y), Rotation.Wrap360(euler.Z));
        var target = start + offset;
        var timer = 0f;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            Transform.EulerAngles = Vector3.Lerp(start, target, Math.Clamp(timer / duration, 0f, 1f));
            yield return Wait.EndOfFrame;
        }

        Transform.EulerAngles = target;
    }
}
