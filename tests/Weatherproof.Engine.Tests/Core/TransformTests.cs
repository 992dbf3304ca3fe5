using System.Numerics;
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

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

        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void LocalEulerAnglesReadBackExactlyAsSet()
    {
        using var host = TestHosts.Create();
        var t = host.CreateObject("a").Transform;

        t.LocalEulerAngles = new Vector3(15, -180, 0);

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

        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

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

        a.SetParent(b, keepWorld: true);
        AssertNear(new Vector3(1, 2, 3), a.Position);
        AssertNear(Rotation.FromEuler(0, 30, 0), a.WorldRotation);
        AssertNear(Vector3.One, a.LossyScale);

        a.SetParent(null, keepWorld: false);
        a.SetParent(b, keepWorld: false);
        Assert.Same(b, a.Parent);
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

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");
}
