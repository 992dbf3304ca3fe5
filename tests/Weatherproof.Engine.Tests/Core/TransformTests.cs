/*
 * Exercises the transform hierarchy through a test host: how local angles, position and scale
 * become a world placement, and how world matrices and versions keep up when something above them
 * moves. A test creates objects on a host that is disposed with it, sets local or world values,
 * then reads the derived ones back. The parent-setter test makes its changes through Set and
 * checks them against Expected, which rebuilds the matrix from local values alone. The order of
 * sets and reads is part of what is tested there, so an extra read can weaken a case.
 */
using System.Numerics;
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Forward at rest is +Z. A yaw of 90 turns it to +X, a pitch of 90 turns it down to -Y, and
    /// roll alone leaves it at +Z because it spins around that axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerAnglesTurnTheForwardAxisTheEngineWay(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = TestHosts.Create();
        var t = host.CreateObject("a").Transform;

        t.LocalEulerAngles = new Vector3(x, y, z);

        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void RollTurnsTheRightAxisUp()
    {
        using var host = TestHosts.Create();
        var t = host.CreateObject("a").Transform;

        t.LocalEulerAngles = new Vector3(0, 0, 90);

        // Forward does not move under roll, so the other two axes carry the check: right goes from
        // +X to +Y and up from +Y to -X, which fixes the direction of a positive roll.
        AssertNear(Vector3.UnitY, t.Right);
        AssertNear(-Vector3.UnitX, t.Up);
    }

    [Theory]
    [InlineData(15f, 180f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 300f)]
    [InlineData(0f, 0f, 0f)]
    public void QuaternionToEulerRoundTrips(float x, float y, float z)
    {
        var q = Rotation.FromEuler(x, y, z);
        var back = Rotation.FromEuler(Rotation.ToEuler(q));

        // The rotations are compared and not the angles, because different angles can describe one
        // turn: an x of 350 equals one of -10. The absolute value is taken since q and -q are the
        // same rotation, and 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void LocalEulerAnglesReadBackExactlyAsSet()
    {
        using var host = TestHosts.Create();
        var t = host.CreateObject("a").Transform;

        t.LocalEulerAngles = new Vector3(15, -180, 0);

        // Turning by -180 and by 180 gives the same orientation, so angles worked out from the
        // rotation could come back with the other sign. Exact equality demands the very numbers
        // that were set.
        Assert.Equal(new Vector3(15, -180, 0), t.LocalEulerAngles);
    }

    [Fact]
    public void WorldPlacementComposesParentPositionRotationAndScale()
    {
        using var host = TestHosts.Create();
        var parent = host.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.CreateObject("c", parent).Transform;

        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale acts first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the
        // yaw of 90 swings it to (2, 0, 0), and the parent's position brings it to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Setting a world position runs the parent's placement backwards: the offset (0, 4, 0)
        // lies on the yaw axis, so only the scale of 2 changes it.
        child.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementWhenAsked()
    {
        using var host = TestHosts.Create();
        var a = host.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.LocalEulerAngles = new Vector3(0, 30, 0);
        var b = host.CreateObject("b").Transform;
        b.Position = new Vector3(-5, 0, 0);
        b.LocalEulerAngles = new Vector3(0, 90, 0);
        b.LocalScale = new Vector3(2, 2, 2);

        // The new parent is turned by 90 and scaled by 2, so the local values must change to
        // cancel both; the local scale, for one, has to become 0.5 for LossyScale to stay at 1.
        a.SetParent(b, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), a.Position);
        AssertNear(Rotation.FromEuler(0, 30, 0), a.WorldRotation);
        AssertNear(Vector3.One, a.LossyScale);

        a.SetParent(null, keepWorld: false);
        a.SetParent(b, keepWorld: false);
        Assert.Same(b, a.Parent);
        // The object went under b twice with a detach between, so a count of 2 would mean the
        // detach left its old entry behind.
        Assert.Equal(1, b.ChildCount);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        using var host = TestHosts.Create();
        var root = host.CreateObject("root").Transform;
        var first = host.CreateObject("1", root).Transform;
        host.CreateObject("2", root);
        host.CreateObject("3", root);

        first.SetAsLastSibling();
        Assert.Equal(new[] { "2", "3", "1" }, Enumerable.Range(0, 3).Select(i => root.GetChild(i).SceneObject.Name));
        first.SetAsFirstSibling();
        Assert.Equal(0, first.GetSiblingIndex());
    }

    [Fact]
    public void ParentingUnderItsOwnDescendantIsRefused()
    {
        using var host = TestHosts.Create();
        var a = host.CreateObject("a").Transform;
        var b = host.CreateObject("b", a).Transform;

        // b is already a child of a, so accepting this would close a loop in which a walk up the
        // parents never reaches a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivatesInHierarchy()
    {
        using var host = TestHosts.Create();
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        var item = host.CreateObject("item");

        item.Transform.SetParent(hidden.Transform);

        Assert.True(item.ActiveSelf);
        Assert.False(item.ActiveInHierarchy);
    }

    /// <summary>Each setter a parent has, applied to a three-level chain; the reads between sets must see each one.</summary>
    public static TheoryData<string> ParentSetters => new() { "position", "rotation", "euler", "scale", "world position", "world rotation" };

    [Theory]
    [MemberData(nameof(ParentSetters))]
    public void DescendantsReadFreshAfterEverySetOfAParentEvenWhenStillStaleFromTheLast(string setter)
    {
        using var host = TestHosts.Create();
        var root = host.CreateObject("root").Transform;
        var parent = host.CreateObject("parent", root).Transform;
        var child = host.CreateObject("child", parent).Transform;
        var grandchild = host.CreateObject("grandchild", child).Transform;
        // These offsets put the grandchild away from the parent's origin, so turning or scaling
        // the parent also moves it.
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        child.LocalPosition = new Vector3(1, 0, 0);
        var seen = new List<Matrix4x4>();

        for (var step = 1; step <= 3; step++)
        {
            // Two sets in a row with nothing read between them, then the same set read straight after.
            Set(root, setter, step + 0.5f);
            Set(parent, setter, step + 0.25f);
            Set(parent, setter, step);
            // Expected reads local values only, so the grandchild's LocalToWorld is first read by
            // the assertion below, after all three sets. The equality there has no tolerance, so
            // the transform must multiply in the same order as Expected does.
            var expected = Expected(grandchild);
            Assert.Equal(expected, grandchild.LocalToWorld);
            Assert.Equal(expected.Translation, grandchild.Position);
            seen.Add(expected);

            // The middle of the chain read first, its child only after another set above it.
            Set(root, setter, step + 0.75f);
            // Only the child is read here, so the next set must reach a grandchild that has not
            // been read since the root moved, through a child that has.
            _ = child.LocalToWorld;
            Set(parent, setter, step + 0.125f);
            Assert.Equal(Expected(grandchild), grandchild.LocalToWorld);
        }

        // Catches a setter that does nothing: the comparisons above would still pass, but the
        // three matrices would be equal and the count 1.
        Assert.Equal(3, seen.Distinct().Count());
    }

    [Fact]
    public void AVersionReadWhileStaleChangesWithTheNextMoveAboveIt()
    {
        using var host = TestHosts.Create();
        var root = host.CreateObject("root").Transform;
        var parent = host.CreateObject("parent", root).Transform;
        var child = host.CreateObject("child", parent).Transform;
        var other = host.CreateObject("other", parent).Transform;

        root.LocalPosition = Vector3.UnitX;
        var held = child.Version;
        parent.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(held, child.Version);

        // Nothing read in between: the version held before both moves still differs after them.
        held = child.Version;
        root.LocalPosition = Vector3.UnitY;
        parent.LocalPosition = Vector3.UnitZ;
        var otherBefore = other.Version;
        root.LocalPosition = Vector3.UnitX;
        Assert.NotEqual(held, child.Version);
        Assert.NotEqual(otherBefore, other.Version);

        // With no move between two reads the version must hold still, or a caller comparing
        // versions would see changes that never happened.
        held = child.Version;
        Assert.Equal(held, child.Version);
    }

    [Fact]
    public void AChildTakenUnderAStaleParentFollowsItsLaterMoves()
    {
        using var host = TestHosts.Create();
        var parent = host.CreateObject("parent").Transform;
        var child = host.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        _ = child.LocalToWorld;
        parent.LocalPosition = new Vector3(5, 0, 0);

        child.SetParent(parent, keepWorld: false);
        var held = child.Version;
        parent.LocalPosition = new Vector3(7, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.NotEqual(held, child.Version);
        // The roll of 90 turns the child's local (0, 1, 0) into (-1, 0, 0), and the parent's last
        // position, 7 on X, brings it to 6.
        AssertNear(new Vector3(6, 0, 0), child.Position);
    }

    /// <summary>
    /// Derives the new value from the amount, so different amounts give different placements:
    /// "position" with 2 sets (2, 4, -2). A name without a case changes nothing and raises no
    /// error.
    /// </summary>
    private static void Set(Transform t, string setter, float amount)
    {
        switch (setter)
        {
            case "position":
                t.LocalPosition = new Vector3(amount, 2 * amount, -amount);
                break;
            case "rotation":
                // CreateFromYawPitchRoll takes radians, whereas the euler case takes degrees.
                t.LocalRotation = Quaternion.CreateFromYawPitchRoll(amount, 0.5f * amount, 0.25f);
                break;
            case "euler":
                t.LocalEulerAngles = new Vector3(10 * amount, 20 * amount, 0);
                break;
            case "scale":
                t.LocalScale = new Vector3(amount, 1, 2 * amount);
                break;
            case "world position":
                t.Position = new Vector3(-amount, amount, 3);
                break;
            case "world rotation":
                t.WorldRotation = Quaternion.CreateFromYawPitchRoll(0.1f, amount, 0);
                break;
        }
    }

    /// <summary>The world matrix composed afresh from the local placements, the way the transform composes it.</summary>
    private static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale,
        // rotation, translation, and then the parent's matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Expected(t.Parent);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between them, so a
    /// bound of 0.9999 accepts a difference of up to about 1.6 degrees.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");
}
