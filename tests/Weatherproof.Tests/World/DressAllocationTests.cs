using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Game;
using Weatherproof.Tests.Character;

namespace Weatherproof.Tests.World;

/// <summary>Waiting pieces and gates query the physics every frame of a level, and the character runs its rules there, so none of it may make garbage.</summary>
public class DressAllocationTests : GameTest
{
    [Fact]
    public void WaitingPiecesGatesAndARunningCharacterAllocateNothingPerFrame()
    {
        ClothingTemplates.Register(Host);
        var rig = DressRig.Create(Host, new Vector3(0f, 0f, -20f));
        var level = Host.CreateObject("Level").Transform;
        Host.Build(() =>
        {
            var manager = ClothingRowBuilder.BuildManager(Host, level);
            for (var i = 0; i < 20; i++)
            {
                ClothingRowBuilder.BuildRow(Host, manager.Transform, 10f + (i * 6f), ClothingType.Rain, pieces: 3, isAutoRandom: true);
                SelectDoorBuilder.Build(Host, level, 13f + (i * 6f));
            }
        });
        Host.RunFrames(30);
        rig.Character.m_bIsMoveForward = true;
        Host.RunFrames(5);

        // One window only: a second would take the character past the point the check below holds it to.
        var allocated = Allocations.Measure(() => Host.RunFrames(30), windows: 1);

        Assert.True(rig.Character.Transform.Position.Z < 8f, "the character reached the pieces during the measurement");
        Assert.Equal(0, allocated);
    }
}
