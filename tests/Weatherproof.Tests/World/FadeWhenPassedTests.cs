using Weatherproof.Content.World;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.World;

/// <summary>A gate turns faint once the runner is through, so the camera behind sees the runner, and the gate still works as before.</summary>
public class FadeWhenPassedTests : RunTest
{
    [Fact]
    public void TheDoorLeftStandingTurnsFaintOnlyOnceTheRunnerIsThrough()
    {
        var character = StartRun();
        var gateZ = character.Transform.Position.Z + 8f;
        var gate = SelectDoorBuilder.Build(Host, Host.CreateObject("Gates").Transform, gateZ, ClothingType.Rain);
        Host.RunFrame();
        var standing = gate.doors.Single(d => d.ActiveSelf && d != gate.doors[(int)gate.leftType - 1]);
        var renderers = new List<MeshRenderer>();
        standing.GetComponentsInChildren(renderers);
        var solid = renderers.Where(r => !r.SharedMaterial.IsTransparent).ToList();
        Assert.NotEmpty(solid);
        var colours = renderers.ToDictionary(r => r, r => r.SharedMaterial.Color);

        Assert.True(Host.RunUntil(() => character.Transform.Position.Z > gateZ - 1f, 200));
        Assert.All(solid, r => Assert.False(r.SharedMaterial.IsTransparent, $"{r.Name} faded before the runner reached the gate"));
        Assert.False(gate.GetComponent<FadeWhenPassed>()!.IsFaded);

        Host.RunSeconds(0.5);

        // The runner on the centre line takes the left door, as the rule says; the right one stays, drawn faint.
        Assert.True(gate.m_bIsUsed);
        Assert.True(standing.ActiveInHierarchy);
        Assert.All(renderers, r =>
        {
            Assert.True(r.SharedMaterial.IsTransparent, $"{r.Name} is still solid");
            Assert.InRange(r.SharedMaterial.Color.A, 0.01f, colours[r].A * 0.3f);
        });
    }
}
