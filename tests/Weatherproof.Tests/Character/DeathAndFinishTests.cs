/*
 * Brings a character to the end of a level, by death or by the finish, and checks what GameManager
 * hears. LevelResult is null until a result arrives and then true or false, so tests look at it
 * just before and just after the moment it is due. Deaths are caused by priming the rig with
 * health 1 and adding a piece that does not suit the weather. Finishes go through RunToFinish,
 * which runs the rig into the finish volume and returns there, leaving the climb for the test to
 * advance.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Character;

/// <summary>
/// The two ends of a run on a bare level: the three weather deaths with their looks and delays, the finish at
/// health 1, 3 and 6, and the rule that the game manager hears exactly one result.
/// </summary>
public class DeathAndFinishTests : GameTest
{
    private const float FinishZ = 20f;
    /// <summary>
    /// Distance covered in one physics step at the finish speed of 5 units per second: 5 * 0.02 =
    /// 0.1.
    /// </summary>
    private const float Step = 5f * 0.02f;

    private readonly GameManager _manager;

    public DeathAndFinishTests()
    {
        // The manager is created before any rig or finish, so it is there to receive the result.
        _manager = Host.CreateObject("GameManager").AddComponent<GameManager>();
    }

    [Theory]
    // need,              death trigger (the cold freezes the pose instead), animator speed at death, after 1 s, seconds to the result
    [InlineData(ClothingType.Sunny, "HotDeath", 0.3f, 1f, 4f)]
    [InlineData(ClothingType.Snow, null, 0f, 0f, 3f)]
    [InlineData(ClothingType.Rain, "RainDeath", 1f, 1f, 2f)]
    public void EachWeatherKillsWithItsOwnLookAndDelay(ClothingType need, string? trigger, float speedAtDeath, float speedAfterASecond, float resultAfter)
    {
        var rig = DressRig.Create(Host);
        rig.Character.m_bIsMoveForward = true;
        rig.Character.m_bIsMoveHorizontal = true;
        rig.Prime(1f, need, "----");

        // The coat must clash with the need: rain gets a snow coat, sun and snow get a rain coat.
        // That takes the last point of health and kills at once.
        rig.Character.AddCloth(ClothingPart.Coat, need == ClothingType.Rain ? ClothingType.Snow : ClothingType.Rain, 0);

        var c = rig.Character;
        Assert.True(c.m_bIsDie);
        Assert.False(c.m_bIsMoveForward || c.m_bIsMoveHorizontal || c.m_bIsSccuess);
        Assert.False(rig.Bar.m_objProgress.ActiveSelf);
        Assert.Equal(speedAtDeath, rig.Animator.Speed);
        Assert.Equal(need == ClothingType.Sunny, rig.Hot.deathHotFx.ActiveSelf);
        Assert.Equal(need == ClothingType.Snow, rig.Freeze.freezeIce.ActiveSelf);
        // At the moment of death just the rain trigger is set; the one for heat follows within the
        // next second, while the animator slows to 0.3 and recovers.
        Assert.Equal(need == ClothingType.Rain, trigger is not null && rig.Animator.IsTriggerSet(trigger));

        Host.RunSeconds(1.02);
        Assert.Equal(speedAfterASecond, rig.Animator.Speed);
        Assert.Equal(trigger is not null, trigger is not null && rig.Animator.IsTriggerSet(trigger));
        // Exactly the expected trigger may be set, and for the cold, where trigger is null, none
        // at all.
        Assert.All(DressRig.Triggers, t => Assert.Equal(t == trigger, rig.Animator.IsTriggerSet(t)));
        Assert.Equal(need != ClothingType.Snow, rig.Animator.GetBool("NormalStatus"));

        // 1.02 s have already passed, so this stops 0.05 s before the result is due and the next
        // wait ends 0.05 s after. For the sun: 4 - 1.02 - 0.05 = 2.93, so the checks fall at 3.95
        // s and 4.05 s.
        Host.RunSeconds(resultAfter - 1.02 - 0.05);
        Assert.Null(_manager.LevelResult);
        Host.RunSeconds(0.1);
        // A null would fail this assertion too, so it also proves that a result has arrived.
        Assert.False(_manager.LevelResult);
        Assert.True(c.HasHandedResult);
    }

    [Fact]
    public void ADeadCharacterNeitherDiesAgainNorReachesTheFinish()
    {
        var target = FinishBuilder.Build(Host, Host.CreateObject("Level").Transform, FinishZ);
        var rig = DressRig.Create(Host, new Vector3(0f, 0f, FinishZ - 1f));
        rig.Prime(1f, ClothingType.Rain, "----");
        // The coat kills; the shoes that follow would cost another point and must not start a
        // second death.
        rig.Character.AddCloth(ClothingPart.Coat, ClothingType.Snow, 0);
        rig.Character.AddCloth(ClothingPart.Shoes, ClothingType.Snow, 0);

        rig.Character.m_rigidbody!.MovePosition(new Vector3(0f, 0f, FinishZ));
        // Three seconds outlast the 2 s of the rain death, so its result is in, and a finish
        // wrongly begun would have had time to set m_Player.
        Host.RunSeconds(3);

        Assert.Null(target.m_Player);
        Assert.False(_manager.LevelResult);
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("already", StringComparison.Ordinal));
    }

    /// <summary>
    /// The status is listed beside the health because RunToFinish sets both by hand.
    /// </summary>
    public static TheoryData<float, PlayerStatus, string, bool> Finishes => new()
    {
        // health, status at arrival, animation, success
        { 1f, PlayerStatus.Weak, "Fail", false },
        { 3f, PlayerStatus.Normal, "Dance", true },
        { 6f, PlayerStatus.Health, "Dance", true },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void TheFinishClimbsToTheStairOfTheHealthAndHandsOverTheOutcome(float health, PlayerStatus status, string animation, bool success)
    {
        var (rig, target) = RunToFinish(health, status, x: 1.2f);
        var c = rig.Character;
        // The health in whole points serves both as the reward and as the number of the stair to
        // climb to, counted from one.
        var count = (int)health;
        var arrivedAt = Host.Clock.Time;

        Assert.Same(target, c.m_target);
        Assert.Same(c.Transform, target.m_Player);
        Assert.Equal(count, _manager.m_iRewardTimes);
        Assert.Equal(5f, c.m_fMoveSpeedForward);
        Assert.False(c.m_bIsMoveHorizontal);
        Assert.False(rig.Bar.m_objProgress.ActiveSelf);
        Assert.True(rig.Animator.GetBool("NormalStatus"));
        // A trigger may already have been used up by the time it is checked, so a sad onlooker is
        // recognised by the pending trigger, the current state or the state being blended to.
        Assert.All(target.m_peopleAnimators, a => Assert.Equal(!success, a.IsTriggerSet("Sad") || a.IsInState("Sad") || a.NextStateName == "Sad"));

        Assert.True(Host.RunUntil(() => !c.m_bIsMoveForward, 400));
        var stoppedAt = Host.Clock.Time;
        var at = c.Transform.Position;
        // This point lies half a unit before the stair, and passing it ends the climb for every
        // health below 6.
        var approach = target.GetStatirPos(count).Z;
        if (count < 6)
        {
            // Just past the point half a unit before its stair, standing on that stair.
            Assert.InRange(at.Z, approach, approach + Step + 1e-3f);
            // Stairs count from one but children from zero: health 3 stands on child 2.
            Assert.Equal(target.stairs!.GetChild(count - 1).Position.Y, at.Y, 4);
            Assert.InRange(stoppedAt - arrivedAt, 0.1, 2.8);
            Assert.All(Lights(target), l => Assert.False(l.ActiveSelf));
        }
        else
        {
            // The full time, past the top stair with the road lighting up, onto the centre line.
            Assert.InRange(stoppedAt - arrivedAt, 2.78, 2.84);
            Assert.True(at.Z > approach);
            // The run began at x = 1.2, so an exact zero shows that the drift ends on the centre
            // line.
            Assert.Equal(0f, at.X);
            Assert.True(Lights(target)[0].ActiveSelf);
        }

        Assert.True(rig.Animator.IsTriggerSet(animation));
        // Outcome flag and end effect are checked 0.32 s after the stop, while the manager must
        // still be waiting; its result has to arrive within the following 1.02 s.
        Host.RunSeconds(0.32);
        Assert.Equal(success, c.m_bIsSccuess);
        Assert.Equal(success && count == 6, target.m_objEndFx!.ActiveSelf);

        Assert.Null(_manager.LevelResult);
        Host.RunSeconds(1.02);
        Assert.Equal(success, _manager.LevelResult);
        Assert.Equal(count, _manager.m_iRewardTimes);
    }

    [Fact]
    public void ACharacterOffTheCentreLineDriftsTowardItDuringTheFinish()
    {
        var (rig, _) = RunToFinish(3f, PlayerStatus.Normal, x: 2f);
        var startX = rig.Character.Transform.Position.X;

        Host.RunSeconds(0.3);

        var x = rig.Character.Transform.Position.X;
        // After 0.3 s X must have lost at least a tenth of its start value yet still be above
        // zero, so the drift is gradual and neither snaps to the centre nor overshoots it.
        Assert.InRange(x, 0.01f, startX * 0.9f);
    }

    [Fact]
    public void APieceLandingAfterTheFinishThatEmptiesTheHealthEndsTheLevelOnceAsAFailedFinish()
    {
        // The finish stands in the snow, and a rain piece was still in the air when the character got there.
        var (rig, _) = RunToFinish(1f, PlayerStatus.Weak, need: ClothingType.Snow);

        rig.Character.AddCloth(ClothingPart.Headwear, ClothingType.Rain, 0);

        // The health does reach zero, but on the stairs that no longer counts as a death: the
        // animator keeps speed 1, where the snow death would have frozen it at 0.
        Assert.Equal(0f, rig.Character.m_fCurrentHealth);
        Assert.False(rig.Character.m_bIsDie);
        Assert.Equal(1f, rig.Animator.Speed);
        // Six seconds cover the climb and the handover as well as the 3 s a snow death would take,
        // so a second result would have shown up as a warning.
        Host.RunSeconds(6);
        Assert.False(_manager.LevelResult);
        Assert.Equal(1, _manager.m_iRewardTimes);
        Assert.True(rig.Animator.IsTriggerSet("Fail"));
        Assert.False(rig.Animator.IsTriggerSet("Die"));
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("already", StringComparison.Ordinal));
    }

    [Fact]
    public void APieceThatMakesTheArrivalWeakOnTheStairsTurnsTheFinishIntoAFailure()
    {
        var (rig, _) = RunToFinish(2f, PlayerStatus.Normal, need: ClothingType.Rain);

        // The sunny coat does not suit the rain and pushes the status from Normal to Weak after
        // the arrival. The outcome follows the status at the end of the climb, while the reward
        // stays at the 2 fixed on contact.
        rig.Character.AddCloth(ClothingPart.Coat, ClothingType.Sunny, 0);
        Assert.Equal(PlayerStatus.Weak, rig.Character.playerStatus);

        Host.RunSeconds(4);
        Assert.False(_manager.LevelResult);
        Assert.Equal(2, _manager.m_iRewardTimes);
    }

    [Fact]
    public void TheGameManagerTakesOneResultPerLevel()
    {
        Host.RunFrame();

        _manager.ShowResult(true);
        // The second, opposite result must leave the first in place and be reported as a warning.
        _manager.ShowResult(false);

        Assert.True(_manager.LevelResult);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("already ended in success", StringComparison.Ordinal));
    }

    private static List<SceneObject> Lights(Target target)
    {
        // The lights are gathered by index from their parent, so those still switched off are in
        // the list too, in track order from the first child.
        var lights = new List<SceneObject>();
        for (var i = 0; i < target.m_roadFx!.ChildCount; i++)
        {
            lights.Add(target.m_roadFx.GetChild(i).SceneObject);
        }

        return lights;
    }

    /// <summary>A rig running at the finish with <paramref name="health"/>; returns once it has touched the finish volume.</summary>
    private (DressRig Rig, Target Target) RunToFinish(float health, PlayerStatus status, float x = 0f, ClothingType need = ClothingType.None)
    {
        var target = FinishBuilder.Build(Host, Host.CreateObject("Level").Transform, FinishZ);
        var rig = DressRig.Create(Host, new Vector3(x, 0f, FinishZ - 2f));
        rig.Prime(health, need, "----");
        // Set after Prime, so the status at arrival is the one the test asks for.
        rig.Character.playerStatus = status;
        rig.Character.m_bIsMoveForward = true;
        rig.Character.m_bIsMoveHorizontal = true;
        // m_target is filled in on contact with the finish volume, so the wait ends on arrival; if
        // that does not happen, the test fails here with a clear message and not in a later check.
        Assert.True(Host.RunUntil(() => rig.Character.m_target is not null, 200), "The character never reached the finish.");
        return (rig, target);
    }
}
