/*
 * Runs a level until the character has its finish target and compares the key light's direction
 * before and two seconds after, when FinishLight must be turning it.
 */
using Weatherproof.Content.World;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Tests.World;

/// <summary>The key light lights what the camera sees: the runner's back while running, its face in the finish shot.</summary>
public class FinishLightTests : RunTest
{
    [Fact]
    public void TheKeyLightTurnsToTheRunnersFaceOnceItReachesTheFinish()
    {
        var character = StartRun();
        var light = Host.GetSystem<RenderWorld>().KeyLight!;

        Assert.True(Host.RunUntil(() => character.m_target is not null, 60 * 60), "The runner never reached the finish.");
        // The run goes towards positive z, so light travelling that way falls on the back; a
        // negative z later means it meets the face.
        Assert.True(light.Transform.Forward.Z > 0.3f, $"while running the light should fall from behind the runner ({light.Transform.Forward})");
        var finishLight = character.m_target!.GetComponent<FinishLight>()!;

        Host.RunSeconds(2);

        Assert.True(finishLight.IsTurning);
        Assert.True(light.Transform.Forward.Z < -0.3f, $"in the finish shot the light should fall on the runner's face ({light.Transform.Forward})");
        Assert.True(light.Transform.Forward.Y < -0.5f, "the light should still come from above");
    }
}
