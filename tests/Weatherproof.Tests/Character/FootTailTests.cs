/*
 * Checks the footprints a walking character leaves, from the pooled objects they come from to the
 * look of their templates. The constructor registers the templates, gives six pools a template
 * each and builds a turned character with two lifted feet. Show asks the component for one step,
 * then finds the print by comparing the active pool children before and after the call. The pool
 * tests work through Show, while the template tests instantiate the prints directly and look only
 * at their renderers.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

public class FootTailTests : GameTest
{
    /// <summary>
    /// The character's height is kept off zero, so a print placed at world height 0 would fail the
    /// position check.
    /// </summary>
    private const float Ground = 1.5f;

    private readonly FootTail _tail;

    public FootTailTests()
    {
        // The templates have to be registered before the loop below loads them by path.
        FootprintTemplates.Register(Host);

        // The pools as the game scene makes them: weather by weather, left then right.
        var paths = FootprintTemplates.Paths;
        // Names and paths are paired by index, so both lists must keep the same order: names[2],
        // "Rain_L", takes the template at paths[2].
        var names = new[] { "Sunny_L", "Sunny_R", "Rain_L", "Rain_R", "Snow_L", "Snow_R" };
        for (var i = 0; i < names.Length; i++)
        {
            ObjectPoolManager.instance.CreateObjectPool<ObjectPool>(names[i])!.Prefab = Host.Templates.Load(paths[i]);
        }

        var character = Host.CreateObject("Character");
        // With the character off the origin and turned by 30 degrees, the feet's local offsets
        // differ from their world positions, so using one for the other shows up in the
        // assertions.
        character.Transform.Position = new Vector3(0.7f, Ground, 12f);
        character.Transform.EulerAngles = new Vector3(0f, 30f, 0f);

        // Feet lifted mid-stride, at different heights: the prints still lie on the ground.
        var left = Host.CreateObject("LeftFoot", character.Transform).Transform;
        left.LocalPosition = new Vector3(-0.2f, 0.35f, 0.1f);
        var right = Host.CreateObject("RightFoot", character.Transform).Transform;
        right.LocalPosition = new Vector3(0.2f, 0.08f, -0.1f);
        _tail = character.AddComponent<FootTail>(f =>
        {
            f.leftFootPoint = left;
            f.rightFootPoint = right;
        });
        Host.RunFrame();
    }

    [Theory]
    //          weather,            left,  pool,      template root
    [InlineData(ClothingType.Sunny, true, "Sunny_L", "sunfoottail_L")]
    [InlineData(ClothingType.Sunny, false, "Sunny_R", "sunfoottail_R")]
    [InlineData(ClothingType.Rain, true, "Rain_L", "rainfoottail_L")]
    [InlineData(ClothingType.Rain, false, "Rain_R", "rainfoottail_R")]
    [InlineData(ClothingType.Snow, true, "Snow_L", "snowfoottail_L")]
    [InlineData(ClothingType.Snow, false, "Snow_R", "snowfoottail_R")]
    public void APrintComesFromItsWeathersPoolAndLiesJustAboveTheGround(ClothingType type, bool left, string pool, string root)
    {
        var foot = left ? _tail.leftFootPoint : _tail.rightFootPoint;

        // Show returns the print whichever pool it came from, so the name and pool checks below
        // can tell a wrong choice.
        var print = Show(type, left);

        Assert.Equal(root, print.Name);
        Assert.Equal(pool, print.GetComponent<ObjectInfo>()!.poolName);
        Assert.True(print.ActiveInHierarchy);
        var at = print.Transform.Position;
        Assert.Equal(foot.Position.X, at.X, 5);
        // The height comes from the character and not from the foot: 1.5 + 0.05 = 1.55, while the
        // left foot is at 1.85 and the right one at 1.58.
        Assert.Equal(Ground + 0.05f, at.Y, 5);
        Assert.Equal(foot.Position.Z, at.Z, 5);
        // The print keeps a zero rotation although the character is turned by 30 degrees.
        Assert.True(Vector3.Distance(Vector3.Zero, print.Transform.EulerAngles) < 1e-3f);
    }

    [Fact]
    public void APrintGoesBackToItsPoolAfterTwoSecondsAndIsHandedOutAgain()
    {
        var first = Show(ClothingType.Snow, left: true);

        // The two waits bracket the lifetime: the print is still out at 1.9 seconds and gone at
        // 2.1.
        Host.RunSeconds(1.9);
        Assert.True(first.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.False(first.ActiveSelf);
        // Being inactive is not enough. The print must also be back in the queue, or the pool
        // could not hand it out again.
        Assert.Contains(first, ObjectPoolManager.instance.namePoolDict["Snow_L"].objQueue);

        Assert.Same(first, Show(ClothingType.Snow, left: true));
    }

    [Fact]
    public void StepsInQuickSuccessionLeaveATrail()
    {
        var first = Show(ClothingType.Rain, left: true);
        // The wait is shorter than a print's two seconds, so the first is still out and the pool
        // has to supply a different object.
        Host.RunSeconds(0.3);
        var second = Show(ClothingType.Rain, left: true);

        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void AWeatherWithoutAPoolLeavesNoPrintAndDoesNotStopTheRun()
    {
        // A stray print made at the top of the scene would raise this count.
        var before = Host.Roots.Count;

        _tail.ShowLeft(ClothingType.None);
        // Neither value has a pool among the six made in the constructor. The calls must return
        // without throwing, and the frame after them must run too.
        _tail.ShowRight((ClothingType)9);
        Host.RunFrame();

        Assert.Equal(before, Host.Roots.Count);
    }

    [Theory]
    [InlineData(FootprintTemplates.SunLeft, FootprintTemplates.SunRight)]
    [InlineData(FootprintTemplates.RainLeft, FootprintTemplates.RainRight)]
    [InlineData(FootprintTemplates.SnowLeft, FootprintTemplates.SnowRight)]
    public void TheTwoPrintsOfAWeatherAreSmallFlatTranslucentMirrorImages(string leftPath, string rightPath)
    {
        var left = Host.Instantiate(Host.Templates.Load(leftPath)!);
        var right = Host.Instantiate(Host.Templates.Load(rightPath)!);
        var leftPieces = Pieces(left);
        var rightPieces = Pieces(right);

        Assert.NotEmpty(leftPieces);
        // Equal counts make the pairing by index below valid; it relies on both templates listing
        // their pieces in the same order.
        Assert.Equal(leftPieces.Count, rightPieces.Count);
        for (var i = 0; i < leftPieces.Count; i++)
        {
            var l = leftPieces[i];
            var r = rightPieces[i];
            Assert.True(l.SharedMaterial.IsTransparent);
            Assert.Equal(MaterialShading.Unlit, l.SharedMaterial.Shading);
            Assert.InRange(l.SharedMaterial.Color.A, 0.2f, 0.9f);
            // The lossy scale includes the parents' scales, so a piece flattened or shrunk by its
            // parent is measured as it ends up in the world.
            Assert.True(l.Transform.LossyScale.Y < 0.01f, $"{l.Name} is not flat");
            Assert.True(MathF.Max(l.Transform.LossyScale.X, l.Transform.LossyScale.Z) < 0.3f, $"{l.Name} is too big for a footprint");
            var lp = l.Transform.Position;
            var rp = r.Transform.Position;
            // The mirror plane is x = 0: a left piece at x = -0.04 needs its partner at 0.04 with
            // the same z.
            Assert.Equal(-lp.X, rp.X, 4);
            Assert.Equal(lp.Z, rp.Z, 4);
        }
    }

    [Theory]
    // The weather reads from the colour: warm sand in the sun, blue in the rain, icy blue-grey in the snow.
    [InlineData(FootprintTemplates.SunLeft, true)]
    [InlineData(FootprintTemplates.RainLeft, false)]
    [InlineData(FootprintTemplates.SnowLeft, false)]
    public void PrintsWearTheirWeathersColours(string path, bool warm)
    {
        var print = Host.Instantiate(Host.Templates.Load(path)!);
        // The first piece found stands for the whole print, so the order of pieces in a template
        // matters here.
        var sole = Pieces(print)[0].SharedMaterial.Color;

        // Comparing the two booleans covers both cases: a warm print needs more red than blue, and
        // the others must not have it.
        Assert.Equal(warm, sole.R > sole.B);
    }

    /// <summary>The one print that became active for this step.</summary>
    private SceneObject Show(ClothingType type, bool left)
    {
        // The set is taken before the step, so prints still lying from earlier steps are left out.
        // Single then fails if the step activated no print or more than one.
        var before = new HashSet<SceneObject>(ActivePrints());
        if (left)
        {
            _tail.ShowLeft(type);
        }
        else
        {
            _tail.ShowRight(type);
        }

        return Assert.Single(ActivePrints(), p => !before.Contains(p));
    }

    private List<SceneObject> ActivePrints()
    {
        var prints = new List<SceneObject>();
        foreach (var pool in ObjectPoolManager.instance.namePoolDict.Values)
        {
            // Prints are looked for among the direct children of each pool's own node, so a print
            // moved to another parent while in use would not be counted.
            var home = ObjectPoolManager.instance.rootPoolTrans.Find(pool.poolName)!;
            for (var i = 0; i < home.ChildCount; i++)
            {
                if (home.GetChild(i).SceneObject.ActiveSelf)
                {
                    prints.Add(home.GetChild(i).SceneObject);
                }
            }
        }

        return prints;
    }

    private static List<MeshRenderer> Pieces(SceneObject print)
    {
        var pieces = new List<MeshRenderer>();
        print.GetComponentsInChildren(pieces);
        return pieces;
    }
}
