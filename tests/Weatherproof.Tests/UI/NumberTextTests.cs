/*
 * Checks the number that floats up beside a character: its rise, its easing, its reset on reuse
 * and its return to the pool. SetUp registers the template, makes it the pool's prefab and creates
 * the character; Spawn then takes a number and hangs it on that character. Tests start the rise
 * with InitFly or Fly and run the host's clock past its 0.6 seconds. A test that starts another
 * host must call SetUp again, since the pool's prefab and the character came from the one before.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class NumberTextTests : GameTest
{
    private NumberPool _pool = null!;
    private SceneObject _character = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each begins with its own pool and
    /// character.
    /// </summary>
    public NumberTextTests() => SetUp();

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    [InlineData(0.1)]
    public void TheRiseEndsExactlyPointEightAboveItsStartAndTheNumberGoesBackToItsPool(double frameSeconds)
    {
        StartHost(frameSeconds: frameSeconds);
        SetUp();
        var number = Spawn();
        var start = number.Transform.LocalPosition;

        number.InitFly("+1", Color.Green);
        Assert.Equal("+1", number.numtext!.Value);
        Assert.Equal(Color.Green, number.numtext.Color);
        var began = Host.Clock.Time;
        Assert.True(Host.RunUntil(() => !number.SceneObject.ActiveSelf, 1000));

        var end = number.Transform.LocalPosition;
        Assert.Equal(start.X, end.X, 5);
        Assert.Equal(start.Y + 0.8f, end.Y, 5);
        Assert.Equal(start.Z, end.Z, 5);
        // The rise lasts 0.6 seconds and may end up to two frames late: at 0.1 seconds a frame,
        // anything up to 0.8 passes.
        Assert.InRange(Host.Clock.Time - began, 0.6 - 1e-6, 0.6 + (2 * frameSeconds) + 1e-6);
        Assert.Contains(number.SceneObject, _pool.objQueue);
    }

    [Fact]
    public void TheRiseEasesOutQuickly()
    {
        var number = Spawn();
        var start = number.Transform.LocalPosition.Y;

        number.InitFly("-1", Color.Red);
        // Half of the rise: 97% of 0.8 is about 0.775, inside the range of 0.72 to 0.8, while a
        // linear rise would be at 0.4.
        Host.RunSeconds(0.3);

        // Out-expo covers about 97% of the way by half time; a linear rise would be at half.
        Assert.InRange(number.Transform.LocalPosition.Y - start, 0.9f * 0.8f, 0.8f);
        Assert.True(number.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANumberReusedFromThePoolStartsWhiteAndFullyOpaque()
    {
        var first = Spawn();
        first.InitFly("-1", Color.Red);
        // Changed by hand, as the colour is by InitFly, so that the number goes back to the pool
        // with values a fresh one would not have.
        first.canvas!.Alpha = 0.25f;
        first.flyUpDistance = 3f;
        Host.RunSeconds(0.7);
        Assert.False(first.SceneObject.ActiveSelf);

        var again = Spawn();

        // Proves that the pool handed out the used object; a new one would pass the checks below
        // without any reset.
        Assert.Same(first, again);
        Assert.Equal(Color.White, again.numtext!.Color);
        Assert.Equal(1f, again.canvas!.Alpha);
        Assert.Equal(1f, again.flyUpDistance);
    }

    [Fact]
    public void FlyRisesWithTheTextAndColourAlreadySet()
    {
        var number = Spawn();
        number.SetText("+2");
        number.SetColor(Color.Green);
        var start = number.Transform.LocalPosition.Y;

        number.Fly();
        Host.RunSeconds(0.7);

        Assert.Equal("+2", number.numtext!.Value);
        Assert.Equal(start + 0.8f, number.Transform.LocalPosition.Y, 5);
        Assert.False(number.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutThePoolTheNumberStaysWhereItsRiseEnded()
    {
        var loose = Host.Instantiate(Host.Templates.Load(NumberTemplates.NumCanvas)!).GetComponent<NumberText>()!;
        // Emptied after the number is made, so at the end of its rise it finds no pool to go back
        // to and must stay active.
        ObjectPoolManager.instance.namePoolDict.Clear();

        loose.InitFly("+1", Color.Green);
        Host.RunSeconds(1.0);

        Assert.True(loose.SceneObject.ActiveSelf);
        // The number has no parent and starts at height 0, so its end height is the rise itself.
        Assert.Equal(0.8f, loose.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void TheTemplateIsAWorldCanvasWhoseNumberHoldsItsOwnGroupAndText()
    {
        var number = Spawn();

        var canvas = number.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, canvas.RenderMode);
        Assert.False(canvas.ReceivesPointer);
        // The field called canvas holds the CanvasGroup, which carries the alpha, and not the
        // Canvas component.
        Assert.Same(number.GetComponent<CanvasGroup>(), number.canvas);
        Assert.Same(number.GetComponentInChildren<Text>(), number.numtext);
        Assert.True(number.numtext!.Bold);
    }

    private void SetUp()
    {
        var template = NumberTemplates.Register(Host);
        _pool = ObjectPoolManager.instance.CreateObjectPool<NumberPool>(NumberText.PoolName)!;
        // Must be set before the first Spawn, as the pool makes its numbers from this prefab.
        _pool.prefab = template;
        _character = Host.CreateObject("Character");
        _character.Transform.Position = new Vector3(2f, 0f, 10f);
    }

    /// <summary>Takes a number from the pool and puts it beside the character, as the character does.</summary>
    private NumberText Spawn()
    {
        var obj = ObjectPoolManager.instance.GetGameObject(NumberText.PoolName, _character.Transform.Position, Vector3.Zero, 0f)!;
        // The parent comes first, because the offset below is meant relative to the character. The
        // tests compare local positions, so the character's own place does not enter into them.
        obj.Transform.SetParent(_character.Transform, keepWorld: false);
        obj.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        return obj.GetComponent<NumberText>()!;
    }
}
