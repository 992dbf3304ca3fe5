/*
 * Checks which of three heat effects on a character is active: light sweat, heavy sweat or the
 * heat death. The constructor hands the three objects to the component and runs a frame, after
 * which the effects must be off. Tests then call the component and read the active flags at once,
 * with no time in between. At most one effect is expected to be on after any of these calls.
 */
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

public class HotControlTests : GameTest
{
    private readonly HotControl _hot;
    private readonly SceneObject _normal;
    private readonly SceneObject _weak;
    private readonly SceneObject _death;

    public HotControlTests()
    {
        var character = Host.CreateObject("Character");
        _normal = Host.CreateObject("SweatLight", character.Transform);
        _weak = Host.CreateObject("SweatHeavy", character.Transform);
        _death = Host.CreateObject("HeatDeath", character.Transform);
        _hot = character.AddComponent<HotControl>(h =>
        {
            h.normalSweatFx = _normal;
            h.weakSweatFx = _weak;
            h.deathHotFx = _death;
        });
        Host.RunFrame();
    }

    [Fact]
    public void EveryEffectIsOffBeforeTheFirstFrame()
    {
        // No effect call has been made yet, so the component itself must have switched the objects
        // off during set-up.
        Assert.False(_normal.ActiveSelf);
        Assert.False(_weak.ActiveSelf);
        Assert.False(_death.ActiveSelf);
    }

    [Theory]
    //          status,               light, heavy
    [InlineData(PlayerStatus.Normal, true, false)]
    [InlineData(PlayerStatus.Health, false, false)]
    [InlineData(PlayerStatus.Weak, false, true)]
    public void SweatFollowsTheStatus(PlayerStatus status, bool light, bool heavy)
    {
        // From either sweat already showing.
        foreach (var before in new[] { PlayerStatus.Normal, PlayerStatus.Weak })
        {
            // Starting from both sweats checks that the old effect is switched off as well as the
            // new one on. It also covers asking for the same status twice, which must leave the
            // effect on.
            _hot.ShowSweat(before);
            _hot.ShowSweat(status);

            Assert.Equal(light, _normal.ActiveSelf);
            Assert.Equal(heavy, _weak.ActiveSelf);
            Assert.False(_death.ActiveSelf);
        }
    }

    [Fact]
    public void HideSweatTurnsBothOff()
    {
        // Only the heavy sweat is turned on first; the light one must simply stay off.
        _hot.ShowSweat(PlayerStatus.Weak);

        _hot.HideSweat();

        Assert.False(_normal.ActiveSelf);
        Assert.False(_weak.ActiveSelf);
    }

    [Theory]
    [InlineData(PlayerStatus.Normal)]
    [InlineData(PlayerStatus.Weak)]
    public void TheHeatDeathReplacesTheSweat(PlayerStatus sweating)
    {
        // Sweat is showing when the death comes, so the death has to clear it itself, without a
        // call to HideSweat.
        _hot.ShowSweat(sweating);

        _hot.ShowHotDeath();

        Assert.False(_normal.ActiveSelf);
        Assert.False(_weak.ActiveSelf);
        Assert.True(_death.ActiveSelf);
    }
}
