/*
 * Pins down the camera's projection from world to viewport and screen and back, the matrices
 * behind it, the choice of main camera and the settings it refuses. A viewport point runs from 0
 * to 1 across the view, measured from the bottom left, and its Z is the depth along the view
 * direction. Most tests create a host, add a camera through AddCamera and compare within
 * Precision. Unless a test changes them, the expected numbers rest on a 60° vertical field of view
 * and a view of 1080 by 1920.
 */
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Being a float, this selects the tolerance overload of Assert.Equal; an int in its place
    /// would mean a number of decimal places.
    /// </summary>
    private const float Precision = 1e-4f;
    private static readonly float PortraitAspect = 1080f / 1920f;

    // Columns: world point, expected viewport point. Camera at the origin looking along +Z, 60° vertical, portrait.
    public static TheoryData<Vector3, Vector3> AxisAlignedCases()
    {
        // Half of the 60° field is 30°. At depth 10 the top edge is therefore at 10 × 0.577 =
        // 5.77, and the right edge at 5.77 × 0.5625 = 3.25.
        var tan = MathF.Tan(MathF.PI / 6f);
        var a = PortraitAspect;
        return new TheoryData<Vector3, Vector3>
        {
            { new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0.5f, 10f) },                 // straight ahead
            { new Vector3(0f, 10f * tan, 10f), new Vector3(0.5f, 1f, 10f) },            // top edge
            { new Vector3(0f, -10f * tan, 10f), new Vector3(0.5f, 0f, 10f) },           // bottom edge
            { new Vector3(10f * tan * a, 0f, 10f), new Vector3(1f, 0.5f, 10f) },        // right edge (+X is right)
            { new Vector3(-10f * tan * a, 0f, 10f), new Vector3(0f, 0.5f, 10f) },       // left edge
            { new Vector3(2.5f * tan * a, 2.5f * tan, 5f), new Vector3(0.75f, 0.75f, 5f) }, // up and right, nearer
            { new Vector3(0f, 0f, -5f), new Vector3(0.5f, 0.5f, -5f) },                 // behind: negative depth
            { new Vector3(10f * tan * a, 0f, -10f), new Vector3(0f, 0.5f, -10f) },      // behind and right: mirrored
        };
    }

    /// <summary>
    /// The projection divides by signed depth, which is why a point behind the camera changes
    /// sides: the right-edge offset at depth −10 gives −1 before mapping to 0 to 1, hence viewport
    /// x = 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AxisAlignedCases))]
    public void ProjectsPointsAheadBehindAndToTheSides(Vector3 world, Vector3 expected)
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);

        AssertClose(expected, camera.WorldToViewportPoint(world));
    }

    // Columns: Euler angles of the camera, world point, which side of the view centre it lands (x, y signs; 0 = centre).
    [Theory]
    [InlineData(0f, 90f, 10f, 0f, 0f, 0, 0)]     // yawed to look along +X: +X is straight ahead
    [InlineData(0f, 90f, 10f, 0f, -3f, 1, 0)]    // ...and −Z is on its right (left-handed, Y up)
    [InlineData(0f, 90f, 10f, 0f, 3f, -1, 0)]
    [InlineData(0f, 90f, 10f, 3f, 0f, 0, 1)]
    [InlineData(0f, -90f, -10f, 0f, 3f, 1, 0)]   // looking along −X: +Z is on the right
    [InlineData(30f, 0f, 0f, -5f, 8.660254f, 0, 0)] // pitched 30° down: a point 30° below the horizon is centred
    [InlineData(30f, 0f, 0f, 0f, 10f, 0, 1)]     // ...and the horizon is above the centre
    public void TurnsWithTheCameraInTheLeftHandedWorld(float pitch, float yaw, float x, float y, float z, int sideX, int sideY)
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        // Positive pitch looks down. The point 5 below and 8.660254 ahead has a slope of 0.577,
        // the tangent of 30°, so it lands in the centre.
        camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);

        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));

        // Behind the camera the signs would be mirrored, so the side checks below mean something
        // only at positive depth.
        Assert.True(v.Z > 0f);
        Assert.Equal(sideX, Side(v.X));
        Assert.Equal(sideY, Side(v.Y));
    }

    [Fact]
    public void MovedCameraMeasuresFromItsPosition()
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        camera.Transform.Position = new Vector3(3f, 4f, -10f);

        // Depth is 2 − (−10) = 12. X and Y equal the camera's own, which puts the point in the
        // centre.
        AssertClose(new Vector3(0.5f, 0.5f, 12f), camera.WorldToViewportPoint(new Vector3(3f, 4f, 2f)));
    }

    /// <summary>
    /// Viewport x is 0.5 + 0.5 × x / (z × tan(fov / 2) × aspect), and y is the same without the
    /// aspect. The wide case gives 0.5 + 0.5 × 5 / (5 × 1 × 2) = 0.75; the narrow lens gives 0.5 +
    /// 0.5 × 1 / (10 × 0.268) = 0.6866.
    /// </summary>
    [Theory]
    [InlineData(90f, 1080, 1920, 0f, 5f, 5f, 0.5f, 1f)]        // tan 45° = 1: top edge at height = depth
    [InlineData(90f, 1000, 1000, 5f, 0f, 5f, 1f, 0.5f)]        // square view: right edge at width = depth
    [InlineData(90f, 2000, 1000, 5f, 0f, 5f, 0.75f, 0.5f)]     // wide view: the same point sits nearer the centre
    [InlineData(30f, 1000, 1000, 0f, 1f, 10f, 0.5f, 0.6866f)]  // narrow lens: things look bigger
    public void RespectsFieldOfViewAndAspect(float fov, int width, int height, float x, float y, float z, float expectedX, float expectedY)
    {
        using var host = TestHosts.Create();
        // The aspect ratio comes from the RenderWorld's viewport, not from a setting on the
        // camera.
        host.GetSystem<RenderWorld>().SetViewport(width, height);
        var camera = AddCamera(host);
        camera.FieldOfView = fov;

        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));

        Assert.Equal(expectedX, v.X, Precision);
        Assert.Equal(expectedY, v.Y, Precision);
    }

    [Fact]
    public void ScreenPointIsTheViewportPointInPixelsFromTheBottomLeft()
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        var world = new Vector3(1f, -2f, 7f);
        var v = camera.WorldToViewportPoint(world);

        // 540 by 960 has the same shape as the host's view, so one viewport point serves both
        // checks. Without a size, the call must fall back to the host's 1080 by 1920.
        AssertClose(new Vector3(v.X * 540f, v.Y * 960f, v.Z), camera.WorldToScreenPoint(world, 540, 960));
        AssertClose(new Vector3(v.X * 1080f, v.Y * 1920f, v.Z), camera.WorldToScreenPoint(world));
    }

    [Fact]
    public void MatricesAgreeWithTheProjection()
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        camera.Transform.Position = new Vector3(1f, 5f, -8f);
        camera.Transform.LocalEulerAngles = new Vector3(20f, -35f, 5f);
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;

        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(-3f, 2f, 4f), new Vector3(6f, -1f, 20f) })
        {
            // System.Numerics treats vectors as rows, so the point is multiplied from the left of
            // the matrix. Clip W comes out as the view depth; dividing by it gives −1 to 1, and
            // halving and adding 0.5 turns that into viewport coordinates.
            var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjectionMatrix);
            var v = camera.WorldToViewportPoint(world);

            Assert.Equal(v.Z, clip.W, Precision);
            Assert.Equal(v.X, (clip.X / clip.W * 0.5f) + 0.5f, Precision);
            Assert.Equal(v.Y, (clip.Y / clip.W * 0.5f) + 0.5f, Precision);
        }

        // View space looks along +Z, so the points use the clip distances with a positive sign.
        // After the divide the planes must land on −1 and 1, not on the 0 to 1 range that the
        // System.Numerics perspective helpers produce.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), camera.ProjectionMatrix);
        var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), camera.ProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, Precision);
        Assert.Equal(1f, far.Z / far.W, Precision);
    }

    [Fact]
    public void ViewportToWorldUndoesWorldToViewport()
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        camera.Transform.Position = new Vector3(2f, 3f, -4f);
        camera.Transform.LocalEulerAngles = new Vector3(15f, 40f, 0f);
        var world = new Vector3(5f, 1f, 6f);

        var v = camera.WorldToViewportPoint(world);
        // The depth kept in v.Z is what makes the way back unique; X and Y alone fix only a ray,
        // as tested next.
        AssertClose(world, camera.ViewportToWorldPoint(v));

        var (origin, direction) = camera.ViewportToWorldRay(new Vector2(v.X, v.Y));
        var toPoint = Vector3.Normalize(world - origin);
        // A dot product of 1 with the unit vector toPoint expects a direction of unit length that
        // leads to the world point. The origin is expected on the near plane, hence its depth of
        // NearClip.
        Assert.Equal(1f, Vector3.Dot(toPoint, direction), Precision);
        Assert.Equal(camera.NearClip, camera.WorldToViewportPoint(origin).Z, Precision);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedOrFlaggedCamera()
    {
        using var host = TestHosts.Create();
        Assert.Null(Camera.Main(host));

        var plain = host.CreateObject("Plain").AddComponent<Camera>();
        var tagged = host.CreateObject("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var taggedCamera = tagged.AddComponent<Camera>();
        var flagged = host.CreateObject("Flagged").AddComponent<Camera>(c => c.IsMain = true);

        // The plain camera was created first but has neither tag nor flag, so it is passed over.
        // Of the two that qualify, the tagged one was created earlier.
        Assert.Same(taggedCamera, Camera.Main(host));

        // Deactivating the object and, further down, disabling the component must each take a
        // camera out of the choice.
        tagged.SetActive(false);
        Assert.Same(flagged, Camera.Main(host));

        flagged.Enabled = false;
        Assert.Null(Camera.Main(host));

        // Creation order decides, not the order of enabling.
        flagged.Enabled = true;
        tagged.SetActive(true);
        Assert.Same(taggedCamera, Camera.Main(host));
        Assert.False(plain.IsMainCandidate);
    }

    /// <summary>
    /// Both ends of the range are excluded: the tangent of half the angle is 0 at 0° and unbounded
    /// at 180°. NaN needs its own case because every ordered comparison with it is false, so a
    /// check for too small or too large lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void FieldOfViewOutsideTheLensRangeIsRefused(float fov)
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = fov);
        // A refused value must leave the earlier one in force.
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void ClippingPlanesMustBeOrdered()
    {
        using var host = TestHosts.Create();
        var camera = AddCamera(host);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClip = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.GetSystem<RenderWorld>().SetViewport(0, 100));
    }

    private static Camera AddCamera(EngineHost host) => host.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);

    /// <summary>
    /// Anything within 0.001 of the centre counts as 0, so rounding in the rotation does not push a
    /// centred point to one side. Beyond that, 0.7 gives 1 and 0.3 gives −1.
    /// </summary>
    private static int Side(float viewport) => MathF.Abs(viewport - 0.5f) < 1e-3f ? 0 : Math.Sign(viewport - 0.5f);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Precision);
        Assert.Equal(expected.Y, actual.Y, Precision);
        Assert.Equal(expected.Z, actual.Z, Precision);
    }
}
