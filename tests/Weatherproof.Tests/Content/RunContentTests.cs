/*
 * Boots the game through the inherited helpers and inspects the play scene from outside. StartGame
 * serves the two tests that look at the scene as first built, one at its references and one at its
 * scenery. StartRun returns the running character for the two tests that then advance time with
 * Host.RunSeconds and compare positions. The long run issues its whole input script before any
 * time passes, and the log is read only at the end.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.Content;

/// <summary>The run as the play scene builds it: what is wired to what, the track and its scenery, and a long run.</summary>
public class RunContentTests : RunTest
{
    [Fact]
    public void ThePlayScreenTheCharacterAndTheirTemplatesAreAllWired()
    {
        var gm = StartGame();
        var screen = gm.playUI!;
        Assert.NotNull(screen.tipText);
        Assert.NotNull(screen.coinText);
        Assert.NotNull(screen.levelText);
        Assert.NotNull(screen.moneyIcon);
        Assert.NotNull(screen.nextButton);
        Assert.NotNull(screen.coinTextAnim);
        Assert.NotNull(screen.m_objCompleteGuide);
        Assert.NotNull(screen.guide);
        Assert.NotNull(screen.levelbg);
        Assert.NotNull(screen.tipBg);
        Assert.NotNull(screen.m_progress);
        Assert.NotNull(screen.m_tipBoard);
        Assert.NotNull(screen.m_emojiPanel);

        var c = Character;
        Assert.NotNull(c.m_rigidbody);
        Assert.NotNull(c.GetComponent<CapsuleCollider>());
        Assert.NotNull(c.m_animator);
        // The trigger is looked up by name, so an animator that is present but lacks this
        // parameter still fails here.
        Assert.True(c.m_animator!.HasParameter(Weatherproof.Character.CharacterControl.RUN_TRIGGER));
        Assert.NotNull(c.m_hpPrgress);
        Assert.NotNull(c.m_cmDress);
        Assert.NotNull(c.freezeControl);
        Assert.NotNull(c.hotControl);
        Assert.NotNull(c.footTail);
        // The event receiver has to share the animator's own object; one elsewhere under the
        // character would pass a null check but fail this one.
        Assert.Same(c.m_animator.SceneObject, c.animationEvent!.SceneObject);
        Assert.True(c.bodyRenderer!.SharedMaterials.Count >= 2);
        // As a direct child of the character, the look-at target moves along with it.
        Assert.Same(c.Transform, c.cameraLookAtTarget!.Parent);

        // Every pool of the scene has its template; the coin template carries its flight record.
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("no template", StringComparison.Ordinal));
        Assert.NotNull(Host.Templates.Load(NumberTemplates.NumCanvas));
        Assert.All(FootprintTemplates.Paths, p => Assert.NotNull(Host.Templates.Load(p)));
        // A copy is examined rather than the template, which shows that FlyCoin is there on what
        // gets instantiated.
        var coin = Host.Instantiate(gm.flyCoinPrefab!);
        Assert.NotNull(coin.GetComponent<FlyCoin>());
    }

    [Fact]
    public void SceneryLinesBothSidesWithoutTouchingTheRoadOrTheCharacter()
    {
        StartGame();
        var scenery = Host.Find("Scenery")!.Transform;
        var renderers = new List<MeshRenderer>();
        scenery.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);

        int left = 0, right = 0;
        for (var i = 0; i < scenery.ChildCount; i++)
        {
            // Only direct children of Scenery are measured, by their origin and not by the edges
            // of their meshes.
            var x = scenery.GetChild(i).Position.X;
            Assert.True(MathF.Abs(x) > TrackBuilder.Width / 2f, $"{scenery.GetChild(i).SceneObject.Name} at x {x} stands on the road.");
            // An x of 0 cannot reach this branch, because the assertion above demands a distance
            // greater than half the road; the else is therefore truly the right side.
            if (x < 0f)
            {
                left++;
            }
            else
            {
                right++;
            }
        }

        Assert.True(left > 20 && right > 20, $"{left} pieces on the left and {right} on the right.");
        // The search goes through nested objects too, so no collider found under any piece may
        // stand in the character's way.
        var colliders = new List<Collider>();
        scenery.SceneObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.Equal(Tag.Ground, Host.Find(TrackBuilder.TrackName)!.Tag);
    }

    [Fact]
    public void TheCameraRigFollowsTheRunningCharacter()
    {
        var c = StartRun();
        var camera = Host.GetSystem<RenderWorld>().MainCamera!.Transform;
        // Taken before time advances, so the same distance can be demanded after the run.
        var behind = c.Transform.Position.Z - camera.Position.Z;

        Host.RunSeconds(3);

        // Three seconds at 6.5 units a second make 19.5. The bound also proves that the character
        // moved, without which the equal distance below would say nothing.
        Assert.True(c.Transform.Position.Z > 19f);
        Assert.Equal(behind, c.Transform.Position.Z - camera.Position.Z, 1e-3f);
    }

    [Fact]
    public void TwentySecondsOfSteeringRunningLogNoErrorAndNoWarning()
    {
        var c = StartRun();
        Input.MousePress(new Vector2(540f, 600f));
        // The sine spans x from 140 to 940, and 400 steps of 0.07 rad give a little over four full
        // sweeps.
        for (var i = 0; i < 400; i++)
        {
            // Sweeps of the finger across the screen, then the keys, then both together.
            Input.MouseMoveTo(new Vector2(540f + (400f * MathF.Sin(i * 0.07f)), 600f + (i % 50)));
        }

        // Each key is held across an Idle(100) and let go before the next goes down, so the two
        // keys never overlap.
        Input.MouseRelease().KeyDown(Key.Left).Idle(100).KeyUp(Key.Left).KeyDown(Key.D).Idle(100).KeyUp(Key.D);
        Input.TouchPress(2, new Vector2(300f, 300f));
        for (var i = 0; i < 200; i++)
        {
            // The remainder makes the finger jump back: step 166 is at x 798, step 167 at 301.
            Input.TouchMoveTo(2, new Vector2(300f + (i * 3f % 500f), 300f));
        }

        Host.RunSeconds(20);

        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
        // Twenty seconds at 6.5 come to 130. The range 126.75 to 130.325 allows half a second of
        // lost running but almost no gain, so steering must not change the forward speed.
        Assert.InRange(c.Transform.Position.Z, 6.5f * 19.5f, 6.5f * 20.05f);
        Assert.InRange(c.Transform.Position.X, c.m_fMinLimit, c.m_fMaxLimit);
        Assert.Equal(c.Transform.Position.Z / PlayScene.RunLength, c.m_progress!.playerProgress!.FillAmount, 0.01f);
    }
}
