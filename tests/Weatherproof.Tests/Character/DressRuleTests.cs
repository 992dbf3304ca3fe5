/*
 * Checks how putting on a piece changes health, status, speed, pose, body material, frost and
 * models. The usual path is to prime the rig, call AddCloth and assert straight away, since most
 * effects land within that call. Time is run only for what moves gradually, such as the bar's fill
 * and the frost. Prime changes just health, need and slots, so tests that depend on the death
 * flag, speed factor or animator state set those by hand.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

/// <summary>
/// The game's central rule: a piece that suits the area's weather (or any piece outside every area) gives a point of
/// health, one that does not costs one; entering an area costs a point per slot that did not suit the weather left
/// behind, but never kills; health sets the status, the speed and the pose.
/// </summary>
/// <remarks>Worn slots are written headwear, coat, trousers, shoes: "-" nothing, "s" sunny, "r" rain, "w" snow.</remarks>
public class DressRuleTests : GameTest
{
    private readonly DressRig _rig;

    /// <summary>
    /// xUnit creates the class anew for each test case, so every row of a theory gets its own rig
    /// and no number, emoji or slot carries over.
    /// </summary>
    public DressRuleTests()
    {
        _rig = DressRig.Create(Host);
    }

    private CharacterControl Character => _rig.Character;

    /// <summary>
    /// Speed is judged on the slots after the change. With health 3 in the rain and "-r--", a snow
    /// coat gives 3 - 1 = 2 and leaves no slot suiting the rain, so speed is 1 - 4 x 0.1 = 0.6.
    /// Outside every area speed stays 1. At health 6 a suiting piece still shows "+1" although
    /// health cannot rise.
    /// </summary>
    [Theory]
    // health, need,               worn,   part,                   piece,              | health, number, happy, status,              speed
    [InlineData(2f, ClothingType.None, "----", ClothingPart.Coat, ClothingType.Sunny, 3f, "+1", true, PlayerStatus.Normal, 1f)]
    [InlineData(2f, ClothingType.None, "----", ClothingPart.Coat, ClothingType.Snow, 3f, "+1", true, PlayerStatus.Normal, 1f)]
    [InlineData(5f, ClothingType.None, "sr--", ClothingPart.Trousers, ClothingType.Rain, 6f, "+1", true, PlayerStatus.Health, 1f)]
    [InlineData(6f, ClothingType.None, "srw-", ClothingPart.Shoes, ClothingType.Sunny, 6f, "+1", true, PlayerStatus.Health, 1f)]
    [InlineData(2f, ClothingType.Rain, "----", ClothingPart.Coat, ClothingType.Rain, 3f, "+1", true, PlayerStatus.Normal, 0.7f)]
    [InlineData(2f, ClothingType.Rain, "----", ClothingPart.Coat, ClothingType.Sunny, 1f, "-1", false, PlayerStatus.Weak, 0.6f)]
    [InlineData(3f, ClothingType.Rain, "-s--", ClothingPart.Coat, ClothingType.Rain, 4f, "+1", true, PlayerStatus.Normal, 0.7f)]
    [InlineData(3f, ClothingType.Rain, "-r--", ClothingPart.Coat, ClothingType.Snow, 2f, "-1", false, PlayerStatus.Normal, 0.6f)]
    [InlineData(4f, ClothingType.Snow, "ww--", ClothingPart.Trousers, ClothingType.Snow, 5f, "+1", true, PlayerStatus.Health, 0.9f)]
    [InlineData(6f, ClothingType.Snow, "www-", ClothingPart.Shoes, ClothingType.Snow, 6f, "+1", true, PlayerStatus.Health, 1f)]
    [InlineData(6f, ClothingType.Sunny, "ssss", ClothingPart.Headwear, ClothingType.Rain, 5f, "-1", false, PlayerStatus.Health, 0.9f)]
    [InlineData(5f, ClothingType.Sunny, "ssss", ClothingPart.Shoes, ClothingType.Snow, 4f, "-1", false, PlayerStatus.Normal, 0.9f)]
    [InlineData(1f, ClothingType.Sunny, "----", ClothingPart.Headwear, ClothingType.Sunny, 2f, "+1", true, PlayerStatus.Normal, 0.7f)]
    public void APiecePutOnChangesHealthByWhetherItSuitsTheArea(
        float health, ClothingType need, string worn, ClothingPart part, ClothingType piece,
        float expectedHealth, string number, bool isHappy, PlayerStatus status, float speed)
    {
        _rig.Prime(health, need, worn);

        Character.AddCloth(part, piece, 0);

        Assert.Equal(expectedHealth, Character.m_fCurrentHealth);
        Assert.Equal(status, Character.playerStatus);
        Assert.Equal(speed, Character.m_fSlowSpeepRatio, 5);
        // Parts are numbered from one and slots from zero, so the coat, part 2, sits in index 1.
        Assert.Equal(piece, Character.m_ctAllDress[(int)part - 1]);

        // Exactly one active number is allowed, so a piece that announced itself twice would fail
        // here.
        var shown = Assert.Single(_rig.Numbers());
        Assert.Equal(number, shown.numtext!.Value);
        Assert.Equal(isHappy ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), shown.numtext.Color);
        Assert.Equal(new Vector3(0.4f, 0f, 0f), shown.Transform.LocalPosition);
        Assert.True(_rig.Emoji.m_objEmoji.ActiveSelf);
        // The face is drawn at random from the mood's set, so only the start of the sprite name
        // can be checked.
        Assert.StartsWith(isHappy ? "face-happy" : "face-angry", _rig.Emoji.m_emojiImg.Sprite);
    }

    /// <summary>
    /// One row per end of the range: a wrong piece at 0 must not give -1, and a piece outside every
    /// area at 6 must not give 7.
    /// </summary>
    [Theory]
    // health, need,              worn,   part,              piece              | health (the clamp holds)
    [InlineData(0f, ClothingType.Rain, "s---", ClothingPart.Coat, ClothingType.Snow, 0f)]
    [InlineData(6f, ClothingType.None, "srw-", ClothingPart.Shoes, ClothingType.Rain, 6f)]
    public void HealthStaysBetweenZeroAndSix(float health, ClothingType need, string worn, ClothingPart part, ClothingType piece, float expected)
    {
        _rig.Prime(health, need, worn);
        // Prime leaves the death flag alone, so the zero row raises it here to start from a
        // character that is already dead.
        Character.m_bIsDie = health == 0f;

        Character.AddCloth(part, piece, 0);

        Assert.Equal(expected, Character.m_fCurrentHealth);
    }

    [Fact]
    public void TheSameKindAgainGivesNoHealthNumberOrEmoji()
    {
        // The coat slot already holds rain, so putting on rain again is no change. Without that
        // rule the piece would suit the area and lift health from 3 to 4.
        _rig.Prime(3f, ClothingType.Rain, "-r--");
        // Set by hand because Prime does not compute it. 0.7 is the factor for one suiting slot
        // out of four, and it must still be there afterwards.
        Character.m_fSlowSpeepRatio = 0.7f;

        Character.AddCloth(ClothingPart.Coat, ClothingType.Rain, 0);

        Assert.Equal(3f, Character.m_fCurrentHealth);
        Assert.Empty(_rig.Numbers());
        Assert.False(_rig.Emoji.m_objEmoji.ActiveSelf);
        Assert.Equal(0.7f, Character.m_fSlowSpeepRatio);
        Assert.Equal("-r--", _rig.WornCodes());
    }

    /// <summary>
    /// The bands are 0 to 1 weak, 2 to 4 normal, and 5 to 6 healthy. The rows cover every whole
    /// value, so both edges of each band are tested.
    /// </summary>
    [Theory]
    // health → status, weather value, health effect shown, bar label
    [InlineData(0f, PlayerStatus.Weak, 0f, false, "Weak")]
    [InlineData(1f, PlayerStatus.Weak, 0f, false, "Weak")]
    [InlineData(2f, PlayerStatus.Normal, 0.5f, false, "Normal")]
    [InlineData(3f, PlayerStatus.Normal, 0.5f, false, "Normal")]
    [InlineData(4f, PlayerStatus.Normal, 0.5f, false, "Normal")]
    [InlineData(5f, PlayerStatus.Health, 1f, true, "Health")]
    [InlineData(6f, PlayerStatus.Health, 1f, true, "Health")]
    public void HealthFallsInItsStatusBand(float health, PlayerStatus status, float value, bool isHealthFxShown, string label)
    {
        // In the rain, a wrong piece from one above (or a right one from five, for the top band).
        var isTop = health == 6f;
        // For a target of 2 the start is 3 and snow in the rain costs a point. The target of 6 is
        // reached from 5 with a rain piece, since coming from above would need a start of 7, over
        // the maximum.
        _rig.Prime(isTop ? 5f : health + 1f, ClothingType.Rain, "----");
        // In the zero row the flag is already up when the last point goes, so the row checks the
        // band and the bar; dying itself has its own test.
        Character.m_bIsDie = health == 0f;

        Character.AddCloth(ClothingPart.Coat, isTop ? ClothingType.Rain : ClothingType.Snow, 0);

        Assert.Equal(health, Character.m_fCurrentHealth);
        Assert.Equal(status, Character.playerStatus);
        Assert.Equal(value, _rig.Animator.GetFloat("RainValue"));
        Assert.True(_rig.Animator.GetBool("DampStatus"));
        Assert.False(_rig.Animator.GetBool("NormalStatus") || _rig.Animator.GetBool("HotStatus") || _rig.Animator.GetBool("ColdStatus"));
        Assert.Equal(isHealthFxShown, _rig.HealthFx.ActiveSelf);
        Assert.Equal(label, _rig.Bar.m_statusText.Value);
        Assert.Equal(CharacterControl.HealthBarIndex(status), _rig.Bar.currentStatus);
        // The label is read at once, but the fill only after 0.4 seconds of running. Health 3 must
        // then fill 3 / 6 = 0.5 of the bar.
        Host.RunSeconds(0.4);
        Assert.Equal(health / 6f, _rig.Bar.m_healthProgress.FillAmount, 5);
    }

    [Theory]
    // need,              pose set,      value parameter
    [InlineData(ClothingType.Sunny, "HotStatus", "HotValue")]
    [InlineData(ClothingType.Rain, "DampStatus", "RainValue")]
    [InlineData(ClothingType.Snow, "ColdStatus", "ColdValue")]
    public void EachWeatherSetsItsOwnPoseAndClearsTheOthers(ClothingType need, string pose, string parameter)
    {
        // Turned on first so that the test proves the old pose is cleared; a bool that was false
        // all along would show nothing.
        _rig.Animator.SetBool("NormalStatus", true);
        _rig.Prime(4f, need, "----");

        Character.AddCloth(ClothingPart.Shoes, need, 0);

        Assert.All(DressRig.Bools, b => Assert.Equal(b == pose, _rig.Animator.GetBool(b)));
        // The piece suits the area, so health goes from 4 to 5. That is the healthy band, whose
        // weather value is 1.
        Assert.Equal(1f, _rig.Animator.GetFloat(parameter));
    }

    [Fact]
    public void OutsideEveryAreaThePoseAndValuesStayAsTheyWere()
    {
        // Leftovers as if from a snow area. The piece lifts health from 4 to 5, so a rule that
        // wrote the value here would turn 0.5 into 1 and be caught.
        _rig.Animator.SetBool("ColdStatus", true);
        _rig.Animator.SetFloat("ColdValue", 0.5f);
        _rig.Prime(4f, ClothingType.None, "----");

        Character.AddCloth(ClothingPart.Coat, ClothingType.Sunny, 0);

        Assert.True(_rig.Animator.GetBool("ColdStatus"));
        Assert.Equal(0.5f, _rig.Animator.GetFloat("ColdValue"));
    }

    [Fact]
    public void BecomingHealthyFiresHealthPosOnceAndStayingHealthyDoesNot()
    {
        _rig.Prime(4f, ClothingType.Rain, "rr--");

        Character.AddCloth(ClothingPart.Trousers, ClothingType.Rain, 0);
        Assert.Equal(PlayerStatus.Health, Character.playerStatus);
        Assert.True(_rig.Animator.IsTriggerSet("HealthPos"));
        // A trigger stays set until it is consumed or reset. Left standing, it would make the
        // later check for no second firing fail.
        _rig.Animator.ResetTrigger("HealthPos");

        Character.AddCloth(ClothingPart.Shoes, ClothingType.Rain, 0);
        Assert.Equal(6f, Character.m_fCurrentHealth);
        Assert.False(_rig.Animator.IsTriggerSet("HealthPos"));

        // Down to Normal and back up fires it again.
        Character.AddCloth(ClothingPart.Shoes, ClothingType.Snow, 0);
        // From 6 the snow shoes give 5, still healthy, so a second wrong piece is needed to reach
        // 4 and normal. The rain hat then returns health to 5 and crosses into the healthy band
        // again.
        Character.AddCloth(ClothingPart.Headwear, ClothingType.Snow, 0);
        Assert.Equal(PlayerStatus.Normal, Character.playerStatus);
        Character.AddCloth(ClothingPart.Headwear, ClothingType.Rain, 0);
        Assert.True(_rig.Animator.IsTriggerSet("HealthPos"));
    }

    /// <summary>
    /// The factor is 1 minus a tenth for each slot that does not suit, counted after the shoes are
    /// on. "sw-" with snow shoes in the snow leaves the sunny hat and the bare legs unsuited,
    /// giving 0.8. In the None rows nothing is counted.
    /// </summary>
    [Theory]
    // need,              worn before, part,                piece              | speed factor
    [InlineData(ClothingType.Rain, "---", ClothingPart.Shoes, ClothingType.Sunny, 0.6f)]
    [InlineData(ClothingType.Rain, "---", ClothingPart.Shoes, ClothingType.Rain, 0.7f)]
    [InlineData(ClothingType.Rain, "r--", ClothingPart.Shoes, ClothingType.Rain, 0.8f)]
    [InlineData(ClothingType.Rain, "rr-", ClothingPart.Shoes, ClothingType.Rain, 0.9f)]
    [InlineData(ClothingType.Rain, "rrr", ClothingPart.Shoes, ClothingType.Rain, 1f)]
    [InlineData(ClothingType.Snow, "sw-", ClothingPart.Shoes, ClothingType.Snow, 0.8f)]
    [InlineData(ClothingType.None, "---", ClothingPart.Shoes, ClothingType.Snow, 1f)]
    [InlineData(ClothingType.None, "srw", ClothingPart.Shoes, ClothingType.Rain, 1f)]
    public void EverySlotNotSuitingTheAreaSlowsTheRunByATenth(ClothingType need, string wornBefore, ClothingPart part, ClothingType piece, float speed)
    {
        // The rows give three slots and the shoes are added as empty, so the shoes put on are
        // always a change. Health 6 keeps the character far from death in every row.
        _rig.Prime(6f, need, wornBefore + "-");

        Character.AddCloth(part, piece, 0);

        Assert.Equal(speed, Character.m_fSlowSpeepRatio, 5);
    }

    /// <summary>
    /// Only the coat and trousers slots matter, and the outcome depends on what is worn at the end.
    /// Sunny coat, sunny trousers, then a rain coat goes through hideCoat and hideCoatPant to
    /// hidePants.
    /// </summary>
    [Theory]
    // pieces put on in order                          | body's first material
    [InlineData("Coat:Sunny", "hideCoat")]
    [InlineData("Trousers:Sunny", "hidePants")]
    [InlineData("Coat:Sunny Trousers:Sunny", "hideCoatPant")]
    [InlineData("Trousers:Sunny Coat:Sunny", "hideCoatPant")]
    [InlineData("Coat:Sunny Trousers:Sunny Coat:Rain", "hidePants")]
    [InlineData("Coat:Sunny Trousers:Sunny Trousers:Snow", "hideCoat")]
    [InlineData("Trousers:Sunny Trousers:Snow", "normal")]
    [InlineData("Coat:Sunny Coat:Sunny", "hideCoat")]
    [InlineData("Coat:Rain", "normal")]
    [InlineData("Coat:Sunny Headwear:Rain Shoes:Sunny", "hideCoat")]
    public void SunnyCoatsAndTrousersBareTheBody(string pieces, string material)
    {
        foreach (var step in pieces.Split(' '))
        {
            // Each step reads "Part:Kind" by enum name, and a misspelt name throws.
            var (part, type) = (Enum.Parse<ClothingPart>(step.Split(':')[0]), Enum.Parse<ClothingType>(step.Split(':')[1]));
            Character.AddCloth(part, type, 0);
        }

        // Compared by reference, so an equal copy of the material would not pass. The face in slot
        // 1 must survive every swap of slot 0.
        Assert.Same(_rig.Materials[material], _rig.Body.SharedMaterials[0]);
        Assert.Equal("face", _rig.Body.SharedMaterials[1].Name);
    }

    [Fact]
    public void ABodyChangeInTheSnowKeepsTheFrostItHad()
    {
        _rig.Prime(3f, ClothingType.Snow, "----");
        // Half a second into a freeze towards 0.5 the frost stands near 0.25. The swapped material
        // must take over that value, or the body would visibly jump when the coat changes.
        _rig.Freeze.Freeze(0.5f);
        Host.RunSeconds(0.5);

        Character.AddCloth(ClothingPart.Coat, ClothingType.Sunny, 0);

        var first = _rig.Body.SharedMaterials[0];
        Assert.StartsWith("hideCoat", first.Name, StringComparison.Ordinal);
        Assert.InRange(first.GetFloat(Engine.Rendering.Material.FrozenId), 0.24f, 0.26f);
        Host.RunSeconds(0.5);
        // The sunny coat also cost a point, 3 - 1 = 2, and the frost must have moved on to a third
        // by now.
        Assert.Equal(1f / 3f, _rig.Frost, 4);
    }

    [Fact]
    public void TheWardrobeShowsTheModelWornInEachSlot()
    {
        Host.RunFrame();
        // Nothing is worn yet, so the model shown in each slot is the one whose name ends in
        // "_None".
        Assert.All(_rig.Models, m => Assert.Equal(m.Key.EndsWith("_None", StringComparison.Ordinal), m.Value.ActiveSelf));

        Character.AddCloth(ClothingPart.Coat, ClothingType.Rain, 0);
        Assert.False(_rig.Models["Coat_None"].ActiveSelf);
        Assert.True(_rig.Models["Coat_Rain"].ActiveSelf);

        // A second change in the same slot shows that the model hidden is the one last worn, not
        // just the empty one.
        Character.AddCloth(ClothingPart.Coat, ClothingType.Snow, 0);
        Assert.False(_rig.Models["Coat_Rain"].ActiveSelf);
        Assert.True(_rig.Models["Coat_Snow"].ActiveSelf);
        Assert.True(_rig.Models["Shoes_None"].ActiveSelf);
    }

    [Fact]
    public void ADoorPutsThePieceInASlotDrawnEvenlyFromTheFour()
    {
        var counts = new int[4];
        for (var i = 0; i < 400; i++)
        {
            // The slots are emptied before each draw, so the single snow piece found afterwards
            // marks the slot drawn this time.
            _rig.Prime(3f, ClothingType.None, "----");
            Character.AddRandomPartCloth(ClothingType.Snow);
            var slot = Array.IndexOf(Character.m_ctAllDress, ClothingType.Snow);
            // Also guards the next line: with no snow piece, IndexOf would have returned -1.
            Assert.Equal(1, Character.m_ctAllDress.Count(t => t == ClothingType.Snow));
            counts[slot]++;
        }

        // An even draw gives 100 per slot with a standard deviation of about 8.7, so the limits
        // lie some four deviations away and rarely fail by chance.
        Assert.All(counts, c => Assert.InRange(c, 65, 135));
    }

    [Fact]
    public void HealthOneInTheSnowPlusARainPieceIsAColdDeathUnderFullFrost()
    {
        _rig.Prime(1f, ClothingType.Snow, "----");

        Character.AddCloth(ClothingPart.Headwear, ClothingType.Rain, 0);

        Assert.Equal(0f, Character.m_fCurrentHealth);
        Assert.Equal("-1", _rig.Numbers()[0].numtext!.Value);
        Assert.StartsWith("face-angry", _rig.Emoji.m_emojiImg.Sprite);
        // Death takes effect inside AddCloth, before any frame has run: the flag is up and the
        // animator is stopped.
        Assert.True(Character.m_bIsDie);
        Assert.Equal(0f, _rig.Animator.Speed);
        Host.RunSeconds(0.5);
        // The frost builds up over time, so half a second after death it has reached 0.5.
        Assert.Equal(0.5f, _rig.Frost, 4);
        Assert.True(_rig.Freeze.freezeIce.ActiveSelf);
    }

    [Fact]
    public void APieceAfterDeathStillChangesLookAndHealth()
    {
        _rig.Prime(1f, ClothingType.Rain, "----");
        Character.AddCloth(ClothingPart.Coat, ClothingType.Snow, 0);
        Assert.True(Character.m_bIsDie);

        // The snow coat took health from 1 to 0. The rain shoes suit the area and add a point, 0 +
        // 1 = 1, which is still in the weak band.
        Character.AddCloth(ClothingPart.Shoes, ClothingType.Rain, 0);

        Assert.Equal(1f, Character.m_fCurrentHealth);
        Assert.True(_rig.Models["Shoes_Rain"].ActiveSelf);
        Assert.Equal(PlayerStatus.Weak, Character.playerStatus);
    }
}
