using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Game;

namespace Weatherproof.Tests;

/// <summary>
/// Base of tests of the running level: the real play scene, driven through the scripted input. Frames last
/// <see cref="FrameSeconds"/> (one physics step unless a test asks for another length), so a timeline reads step by step.
/// </summary>
public abstract class RunTest : GameTest
{
    /// <summary>Where taps that start the run go: the middle of the 1080 × 1920 game view.</summary>
    protected static readonly Vector2 Middle = new(540f, 960f);

    /// <param name="isOpenRoad">The levels are the <see cref="OpenRoad"/>, so a test lays out its own world; false plays the real levels.</param>
    protected RunTest(double frameSeconds = 0.02, bool isOpenRoad = true)
    {
        FrameSeconds = frameSeconds;
        IsOpenRoad = isOpenRoad;
        StartHost(frameSeconds: frameSeconds);
    }

    protected double FrameSeconds { get; private set; }

    protected CharacterControl Character => GameScene.instance!.m_character!;

    /// <summary>Replaces the host with one whose frames last <paramref name="frameSeconds"/>.</summary>
    protected void UseFrameSeconds(double frameSeconds)
    {
        FrameSeconds = frameSeconds;
        StartHost(frameSeconds: frameSeconds);
    }

    /// <summary>The game started and the start control tapped: the character runs, no gesture has been read yet.</summary>
    protected CharacterControl StartRun()
    {
        StartGame();
        Input.MouseClick(Middle);
        Assert.True(Host.RunUntil(() => Character.m_bIsMoveForward, 10), "The run did not start.");
        return Character;
    }
}
