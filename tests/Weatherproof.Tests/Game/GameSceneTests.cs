/*
 * Checks what GameScene does around a level: choosing the level object to activate, fading the sky
 * colours and giving the object pools their templates. BareScene builds a small scene whose level
 * objects and sky renderer the test controls, while StartGame brings up the whole game for the
 * cases that need real content or a reload. Fades and scene loads need the host to run, so their
 * results are read after frames have passed. Refused or odd input is recognised by the lines it
 * leaves in the log.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class GameSceneTests : GameTest
{
    // Columns: level objects N, level number, the one entry (from 0) of the full list that is played.
    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 4)]
    [InlineData(5, 6, 1)]
    [InlineData(5, 9, 4)]
    [InlineData(5, 10, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(2, 7, 1)]
    [InlineData(10, 11, 1)]
    public void ThePlayedLevelObjectCyclesThroughAllButTheFirst(int count, int level, int expected)
    {
        // Level 1 plays entry 0. From level 2 on, the rows follow 1 + (level - 2) mod (N - 1):
        // with five objects, level 9 gives 1 + 7 mod 4 = 4 and level 10 gives 1 + 8 mod 4 = 1, so
        // entry 0 does not come round again.
        var (scene, levels) = BareScene(count, isProduct: true);

        scene.GameInit(level);

        for (var i = 0; i < count; i++)
        {
            // Compares every object, so a second active one fails the test as surely as a wrong
            // one.
            Assert.Equal(i == expected, levels[i].ActiveSelf);
        }

        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void WithOneLevelObjectEveryLevelPlaysIt(int level)
    {
        var (scene, levels) = BareScene(1, isProduct: true);

        scene.GameInit(level);

        Assert.True(levels[0].ActiveSelf);
        // With a single object nothing is left to cycle through once the first is excluded, so it
        // is played again. That is expected for level 1, which logs nothing, and gives exactly one
        // warning for higher levels.
        Assert.Equal(level == 1 ? 0 : 1, Lines(LogLevel.Warning).Count(l => l.Contains("only one level object", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutLevelObjectsNothingIsActivatedAndTheFaultIsLogged()
    {
        var (scene, _) = BareScene(0, isProduct: true);

        scene.GameInit(3);

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no level objects", StringComparison.Ordinal));
    }

    [Fact]
    public void OutsideProductModeNoLevelObjectChanges()
    {
        var (scene, levels) = BareScene(3, isProduct: false);
        // In product mode GameInit(2) would switch entry 1 on. An entry switched on by hand also
        // reveals whether anything gets switched off.
        levels[2].SetActive(true);

        scene.GameInit(2);

        Assert.Equal(new[] { false, false, true }, levels.Select(l => l.ActiveSelf));
        // The list itself must keep its entries too, not only their active states.
        Assert.Equal(3, scene.levels.Count);
    }

    [Fact]
    public void TheSkyStartsNeutralAndFadesToSnowInHalfASecondExactly()
    {
        StartGame();
        var sky = GameScene.instance!.skyMaterial!.Material;
        // Lets the opening fade to the neutral set finish, so that the next one starts from known
        // colours.
        Host.RunSeconds(GameScene.BG_FADE_DURATION);
        Assert.Equal(G.Color16ToColor("#A2D6FF"), sky.GetColor(Material.TopId));
        Assert.Equal(G.Color16ToColor("#C6E0F5"), sky.GetColor(Material.BottomId));

        GameScene.instance.ChangeBgColor((int)ClothingType.Snow);
        Host.RunSeconds(0.25);
        // Midway the colour must equal neither end, which rules out a jump at the beginning as
        // well as one at the end.
        var halfway = sky.GetColor(Material.TopId);
        Assert.NotEqual(G.Color16ToColor("#A2D6FF"), halfway);
        Assert.NotEqual(G.Color16ToColor("#9EC6FF"), halfway);

        Host.RunSeconds(0.25);
        // Compared exactly, so the last step of the fade has to land on the target itself;
        // stopping a rounding error short would fail.
        Assert.Equal(G.Color16ToColor("#9EC6FF"), sky.GetColor(Material.TopId));
        Assert.Equal(G.Color16ToColor("#C2E1FF"), sky.GetColor(Material.BottomId));

        // Reaching the finish fades back to the neutral set.
        GameScene.instance.ChangeBgColor((int)ClothingType.None);
        Host.RunSeconds(GameScene.BG_FADE_DURATION);
        Assert.Equal(G.Color16ToColor("#A2D6FF"), sky.GetColor(Material.TopId));
    }

    [Fact]
    public void OfTwoOverlappingFadesTheLaterOneSettlesTheColours()
    {
        var (scene, _) = BareScene(0, isProduct: false);
        Host.RunFrame();
        scene.ChangeBgColor((int)ClothingType.Sunny);
        // Ten frames at the default 60 per second are about 0.17 s, so the half-second Sunny fade
        // is still under way when Rain begins. One second later both are over and the Rain colours
        // must stand.
        Host.RunFrames(10);
        scene.ChangeBgColor((int)ClothingType.Rain);
        Host.RunSeconds(1);

        var sky = scene.skyMaterial!.Material;
        Assert.Equal(G.Color16ToColor("#607496"), sky.GetColor(Material.TopId));
        Assert.Equal(G.Color16ToColor("#A2AFC5"), sky.GetColor(Material.BottomId));
    }

    [Fact]
    public void TheFadeChangesTheSkyRenderersOwnMaterialOnly()
    {
        var shared = new Material("Shared sky");
        shared.SetColor(Material.TopId, Color.Black);
        // A second user of the same material, there to show whether a fade writes to the shared
        // one.
        var other = Host.CreateObject("Other").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var (scene, _) = BareScene(0, isProduct: false, shared);
        Host.RunSeconds(1);

        // The sky renderer now returns its own copy even through SharedMaterial, which is why the
        // neutral colour is found here while the other renderer still sees black.
        Assert.Equal(G.Color16ToColor("#A2D6FF"), scene.skyMaterial!.SharedMaterial.GetColor(Material.TopId));
        Assert.Equal(Color.Black, other.SharedMaterial.GetColor(Material.TopId));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AColourSetOutsideZeroToThreeLeavesTheSkyAndSaysSo(int target)
    {
        var (scene, _) = BareScene(0, isProduct: false);
        // Waits for the opening fade to end; otherwise the colour noted next would still be
        // changing and the comparison would fail for the wrong reason.
        Host.RunSeconds(1);
        var before = scene.skyMaterial!.Material.GetColor(Material.TopId);

        scene.ChangeBgColor(target);
        Host.RunSeconds(1);

        Assert.Equal(before, scene.skyMaterial.Material.GetColor(Material.TopId));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no sky colour set", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePoolsGetTheirTemplatesInEveryScene()
    {
        // Entry i here belongs to entry i of names further down, so both lists must change
        // together.
        string[] paths = ["NumCanvas", "Fx/sunfoottail_L", "Fx/sunfoottail_R", "Fx/rainfoottail_L", "Fx/rainfoottail_R", "Fx/snowfoottail_L", "Fx/snowfoottail_R"];
        foreach (var path in paths)
        {
            Host.Templates.Register(path, h => h.CreateObject(path));
        }

        StartGame();
        // The reload runs the pool setup a second time while the pools already exist. Each name
        // must still be registered once and still have its template.
        GameManager.instance!.ReloadLevel();
        Host.RunFrames(2);

        string[] names = ["NumberPool", "Sunny_L", "Sunny_R", "Rain_L", "Rain_R", "Snow_L", "Snow_R"];
        var pools = ObjectPoolManager.instance.namePoolDict;
        // Compares the order as well as the names, in the sequence in which the pools were
        // created.
        Assert.Equal(names, pools.Keys);
        Assert.IsType<NumberPool>(pools["NumberPool"]);
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(paths[i], pools[names[i]].Prefab?.Path);
        }

        // A pool that outlived its first scene still hands out objects in the next one.
        var trail = ObjectPoolManager.instance.GetGameObject("Rain_R", default, default, 0f);
        Assert.True(trail is { IsAlive: true, ActiveInHierarchy: true });
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void MissingPoolTemplatesAreReportedOnOneLine()
    {
        // No content registered: every pool lacks its template.
        BareScene(2, isProduct: true);
        Host.RunFrame();

        // One line has to cover all the pools; a warning for each would fail here. The first and
        // the last pool of the list are then looked for in that line.
        var line = Assert.Single(Lines(LogLevel.Warning), l => l.Contains("no template", StringComparison.Ordinal));
        Assert.Contains("NumberPool (\"NumCanvas\")", line, StringComparison.Ordinal);
        Assert.Contains("Snow_R (\"Fx/snowfoottail_R\")", line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameRegistersATemplateForEveryPool()
    {
        StartGame();

        // Nothing is registered by the test itself, so the templates must come from the content
        // that StartGame brings in.
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("no template", StringComparison.Ordinal));
    }

    /// <summary>A game scene with <paramref name="count"/> inactive level objects below it and a sky renderer.</summary>
    private (GameScene Scene, List<SceneObject> Levels) BareScene(int count, bool isProduct, Material? skyMaterial = null)
    {
        var skyObject = Host.CreateObject("Sky");
        // Without a given material the sky gets a fresh one, so only a test that passes its own
        // shares it with another renderer.
        var sky = skyObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = skyMaterial ?? new Material("Sky"));
        var obj = Host.CreateObject("GameScene");
        var levels = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var level = Host.CreateObject($"Level{i + 1}", obj.Transform);
            // Starts inactive, so an object found active later was switched on by GameInit or by
            // the test.
            level.SetActive(false);
            levels.Add(level);
        }

        var scene = obj.AddComponent<GameScene>(s =>
        {
            s.m_bIsProduct = isProduct;
            s.skyMaterial = sky;
            // The scene gets a copy, so the returned list keeps its entries and order whatever the
            // scene does to its own.
            s.levels = new List<SceneObject>(levels);
        });
        return (scene, levels);
    }
}
