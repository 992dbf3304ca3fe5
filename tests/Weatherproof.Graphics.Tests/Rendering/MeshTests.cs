/*
 * Checks the vertex data MeshSource makes from the built-in shapes and from content meshes, and
 * its packed colours. The shape tests read positions, normals and indices together: winding must
 * agree with the normals, closed shapes must face outward, and sizes must match the engine's
 * units. The content tests cover the mirroring into GL space, which turns winding round, and the
 * limit set by 16-bit indices.
 */
using System.Numerics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Graphics.Rendering;
using EngineColor = Weatherproof.Engine.Core.Color;

namespace Weatherproof.Graphics.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Rows come from the enum itself, so a shape added there is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<MeshShape> Shapes => new(Enum.GetValues<MeshShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NormalsAreUnitLengthAndEveryTriangleFacesTheWayItsNormalsPoint(MeshShape shape)
    {
        var mesh = MeshSource.FromShape(shape);

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            Assert.All(new[] { a, b, c }, v => Assert.InRange(v, 0, mesh.VertexCount - 1));
            // The cross product is twice the triangle's area in length, so a near-zero length
            // means two corners coincide or all three lie on a line.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(face.Length() > 1e-6f, $"triangle {i / 3} has no area");

            // Counter-clockwise seen from the front: the face normal and the vertex normals agree.
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"triangle {i / 3} of the {shape} winds against its normals");
        }
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    public void ClosedShapesPointTheirNormalsOutward(MeshShape shape)
    {
        var mesh = MeshSource.FromShape(shape);

        for (var v = 0; v < mesh.VertexCount; v++)
        {
            // These shapes are centred on the origin, so a vertex's position is itself an outward
            // direction. The plane and the quad are left out because they pass through the origin,
            // where the dot product would be 0.
            Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Positions[v]) > 0f, $"vertex {v} of the {shape} at {mesh.Positions[v]} points inward");
        }
    }

    // Columns: shape, the volume it encloses at its unit size (low-poly round shapes fall a little short), tolerance.
    [Theory]
    [InlineData(MeshShape.Box, 1.0, 1e-5)]
    [InlineData(MeshShape.Sphere, 0.5236, 0.04)]
    [InlineData(MeshShape.Cylinder, 0.7854, 0.03)]
    [InlineData(MeshShape.Capsule, 0.1636, 0.012)]
    public void ClosedShapesEncloseTheirVolumeWoundOutward(MeshShape shape, double volume, double tolerance)
    {
        // The expected volumes come from the unit sizes. The capsule, for one, has radius 0.25 and
        // a straight part 0.5 long: 0.0982 for the cylinder plus 0.0654 for the two half spheres
        // makes 0.1636.
        var mesh = MeshSource.FromShape(shape);

        // The signed volume of a closed mesh is positive only when every face winds outward.
        var signed = 0.0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // Each triangle forms a tetrahedron with the origin, whose signed volume is a sixth of
            // this product. A single face wound inward subtracts its share instead of adding it.
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        // The range is lopsided because flat facets inside a round surface can only lose volume:
        // the sphere may fall to 0.4836 but hardly rise above 0.5236.
        Assert.InRange(signed, volume - tolerance, volume + 1e-4);
    }

    // Columns: shape, half extents at its unit size.
    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.25f, 0.5f, 0.25f)]
    [InlineData(MeshShape.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(MeshShape.Quad, 0.5f, 0.5f, 0f)]
    public void ShapesHaveTheEnginesUnitSizes(MeshShape shape, float x, float y, float z)
    {
        var mesh = MeshSource.FromShape(shape);
        // Vector3.Max works on each component apart, so this is the corner of the bounding box and
        // need not be a vertex.
        var max = mesh.Positions.Aggregate(Vector3.Max);
        var min = mesh.Positions.Aggregate(Vector3.Min);

        Assert.Equal(new Vector3(x, y, z), max, new ToleranceComparer(1e-4f));
        Assert.Equal(-new Vector3(x, y, z), min, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void AFlatQuadFacesTheCameraThatLooksAlongWorldZ()
    {
        // GL +Z is world −Z: towards a camera looking along world +Z.
        Assert.All(MeshSource.FromShape(MeshShape.Quad).Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.All(MeshSource.FromShape(MeshShape.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void AContentMeshIsMirroredIntoGlSpaceWithItsFrontsKept()
    {
        // Clockwise seen from the front (world −Z, looking along +Z), as content meshes wind.
        var content = new Mesh(
            "tile",
            [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)],
            [0, 1, 2],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new EngineColor(1, 0, 0), new EngineColor(0, 1, 0), new EngineColor(0, 0, 1, 0.5f)]);

        var mesh = MeshSource.FromMesh(content);

        Assert.Equal(new Vector3(0, 1, 0), mesh.Positions[1]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        // The corners are read through the indices because mirroring alone reverses the winding.
        // In the order 0, 1, 2 this cross product would be −Z, against the mirrored normal +Z, so
        // two corners have to change places.
        var face = Vector3.Cross(mesh.Positions[mesh.Indices[1]] - mesh.Positions[mesh.Indices[0]], mesh.Positions[mesh.Indices[2]] - mesh.Positions[mesh.Indices[0]]);
        Assert.True(Vector3.Dot(face, mesh.Normals[0]) > 0f, "the front no longer winds counter-clockwise");
        // Alpha is the highest byte and red the lowest. The half-transparent blue becomes
        // 0x80FF0000, as 0.5 × 255 = 127.5 rounds up to 0x80.
        Assert.Equal([0xFF0000FFu, 0xFF00FF00u, 0x80FF0000u], mesh.Colours!);
    }

    [Fact]
    public void AContentMeshBeyondSixteenBitIndicesIsRefusedByName()
    {
        // The three indices would fit in 16 bits; the 65,536 vertices alone cause the refusal.
        var content = new Mesh("huge", new Vector3[ushort.MaxValue + 1], [0, 1, 2]);

        var error = Assert.Throws<ArgumentException>(() => MeshSource.FromMesh(content));

        Assert.Contains("'huge'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0xFFFFFFFFu, 0x80402010u, 0x80402010u)]
    [InlineData(0x80402010u, 0x00000000u, 0x00000000u)]
    [InlineData(0x80808080u, 0x80808080u, 0x40404040u)]
    public void PackedColoursMultiplyChannelByChannel(uint a, uint b, uint product)
    {
        // Each channel counts as a fraction of 255, so 0xFF leaves the other side unchanged, and
        // 0x80 × 0x80 gives 128 × 128 / 255 ≈ 64, which is 0x40.
        Assert.Equal(product, MeshSource.Multiply(a, b));
        Assert.Equal(product, MeshSource.Multiply(b, a));
    }

    [Fact]
    public void PackingClampsEachChannelAndPutsRedLowest()
    {
        Assert.Equal(0xFF0000FFu, MeshSource.PackColour(new Vector4(2f, -1f, 0f, 1f)));
        Assert.Equal(0x80000000u, MeshSource.PackColour(new Vector4(0f, 0f, 0f, 0.5f)));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal yet differ in their bits, so only a constant
        /// hash is sure to agree with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
