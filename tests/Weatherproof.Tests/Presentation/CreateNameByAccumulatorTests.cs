/*
 * Checks the names that CreateNameByAccumulator gives to the children of the object it sits on.
 * MakeRow builds a row whose children all start out as "Child" and adds the component with the
 * case's settings, the test runs frames so that the component can act, and Names joins the
 * resulting names in child order for one string comparison. Because the starting name differs from
 * the expected ones, an untouched child shows up at once.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>Child naming: the prefix followed by the running number, from the start number, in child order.</summary>
public class CreateNameByAccumulatorTests : GameTest
{
    [Theory]
    [InlineData("Item", 1, 3, "Item1 Item2 Item3")]
    [InlineData("Item", -1, 3, "Item-1 Item0 Item1")]
    [InlineData("Item", 0, 1, "Item0")]
    [InlineData("", 9, 3, "9 10 11")]
    [InlineData("Row_", 100, 2, "Row_100 Row_101")]
    [InlineData("Item", -12, 2, "Item-12 Item-11")]
    [InlineData("Item", 1, 0, "")]
    public void ChildrenAreNamedThePrefixAndTheirNumber(string childName, int startNumber, int childCount, string expected)
    {
        var row = MakeRow(childCount, childName, startNumber);
        Host.RunFrame();

        Assert.Equal(expected, Names(row));
    }

    [Fact]
    public void NamesFollowTheChildOrderAndNewChildrenEveryFrame()
    {
        var row = MakeRow(3, "Item", 1);
        Host.RunFrame();
        var first = row.Transform.GetChild(0).SceneObject;

        // Moving the first child to the end makes the order 2, 3, 1, and "Late" joins as the
        // fourth. The moved child is then third, so it must change from Item1 to Item3.
        first.Transform.SetAsLastSibling();
        Host.CreateObject("Late", row);
        Host.RunFrame();

        Assert.Equal("Item1 Item2 Item3 Item4", Names(row));
        Assert.Equal("Item3", first.Name);
    }

    [Fact]
    public void WithTheSwitchOffNamesAreLeftAlone()
    {
        var row = MakeRow(2, "Item", 1, isStart: false);
        Host.RunFrames(3);

        Assert.Equal("Child Child", Names(row));
    }

    [Fact]
    public void AStandingRowIsRenamedWithoutMakingGarbage()
    {
        // The 30 unmeasured frames let one-time work, such as the first renaming, finish before
        // counting starts. The baseline below is warmed up the same way, so an equal count means
        // the row itself adds nothing.
        MakeRow(8, "Crate", -3);
        Host.RunFrames(30);
        var withRow = Allocations.Measure(() => Host.RunFrames(100));

        // Against the same host without the row.
        StartHost();
        Host.RunFrames(30);
        var without = Allocations.Measure(() => Host.RunFrames(100));

        Assert.Equal(without, withRow);
    }

    private static string Names(SceneObject row)
    {
        var names = new List<string>();
        for (var i = 0; i < row.Transform.ChildCount; i++)
        {
            names.Add(row.Transform.GetChild(i).SceneObject.Name);
        }

        return string.Join(' ', names);
    }

    private SceneObject MakeRow(int childCount, string childName, int startNumber, bool isStart = true)
    {
        SceneObject row = null!;
        Host.Build(() =>
        {
            row = Host.CreateObject("Row");
            for (var i = 0; i < childCount; i++)
            {
                Host.CreateObject("Child", row);
            }

            row.AddComponent<CreateNameByAccumulator>(c =>
            {
                c.childName = childName;
                c.startNumber = startNumber;
                c.isStart = isStart;
            });
        });
        return row;
    }
}
