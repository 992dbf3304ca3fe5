/*
 * Drives the pause of a running level through scripted input and reads the result from the engine
 * clock, the panel's active state, the character's position and the log. The tests that need a
 * pause call StartRun first, then hand a named source to PauseBy, which queues the input and runs
 * two frames. Names that PauseBy does not handle itself go on to PanelDriver.Queue, which turns
 * them into a key or pad press. The waits in frames matter, because queued input has no effect
 * until the host runs.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Input;
using Weatherproof.Game;
using Weatherproof.UI;
using Weatherproof.World;

namespace Weatherproof.Tests.UI;

/// <summary>The pause: its sources, what it holds still, what ends it, and when there is nothing to pause.</summary>
public class PauseTests : RunTest
{
    /// <summary>
    /// Looked up through the current manager on each use, so after a reload it gives the new
    /// scene's panel.
    /// </summary>
    private PauseUI Pause => GameManager.instance!.pauseUI!;

    /// <summary>
    /// "focus" and "gear" have their own branches in PauseBy; a name added here without one must be
    /// known to PanelDriver.Queue or be a Key member, or parsing it throws.
    /// </summary>
    public static TheoryData<string> Sources => ["Esc", "P", "focus", "Start", "gear"];

    /// <summary>
    /// "B" is the pad's button, because Queue matches it before trying key names, while "P" falls
    /// through to the keyboard.
    /// </summary>
    public static TheoryData<string> Resumes => ["button", "Esc", "P", "Start", "B"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void EachSourcePausesTheRunAndNothingReachesItUntilItResumes(string source)
    {
        var character = StartRun();
        Host.RunFrames(10);

        PauseBy(source);
        Assert.True(Host.Clock.IsPaused);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.True(Pause.SceneObject.ActiveSelf);

        // Held still: no time, no steps, no steering from a held key or a drag over the panel.
        var at = character.Transform.Position;
        // Position and time are later compared without tolerance, so a single step taken during
        // the pause fails the test.
        var time = Host.Clock.Time;
        Input.KeyDown(Key.Right).Idle(30).KeyUp(Key.Right);
        Input.MouseDrag(Middle, Middle + new Vector2(300f, 0f), Middle + new Vector2(500f, 0f));
        // Forty frames outlast the 30 for which the key is held and leave the rest for the drag.
        Host.RunFrames(40);
        Assert.Equal(at, character.Transform.Position);
        Assert.Equal(time, Host.Clock.Time);

        if (source == "gear")
        {
            // The settings opened over the pause; closing them leaves the pause panel.
            Assert.True(GameManager.instance!.settingsUI!.SceneObject.ActiveSelf);
            // This Esc must be used up by the settings on top; if it also reached the pause, the
            // clock would be running again.
            PanelDriver.Key(Host, Input, Key.Escape);
            Assert.False(GameManager.instance.settingsUI.SceneObject.ActiveSelf);
            Assert.True(Host.Clock.IsPaused);
        }

        // The "focus" source left the window without focus, so it is given back before the click.
        Input.Focus(true);
        Host.RunFrames(1);
        PanelDriver.Click(Host, Input, PauseBuilder.PanelName + "/" + PauseBuilder.ResumeButtonName);
        Assert.False(Host.Clock.IsPaused);
        Assert.False(Pause.SceneObject.ActiveSelf);
        Host.RunFrames(10);
        // The run goes toward larger Z, so a gain over the held position shows that movement has
        // resumed.
        Assert.True(character.Transform.Position.Z > at.Z);
    }

    [Theory]
    [MemberData(nameof(Resumes))]
    public void ThePausePanelResumesByItsButtonOrTheKeys(string how)
    {
        StartRun();
        PauseBy("P");

        if (how == "button")
        {
            PanelDriver.Click(Host, Input, PauseBuilder.PanelName + "/" + PauseBuilder.ResumeButtonName);
        }
        else
        {
            // Here "Esc" is an ordinary key tap, unlike the one within a frame that PauseBy sends.
            PanelDriver.Queue(Input, how);
            Host.RunFrames(2);
        }

        Assert.False(Host.Clock.IsPaused);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void BeforeTheRunEscOpensTheSettingsWithoutAPauseAndPDoesNothing()
    {
        StartGame();
        PanelDriver.Key(Host, Input, Key.P);
        Assert.False(Host.Clock.IsPaused);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.True(GameManager.instance!.settingsUI!.SceneObject.ActiveSelf);
        Assert.False(Host.Clock.IsPaused);
        Assert.False(Pause.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("finish")]
    [InlineData("result")]
    public void NoSourcePausesAtTheFinishOrOnAResult(string moment)
    {
        StartRun();
        if (moment == "finish")
        {
            var finish = GameScene.instance!.GetComponentInChildren<Target>()!.Transform.Position;
            var body = Character.m_rigidbody!;
            // Places the body half a unit short of the finish in Z, keeping X and Y, so the run
            // itself covers the rest and sets m_target.
            body.MovePosition(new Vector3(body.Position.X, body.Position.Y, finish.Z - 0.5f));
            Assert.True(Host.RunUntil(() => Character.m_target is not null, 50), "The finish was not reached.");
        }
        else
        {
            GameManager.instance!.ShowResult(false);
        }

        foreach (var source in new[] { "P", "Start", "focus" })
        {
            PauseBy(source);
            Assert.False(Host.Clock.IsPaused);
            Assert.False(Pause.SceneObject.ActiveSelf);
            // Gives the focus back after each round, so that no source is tried on an unfocused
            // window.
            Input.Focus(true);
            Host.RunFrames(1);
        }
    }

    [Fact]
    public void RetryFromThePauseStartsTheLevelAgainUnpaused()
    {
        StartRun();
        var manager = GameManager.instance!;
        PauseBy("Esc");

        PanelDriver.Click(Host, Input, PauseBuilder.PanelName + "/" + PauseBuilder.RetryButtonName);
        // The old manager may still be there for a frame or so, hence the wait for a different
        // living instance whose userInput is already set.
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true } next && !ReferenceEquals(next, manager) && next.userInput is not null, 10));

        Assert.False(Host.Clock.IsPaused);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal(GamePhase.Prepare, GameManager.instance!.gp);
    }

    [Fact]
    public void LosingTheFocusPausesOnceAndRegainingItDoesNotResume()
    {
        StartRun();
        // The five idle frames after the focus returns give a wrong resume time to show before the
        // clock is checked.
        Input.Focus(false).Idle(5).Focus(true).Idle(5);
        Host.RunFrames(12);

        Assert.True(Host.Clock.IsPaused);
        Assert.Single(Lines(Weatherproof.Engine.Core.LogLevel.Info), l => l.StartsWith("PauseUI: paused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asserts nothing about the outcome, since it also serves the test in which no source may
    /// pause.
    /// </summary>
    private void PauseBy(string source)
    {
        switch (source)
        {
            case "focus":
                Input.Focus(false);
                break;
            case "gear":
                Input.MouseClick(PanelDriver.ScreenCentre(Host, SettingsBuilder.GearName));
                break;
            default:
                // Esc as a tap shorter than a frame, as a quick key press arrives.
                PanelDriver.Queue(Input, source == "Esc" ? "Esc within a frame" : source);
                break;
        }

        Host.RunFrames(2);
    }
}
