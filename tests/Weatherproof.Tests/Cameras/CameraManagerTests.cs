/*
 * Exercises CameraManager inside the simulated host that GameTest supplies. BuildManager sets up a
 * rig, a show camera and a main camera. The tests then usually run one frame, because the
 * manager's start-up work happens on its first frame and sets the camera type and remembered angle
 * that later calls build on. After that a test calls a manager method, advances the host by frames
 * or seconds, and compares the show camera's local pose, or the main camera's for shakes. Motion
 * over time is recorded through Host.AfterFrame handlers, which must be attached before the host
 * runs on.
 */
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Tweening;
using Weatherproof.Game;

namespace Weatherproof.Tests.Cameras;

public class CameraManagerTests : GameTest
{
    /// <summary>
    /// The pose BuildManager gives the show camera. Swings, pushes and camera type changes in these
    /// tests start from it, so changing it shifts the expected positions and the 25° starting pitch
    /// checked in the finish swing.
    /// </summary>
    private static readonly Vector3 ScenePosition = new(0f, 3.5f, -5f);
    private static readonly Vector3 SceneAngles = new(25f, 0f, 0f);
    /// <summary>
    /// Side and Front are where the two stages of the finish swing end, in the show camera's local
    /// space. The angles are pitch, yaw and roll in degrees and are compared as raw numbers, so a
    /// yaw of +180 would not equal the -180 in FrontAngles although both face the same way.
    /// </summary>
    private static readonly Vector3 Side = new(4.74f, 0.48f, 2.88f);
    private static readonly Vector3 SideAngles = new(15f, -90f, 0f);
    private static readonly Vector3 Front = new(0f, -1f, 5f);
    private static readonly Vector3 FrontAngles = new(15f, -180f, 0f);

    /// <summary>
    /// A pose is applied when the stored value differs from the type in force. The first frame puts
    /// type 2 in force, so storing 2 straight away keeps the scene pose, while 1 and then 2 is a
    /// real change and gives the right-hand pose. Of the values tried, 1 selects the pose behind,
    /// and 3 and -7 fall through to the right-hand one.
    /// </summary>
    public static TheoryData<int[], string> CameraTypeCases => new()
    {
        // Values stored one after another by the debug panel, and the pose in force after the last.
        { new[] { 2 }, "scene" },
        { new[] { 1 }, "behind" },
        { new[] { 1, 2 }, "right" },
        { new[] { 2, 1, 2 }, "right" },
        { new[] { 3 }, "right" },
        { new[] { -7 }, "right" },
        { new[] { 1, 3, 1 }, "behind" },
        { Array.Empty<int>(), "behind" },
    };

    /// <summary>
    /// Registration happens while the manager is being built, so the first one is reachable before
    /// a frame has run. The second still goes through its own first frame, shown by its camera
    /// type, but does not take over the static instance.
    /// </summary>
    [Fact]
    public void TheFirstManagerRegistersAndASecondStaysUnreachable()
    {
        var first = BuildManager();
        var second = BuildManager();

        Assert.Same(first, CameraManager.instance);
        Host.RunFrame();
        Assert.Equal(CameraManager.FIRST_FRAME_CAMERA_TYPE, second.m_iCameraType);
        Assert.Same(first, CameraManager.instance);
    }

    [Fact]
    public void AManagerOfAnUnloadedSceneCountsAsAbsent()
    {
        // The scene's build callback overwrites this variable on each load, so the first manager
        // has to be copied into old before the scene is loaded a second time.
        CameraManager? built = null;
        Host.Scenes.Register("PlayScene", _ => built = BuildManager());
        Host.Scenes.LoadImmediately("PlayScene");
        var old = built!;
        Assert.Same(old, CameraManager.instance);

        Host.Scenes.LoadImmediately("PlayScene");

        // Loading the scene again ends the old manager's life and lets the new one register. If a
        // dead manager still counted as present, the new one would be turned away like the second
        // manager in the test above.
        Assert.False(old.IsAlive);
        Assert.NotSame(old, built);
        Assert.Same(built, CameraManager.instance);
        Assert.True(CameraManager.instance is { IsAlive: true });

        // The frame after Destroy gives the host time to carry out the removal. The pattern
        // accepts either outcome for the static property, null or a manager that is no longer
        // alive.
        Host.Destroy(built!.SceneObject);
        Host.RunFrame();
        Assert.False(CameraManager.instance is { IsAlive: true });
    }

    [Fact]
    public void TheFirstFrameSetsTypeTwoAndTheStartAngleAndKeepsTheScenePose()
    {
        // Stores a type other than 2 beforehand, to show that the first frame does not read the
        // setting. Type 0 before the frame shows that nothing has been applied during the build
        // either.
        Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, 1);
        var manager = BuildManager();
        Assert.Equal(0, manager.m_iCameraType);

        Host.RunFrame();

        Assert.Equal(2, manager.m_iCameraType);
        Assert.Equal(SceneAngles, manager.m_vLastAngle);
        Assert.Equal(ScenePosition, manager.showCamera!.LocalPosition);
        Assert.Equal(SceneAngles, manager.showCamera.LocalEulerAngles);
    }

    /// <summary>
    /// Stores the values one at a time, calling UpdateCameraType after each, since storing alone is
    /// not what the test relies on to move the camera. The final pose therefore depends on the
    /// whole sequence and not just on its last value.
    /// </summary>
    [Theory]
    [MemberData(nameof(CameraTypeCases))]
    public void TheStoredCameraTypeChoosesThePose(int[] stored, string pose)
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;

        if (stored.Length == 0)
        {
            // Nothing stored reads as type 1.
            manager.UpdateCameraType();
        }

        foreach (var value in stored)
        {
            Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, value);
            manager.UpdateCameraType();
            Host.RunFrame();
        }

        // Both chosen poses end 2 units behind their base point along their own line of sight. For
        // the pose behind, pitch 15 and yaw 0 look along about (0, -0.259, 0.966), so (0, 1.69,
        // -1.08) becomes about (0, 2.208, -3.012).
        var (position, angles) = pose switch
        {
            "behind" => (PoseAfterStepBack(new Vector3(0f, 1.69f, -1.08f), 15f, 0f), new Vector3(15f, 0f, 0f)),
            "right" => (PoseAfterStepBack(new Vector3(4.36f, 2.87f, -0.83f), 15f, -14f), new Vector3(15f, -14f, 0f)),
            _ => (ScenePosition, SceneAngles),
        };
        Assert.Equal(angles, show.LocalEulerAngles);
        AssertClose(position, show.LocalPosition);
        // The type is kept as stored, without clamping, so -7 stays -7. With an empty list the
        // default of 1 is expected.
        Assert.Equal(stored.Length == 0 ? 1 : stored[^1], manager.m_iCameraType);
        // Changing the type turns the camera but leaves the remembered angle at the scene's value,
        // which the first frame recorded.
        Assert.Equal(SceneAngles, manager.m_vLastAngle);
    }

    [Fact]
    public void StoringTheTypeInForceAgainLeavesAMovedCameraWhereItIs()
    {
        var manager = BuildManager();
        Host.RunFrame();
        Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, 1);
        manager.UpdateCameraType();
        // A position that belongs to no camera pose, so the second UpdateCameraType would be
        // caught if it wrote the type 1 pose again.
        var moved = new Vector3(9f, 9f, 9f);
        manager.showCamera!.LocalPosition = moved;

        manager.UpdateCameraType();

        Assert.Equal(moved, manager.showCamera.LocalPosition);
    }

    /// <summary>
    /// The frame counts are the durations at 60 frames per second. A negative value moves the
    /// camera backwards, which is why the progress check divides by the absolute value.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(-2f, 0.5f, 30)]
    [InlineData(3f, 2f, 120)]
    public void PushAndPullEndsExactlyValueAlongTheLineOfSight(float value, float duration, int frames)
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;
        var start = show.LocalPosition;
        // Worked out before the call, because the camera's position changes as soon as the move
        // begins.
        var target = start + (show.Forward * value);

        manager.ShowCameraPushAndPull(value, duration);
        Host.RunFrames(frames / 2);
        // Share of the distance covered at half time. The band from 0.4 to 0.6 allows for easing
        // that is symmetric about the middle, but rejects a jump or a move that starts late.
        var halfway = Vector3.Distance(start, show.LocalPosition) / MathF.Abs(value);
        Assert.InRange(halfway, 0.4f, 0.6f);
        // One frame more than the duration needs, so that rounding in the summed frame times
        // cannot leave the move just short of its end.
        Host.RunFrames((frames / 2) + 1);

        // Exact equality requires the last step to land on the target itself, with no error left
        // over from the steps before it.
        Assert.Equal(target, show.LocalPosition);
        Assert.Equal(SceneAngles, show.LocalEulerAngles);
    }

    /// <summary>
    /// A zero or negative duration has to finish inside the call. No frame is run between the call
    /// and the check, so a move that merely started would fail.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void PushAndPullWithoutADurationArrivesAtOnce(float duration)
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;
        var target = show.LocalPosition + show.Forward;

        manager.ShowCameraPushAndPull(1f, duration);

        Assert.Equal(target, show.LocalPosition);
    }

    [Fact]
    public void TheFinishSwingTurnsToTheSideThenToTheFrontAndEndsExactly()
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;
        var start = show.LocalPosition;
        var poses = new List<(double Time, Vector3 Position, Vector3 Angles)>();
        // Records the pose after each frame with its time, so that the stages can be found
        // afterwards by searching for their exact end poses.
        Host.AfterFrame += () => poses.Add((Host.Clock.Time, show.LocalPosition, show.LocalEulerAngles));
        var began = Host.Clock.Time;

        manager.ShowCameraTarget(0.5f);
        // The remembered angle changes to the side pose during the call itself, before the
        // half-second delay has passed and before the camera has turned.
        Assert.Equal(SideAngles, manager.m_vLastAngle);
        Host.RunSeconds(1.7);

        // The half-second delay holds the scene pose.
        Assert.All(poses.Where(p => p.Time - began < 0.5 - 1e-6), p => Assert.Equal((start, SceneAngles), (p.Position, p.Angles)));

        // Stage one ends on the side pose exactly, turning from the scene's 25° pitch and 0° yaw.
        var sideAt = poses.FindIndex(p => p.Position == Side);
        // FindIndex gives -1 when the pose is missing. Index 0 is rejected as well, since the
        // swing cannot have arrived on its first recorded frame.
        Assert.True(sideAt > 0, "the side pose was never written exactly");
        Assert.Equal(SideAngles, poses[sideAt].Angles);
        // The delay of 0.5 seconds plus a first stage of about 0.5 seconds puts the arrival near
        // 1.0. The second stage takes about as long again, which gives the window around 1.5 used
        // further down.
        Assert.InRange(poses[sideAt].Time - began, 0.95, 1.05);
        foreach (var p in poses.Take(sideAt).Where(p => p.Time - began > 0.5 + 1e-6))
        {
            Assert.InRange(p.Angles.X, 15f, 25f);
            Assert.InRange(p.Angles.Y, -90f, 0f);
        }

        // Stage two turns on through -135 (never the short way round through +180) and ends on the front pose.
        var frontAt = poses.FindIndex(p => p.Position == Front);
        Assert.True(frontAt > sideAt, "the front pose was never written exactly");
        Assert.InRange(poses[frontAt].Time - began, 1.45, 1.6);
        // Looks at the frames strictly between the two end poses. A turn by way of +180 would give
        // yaws outside the range from -180 to -90.
        Assert.All(poses.Skip(sideAt + 1).Take(frontAt - sideAt - 1), p => Assert.InRange(p.Angles.Y, -180f, -90f));
        // At least one frame must be well inside the turn, so a jump from the side pose to the
        // front pose would fail even though its yaws stay in range.
        Assert.Contains(poses, p => p.Angles.Y is < -120f and > -150f);
        Assert.Equal(Front, show.LocalPosition);
        Assert.Equal(FrontAngles, show.LocalEulerAngles);
        Assert.Equal(FrontAngles, manager.m_vLastAngle);
    }

    [Fact]
    public void ASecondFinishSwingStartsFromTheFrontAndTurnsBackToTheSide()
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;
        // Without a delay the two half-second stages are over after about 1 second, so 1.2 seconds
        // leaves the camera resting on the front pose.
        manager.ShowCameraTarget(0f);
        Host.RunSeconds(1.2);
        Assert.Equal(FrontAngles, show.LocalEulerAngles);

        var yaws = new List<float>();
        Host.AfterFrame += () => yaws.Add(show.LocalEulerAngles.Y);
        manager.ShowCameraTarget(0f);
        // Long enough for the first stage to finish at about 0.5 seconds. Recording goes on into
        // the second stage, so the loop below stops at the first yaw of exactly -90.
        Host.RunSeconds(0.55);

        // Stage one again: from -180 up to -90, every step of the way.
        var sideAt = yaws.IndexOf(-90f);
        // Demands several frames before the side pose, so the checks on direction and range have
        // something to examine. A missing -90 gives -1 and fails here too.
        Assert.True(sideAt > 3, $"yaws: {string.Join(", ", yaws)}");
        for (var i = 1; i <= sideAt; i++)
        {
            Assert.True(yaws[i] >= yaws[i - 1], $"yaw went back at {i}: {yaws[i - 1]} -> {yaws[i]}");
        }

        Assert.All(yaws.Take(sideAt), y => Assert.InRange(y, -180f, -90f));
        Host.RunSeconds(1);
        Assert.Equal(Front, show.LocalPosition);
        Assert.Equal(FrontAngles, show.LocalEulerAngles);
    }

    [Fact]
    public void TheShakeEndsWhereItStarted()
    {
        var manager = BuildManager();
        Host.RunFrame();
        // The shake moves the main camera, which sits under the show camera, so it can add to a
        // swing or push without disturbing the show camera's own pose.
        var main = Camera.Main(Host)!.Transform;
        var start = main.LocalPosition;
        var furthest = 0f;
        Host.AfterFrame += () => furthest = MathF.Max(furthest, Vector3.Distance(start, main.LocalPosition));

        manager.CameraShake();
        Host.RunSeconds(0.4);

        Assert.True(furthest > 0.05f, $"the camera hardly moved ({furthest})");
        // The offset may reach 1 unit, with a little room for float rounding. The lower bound of
        // 0.05 above makes sure that a shake took place at all.
        Assert.True(furthest <= 1f + 1e-5f, $"the shake left its strength ({furthest})");
        Assert.Equal(start, main.LocalPosition);
        // No tween may be left behind once the shake is over, because one still running could move
        // the camera away from its restored position.
        Assert.Equal(0, Host.GetSystem<TweenSystem>().ActiveCount);
    }

    /// <summary>
    /// The cases stand on both sides of the 0.5 second limit. A call after 0.45 seconds is ignored,
    /// and one after 0.55 seconds starts a new shake.
    /// </summary>
    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.45, false)]
    [InlineData(0.55, true)]
    [InlineData(2.0, true)]
    public void AShakeCoolsDownForHalfASecondAfterItBegins(double secondCallAfter, bool shakesAgain)
    {
        var manager = BuildManager();
        Host.RunFrame();
        var tweens = Host.GetSystem<TweenSystem>();
        manager.CameraShake();
        Assert.True(manager.m_bIsShake);
        Host.RunSeconds(secondCallAfter);
        // Counted just before the second call, so the check sees what that call adds, whether or
        // not the first shake's tween is still running.
        var before = tweens.ActiveCount;

        manager.CameraShake();

        Assert.Equal(before + (shakesAgain ? 1 : 0), tweens.ActiveCount);
        // True in both outcomes. Either the first cooldown is still in force or the second call
        // has started a new one.
        Assert.True(manager.m_bIsShake);
    }

    /// <summary>
    /// The checkpoints add up to 0.07, 0.69, 1.29, 2.0 and 2.7 seconds after the call. They fall
    /// before the push, after it, late in the hold, midway through the return and after the return,
    /// so a change to any of the manager's timings may need these waits moved.
    /// </summary>
    [Fact]
    public void JumpShowPushesFifteenInHoldsAndComesBackExactly()
    {
        var manager = BuildManager();
        Host.RunFrame();
        var show = manager.showCamera!;
        var start = show.LocalPosition;
        var pushed = start + (show.Forward * 15f);

        manager.JumpShow();
        Host.RunSeconds(0.07);
        Assert.Equal(start, show.LocalPosition);

        Host.RunSeconds(0.62);
        Assert.True(Vector3.Distance(pushed, show.LocalPosition) < 1e-4f, $"at {show.LocalPosition}, not {pushed}");
        Host.RunSeconds(0.6);
        Assert.True(Vector3.Distance(pushed, show.LocalPosition) < 1e-4f, "left the pushed pose during the hold");

        Host.RunSeconds(0.71);
        // Distance travelled back as a share of the 15 units, 0 at the pushed pose and 1 at the
        // start.
        var back = Vector3.Distance(pushed, show.LocalPosition) / 15f;
        Assert.InRange(back, 0.3f, 0.7f);
        Host.RunSeconds(0.7);
        Assert.Equal(start, show.LocalPosition);
    }

    [Fact]
    public void ThePullPushValueMovesInAtTheFirstFrameAndGameStartTakesItBack()
    {
        // Set through the configure callback so that the value is in place before the first frame,
        // which is when the manager applies it.
        var manager = BuildManager(m => m.m_fPullPushValue = 2f);
        var show = manager.showCamera!;
        var forward = show.Forward;

        Host.RunFrame();
        // The move is complete within that single frame, with no easing. With a pitch of 25, 2
        // units forward takes (0, 3.5, -5) to about (0, 2.655, -3.187).
        Assert.Equal(ScenePosition + (forward * 2f), show.LocalPosition);

        manager.GameStart();
        Host.RunSeconds(0.55);
        AssertClose(ScenePosition, show.LocalPosition);
    }

    [Fact]
    public void FollowMessagesHandTheRigItsTargets()
    {
        var manager = BuildManager();
        var rig = manager.followCamera!;
        var lookAt = Host.CreateObject("LookAt").Transform;
        lookAt.Position = new Vector3(0f, 1.2f, 0f);

        manager.SetFollowMessage(lookAt);

        Assert.True(rig.isStart);
        Assert.Same(lookAt, manager.m_tTarget);
        Assert.Same(lookAt, manager.m_tLookAt);
        Assert.Same(lookAt, rig.cameraTarget);
        Assert.Same(lookAt, rig.lookTarget);
        // The offset is measured when following begins. The rig stands at (0, 2.5, -3) and the
        // target at (0, 1.2, 0), which gives (0, 1.3, -3).
        Assert.Equal(rig.Transform.Position - lookAt.Position, rig.offset);

        lookAt.Position += new Vector3(0f, 0f, 1f);
        // One step is enough for an exact match because BuildManager freezes Z, tying the rig
        // rigidly to its target on that axis. X and Y are smoothed and would still lag.
        manager.UpdateFollow();
        Assert.Equal(lookAt.Position.Z + rig.offset.Z, rig.Transform.Position.Z);

        var other = Host.CreateObject("Other").Transform;
        manager.ResetCameraTarget(other, 0.05f);
        Assert.Same(other, rig.cameraTarget);
        Assert.Same(other, manager.m_tLookAt);
        Assert.Equal(0.05f, rig.smoothTimeX);

        manager.SmoothChange();
        Assert.True(rig.freazeX);
    }

    /// <summary>
    /// Adds the component directly and not through BuildManager, which would fill in showCamera.
    /// The error must name both the scene object and the empty field, so that a wiring mistake can
    /// be traced.
    /// </summary>
    [Fact]
    public void AManagerWithoutItsShowCameraSaysWhichOneIsMissing()
    {
        var manager = Host.CreateObject("Cameras").AddComponent<CameraManager>();

        var error = Assert.Throws<InvalidOperationException>(() => manager.ShowCameraTarget(0.5f));

        Assert.Contains("'Cameras'", error.Message, StringComparison.Ordinal);
        Assert.Contains("showCamera", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The pose position, then 2 back along the line of sight of pitch x and yaw y (degrees).</summary>
    private static Vector3 PoseAfterStepBack(Vector3 pose, float pitch, float yaw)
    {
        // Positive pitch looks down, hence the minus on the sine in forward. Yaw 0 looks along +Z
        // and a negative yaw turns toward -X.
        var x = pitch * Math.PI / 180.0;
        var y = yaw * Math.PI / 180.0;
        var forward = new Vector3((float)(Math.Sin(y) * Math.Cos(x)), (float)-Math.Sin(x), (float)(Math.Cos(y) * Math.Cos(x)));
        return pose - (2f * forward);
    }

    /// <summary>
    /// Used where the expected value comes from separate trigonometry or an eased return, so the
    /// last float digits may differ. Poses that are written directly are compared exactly.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>A rig, its show camera in the scene pose and the main camera under that, with the manager on the rig.</summary>
    private CameraManager BuildManager(Action<CameraManager>? configure = null)
    {
        // Assigned inside the callback and read right after Host.Build, which relies on the
        // callback having run by the time Build returns.
        CameraManager? manager = null;
        Host.Build(() =>
        {
            var rigObject = Host.CreateObject("Rig");
            rigObject.Transform.Position = new Vector3(0f, 2.5f, -3f);
            var rig = rigObject.AddComponent<FixedFollowCamera>(f => f.freazeZ = true);
            var show = Host.CreateObject("ShowCamera", rigObject.Transform).Transform;
            show.LocalPosition = ScenePosition;
            show.LocalEulerAngles = SceneAngles;
            var main = Host.CreateObject("Main Camera", show);
            main.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            main.AddComponent<Camera>(c => c.IsMain = true);
            // The manager is added last because its fields refer to the objects created above. The
            // caller's configure runs after the wiring, so it can replace any of these values.
            manager = rigObject.AddComponent<CameraManager>(m =>
            {
                m.followCamera = rig;
                m.showCamera = show;
                m.mainCamera = main.Transform;
                configure?.Invoke(m);
            });
        });
        return manager!;
    }
}
