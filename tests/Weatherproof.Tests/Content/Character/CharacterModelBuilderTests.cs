/*
 * Checks the character that CharacterModelBuilder assembles: bones, wardrobe, body materials,
 * frost, sweat and steam effects, foot points and health bar. xUnit makes a new instance of the
 * class for each test case, so the constructor's character is fresh and tests may dress, freeze or
 * hide it freely. Most tests read the parts that CharacterModel exposes, and some drive them and
 * run the host forward before looking again. Wardrobe pieces can hang from several bones, so
 * clothing tests gather them through WornRenderers and place them with IsUnder.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.Content.Character;

public class CharacterModelBuilderTests : GameTest
{
    /// <summary>
    /// ClothingPart.None is left out because GetWardrobe throws for it. Four slots by four looks
    /// give the 16 entries that the lookup test counts.
    /// </summary>
    private static readonly ClothingPart[] Slots = { ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes };
    /// <summary>
    /// ClothingType.None is a real look here, the default one that a new character wears, so it has
    /// models and renderers like the others.
    /// </summary>
    private static readonly ClothingType[] Looks = { ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow };

    private readonly CharacterModel _model;

    public CharacterModelBuilderTests()
    {
        // Built without a parent, then given one frame, so the tests see a character that the host
        // has already processed once.
        _model = CharacterModelBuilder.Build(Host);
        Host.RunFrame();
    }

    /// <summary>
    /// Static because MemberData reads it without an instance. Crossing the two arrays yields 16
    /// rows, from Headwear with None to Shoes with Snow.
    /// </summary>
    public static TheoryData<ClothingPart, ClothingType> Wardrobe()
    {
        var data = new TheoryData<ClothingPart, ClothingType>();
        foreach (var part in Slots)
        {
            foreach (var type in Looks)
            {
                data.Add(part, type);
            }
        }

        return data;
    }

    [Fact]
    public void TheRootIsTheTaggedCharacterWithItsBodyAndColliderOnTheCharacterLayer()
    {
        var root = _model.Root;
        Assert.Equal(Tag.Character, root.Tag);
        Assert.Equal(CharacterModelBuilder.CharacterLayer, root.Layer);
        Assert.Same(_model.Rigidbody, root.GetComponent<Rigidbody>());
        Assert.Same(_model.Collider, root.GetComponent<CapsuleCollider>());
        Assert.False(_model.Collider.IsTrigger);

        // The capsule stands on the ground and reaches the top of the head.
        var bounds = _model.Collider.WorldBounds;
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        Assert.InRange(bounds.Max.Y, 1.95f, 2.1f);
    }

    [Fact]
    public void TheAnimatorAndTheFootstepRelaySitOnTheSameObject()
    {
        Assert.Same(_model.Root, _model.Animator.SceneObject);
        Assert.Same(_model.Root, _model.AnimationEvent.SceneObject);
        Assert.Same(CharacterAnimations.Controller, _model.Animator.Controller);
        Assert.Equal(CharacterAnimations.IdleState, _model.Animator.CurrentStateName);
    }

    [Fact]
    public void EveryBoneTheControllerMovesIsBound()
    {
        // Each bone name has to exist on both sides: in the controller, where a negative index
        // fails and the bone's name is the message, and in the model, where it must lead up to
        // this character's root.
        foreach (var bone in CharacterBones.All)
        {
            Assert.True(CharacterAnimations.Controller.FindBone(bone) >= 0, bone);
            Assert.Same(_model.Root.Transform, _model.Bones[bone].Root);
        }

        // The log covers everything since the host started, so a binding complaint from the build
        // or from the first frame fails the test too.
        Assert.False(Host.Log.Contains("has no bone"));
    }

    [Theory]
    [MemberData(nameof(Wardrobe))]
    public void EverySlotAndWeatherHasAModelUnderItsBoneShownOnlyForTheDefaultLook(ClothingPart part, ClothingType type)
    {
        var model = _model.GetWardrobe(part, type);
        // Trousers and shoes both fall to the default arm. A shoe model's own object therefore
        // hangs from the hips, while its visible pieces sit under the leg bones and are reached
        // through the model's links.
        var bone = part switch
        {
            ClothingPart.Headwear => CharacterBones.Head,
            ClothingPart.Coat => CharacterBones.Torso,
            _ => CharacterBones.Hips,
        };

        // The name is joined from the enum members, for example Coat_Rain, so renaming a member
        // changes the object name expected here.
        Assert.Equal(part + "_" + type, model.Name);
        Assert.Same(_model.Bones[bone], model.Transform.Parent);
        Assert.Equal(type == ClothingType.None, model.ActiveSelf);
        var pieces = WornRenderers(part, type);
        Assert.NotEmpty(pieces);
        // ActiveSelf tells only about the model's own object. Pieces on other bones are not its
        // children, so each renderer is checked for really being shown.
        Assert.All(pieces, r => Assert.Equal(type == ClothingType.None, r.IsActiveAndEnabled));
    }

    [Fact]
    public void ShowingAModelShowsItsPiecesOnOtherBonesAndHidingItHidesThem()
    {
        // The two looks are switched separately, the default off and the rain coat on, because the
        // test calls the models directly and nothing here swaps them as a pair.
        _model.GetWardrobe(ClothingPart.Coat, ClothingType.None).SetActive(false);
        _model.GetWardrobe(ClothingPart.Coat, ClothingType.Rain).SetActive(true);

        // The coat's object hangs from the torso, so its sleeves come into this list through the
        // linked holders on the arms. The count of two is for both arms together.
        var sleeves = WornRenderers(ClothingPart.Coat, ClothingType.Rain).Where(r => IsUnder(r.Transform, _model.Bones[CharacterBones.ArmL]) || IsUnder(r.Transform, _model.Bones[CharacterBones.ArmR])).ToList();
        Assert.Equal(2, sleeves.Count);
        Assert.All(WornRenderers(ClothingPart.Coat, ClothingType.Rain), r => Assert.True(r.IsActiveAndEnabled, r.SceneObject.Name));
        Assert.All(WornRenderers(ClothingPart.Coat, ClothingType.None), r => Assert.False(r.IsActiveAndEnabled, r.SceneObject.Name));

        // Hiding the whole character and showing it again keeps exactly the worn pieces.
        _model.Root.SetActive(false);
        _model.Root.SetActive(true);
        Assert.All(WornRenderers(ClothingPart.Coat, ClothingType.Rain), r => Assert.True(r.IsActiveAndEnabled, r.SceneObject.Name));
        Assert.All(WornRenderers(ClothingPart.Coat, ClothingType.None), r => Assert.False(r.IsActiveAndEnabled, r.SceneObject.Name));
    }

    [Fact]
    public void ShoesAndTrouserLegsFollowTheLegsAndSleevesTheArms()
    {
        foreach (var type in Looks)
        {
            // Every shoe piece must be on a leg, hence All. Coats and trousers need only one piece
            // on each limb, hence Contains, since their other pieces may stay on the torso or
            // hips.
            Assert.All(WornRenderers(ClothingPart.Shoes, type), r => Assert.True(IsUnder(r.Transform, _model.Bones[CharacterBones.LegL]) || IsUnder(r.Transform, _model.Bones[CharacterBones.LegR]), r.SceneObject.Name));
            var coat = WornRenderers(ClothingPart.Coat, type);
            Assert.Contains(coat, r => IsUnder(r.Transform, _model.Bones[CharacterBones.ArmL]));
            Assert.Contains(coat, r => IsUnder(r.Transform, _model.Bones[CharacterBones.ArmR]));
            var trousers = WornRenderers(ClothingPart.Trousers, type);
            Assert.Contains(trousers, r => IsUnder(r.Transform, _model.Bones[CharacterBones.LegL]));
            Assert.Contains(trousers, r => IsUnder(r.Transform, _model.Bones[CharacterBones.LegR]));
        }
    }

    [Fact]
    public void AWardrobeLookupOutsideTheSlotsIsRefusedByName()
    {
        // The message has to name the refused slot, so a failed lookup can be understood from the
        // exception alone.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _model.GetWardrobe(ClothingPart.None, ClothingType.Rain));
        Assert.Contains("None", error.Message);
        Assert.Equal(16, _model.Wardrobe.Count);
    }

    [Fact]
    public void TheBodyHasTwoFrostableMaterialsAndStartsOnTheNormalOne()
    {
        var slots = _model.BodyRenderer.SharedMaterials;
        Assert.True(slots.Count >= 2);
        Assert.All(slots, m => Assert.True(m.HasProperty(Material.FrozenId), m.Name));
        // Slot 0 is where the normal material belongs. The freeze control must hold this very
        // renderer, or frost would be applied to something other than the visible body.
        Assert.Same(_model.NormalMaterial, slots[0]);
        Assert.Same(_model.BodyRenderer, _model.FreezeControl.bodyRenderer);
    }

    [Fact]
    public void TheFourBodyMaterialsAreDistinctAndFrostable()
    {
        Material[] variants = [_model.NormalMaterial, _model.HideCoatMaterial, _model.HidePantsMaterial, _model.HideCoatPant];
        Assert.Equal(4, variants.Distinct().Count());
        Assert.All(variants, m => Assert.True(m.HasProperty(Material.FrozenId), m.Name));
        Assert.False(_model.NormalMaterial.IsTransparent);
        // The range skips the normal material at index 0, so the three hiding variants must have
        // alpha 0 while the normal one is opaque.
        Assert.All(variants[1..], m => Assert.Equal(0f, m.Color.A));
    }

    [Fact]
    public void FrostReachesTheBodyAndEveryPieceButTheFace()
    {
        var all = new List<MeshRenderer>();
        _model.Root.GetComponentsInChildren(all, includeInactive: true);
        var face = new[] { "EyeL", "EyeR", "ShineL", "ShineR", "Smile" };
        // The expected set is worked out from the hierarchy instead of listed: all renderers,
        // hidden looks included, minus the body, the five face pieces and the ice. The body is
        // left out because the freeze control holds it separately as bodyRenderer. Face pieces are
        // matched by object name, so renaming one makes it count as frostable here.
        var expected = all.Where(r => r != _model.BodyRenderer && !face.Contains(r.SceneObject.Name) && !IsUnder(r.Transform, _model.FreezeIce.Transform)).ToHashSet();

        // Compared as sets, so the order of SingleRenderers does not matter, but a newly added
        // piece that is missing from it fails.
        Assert.Equal(expected, _model.SingleRenderers.ToHashSet());
        Assert.Same(_model.SingleRenderers, _model.FreezeControl.singleRenders);

        _model.FreezeControl.Freeze(1f);
        // After 0.6 simulated seconds the frost must stand at 0.5 to five decimals, on the body's
        // materials and on the single pieces alike.
        Host.RunSeconds(0.6);
        Assert.All(_model.BodyRenderer.Materials, m => Assert.Equal(0.5f, m.GetFloat(Material.FrozenId), 5));
        Assert.All(_model.SingleRenderers, r => Assert.Equal(0.5f, r.Material.GetFloat(Material.FrozenId), 5));
        Assert.True(_model.FreezeIce.ActiveSelf);
    }

    [Fact]
    public void TheGrownIceBlockEnclosesTheStandingFigure()
    {
        // The ice starts inactive, so the search has to include inactive objects to find its
        // renderer.
        var block = _model.FreezeIce.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        Assert.True(block.SharedMaterial.IsTransparent);
        Assert.False(_model.FreezeIce.ActiveSelf);

        // The frost raises the block from (0.4, 0.01, 0.4) to (0.4, 0.9, 0.4); the block's corners then:
        _model.FreezeIce.Transform.LocalScale = new Vector3(0.4f, 0.9f, 0.4f);
        // The corners of a unit cube run from -0.5 to 0.5 in its own space, and TransformPoint
        // carries them through the scale of the ice object into the world.
        var low = block.Transform.TransformPoint(new Vector3(-0.5f, -0.5f, -0.5f));
        var high = block.Transform.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f));
        // The point 0.63 above the origin of the head bone is taken as the top of the figure.
        var head = _model.Bones[CharacterBones.Head].TransformPoint(new Vector3(0f, 0.63f, 0f));
        Assert.InRange(low.Y, -0.05f, 0.02f);
        Assert.True(high.Y > head.Y + 0.1f, $"Ice top {high.Y} over head {head.Y}");
        // With the parent scaled to 0.4, reaching 0.55 takes a half-width above 0.55 / 0.4 = 1.375
        // in the ice object's space, provided nothing higher up scales it.
        Assert.True(high.X > 0.55f && low.X < -0.55f && high.Z > 0.55f && low.Z < -0.55f, $"Ice from {low} to {high}");

        // Grown from a sliver on the ground, it stays on the ground.
        _model.FreezeIce.Transform.LocalScale = new Vector3(0.4f, 0.01f, 0.4f);
        // The centre of the block's bottom face must stay near height 0 at both scales. That holds
        // only if the block's base lies at the origin of the scaled object; a block centred there
        // would sink as it grew.
        Assert.InRange(block.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)).Y, -0.01f, 0.01f);
    }

    [Theory]
    //          status,                 light sweat, heavy sweat
    [InlineData(PlayerStatus.Normal, true, false)]
    [InlineData(PlayerStatus.Weak, false, true)]
    [InlineData(PlayerStatus.Health, false, false)]
    public void SweatIsDropsOverTheHeadAsTheHeatControlAsks(PlayerStatus status, bool light, bool heavy)
    {
        // Both effects must be off beforehand, so that whatever shows later comes from ShowSweat.
        Assert.False(_model.NormalSweatFx.ActiveSelf);
        Assert.False(_model.WeakSweatFx.ActiveSelf);

        _model.HotControl.ShowSweat(status);

        Assert.Equal(light, _model.NormalSweatFx.ActiveSelf);
        Assert.Equal(heavy, _model.WeakSweatFx.ActiveSelf);
        Assert.All(new[] { _model.NormalSweatFx, _model.WeakSweatFx }, fx => Assert.Equal(ParticleKind.Drop, fx.GetComponent<ParticleEmitter>()!.Kind));
        Assert.True(IsUnder(_model.NormalSweatFx.Transform, _model.Bones[CharacterBones.Head]));
        // The Health row shows neither effect, so there is no emitter to wait for. In the other
        // rows half a second gives the shown one time to release drops.
        if (light || heavy)
        {
            Host.RunSeconds(0.5);
            var shown = light ? _model.NormalSweatFx : _model.WeakSweatFx;
            Assert.True(shown.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        }
    }

    [Fact]
    public void TheHeatDeathSteamsAndTheHealthSparklesStartPutAway()
    {
        Assert.False(_model.DeathHotFx.ActiveSelf);
        Assert.False(_model.HealthFx.ActiveSelf);
        Assert.Same(_model.DeathHotFx, _model.HotControl.deathHotFx);
        Assert.Equal(ParticleKind.Sparkle, _model.HealthFx.GetComponent<ParticleEmitter>()!.Kind);

        // ShowHotDeath has to bring up the steam itself, whereas the sparkles are switched on
        // directly by the test.
        _model.HotControl.ShowHotDeath();
        _model.HealthFx.SetActive(true);
        Host.RunSeconds(0.5);

        Assert.True(_model.DeathHotFx.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.True(_model.HealthFx.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
    }

    [Fact]
    public void TheFootPointsSitAtTheSolesAndMoveWithTheLegs()
    {
        Assert.Same(_model.LeftFootPoint, _model.FootTail.leftFootPoint);
        Assert.Same(_model.RightFootPoint, _model.FootTail.rightFootPoint);
        Assert.InRange(_model.LeftFootPoint.Position.Y, -0.01f, 0.01f);
        Assert.InRange(_model.RightFootPoint.Position.Y, -0.01f, 0.01f);
        // The character's left is negative X, so swapped foot points fail here even though both
        // are at the right height.
        Assert.True(_model.LeftFootPoint.Position.X < 0f && _model.RightFootPoint.Position.X > 0f);
        // Nothing is animated in this test. Being under the leg bones is what makes the points
        // move with the legs.
        Assert.True(IsUnder(_model.LeftFootPoint, _model.Bones[CharacterBones.LegL]));
        Assert.True(IsUnder(_model.RightFootPoint, _model.Bones[CharacterBones.LegR]));
    }

    [Fact]
    public void TheCameraTargetAndTheHeadTopAreSteadyPointsOverTheFigure()
    {
        // Both points are direct children of the root and not of a bone, so an animated bone does
        // not carry them along.
        Assert.Same(_model.Root.Transform, _model.CameraLookAtTarget.Parent);
        Assert.Same(_model.Root.Transform, _model.HeadTop.Parent);
        Assert.InRange(_model.CameraLookAtTarget.Position.Y, 0.9f, 1.5f);
        Assert.InRange(_model.HeadTop.Position.Y, 1.95f, 2.2f);
    }

    [Fact]
    public void TheHealthBarFloatsOverTheHeadAndStartsHidden()
    {
        Assert.Same(_model.Root.Transform, _model.HealthBar.Transform.Parent);
        // What starts hidden is the bar's progress object; the state of the health bar's own
        // object is not checked.
        Assert.False(_model.HealthBar.m_objProgress.ActiveSelf);
        Assert.True(_model.HealthBar.Transform.Position.Y > _model.HeadTop.Position.Y);
    }

    [Fact]
    public void TwoCharactersShareNoObjectsAndNoMaterials()
    {
        var other = CharacterModelBuilder.Build(Host);
        Host.RunFrame();

        Assert.NotSame(_model.Root, other.Root);
        Assert.NotSame(_model.NormalMaterial, other.NormalMaterial);
        Assert.Empty(Renderers(_model).Intersect(Renderers(other)));
        var ours = Renderers(_model).SelectMany(r => r.SharedMaterials).ToHashSet();
        // Passing ours.Contains as the predicate means that no material of the second character
        // may be found among those of the first.
        Assert.DoesNotContain(Renderers(other).SelectMany(r => r.SharedMaterials), ours.Contains);

        // Dressing and frosting one leaves the other as it was.
        other.GetWardrobe(ClothingPart.Headwear, ClothingType.None).SetActive(false);
        other.GetWardrobe(ClothingPart.Headwear, ClothingType.Snow).SetActive(true);
        // Only the second character is changed, and the host runs as long as in the frost test, so
        // leaked frost would have had time to show on the first.
        other.FreezeControl.Freeze(1f);
        Host.RunSeconds(0.6);
        Assert.True(_model.GetWardrobe(ClothingPart.Headwear, ClothingType.None).ActiveSelf);
        Assert.False(_model.GetWardrobe(ClothingPart.Headwear, ClothingType.Snow).ActiveSelf);
        Assert.Equal(0f, _model.BodyRenderer.SharedMaterials[0].GetFloat(Material.FrozenId));
        Assert.False(_model.FreezeIce.ActiveSelf);
    }

    [Fact]
    public void TheCharacterCanBeBuiltUnderAParentAndDestroyedWithIt()
    {
        var level = Host.CreateObject("Level");
        // The parent is moved before the build. Ending at exactly (2, 0, 10) shows that the
        // character sits at its parent's origin with no offset of its own.
        level.Transform.Position = new Vector3(2f, 0f, 10f);
        var model = CharacterModelBuilder.Build(Host, level.Transform);
        Host.RunFrame();
        Assert.Same(level.Transform, model.Root.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 10f), model.Root.Transform.Position);

        Host.Destroy(level);
        // IsAlive is read only after a frame has followed Destroy. The rain coat is checked
        // because it is a hidden object deep in the hierarchy.
        Host.RunFrame();

        Assert.False(model.Root.IsAlive);
        Assert.False(model.GetWardrobe(ClothingPart.Coat, ClothingType.Rain).IsAlive);
    }

    /// <summary>
    /// Walks up the parents until it meets the ancestor or runs past the root. A transform counts
    /// as being under itself.
    /// </summary>
    private static bool IsUnder(Transform transform, Transform ancestor)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Includes inactive objects, so the looks not being worn are compared as well.
    /// </summary>
    private static List<MeshRenderer> Renderers(CharacterModel model)
    {
        var all = new List<MeshRenderer>();
        model.Root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>The renderers of a worn model: under its object, and under its linked holders on other bones.</summary>
    private List<MeshRenderer> WornRenderers(ClothingPart part, ClothingType type)
    {
        var model = _model.GetWardrobe(part, type);
        var found = new List<MeshRenderer>();
        model.GetComponentsInChildren(found, includeInactive: true);
        // Each wardrobe model must carry a ClothingLinks component; without one this line throws
        // and the calling test fails.
        foreach (var holder in model.GetComponent<ClothingLinks>()!.pieces)
        {
            // Each holder fills a list of its own, so the pieces already found are kept whatever
            // the search does to the list it receives.
            var more = new List<MeshRenderer>();
            holder.GetComponentsInChildren(more, includeInactive: true);
            found.AddRange(more);
        }

        return found;
    }
}
