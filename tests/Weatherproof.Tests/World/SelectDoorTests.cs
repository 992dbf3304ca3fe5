/*
 * Runs selection gates from SelectDoorBuilder under a shared level object and checks which doors
 * they show and what passing them does to a character. The first tests look at the gate alone: its
 * arches, then the weathers drawn over many gates. The others place a DressRig before a gate and
 * move its body, with Walk or by direct moves, while the host runs frames. They then read the
 * gate's used flag, its doors and what the character wears.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Tests.Character;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>Selection gates: two doors of two different weathers, the left lane tested first, one use per gate.</summary>
public class SelectDoorTests : GameTest
{
    private const float GateZ = 6f;

    private readonly Transform _level;

    public SelectDoorTests()
    {
        _level = Host.CreateObject("Level").Transform;
    }

    [Fact]
    public void TheGateHasThreeWeatherArchesEachWithItsPicture()
    {
        var gate = SelectDoorBuilder.Build(Host, _level, GateZ);

        // This order carries the other tests: the door of a weather is found at its ClothingType
        // value minus one.
        Assert.Equal(["SunDoor", "RainDoor", "SnowDoor"], gate.doors.Select(d => d.Name));
        string[] icons = ["sun", "rain-cloud", "snowflake"];
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(gate.Transform, gate.doors[i].Transform.Parent);
            var renderers = new List<MeshRenderer>();
            gate.doors[i].GetComponentsInChildren(renderers, includeInactive: true);
            Assert.Contains(renderers, r => r.SharedMaterial.TextureName == icons[i]);
        }

        Assert.Equal(Layers.CharacterMask, gate.playerLayer);
    }

    [Theory]
    [InlineData(ClothingType.None)]
    [InlineData(ClothingType.Sunny)]
    [InlineData(ClothingType.Rain)]
    [InlineData(ClothingType.Snow)]
    public void TheTwoDoorsAlwaysShowTwoDifferentWeathersAndTheThirdStaysHidden(ClothingType assign)
    {
        // Counts how often each ordered pair of left and right weather is drawn, so sun on the
        // left with rain on the right differs from the reverse.
        var pairs = new Dictionary<(ClothingType, ClothingType), int>();
        const int gateCount = 300;
        var gates = new List<SelectDoor>();
        for (var i = 0; i < gateCount; i++)
        {
            gates.Add(SelectDoorBuilder.Build(Host, _level, GateZ + (i * 10f), assign));
        }

        // The gates are read only after a frame has run, when their weathers are drawn and their
        // doors placed.
        Host.RunFrame();

        foreach (var gate in gates)
        {
            Assert.NotEqual(gate.leftType, gate.rightType);
            Assert.NotEqual(ClothingType.None, gate.leftType);
            Assert.NotEqual(ClothingType.None, gate.rightType);
            if (assign != ClothingType.None)
            {
                Assert.True(gate.leftType == assign || gate.rightType == assign);
            }

            for (var w = 0; w < 3; w++)
            {
                // Door 0 belongs to weather 1, because value 0 is None and has no door.
                var type = (ClothingType)(w + 1);
                Assert.Equal(type == gate.leftType || type == gate.rightType, gate.doors[w].ActiveSelf);
            }

            Assert.Equal(new Vector3(-1.5f, 0f, 0f), gate.doors[(int)gate.leftType - 1].Transform.LocalPosition);
            Assert.Equal(new Vector3(1.5f, 0f, 0f), gate.doors[(int)gate.rightType - 1].Transform.LocalPosition);
            pairs[(gate.leftType, gate.rightType)] = pairs.GetValueOrDefault((gate.leftType, gate.rightType)) + 1;
        }

        // Every ordered pair the rule allows turns up about equally often: six pairs, or four with an assigned weather.
        var expected = assign == ClothingType.None ? 6 : 4;
        Assert.Equal(expected, pairs.Count);
        // With six pairs about 50 gates fall on each, and 30 to 70 pass. With four pairs it is
        // about 75, and 45 to 105 pass.
        Assert.All(pairs.Values, n => Assert.InRange(n, (gateCount / expected) * 0.6, (gateCount / expected) * 1.4));
    }

    [Theory]
    // character x | lane taken (a character across both lanes takes the left)
    [InlineData(-1.5f, true)]
    [InlineData(1.5f, false)]
    [InlineData(0f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]
    public void RunningThroughADoorPutsOnAPieceOfItsWeatherAndHidesOnlyThatDoor(float x, bool isLeft)
    {
        var gate = SelectDoorBuilder.Build(Host, _level, GateZ);
        var rig = DressRig.Create(Host, new Vector3(x, 0f, GateZ - 2f));
        // Both weathers are noted before the walk, so the checks afterwards compare with what the
        // gate offered while unused.
        var (taken, other) = isLeft ? (gate.leftType, gate.rightType) : (gate.rightType, gate.leftType);

        Walk(rig, GateZ);

        Assert.True(gate.m_bIsUsed);
        // Exactly one slot is filled, so a character at x 0, in front of both doors, doesn't get a
        // piece from each.
        Assert.Single(rig.Character.m_ctAllDress, t => t != ClothingType.None);
        Assert.Contains(taken, rig.Character.m_ctAllDress);
        Assert.False(gate.doors[(int)taken - 1].ActiveSelf);
        Assert.True(gate.doors[(int)other - 1].ActiveSelf);
        Assert.Equal(3f, rig.Character.m_fCurrentHealth);
    }

    [Fact]
    public void AGatePassedOnceDoesNothingMore()
    {
        var gate = SelectDoorBuilder.Build(Host, _level, GateZ);
        var rig = DressRig.Create(Host, new Vector3(-1.5f, 0f, GateZ - 2f));
        Walk(rig, GateZ);
        var worn = rig.WornCodes();

        // The body crosses into the other lane and back while still at the gate, so a gate that
        // could fire twice would dress it again or hide the right door.
        rig.Character.m_rigidbody!.MovePosition(new Vector3(1.5f, 0f, GateZ));
        Host.RunSeconds(0.5);
        rig.Character.m_rigidbody.MovePosition(new Vector3(-1.5f, 0f, GateZ));
        Host.RunSeconds(0.5);

        Assert.Equal(worn, rig.WornCodes());
        Assert.Equal(3f, rig.Character.m_fCurrentHealth);
        Assert.True(gate.doors[(int)gate.rightType - 1].ActiveSelf);
    }

    [Fact]
    public void AGateOutOfReachWaits()
    {
        var gate = SelectDoorBuilder.Build(Host, _level, GateZ);
        // The character stands 1.5 units before the gate for half a second, which must be too far
        // to set it off.
        var rig = DressRig.Create(Host, new Vector3(0f, 0f, GateZ - 1.5f));

        Host.RunSeconds(0.5);

        Assert.False(gate.m_bIsUsed);
        Assert.Equal("----", rig.WornCodes());
    }

    /// <summary>
    /// Moves the body at most 0.2 units a frame, so the gate meets it on the way instead of after
    /// one jump. The cap at z makes the loop end exactly there, and the last frame lets the gate
    /// respond to the final position.
    /// </summary>
    private void Walk(DressRig rig, float z)
    {
        var body = rig.Character.m_rigidbody!;
        var at = body.Position;
        while (at.Z < z)
        {
            at.Z = MathF.Min(at.Z + 0.2f, z);
            body.MovePosition(at);
            Host.RunFrame();
        }

        Host.RunFrame();
    }
}
