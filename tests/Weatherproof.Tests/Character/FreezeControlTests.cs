/*
 * Checks how a character frosts over and how an ice block grows around it. The constructor builds
 * a body with two materials, two clothes, an ice object and a bystander that shares the body's
 * skin material. Tests call Freeze with a ratio, advance the host's time, then read the "_Frozen"
 * value of the four character materials and the state and scale of the ice. Time matters
 * throughout, as frost and ice change over several frames after the call.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Tests.Character;

public class FreezeControlTests : GameTest
{
    private readonly FreezeControl _freeze;
    private readonly MeshRenderer _body;
    private readonly MeshRenderer[] _clothes;
    private readonly MeshRenderer _bystander;
    private readonly SceneObject _ice;

    public FreezeControlTests()
    {
        // The body's skin material is shared with a bystander, as imported materials are: frost must stay on the character.
        var skin = new Material("Skin");
        var face = new Material("Face");
        var character = Host.CreateObject("Character");
        // Two material slots on one renderer show whether the frost reaches past the first.
        _body = Host.CreateObject("Body", character.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterials.SetAll(skin, face));
        _clothes = new[]
        {
            Host.CreateObject("Hat", character.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Hat")),
            Host.CreateObject("Coat", character.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Coat")),
        };
        _bystander = Host.CreateObject("Bystander").AddComponent<MeshRenderer>(r => r.SharedMaterial = skin);
        _ice = Host.CreateObject("Ice", character.Transform);
        _freeze = character.AddComponent<FreezeControl>(f =>
        {
            f.freezeIce = _ice;
            f.bodyRenderer = _body;
            f.singleRenders = _clothes;
        });
        Host.RunFrame();
    }

    [Fact]
    public void TheIceBlockIsPutAwayBeforeTheFirstFrame() => Assert.False(_ice.ActiveSelf);

    /// <summary>
    /// The frost target is half the ratio: 0.999 gives 0.4995. The ice needs the full ratio of 1,
    /// so 0.999 frosts the character almost as much but raises no block.
    /// </summary>
    [Theory]
    //          ratio,  frost,   ice block raised
    [InlineData(1f, 0.5f, true)]
    [InlineData(0.5f, 0.25f, false)]
    [InlineData(0.999f, 0.4995f, false)]
    [InlineData(1f / 3f, 1f / 6f, false)]
    [InlineData(0f, 0f, false)]
    public void FrostReachesHalfTheRatioWithinHalfASecond(float ratio, float frost, bool ice)
    {
        _freeze.Freeze(ratio);
        Host.RunSeconds(0.5);

        foreach (var value in FrostValues())
        {
            Assert.Equal(frost, value, 5);
        }

        Assert.Equal(ice, _ice.ActiveSelf);
        // The bystander still uses the shared skin material, so a frost value written there
        // instead of to the body's own copy would show here.
        Assert.Equal(0f, _bystander.SharedMaterial.GetFloat("_Frozen"));
    }

    [Fact]
    public void FrostMovesLinearlyFromWhereItIs()
    {
        _freeze.Freeze(1f);
        Host.RunSeconds(1);

        // The frost has settled at 0.5 and now heads for 0.25 over half a second. After 0.25
        // seconds a straight line gives 0.375, the middle of the range below.
        _freeze.Freeze(0.5f);
        Host.RunSeconds(0.25);
        // Half-way, give or take the frame written at the call itself.
        Assert.InRange(FrostValues()[0], 0.36f, 0.38f);

        Host.RunSeconds(0.25);
        Assert.All(FrostValues(), v => Assert.Equal(0.25f, v, 5));
    }

    [Fact]
    public void TheIceBlockGrowsUpAroundTheCharacterAfterAShortDelay()
    {
        _freeze.Freeze(1f);
        Assert.True(_ice.ActiveSelf);
        // The flat starting scale is set within the call, before a frame runs, so the block is not
        // seen at full height first.
        Assert.Equal(new Vector3(0.4f, 0.01f, 0.4f), _ice.Transform.LocalScale);

        // The three waits add up to 0.28, 0.83 and 1.33 seconds: still flat in the delay, partly
        // grown, then exactly at full height.
        Host.RunSeconds(0.28);
        Assert.Equal(0.01f, _ice.Transform.LocalScale.Y, 5);

        Host.RunSeconds(0.55);
        Assert.InRange(_ice.Transform.LocalScale.Y, 0.3f, 0.85f);

        Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(0.4f, 0.9f, 0.4f), _ice.Transform.LocalScale);
    }

    [Fact]
    public void ThawingLeavesTheIceBlockStanding()
    {
        _freeze.Freeze(1f);
        // Long enough for the ice to finish growing, so its height below tells whether the thaw
        // changed it.
        Host.RunSeconds(1.5);

        _freeze.Freeze(0f);
        Host.RunSeconds(0.5);

        Assert.All(FrostValues(), v => Assert.Equal(0f, v));
        Assert.True(_ice.ActiveSelf);
        Assert.Equal(0.9f, _ice.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void TheLaterOfTwoOverlappingFreezesWritesLastAndWins()
    {
        _freeze.Freeze(1f);
        // The first freeze is only a fifth of the way through its half second, so both changes run
        // side by side from here.
        Host.RunSeconds(0.1);

        _freeze.Freeze(0f);
        var afterSecond = new List<float>();
        Host.AfterFrame += () => afterSecond.Add(FrostValues()[0]);
        // This outlasts both changes, so the last sample would also show the first one finishing
        // late and putting its frost back.
        Host.RunSeconds(0.6);

        // From the moment the thaw began, the value only falls, and it ends at none.
        for (var i = 1; i < afterSecond.Count; i++)
        {
            Assert.True(afterSecond[i] <= afterSecond[i - 1], $"frost rose at frame {i}: {afterSecond[i - 1]} to {afterSecond[i]}");
        }

        Assert.Equal(0f, afterSecond[^1]);
    }

    /// <summary>
    /// The values are read from the renderers' own materials, not the shared ones. Index 0 is the
    /// body's first slot, which the timing tests use as their sample.
    /// </summary>
    private float[] FrostValues() =>
    [
        _body.Materials[0].GetFloat("_Frozen"),
        _body.Materials[1].GetFloat("_Frozen"),
        _clothes[0].Material.GetFloat("_Frozen"),
        _clothes[1].Material.GetFloat("_Frozen"),
    ];
}
