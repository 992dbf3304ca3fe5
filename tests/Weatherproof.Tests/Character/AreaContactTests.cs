/*
 * Drives a dress rig along Z into trigger volumes and checks what each contact leaves behind in
 * health, need, speed, pose, effects, clothing rows and sky colour. The constructor places the rig
 * two units before z = 10; each test then lays out its areas with AreaFixture.Build, primes the
 * rig where the starting state matters, and calls RunTo to make the contacts happen. Areas have to
 * stand before RunTo is called, because a contact comes from the body passing through a volume.
 * Delayed effects are read after Host.RunSeconds has moved the clock on.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Character;

/// <summary>
/// The character meeting area borders: entering costs a point per slot that did not suit the weather left behind
/// (every worn piece, coming from outside) but never kills; the need changes, the weather shows, the rows fill.
/// </summary>
/// <remarks>Worn slots are written headwear, coat, trousers, shoes: "-" nothing, "s" sunny, "r" rain, "w" snow.</remarks>
public class AreaContactTests : GameTest
{
    private const float AreaStart = 10f;
    private const float AreaLength = 10f;

    private readonly DressRig _rig;

    public AreaContactTests()
    {
        // Starting two units short keeps the rig outside the entry volume, so the first RunTo
        // produces a fresh contact.
        _rig = DressRig.Create(Host, new Vector3(0f, 0f, AreaStart - 2f));
    }

    /// <summary>
    /// Row 1 wears three pieces coming from outside, so 4 - 3 = 1. Row 3 would fall to 3 - 4 = -1
    /// and is held at 1. Row 7 leaves rain with two of four slots in rain clothes, so the two empty
    /// slots cost 5 - 2 = 3. The speed depends on the weather entered instead: 1 for a full
    /// matching set, otherwise 0.7 in the sun and 0.6 in rain or snow.
    /// </summary>
    [Theory]
    // health, need before,        worn,   area entered        | health, speed
    [InlineData(4f, ClothingType.None, "sss-", ClothingType.Rain, 1f, 0.6f)]
    [InlineData(6f, ClothingType.None, "sss-", ClothingType.Rain, 3f, 0.6f)]
    [InlineData(3f, ClothingType.None, "rrrr", ClothingType.Rain, 1f, 1f)]
    [InlineData(6f, ClothingType.None, "rrrr", ClothingType.Rain, 2f, 1f)]
    [InlineData(2f, ClothingType.None, "----", ClothingType.Snow, 2f, 0.6f)]
    [InlineData(1f, ClothingType.None, "s---", ClothingType.Sunny, 1f, 0.7f)]
    [InlineData(5f, ClothingType.Rain, "rr--", ClothingType.Snow, 3f, 0.6f)]
    [InlineData(2f, ClothingType.Rain, "rrrr", ClothingType.Snow, 2f, 0.6f)]
    [InlineData(1f, ClothingType.Sunny, "s---", ClothingType.Rain, 1f, 0.6f)]
    [InlineData(6f, ClothingType.Snow, "wwws", ClothingType.Sunny, 5f, 0.7f)]
    public void EnteringAnAreaCostsThePiecesThatDidNotSuitTheWeatherLeftBehindButNeverKills(
        float health, ClothingType needBefore, string worn, ClothingType entered, float expectedHealth, float speed)
    {
        var area = AreaFixture.Build(Host, entered, AreaStart, AreaLength);
        _rig.Prime(health, needBefore, worn);

        RunTo(AreaStart);

        Assert.Equal(expectedHealth, _rig.Character.m_fCurrentHealth);
        Assert.Equal(entered, _rig.Character.m_ctCurrentNeedType);
        Assert.Equal(speed, _rig.Character.m_fSlowSpeepRatio, 5);
        // The entry volume switches itself off on contact, which is what makes it act a single
        // time.
        Assert.False(AreaFixture.Entry(area).ActiveSelf);
        Assert.True(area.showObjs[0].ActiveSelf);
        Assert.False(_rig.Character.m_bIsDie);
    }

    [Fact]
    public void AnEntryVolumeActsOnceAndTheExitResetsTheSpeedButKeepsThePose()
    {
        // Two worn pieces coming from outside cost 6 - 2 = 4. Nothing worn suits rain, so a second
        // charge on the way back through would show as a health below 4.
        var area = AreaFixture.Build(Host, ClothingType.Rain, AreaStart, AreaLength);
        _rig.Prime(6f, ClothingType.None, "ss--");
        RunTo(AreaStart);
        Assert.Equal(4f, _rig.Character.m_fCurrentHealth);
        Assert.True(_rig.Animator.GetBool("DampStatus"));

        // Back and through again: the entry volume is spent.
        RunTo(AreaStart - 2f);
        RunTo(AreaStart);
        Assert.Equal(4f, _rig.Character.m_fCurrentHealth);

        // This is the exit volume's centre, z = 20. Leaving clears the need and the slowdown but
        // touches neither the health nor the DampStatus pose.
        RunTo(AreaStart + AreaLength);
        Assert.Equal(ClothingType.None, _rig.Character.m_ctCurrentNeedType);
        Assert.Equal(1f, _rig.Character.m_fSlowSpeepRatio);
        Assert.True(_rig.Animator.GetBool("DampStatus"));
        Assert.Equal(4f, _rig.Character.m_fCurrentHealth);

        // The weather goes 1.5 seconds after the exit.
        Host.RunSeconds(1.4);
        Assert.True(area.showObjs[0].ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.False(area.showObjs[0].ActiveSelf);
    }

    [Fact]
    public void OnlyTheEntryOfASnowAreaLogsTheFreeze()
    {
        // The rain area spans 10 to 14 and the snow area 16 to 20. Stopping at 11 has met just the
        // rain entry; going on to 17 crosses the rain exit and the snow entry, so one log line
        // must appear in between.
        AreaFixture.Build(Host, ClothingType.Rain, AreaStart, 4f);
        AreaFixture.Build(Host, ClothingType.Snow, AreaStart + 6f, 4f);

        RunTo(AreaStart + 1f);
        Assert.DoesNotContain("UpdateFreeze", Lines(Engine.Core.LogLevel.Info));
        RunTo(AreaStart + 7f);
        Assert.Single(Lines(Engine.Core.LogLevel.Info), l => l == "UpdateFreeze");
    }

    [Fact]
    public void EnteringSnowFromOutsideBareWithHealthTwoFrostsToAThirdWithinHalfASecond()
    {
        AreaFixture.Build(Host, ClothingType.Snow, AreaStart, AreaLength);

        // A thaw and then a frost start on the same contact; the frost, started later, writes last.
        RunTo(AreaStart);
        Host.RunSeconds(0.5);

        // The rig wears nothing, so entering from outside costs nothing and the health stays at 2.
        Assert.Equal(2f, _rig.Character.m_fCurrentHealth);
        Assert.Equal(1f / 3f, _rig.Frost, 4);
    }

    [Fact]
    public void LeavingTheSunKeepsTheSweatUntilAnotherWeather()
    {
        // Sun spans 10 to 14 and rain 18 to 22, so the stops at 11, 16 and 19 are inside the sun,
        // in the gap between the areas, and inside the rain.
        AreaFixture.Build(Host, ClothingType.Sunny, AreaStart, 4f);
        AreaFixture.Build(Host, ClothingType.Rain, AreaStart + 8f, 4f);

        RunTo(AreaStart + 1f);
        _rig.Character.AddCloth(ClothingPart.Coat, ClothingType.Sunny, 0);
        Assert.True(_rig.Hot.normalSweatFx.ActiveSelf);

        RunTo(AreaStart + 6f);
        Assert.Equal(ClothingType.None, _rig.Character.m_ctCurrentNeedType);
        Assert.True(_rig.Hot.normalSweatFx.ActiveSelf);

        RunTo(AreaStart + 9f);
        Assert.False(_rig.Hot.normalSweatFx.ActiveSelf);
    }

    [Fact]
    public void EnteringAnAreaFillsTheRowsOfItsWeatherAndOnlyThose()
    {
        // The rows stand at z = 15, 35 and 55, all ahead of the stop at 10. Filling is therefore
        // decided by the row's weather and not by its distance: even the far rain row gets its two
        // children.
        ClothingTemplates.Register(Host);
        SceneClothesManager? manager = null;
        RandomCloths? rain = null, snow = null, secondRain = null;
        Host.Build(() =>
        {
            manager = ClothingRowBuilder.BuildManager(Host, Host.CreateObject("Level").Transform);
            rain = ClothingRowBuilder.BuildRow(Host, manager.Transform, AreaStart + 5f, ClothingType.Rain);
            snow = ClothingRowBuilder.BuildRow(Host, manager.Transform, AreaStart + 25f, ClothingType.Snow);
            secondRain = ClothingRowBuilder.BuildRow(Host, manager.Transform, AreaStart + 45f, ClothingType.Rain);
        });
        AreaFixture.Build(Host, ClothingType.Rain, AreaStart);

        RunTo(AreaStart);

        Assert.Same(manager, SceneClothesManager.instance);
        Assert.Equal(2, rain!.Transform.ChildCount);
        Assert.Equal(2, secondRain!.Transform.ChildCount);
        Assert.Equal(0, snow!.Transform.ChildCount);
    }

    [Fact]
    public void TheTipAndTheSkyFollowTheWeatherEntered()
    {
        Host.Build(() =>
        {
            // The field named skyMaterial holds a renderer, so the colour is read further down
            // through its Material property.
            var sky = Host.CreateObject("Sky").AddComponent<Engine.Rendering.MeshRenderer>(r => r.SharedMaterial = new Engine.Rendering.Material("Sky"));
            Host.CreateObject("GameScene").AddComponent<GameScene>(s => s.skyMaterial = sky);
        });
        AreaFixture.Build(Host, ClothingType.Snow, AreaStart, AreaLength);

        RunTo(AreaStart);
        // By 0.6 s after the contact the top colour must equal the snow entry of the colour table
        // exactly, not a blend on the way to it.
        Host.RunSeconds(0.6);

        var sky = GameScene.instance!.skyMaterial!.Material;
        Assert.Equal(G.Color16ToColor(GameScene.instance.colors_16_Top[(int)ClothingType.Snow]), sky.GetColor(Engine.Rendering.Material.TopId));
    }

    /// <summary>Walks the character to <paramref name="z"/> in short steps, so it meets every volume on the way; backwards it jumps.</summary>
    private void RunTo(float z)
    {
        // The position is read once and then tracked in a local copy, so the loop's end depends on
        // the requested Z and not on where physics puts the body.
        var body = _rig.Character.m_rigidbody!;
        var at = body.Position;
        // The body runs even when the character is already at z, so a call moves at least once and
        // gives physics two frames to report contacts.
        do
        {
            // Volumes are 0.5 deep, so steps of 0.25 cannot leap over one. From 8 to 10 that makes
            // eight steps and sixteen frames. Min lands exactly on z, which ends the loop; a
            // smaller z is taken in one jump.
            at.Z = z < at.Z ? z : MathF.Min(at.Z + 0.25f, z);
            body.MovePosition(at);
            Host.RunFrames(2);
        }
        while (at.Z < z);
    }
}
