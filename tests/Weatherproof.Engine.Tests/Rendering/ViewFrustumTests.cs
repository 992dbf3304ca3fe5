using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

/// <summary>What a camera can see: boxes just inside any of the six planes show, boxes just outside do not.</summary>
public class ViewFrustumTests
{
    // Columns: box centre, half size, may show. Camera at the origin looking along +Z, 60° vertical, portrait
    // (1080 × 1920), near 0.3, far 100: at depth 10 the view spans y ±5.77 and x ±3.25.
    public static TheoryData<Vector3, Vector3, bool> Boxes() => new()
    {
        { new Vector3(0f, 0f, 10f), new Vector3(0.5f), true },          // ahead
        { new Vector3(0f, 0f, -2f), new Vector3(0.5f), false },         // behind
        { new Vector3(0f, 0f, -0.1f), new Vector3(0.5f), true },        // straddles the near plane
        { new Vector3(0f, 0f, 101f), new Vector3(0.5f), false },        // beyond the far plane
        { new Vector3(0f, 0f, 100.4f), new Vector3(0.5f), true },       // reaches back over the far plane
        { new Vector3(4.1f, 0f, 10f), new Vector3(0.5f), false },       // just right of the view (3.41 wide at its far face)
        { new Vector3(3.6f, 0f, 10f), new Vector3(0.5f), true },        // its near corner is still in
        { new Vector3(-4.1f, 0f, 10f), new Vector3(0.5f), false },      // just left
        { new Vector3(0f, 6.6f, 10f), new Vector3(0.5f), false },       // just above
        { new Vector3(0f, -6.1f, 10f), new Vector3(0.5f), true },       // just reaching up from below
        { new Vector3(0f, -2f, 10f), new Vector3(60f, 0.1f, 60f), true },  // a ground far larger than the view
        { new Vector3(0f, -50f, 10f), new Vector3(60f, 0.1f, 40f), false }, // the same, far below every ray
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ABoxShowsWhenAnyOfItIsInsideAllSixPlanes(Vector3 centre, Vector3 extents, bool mayShow)
    {
        using var host = TestHosts.Create();
        var camera = host.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.IsMain = true;
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 100f;
        });

        Assert.Equal(mayShow, ViewFrustum.Of(camera).MayShow(centre, extents));
    }

    [Fact]
    public void ATurnedCameraSeesWhatIsNowAheadOfIt()
    {
        using var host = TestHosts.Create();
        var camera = host.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var frustum = ViewFrustum.Of(camera);

        Assert.True(frustum.MayShow(new Vector3(10f, 0f, 0f), 0.5f));
        Assert.False(frustum.MayShow(new Vector3(0f, 0f, 10f), 0.5f));
    }
}
