/*
 * Checks that an object with FaceToCamera takes on the main camera's world rotation, and keeps its
 * own when there is no main camera. MakeCamera and MakeBoard each build one object inside
 * Host.Build, the test runs frames, and AssertSameRotation compares the two world rotations. The
 * order of building matters in the test that uses Turner, because the board has to exist before
 * the component that turns the camera.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>Billboards copy the main camera's world rotation after the frame updates.</summary>
public class FaceToCameraTests : GameTest
{
    [Fact]
    public void ABillboardBesideTheCameraTurnsParallelToTheViewNotTowardsTheCamera()
    {
        var camera = MakeCamera(new Vector3(0f, 5f, -10f), new Vector3(20f, 30f, 0f));
        var board = MakeBoard(new Vector3(8f, 5f, -10f));

        Host.RunFrame();

        AssertSameRotation(camera.Transform.WorldRotation, board.WorldRotation);
        // The board is level with the camera and 8 units to its side, so this direction is (-1, 0,
        // 0). A board whose forward pointed at the camera would give a dot product of 1.
        var towardsCamera = Vector3.Normalize(camera.Transform.Position - board.Position);
        Assert.True(Vector3.Dot(board.Forward, towardsCamera) < 0.9f);
    }

    [Fact]
    public void ABillboardFollowsTheCameraTurnedInThisFramesUpdates()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        // Made before the turner, so its own frame hooks would run first: only a late hook sees this frame's turn.
        var board = MakeBoard(new Vector3(0f, 0f, 5f));
        Host.Build(() => camera.SceneObject.AddComponent<Turner>());

        for (var i = 0; i < 10; i++)
        {
            Host.RunFrame();
            AssertSameRotation(camera.Transform.WorldRotation, board.WorldRotation);
        }

        // Ten frames at 5 degrees each bring the yaw to about 50. Without this check the loop
        // would also pass if the camera had never turned.
        Assert.True(camera.Transform.EulerAngles.Y > 40f);
    }

    [Fact]
    public void UnderATurnedParentTheWorldRotationStillMatches()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(-15f, 120f, 5f));
        SceneObject parent = null!;
        Host.Build(() =>
        {
            parent = Host.CreateObject("Holder");
            parent.Transform.EulerAngles = new Vector3(0f, -70f, 30f);
        });
        var board = MakeBoard(new Vector3(1f, 2f, 3f), parent.Transform);

        Host.RunFrame();

        AssertSameRotation(camera.Transform.WorldRotation, board.WorldRotation);
    }

    [Fact]
    public void WithoutAMainCameraTheBillboardIsLeftAlone()
    {
        var board = MakeBoard(Vector3.Zero);
        board.EulerAngles = new Vector3(0f, 45f, 0f);

        Host.RunFrames(3);

        Assert.Equal(new Vector3(0f, 45f, 0f), board.EulerAngles);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, was {actual}");

    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        Camera camera = null!;
        Host.Build(() =>
        {
            var obj = Host.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
        });
        return camera;
    }

    private Transform MakeBoard(Vector3 position, Transform? parent = null)
    {
        Transform board = null!;
        Host.Build(() =>
        {
            var obj = Host.CreateObject("Board", parent);
            obj.Transform.Position = position;
            obj.AddComponent<FaceToCamera>();
            board = obj.Transform;
        });
        return board;
    }

    private sealed class Turner : Behaviour
    {
        protected internal override void OnFrame()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X + 1f, e.Y + 5f, 0f);
        }
    }
}
