/*
 * Checks the rig that CameraRig.Build assembles, first its wiring and then what the main camera
 * sees. BuildLevel adds a character that runs along +Z with a look-at point for the rig to follow,
 * and a FollowDriver that moves the character and carries the rig along. The view tests let the
 * level run, then project world points through the main camera and judge where they land in the
 * viewport. Two further tests cover CameraDepthMode, which does its work on the first frame.
 */
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Tests.Cameras;

public class CameraRigTests : GameTest
{
    /// <summary>
    /// Units per second along +Z.
    /// </summary>
    private const float RunSpeed = 6.5f;

    [Fact]
    public void TheRigIsWiredAndTheFlareIsTheMainCamerasFirstChild()
    {
        var level = Host.CreateObject("Level").Transform;

        var manager = CameraRig.Build(Host, level);

        Assert.Same(manager, CameraManager.instance);
        var rig = manager.followCamera!;
        Assert.Same(level, rig.Transform.Parent);
        Assert.Same(rig.SceneObject, manager.SceneObject);
        Assert.Equal("ShowCamera", manager.showCamera!.SceneObject.Name);
        Assert.Same(rig.Transform, manager.showCamera.Parent);

        var camera = Camera.Main(Host);
        Assert.NotNull(camera);
        Assert.Same(manager.mainCamera, camera.Transform);
        Assert.Same(manager.showCamera, camera.Transform.Parent);
        Assert.True(camera.IsMain);
        Assert.Equal("MainCamera", camera.SceneObject.Tag);
        Assert.InRange(camera.FieldOfView, 45f, 55f);

        // The index matters as well as the name, because the glare test below fetches the flare as
        // child 0 of the main camera.
        var first = camera.Transform.GetChild(0);
        Assert.Equal("LensFlare", first.SceneObject.Name);
        var flare = first.SceneObject.GetComponent<LensFlare>();
        Assert.NotNull(flare);
        Assert.Equal(0f, flare.Brightness);

        // Depth mode and the remembered angle are set by components on their first frame, so
        // neither can be checked straight after Build.
        Host.RunFrame();
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);
        Assert.Equal(manager.showCamera.LocalEulerAngles, manager.m_vLastAngle);
    }

    [Fact]
    public void ARunningCharacterIsSeenFromBehindAndAboveAtASteadyDistance()
    {
        var (manager, character, lookAt) = BuildLevel();
        var camera = Camera.Main(Host)!;
        Host.RunSeconds(0.1);
        // Measured early in the run. A rig that lagged behind on Z would still be losing ground at
        // this point, and the distance three seconds later would differ.
        var distance = character.Position.Z - camera.Transform.Position.Z;

        Host.RunSeconds(3);

        // 3.1 seconds at 6.5 units per second is about 20.15, so the bound of 19 leaves a little
        // room for how physics steps fall within frames.
        Assert.True(character.Position.Z > 19f, $"the character did not run ({character.Position.Z})");
        Assert.Equal(distance, character.Position.Z - camera.Transform.Position.Z, 3);
        Assert.True(camera.Transform.Position.Y > lookAt.Position.Y + 2f, "the camera is not above the character");
        var feet = camera.WorldToViewportPoint(character.Position);
        var head = camera.WorldToViewportPoint(character.Position + new Vector3(0f, 1.8f, 0f));
        AssertOnScreen(feet);
        AssertOnScreen(head);
        Assert.InRange(feet.X, 0.45f, 0.55f);
        // Viewport y grows upward from 0 at the bottom edge. Keeping the head below 0.7 leaves the
        // upper part of the screen for the track, and the point 30 units ahead must appear above
        // the head.
        Assert.True(head.Y < 0.7f, $"the character stands too high on screen ({head.Y})");
        Assert.True(camera.WorldToViewportPoint(character.Position + new Vector3(0f, 0f, 30f)).Y > head.Y, "the track ahead is not in view");
        Assert.Same(manager, CameraManager.instance);
    }

    [Fact]
    public void TheFinishSwingKeepsTheCharacterInViewAndEndsFacingIt()
    {
        var (manager, character, _) = BuildLevel();
        var camera = Camera.Main(Host)!;
        Host.RunSeconds(1);
        var sideSeen = false;
        // The swing rests on the side pose only briefly, so it is checked from the frame handler.
        // The flag shows that the handler met that pose, without which the on-screen check inside
        // could be skipped unnoticed.
        Host.AfterFrame += () =>
        {
            if (manager.showCamera!.LocalPosition == CameraManager.SidePosition)
            {
                sideSeen = true;
                AssertOnScreen(camera.WorldToViewportPoint(character.Position + new Vector3(0f, 1f, 0f)));
            }
        };

        manager.ShowCameraTarget(0.5f);
        // Covers the 0.5 second delay and two stages of about half a second each, with 0.2 seconds
        // to spare.
        Host.RunSeconds(1.7);

        Assert.True(sideSeen);
        Assert.True(camera.Transform.Position.Z > character.Position.Z, "the camera is not in front of the character");
        // The front pose has pitch 15 and yaw -180, so the forward Z is about -cos 15°, or -0.966.
        // A limit of -0.9 allows that downward tilt.
        Assert.True(camera.Transform.Forward.Z < -0.9f, "the camera does not look back along the track");
        AssertOnScreen(camera.WorldToViewportPoint(character.Position));
        AssertOnScreen(camera.WorldToViewportPoint(character.Position + new Vector3(0f, 1.8f, 0f)));
    }

    [Fact]
    public void WhileRunningTheSunsGlareStandsWhereItWasPlacedInTheView()
    {
        BuildLevel();
        var camera = Camera.Main(Host)!;
        Host.RunSeconds(1);

        var flare = camera.Transform.GetChild(0).Position;
        var seen = camera.WorldToViewportPoint(flare);
        var placed = CameraRig.LensFlareView;
        Assert.Equal(placed.Z, seen.Z, 2);
        // Tangent of half the vertical field of view. Dividing by 360 and not 180 halves the angle
        // while turning degrees into radians.
        var tan = MathF.Tan(CameraRig.FieldOfView * MathF.PI / 360f);
        // At depth z the view reaches z * tan above and below its centre. A point at y = 0 lands
        // on 0.5 and one at y = z * tan on the top edge, 1. The horizontal reach is wider by the
        // aspect ratio.
        Assert.Equal(0.5f + (0.5f * placed.Y / (placed.Z * tan)), seen.Y, 3);
        Assert.Equal(0.5f + (0.5f * placed.X / (placed.Z * tan * camera.Aspect)), seen.X, 3);
    }

    /// <summary>
    /// A missing main camera is reported as a warning that names the object, and the component
    /// survives instead of throwing during the frame.
    /// </summary>
    [Fact]
    public void DepthModeWithoutAMainCameraSaysSo()
    {
        var depth = Host.CreateObject("Depth").AddComponent<CameraDepthMode>();

        Host.RunFrame();

        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("CameraDepthMode on 'Depth'", StringComparison.Ordinal));
        Assert.True(depth.IsAlive);
    }

    [Fact]
    public void DepthModeWaitsForTheFirstFrame()
    {
        var camera = Host.CreateObject("Main Camera").AddComponent<Camera>(c => c.IsMain = true);
        Host.CreateObject("Depth").AddComponent<CameraDepthMode>();
        Assert.Equal(DepthTextureMode.None, camera.DepthTextureMode);

        Host.RunFrame();

        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);
    }

    private static void AssertOnScreen(Vector3 viewport)
    {
        // Depth is tested first because a point behind the camera can still project to x and y
        // values inside the viewport.
        Assert.True(viewport.Z > 0f, $"behind the camera: {viewport}");
        Assert.InRange(viewport.X, 0.02f, 0.98f);
        Assert.InRange(viewport.Y, 0.02f, 0.98f);
    }

    /// <summary>The rig and a character at the origin whose look-at point the rig follows, running toward +Z.</summary>
    private (CameraManager Manager, Transform Character, Transform LookAt) BuildLevel()
    {
        var manager = CameraRig.Build(Host, null);
        var character = Host.CreateObject("Character").Transform;
        var lookAt = Host.CreateObject("CameraLookAt", character).Transform;
        lookAt.LocalPosition = new Vector3(0f, 1.2f, 0f);
        // Must follow the placing of the look-at point, because the rig takes its offset from
        // where the two stand at this moment.
        manager.SetFollowMessage(lookAt);
        Host.CreateObject("Runner").AddComponent<FollowDriver>(d =>
        {
            // Moving the character carries the look-at point along as its child, and that point is
            // what the rig follows.
            d.mover = character;
            d.velocity = new Vector3(0f, 0f, RunSpeed);
            d.rig = CameraManager.instance!.followCamera;
        });
        return (manager, character, lookAt);
    }
}
