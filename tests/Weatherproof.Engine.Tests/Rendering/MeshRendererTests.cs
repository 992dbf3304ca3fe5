/*
 * Checks which materials a MeshRenderer owns and which it shares. SharedMaterial and
 * SharedMaterials hand out whatever sits in the slots, so a write there reaches every holder of
 * that material. Material and Materials first put this renderer's own copy into the slot, unless
 * one is already there, and return that. The copy then shows on the shared side as well, and
 * MaterialsVersion moves because the slot has changed.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class MeshRendererTests
{
    /// <summary>
    /// Fills the slots through the shared side, so the renderer starts out holding the caller's
    /// materials themselves and not copies. The Same and NotSame checks depend on this.
    /// </summary>
    private static MeshRenderer AddRenderer(Hosting.EngineHost host, string name, params Material[] materials) =>
        host.CreateObject(name).AddComponent<MeshRenderer>(r => r.SharedMaterials.SetAll(materials));

    [Fact]
    public void ChangingASharedMaterialChangesEveryRendererThatHoldsIt()
    {
        using var host = TestHosts.Create();
        var ground = new Material("Ground");
        var a = AddRenderer(host, "A", ground);
        var b = AddRenderer(host, "B", ground);

        a.SharedMaterial.SetFloat(Material.RainDropStrangeId, 0.5f);

        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(0.5f, b.SharedMaterial.GetFloat(Material.RainDropStrangeId));
    }

    [Fact]
    public void ChangingAnInstanceChangesOnlyThatRenderer()
    {
        using var host = TestHosts.Create();
        var ground = new Material("Ground");
        var a = AddRenderer(host, "A", ground);
        var b = AddRenderer(host, "B", ground);

        a.Material.SetFloat(Material.RainDropStrangeId, 0.5f);

        // Reading Material above has put the copy into the slot, so the shared side of A no longer
        // returns ground.
        Assert.NotSame(ground, a.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(0.5f, a.SharedMaterial.GetFloat(Material.RainDropStrangeId));
        Assert.Equal(0f, ground.GetFloat(Material.RainDropStrangeId));
        Assert.Same(ground, b.SharedMaterial);
        Assert.Equal(0f, b.SharedMaterial.GetFloat(Material.RainDropStrangeId));
    }

    [Fact]
    public void InstanceIsMadeOnceAndKeptFromThenOn()
    {
        using var host = TestHosts.Create();
        var r = AddRenderer(host, "Sky", new Material("Sky"));

        var first = r.Material;
        var second = r.Material;
        // The list and the single property must lead to the same copy; otherwise a write through
        // one would be lost to the other.
        var viaList = r.Materials[0];

        Assert.Same(first, second);
        Assert.Same(first, viaList);
    }

    [Fact]
    public void ReadingMaterialsCopiesEverySlotSoLaterChangesToTheAssetsDoNotReachIt()
    {
        using var host = TestHosts.Create();
        var skin = new Material("Skin");
        var cloth = new Material("Cloth");
        var r = AddRenderer(host, "Body", skin, cloth);

        // The read alone is the step that matters: the getter copies both slots at once, even
        // though no element is touched.
        _ = r.Materials;
        cloth.SetFloat(Material.FrozenId, 0.5f);

        Assert.NotSame(skin, r.SharedMaterials[0]);
        Assert.NotSame(cloth, r.SharedMaterials[1]);
        Assert.Equal(0f, r.SharedMaterials[1].GetFloat(Material.FrozenId));
    }

    [Fact]
    public void SwappingInAnAssetThenFrostingDoesNotFrostTheAsset()
    {
        // The body's first material is swapped for a "coat hidden" variant, then frost is faded onto the body.
        using var host = TestHosts.Create();
        var normal = new Material("Normal");
        var hideCoat = new Material("HideCoat");
        var body = AddRenderer(host, "Body", normal, new Material("Face"));

        // Assigning through Materials stores the asset itself, not a copy. The copy is made when
        // Materials is next read, so the frost below lands on "HideCoat (Instance)".
        body.Materials[0] = hideCoat;
        Assert.Same(hideCoat, body.SharedMaterials[0]);

        body.Materials[0].SetFloat(Material.FrozenId, 0.25f);
        body.Materials[1].SetFloat(Material.FrozenId, 0.25f);

        Assert.Equal(0f, hideCoat.GetFloat(Material.FrozenId));
        Assert.Equal(0.25f, body.SharedMaterials[0].GetFloat(Material.FrozenId));
        Assert.Equal("HideCoat (Instance)", body.SharedMaterials[0].Name);
    }

    [Fact]
    public void AnotherRenderersInstanceIsCopiedWhenReadAsOwn()
    {
        using var host = TestHosts.Create();
        var a = AddRenderer(host, "A", new Material("M"));
        var b = AddRenderer(host, "B", new Material("N"));

        // The material handed over is already a copy, but it belongs to A. Ownership goes by
        // renderer, so B must copy it again before writing; otherwise the frost would appear on A
        // too.
        b.SharedMaterial = a.Material;
        b.Material.SetFloat(Material.FrozenId, 0.5f);

        Assert.Equal(0f, a.Material.GetFloat(Material.FrozenId));
    }

    [Fact]
    public void MaterialsVersionFollowsSlotChanges()
    {
        using var host = TestHosts.Create();
        var m = new Material("M");
        var r = AddRenderer(host, "A", m);
        var v0 = r.MaterialsVersion;

        // Putting the same material back changes no slot, so the version must hold still.
        r.SharedMaterial = m;
        Assert.Equal(v0, r.MaterialsVersion);

        // A mere read moves the version here, because it swaps the shared material for a copy.
        _ = r.Material;
        Assert.NotEqual(v0, r.MaterialsVersion);
    }

    [Fact]
    public void RendererWithoutMaterialSaysSoByName()
    {
        using var host = TestHosts.Create();
        var r = host.CreateObject("Bare").AddComponent<MeshRenderer>();

        // With no slots there is nothing to copy, so the getter throws, and the failed read must
        // not leave a slot behind.
        var ex = Assert.Throws<InvalidOperationException>(() => r.Material);
        Assert.Contains("Bare", ex.Message);
        Assert.Empty(r.SharedMaterials);

        // The setter, unlike the getter, works on an empty renderer and creates the first slot.
        r.Material = new Material("Late");
        Assert.Single(r.SharedMaterials);
    }

    [Fact]
    public void SlotOutOfRangeIsAnError()
    {
        using var host = TestHosts.Create();
        var r = AddRenderer(host, "A", new Material("M"));

        Assert.Throws<ArgumentOutOfRangeException>(() => r.SharedMaterials[1]);
        // Writing by index does not add slots, even at the index right after the last one.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Materials[1] = new Material("X"));
    }

    [Fact]
    public void ACopyMadeAfterASwapIsACopyOfTheNewMaterialWithNothingOfTheOld()
    {
        using var host = TestHosts.Create();
        var normal = new Material("Normal", new Color(1f, 0f, 0f, 1f));
        var bare = new Material("Bare", new Color(0f, 0f, 1f, 1f)) { TextureName = "skin" };
        var body = AddRenderer(host, "Body", normal);
        // Leaves two properties on the first copy. Only Frozen is set again after the swap, so a
        // copy reused without being emptied would still report RainDropStrange.
        body.Material.SetFloat(Material.FrozenId, 0.3f);
        body.Material.SetFloat(Material.RainDropStrangeId, 0.4f);

        // The old copy drops out of the slot here, so the next read of Material has to start from
        // bare.
        body.SharedMaterials[0] = bare;
        var copy = body.Material;
        copy.SetFloat(Material.FrozenId, 0.2f);

        Assert.NotSame(bare, copy);
        Assert.Equal(("Bare (Instance)", "skin", new Color(0f, 0f, 1f, 1f)), (copy.Name, copy.TextureName, copy.Color));
        Assert.Equal((0.2f, false), (copy.GetFloat(Material.FrozenId), copy.HasProperty(Material.RainDropStrangeId)));
        Assert.Equal(0f, bare.GetFloat(Material.FrozenId));
    }

    [Fact]
    public void PreparedCopiesLeaveTheSlotsSharedUntilACopyIsAskedFor()
    {
        using var host = TestHosts.Create();
        var ground = new Material("Ground");
        var face = new Material("Face");
        var renderer = AddRenderer(host, "A", ground, face);
        // Builds the copies ahead of time without placing them, so the slots still return the
        // shared materials.
        renderer.PrepareInstances();

        Assert.Same(ground, renderer.SharedMaterials[0]);
        Assert.Same(face, renderer.SharedMaterials[1]);

        Material copy = null!;
        // Only the first read moves the prepared copy into the slot, so the measurement is limited
        // to one window; a repeat would merely return a copy already in place.
        var allocated = Allocations.Measure(() => copy = renderer.Material, windows: 1);

        Assert.Equal(0, allocated);
        Assert.NotSame(ground, copy);
        Assert.Equal("Ground (Instance)", copy.Name);
        // Material concerns the first slot alone, whereas Materials would have replaced the second
        // one as well.
        Assert.Same(face, renderer.SharedMaterials[1]);
    }
}
