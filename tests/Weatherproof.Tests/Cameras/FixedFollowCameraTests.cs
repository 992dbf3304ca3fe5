/*
 * Tests FixedFollowCamera, which keeps a rig at a fixed offset from a target, with axes that are
 * either smoothed or rigid. BuildRig creates a target, a rig and a FollowDriver that moves the
 * target and steps the rig during physics steps, calling afterStep when a step is done. SetMessage
 * must come after the rig has been placed, since it measures the offset from the positions at that
 * time. Tests of motion over time collect their findings in afterStep and assert once the run is
 * over, while tests of a single step leave the driver without a rig and call UpdateCameraFollow
 * themselves.
 */
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Tests.Cameras;

public class FixedFollowCameraTests : GameTest
{
    /// <summary>
    /// Length of a physics step in seconds. The expected curves and step sizes below are computed
    /// from it, so it has to match the step the host uses.
    /// </summary>
    private const float Step = 0.02f;

    private static readonly Vector3 RigStart = new(1f, 3f, -6f);

    [Fact]
    public void StandsStillUntilFollowingBeginsAndAfterItEnds()
    {
        var (rig, target, driver) = BuildRig();
        driver.velocity = new Vector3(2f, 0.5f, 6f);

        // The target is already moving here, so a rig that followed before SetMessage would have
        // left its start position.
        Host.RunSeconds(0.5);
        Assert.Equal(RigStart, rig.Transform.Position);

        rig.SetMessage(target, target);
        Host.RunSeconds(0.5);
        Assert.NotEqual(RigStart, rig.Transform.Position);

        rig.FollowEnd();
        // Read after FollowEnd, so a final movement within that call would not count as a fault.
        // What matters is that the rig stays put while the target runs on.
        var held = rig.Transform.Position;
        Host.RunSeconds(0.5);
        Assert.Equal(held, rig.Transform.Position);
    }

    [Fact]
    public void FrozenZIsExactlyTheTargetPlusTheOffsetAfterEveryStep()
    {
        var (rig, target, driver) = BuildRig(f => f.freazeZ = true);
        rig.SetMessage(target, target);
        // Counted so that the test cannot pass merely because afterStep never ran. Three seconds
        // hold 150 steps of 0.02, and 140 leaves room for the ends.
        var checkedSteps = 0;
        var mismatches = new List<string>();
        driver.velocity = new Vector3(1f, 0f, 3f);
        driver.afterStep = () =>
        {
            // Speeding up and steering: a lagging axis would fall behind here.
            driver.velocity += new Vector3(-0.3f, 0.1f, 0.4f);
            checkedSteps++;
            var expected = target.Position.Z + rig.offset.Z;
            // Compared without a tolerance, because a rigid axis is set to this very sum and not
            // moved toward it.
            if (rig.Transform.Position.Z != expected)
            {
                mismatches.Add($"step {checkedSteps}: {rig.Transform.Position.Z} != {expected}");
            }
        };

        Host.RunSeconds(3);

        Assert.True(checkedSteps >= 140, $"only {checkedSteps} steps ran");
        Assert.Empty(mismatches);
        // X is left smoothed and must lag behind the steered target, which shows that freezing Z
        // does not make the other axes rigid.
        Assert.NotEqual(target.Position.X + rig.offset.X, rig.Transform.Position.X);
    }

    // Remaining distance after a step of 5 from rest, against the exact critically damped response
    // d(t) = d0 (1 + ωt) e^(−ωt) with ω = 2 / smooth time. The steps are physics steps (0.02 s) while the
    // frames are 1/60 s, so a follow timed by the frame would lag behind this curve.
    [Theory]
    [InlineData(0.3f, 5)]
    [InlineData(0.3f, 15)]
    [InlineData(0.3f, 50)]
    [InlineData(1f, 25)]
    [InlineData(0.1f, 10)]
    public void SmoothingFollowsTheCriticallyDampedCurve(float smoothTime, int steps)
    {
        // Rig and target both start at the origin, so the offset is zero and the rig's X can be
        // compared directly with the target's.
        var (rig, target, driver) = BuildRig(f => f.smoothTimeX = smoothTime, rigAt: Vector3.Zero);
        rig.SetMessage(target, target);
        target.Position = new Vector3(5f, 0f, 0f);
        var done = 0;
        var remaining = float.NaN;
        driver.afterStep = () =>
        {
            // The value is caught at the exact step, since the run may carry on past it before the
            // condition below is looked at again.
            if (++done == steps)
            {
                remaining = 5f - rig.Transform.Position.X;
            }
        };

        Assert.True(Host.RunUntil(() => done >= steps, 1000));

        // For a smooth time of 0.3 and 15 steps, t is 0.3 and ωt is 2, so 5 * 3 * e^-2 leaves
        // about 2.03 of the original 5 units.
        var omega = 2.0 / smoothTime;
        var t = steps * Step;
        var expected = 5.0 * (1.0 + (omega * t)) * Math.Exp(-omega * t);
        Assert.InRange(remaining, expected - 0.01, expected + 0.01);
        // Y and Z had no distance to cover and must still be exactly zero, so smoothing X may not
        // leak into them.
        Assert.Equal(Vector3.Zero with { X = rig.Transform.Position.X }, rig.Transform.Position);
    }

    /// <summary>
    /// The signs and sizes cover jumps in both directions, and a smooth time of 0 covers the floor
    /// on that value. The slowest case, a smooth time of 1, has settled to well within 0.001 after
    /// 8 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5f)]
    [InlineData(0.3f, -5f)]
    [InlineData(0.05f, 20f)]
    [InlineData(1f, -0.5f)]
    [InlineData(0f, 3f)]
    public void ATargetThatJumpsIsApproachedFromOneSideOnly(float smoothTime, float jump)
    {
        var (rig, target, driver) = BuildRig(f => f.smoothTimeX = smoothTime, rigAt: Vector3.Zero);
        rig.SetMessage(target, target);
        target.Position = new Vector3(jump, 0f, 0f);
        var gap = jump;
        var faults = new List<string>();
        driver.afterStep = () =>
        {
            var now = jump - rig.Transform.Position.X;
            // A fault is a gap that has changed sign, meaning the rig went past the target, or one
            // that has grown. Sign gives 0 for a gap of zero, so landing exactly on the target is
            // accepted.
            if (MathF.Sign(now) == -MathF.Sign(jump) || MathF.Abs(now) > MathF.Abs(gap))
            {
                faults.Add($"gap {gap} -> {now}");
            }

            gap = now;
        };

        Host.RunSeconds(8);

        Assert.Empty(faults);
        Assert.InRange(rig.Transform.Position.X, jump - 1e-3f, jump + 1e-3f);
    }

    [Fact]
    public void ARigCarriedOnByItsVelocityStopsOnTheTargetInsteadOfPassingIt()
    {
        var (rig, target, driver) = BuildRig(rigAt: Vector3.Zero);
        rig.SetMessage(target, target);
        driver.velocity = new Vector3(12f, 0f, 0f);
        Host.RunSeconds(0.5);
        // Makes sure that the rig is really moving fast before the target stops, or there would be
        // nothing to carry it past.
        Assert.True(rig.xVelocity > 5f, $"velocity {rig.xVelocity}");

        // The target stops dead just ahead of the rig, which is still moving fast: it must not run past.
        driver.velocity = Vector3.Zero;
        // The offset is zero here, so the target's X is also the rig's goal. The driver's velocity
        // is cleared first, so that this position is not moved on afterwards.
        var stop = rig.Transform.Position.X + 0.2f;
        target.Position = new Vector3(stop, 0f, 0f);
        var furthest = float.MinValue;
        driver.afterStep = () => furthest = MathF.Max(furthest, rig.Transform.Position.X);
        Host.RunSeconds(3);

        Assert.True(furthest <= stop, $"passed the target: {furthest} > {stop}");
        // The upper bound has no tolerance, because the rig may reach the stop but not exceed it
        // by even a rounding error.
        Assert.InRange(rig.Transform.Position.X, stop - 1e-3f, stop);
    }

    /// <summary>
    /// Runs the same check for X, Y and Z, as each axis keeps a velocity of its own.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AStepThatWouldPassTheGoalLandsOnItWithTheVelocityCleared(int axis)
    {
        var (rig, target, _) = BuildRig(rigAt: Vector3.Zero, withDriver: false);
        rig.SetMessage(target, target);
        var goal = Vector3.Zero;
        goal[axis] = 1f;
        target.Position = goal;
        // At 200 units per second a step of 0.02 would cover 4 units undamped, far more than the 1
        // unit to the goal.
        SetVelocity(rig, axis, 200f);

        rig.UpdateCameraFollow();

        Assert.Equal(goal, rig.Transform.Position);
        // With the velocity left in place, the next step would start by pushing the rig off the
        // goal it has just reached.
        Assert.Equal(0f, GetVelocity(rig, axis));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.00001f)]
    public void ASmoothTimeBelowTheFloorActsAsTheFloor(float smoothTime)
    {
        var (rig, target, _) = BuildRig(f => f.smoothTimeX = smoothTime, rigAt: Vector3.Zero, withDriver: false);
        // A second rig set exactly to the floor serves as the reference. Position and velocity
        // must match it to the last bit, which shows that the smaller value was replaced and not
        // just handled in a similar way.
        var (floored, flooredTarget, _) = BuildRig(f => f.smoothTimeX = FixedFollowCamera.MIN_SMOOTH_TIME, rigAt: Vector3.Zero, withDriver: false);
        rig.SetMessage(target, target);
        floored.SetMessage(flooredTarget, flooredTarget);
        target.Position = flooredTarget.Position = new Vector3(10f, 0f, 0f);

        rig.UpdateCameraFollow();
        floored.UpdateCameraFollow();

        Assert.Equal(floored.Transform.Position.X, rig.Transform.Position.X);
        Assert.Equal(floored.xVelocity, rig.xVelocity);
        // The floor is so short that a single step closes a gap of 10 to within 0.001, still
        // without passing the goal.
        Assert.InRange(rig.Transform.Position.X, 10f - 1e-3f, 10f);
    }

    [Fact]
    public void HeldXKeepsItsPlaceAndVelocityAndFollowsOnWithThatVelocity()
    {
        var (rig, target, driver) = BuildRig(rigAt: Vector3.Zero);
        rig.SetMessage(target, target);
        driver.velocity = new Vector3(3f, 0f, 0f);
        Host.RunSeconds(0.5);

        // ChangeSmoothX is a switch. This call holds X where it is, and the second one below lets
        // it go again.
        rig.ChangeSmoothX();
        Assert.True(rig.freazeX);
        var heldX = rig.Transform.Position.X;
        var heldVelocity = rig.xVelocity;
        Assert.NotEqual(0f, heldVelocity);
        Host.RunSeconds(0.5);
        Assert.Equal(heldX, rig.Transform.Position.X);
        // The velocity is kept through the hold and not reset, so the rig resumes at the speed it
        // had.
        Assert.Equal(heldVelocity, rig.xVelocity);

        rig.ChangeSmoothX();
        driver.velocity = Vector3.Zero;
        var goal = target.Position.X;
        var velocity = heldVelocity;
        // Repeats the step by hand from the held position and velocity. The target has moved on
        // about 1.5 units during the hold, and goal includes that distance.
        var expected = FixedFollowCamera.Smooth(heldX, goal, ref velocity, rig.smoothTimeX, Step);
        rig.UpdateCameraFollow();
        Assert.Equal(expected, rig.Transform.Position.X);
        Assert.Equal(velocity, rig.xVelocity);
    }

    /// <summary>
    /// FollowZ turns a rigid Z into a smoothed one whose smooth time shrinks to about zero over two
    /// seconds, and then makes it rigid again. Ending at almost no smoothing is what lets the rig
    /// return to exact following without a visible jump.
    /// </summary>
    [Fact]
    public void FollowZEasesFromLagBackToRigidOverTwoSecondsWithoutAJump()
    {
        var (rig, target, driver) = BuildRig(f => f.freazeZ = true, rigAt: Vector3.Zero);
        rig.SetMessage(target, target);
        const float speed = 6.5f;
        driver.velocity = new Vector3(0f, 0f, speed);
        Host.RunSeconds(0.5);

        rig.FollowZ();
        Assert.False(rig.freazeZ);
        var lastZ = rig.Transform.Position.Z;
        var largestLag = 0f;
        var faults = new List<string>();
        driver.afterStep = () =>
        {
            var z = rig.Transform.Position.Z;
            var moved = z - lastZ;
            // At steady speed a step covers 6.5 * 0.02, or 0.13 units. The rig may move up to
            // twice that while catching up, but may not go backwards.
            if (moved < 0f || moved > 2f * speed * Step)
            {
                faults.Add($"moved {moved} in one step at z {z}");
            }

            largestLag = MathF.Max(largestLag, target.Position.Z - z);
            lastZ = z;
        };

        Host.RunSeconds(1);
        Assert.False(rig.freazeZ);
        Assert.InRange(rig.smoothTimeZ, 0.1f, 0.2f);

        Host.RunSeconds(1.1);
        Assert.True(rig.freazeZ);
        Assert.InRange(rig.smoothTimeZ, 0f, 0.01f);
        // A critically damped follower trails a steady target by about speed times smooth time.
        // Around 0.15 seconds, halfway through the easing, that is close to 1 unit, so a lag that
        // stays under 0.5 means that Z was not really smoothed.
        Assert.True(largestLag > 0.5f, $"Z never lagged (at most {largestLag})");
        Assert.Empty(faults);
        Assert.Equal(target.Position.Z + rig.offset.Z, rig.Transform.Position.Z);
    }

    /// <summary>
    /// Without a rigid Z there is nothing to ease. The smooth time keeps its value, and Z does not
    /// become rigid even after the two seconds have passed.
    /// </summary>
    [Fact]
    public void FollowZLeavesASmoothedZAlone()
    {
        var (rig, _, _) = BuildRig(f => f.smoothTimeZ = 0.7f);

        rig.FollowZ();
        Host.RunSeconds(2.5);

        Assert.False(rig.freazeZ);
        Assert.Equal(0.7f, rig.smoothTimeZ);
    }

    [Fact]
    public void AddOffsetValueMovesTheGoalAtOnceAndTiltsTheRigOverAThirdOfASecond()
    {
        var (rig, target, _) = BuildRig(rigAt: new Vector3(0f, 3f, -6f));
        rig.SetMessage(target, target);

        rig.AddOffsetValue(new Vector3(0f, 1f, 0f), new Vector3(10f, 0f, 0f));

        Assert.Equal(new Vector3(0f, 4f, -6f), rig.offset);
        // The offset grows during the call, but the rig itself moves later, through its ordinary
        // follow steps.
        Assert.Equal(3f, rig.Transform.Position.Y);
        // Nine frames are 0.15 seconds, a little under half of the tilt's third of a second, so an
        // angle near the middle of the 10° is expected. The next 0.25 seconds take it past the
        // end.
        Host.RunFrames(9);
        Assert.InRange(rig.Transform.EulerAngles.X, 3f, 8f);
        Host.RunSeconds(0.25);
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Transform.EulerAngles);
        Host.RunSeconds(3);
        Assert.InRange(rig.Transform.Position.Y, 4f - 1e-3f, 4f + 1e-3f);
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Transform.EulerAngles);
    }

    [Fact]
    public void ResetCameraTargetFollowsTheNewTargetWithTheSameOffset()
    {
        var (rig, target, _) = BuildRig();
        rig.SetMessage(target, target);
        // Kept to show that switching targets does not measure the offset again, as SetMessage
        // would. From (2, 1, 10) the rig has to settle at (3, 4, 4).
        var offset = rig.offset;
        var other = Host.CreateObject("Other").Transform;
        other.Position = new Vector3(2f, 1f, 10f);

        rig.ResetCameraTarget(other, other);
        Host.RunSeconds(4);

        Assert.True(rig.isStart);
        Assert.Same(other, rig.cameraTarget);
        Assert.Same(other, rig.lookTarget);
        Assert.Equal(offset, rig.offset);
        Assert.Equal(RigStart, rig.startPosition);
        Assert.True(Vector3.Distance(other.Position + offset, rig.Transform.Position) < 1e-3f, $"at {rig.Transform.Position}");

        // The start position belongs to the first SetMessage and survives the change of target, so
        // the rig returns to where it first stood, and does so within the call.
        rig.ResetPosition();
        Assert.Equal(RigStart, rig.Transform.Position);
    }

    [Fact]
    public void AFollowStepWithNoTargetNamesTheRig()
    {
        var (rig, _, _) = BuildRig(withDriver: false);
        // Set directly, without SetMessage, which leaves the rig marked as following but with no
        // target to follow.
        rig.isStart = true;

        var error = Assert.Throws<InvalidOperationException>(rig.UpdateCameraFollow);

        Assert.Contains("'Rig'", error.Message, StringComparison.Ordinal);
        Assert.Contains("cameraTarget", error.Message, StringComparison.Ordinal);
    }

    // Viewport x of the point tested; both bounds are strict, so the centre is out once the margins meet there.
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0f, 0.02f, true)]
    [InlineData(0.2f, 0.25f, true)]
    [InlineData(0.2f, 0.75f, true)]
    [InlineData(0.2f, 0.15f, false)]
    [InlineData(0.2f, 0.85f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.5f, 0.7f, false)]
    public void IsInViewXKeepsTheSideMarginsOut(float margin, float viewportX, bool expected)
    {
        var (rig, _, _) = BuildRig(f => f.lockScreenWithRatio = margin, withDriver: false);
        var camera = AddMainCamera();
        // Picks a world point 10 units in front of the camera that projects to the wanted viewport
        // x. With a margin of 0.2 the visible band runs from 0.2 to 0.8.
        var point = camera.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, 10f));

        Assert.Equal(expected, rig.IsInViewX(point));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    public void APointOnTheLeftEdgeIsNeverInView(float margin)
    {
        var (rig, _, _) = BuildRig(f => f.lockScreenWithRatio = margin, withDriver: false);
        var camera = AddMainCamera();

        // Built the way the camera divides, so the point lands on viewport x 0 exactly.
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        var point = new Vector3(-(10f * tanHalf * camera.Aspect), 0f, 10f);
        // Confirms that rounding has not moved the point off the edge. At a margin of 0 a slightly
        // positive x would count as in view, and the case would test something else.
        Assert.Equal(0f, camera.WorldToViewportPoint(point).X);

        Assert.False(rig.IsInViewX(point));
    }

    [Fact]
    public void FollowingEveryPhysicsStepAllocatesNothing()
    {
        var (rig, target, driver) = BuildRig();
        rig.SetMessage(target, target);
        driver.velocity = new Vector3(0.5f, 0f, 6.5f);
        // Lets start-up allocations happen before measuring begins.
        Host.RunFrames(60);

        var withRig = Allocations.Measure(() => Host.RunFrames(300));

        // With the rig taken off the driver, the same number of frames gives the host's own
        // allocations as a baseline. Equal totals mean that following adds nothing.
        driver.rig = null;
        Host.RunFrames(60);
        var withoutRig = Allocations.Measure(() => Host.RunFrames(300));

        Assert.Equal(withoutRig, withRig);
    }

    /// <summary>
    /// Reaches the per-axis velocity fields by index, 0 for X, 1 for Y and anything else for Z,
    /// matching the vector index used for the goal.
    /// </summary>
    private static void SetVelocity(FixedFollowCamera rig, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                rig.xVelocity = value;
                break;
            case 1:
                rig.yVelocity = value;
                break;
            default:
                rig.zVelocity = value;
                break;
        }
    }

    private static float GetVelocity(FixedFollowCamera rig, int axis) => axis switch
    {
        0 => rig.xVelocity,
        1 => rig.yVelocity,
        _ => rig.zVelocity,
    };

    /// <summary>
    /// Places the rig before returning it, so that a later SetMessage measures the offset from
    /// there. With the target at the origin, the offset equals the rig's position. Without
    /// withDriver the driver still exists but has no rig, so the caller does the stepping.
    /// </summary>
    private (FixedFollowCamera Rig, Transform Target, FollowDriver Driver) BuildRig(Action<FixedFollowCamera>? configure = null, Vector3? rigAt = null, bool withDriver = true)
    {
        var target = Host.CreateObject("LookAt").Transform;
        var rig = Host.CreateObject("Rig").AddComponent<FixedFollowCamera>(f => configure?.Invoke(f));
        rig.Transform.Position = rigAt ?? RigStart;
        var driver = Host.CreateObject("Driver").AddComponent<FollowDriver>(d =>
        {
            d.mover = target;
            d.rig = withDriver ? rig : null;
        });
        return (rig, target, driver);
    }

    private Camera AddMainCamera() => Host.CreateObject("Main Camera").AddComponent<Camera>(c => c.IsMain = true);
}
