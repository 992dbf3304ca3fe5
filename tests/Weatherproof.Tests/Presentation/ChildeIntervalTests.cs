/*
 * Checks that ChildeInterval lays out the children of its object in a row, using local positions.
 * MakeRow builds a row whose children start out of place, and the tests run a frame and compare
 * each child with startPos plus interval times its index. They also move, reorder or release
 * children between frames, since the layout is applied again on each frame while isStart is set.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>The row layout: children at the start position plus the interval times their index, every frame.</summary>
public class ChildeIntervalTests : GameTest
{
    /// <summary>
    /// Includes an empty row, a single child for which the interval must not matter, and negative
    /// coordinates. In the row of three, the child at index 2 belongs at (-1, 0.5, 4) + 2 * (2.5,
    /// -1, 0) = (4, -1.5, 4).
    /// </summary>
    public static TheoryData<int, Vector3, Vector3> Rows => new()
    {
        { 0, Vector3.Zero, new Vector3(0f, 0f, 2f) },
        { 1, new Vector3(1f, 2f, 3f), new Vector3(5f, 5f, 5f) },
        { 4, Vector3.Zero, new Vector3(0f, 0f, 2f) },
        { 3, new Vector3(-1f, 0.5f, 4f), new Vector3(2.5f, -1f, 0f) },
        { 5, new Vector3(-360f, 0f, 0f), new Vector3(180f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ChildrenSitAtTheStartPlusTheIntervalTimesTheirIndex(int childCount, Vector3 startPos, Vector3 interval)
    {
        var row = MakeRow(childCount, startPos, interval);
        Host.RunFrame();

        Assert.Equal(childCount, row.Transform.ChildCount);
        for (var i = 0; i < childCount; i++)
        {
            AssertNear(startPos + (interval * i), row.Transform.GetChild(i).LocalPosition);
        }
    }

    [Fact]
    public void TheLayoutPutsChildrenBackEveryFrameAndFollowsTheChildOrder()
    {
        var row = MakeRow(4, Vector3.Zero, new Vector3(0f, 0f, 2f));
        Host.RunFrame();
        var moved = row.Transform.GetChild(1);

        moved.LocalPosition = new Vector3(9f, 9f, 9f);
        Host.RunFrame();
        AssertNear(new Vector3(0f, 0f, 2f), moved.LocalPosition);

        // The child goes from index 1 to index 3, so its place changes from z = 2 to z = 6.
        moved.SetAsLastSibling();
        Host.RunFrame();
        AssertNear(new Vector3(0f, 0f, 6f), moved.LocalPosition);
    }

    [Fact]
    public void WithTheSwitchOffChildrenAreLeftWhereTheyAre()
    {
        var row = MakeRow(3, Vector3.Zero, Vector3.UnitX, isStart: false);
        var layout = row.GetComponent<ChildeInterval>()!;
        // The place the layout would give this child is (2, 0, 0), so staying at 7 shows that
        // nothing was written while the switch was off.
        row.Transform.GetChild(2).LocalPosition = new Vector3(7f, 0f, 0f);
        Host.RunFrames(3);
        AssertNear(new Vector3(7f, 0f, 0f), row.Transform.GetChild(2).LocalPosition);

        layout.isStart = true;
        Host.RunFrame();
        AssertNear(new Vector3(2f, 0f, 0f), row.Transform.GetChild(2).LocalPosition);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since float sums may differ in the last digits.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    private SceneObject MakeRow(int childCount, Vector3 startPos, Vector3 interval, bool isStart = true)
    {
        SceneObject row = null!;
        Host.Build(() =>
        {
            // The row itself sits somewhere else: positions are local.
            row = Host.CreateObject("Row");
            row.Transform.Position = new Vector3(10f, -3f, 20f);
            for (var i = 0; i < childCount; i++)
            {
                // From the second child on, these places differ from the expected ones in all the
                // tests, so a row that was never laid out can't pass by chance.
                Host.CreateObject("Child", row).Transform.LocalPosition = new Vector3(-i, i, 0f);
            }

            row.AddComponent<ChildeInterval>(c =>
            {
                c.startPos = startPos;
                c.interval = interval;
                c.isStart = isStart;
            });
        });
        return row;
    }
}
