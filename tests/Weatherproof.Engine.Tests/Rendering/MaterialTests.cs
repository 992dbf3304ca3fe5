/*
 * Checks Material as a store of float and colour properties, reached by name or by an id that
 * belongs to the name and not to one material. It also covers the version number that signals
 * changes, cloning, and the refusal of values that are not finite. The tests build materials
 * directly and need no host.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class MaterialTests
{
    [Theory]
    [InlineData("_Frozen", 0.25f)]
    [InlineData("_Frozen", 0.5f)]
    [InlineData("_RainDropStrange", 0f)]
    [InlineData("_RainDropStrange", 0.5f)]
    [InlineData("_Glossiness", -3.5f)]
    public void FloatPropertyReadsBackWhatWasSet(string name, float value)
    {
        var m = new Material("Body");
        m.SetFloat(name, value);

        Assert.Equal(value, m.GetFloat(name));
        Assert.Equal(value, m.GetFloat(Material.PropertyId(name)));
        // The data includes a stored 0, which must still count as present although it reads the
        // same as a missing property.
        Assert.True(m.HasProperty(name));
    }

    [Theory]
    [InlineData("_Top")]
    [InlineData("_Bottom")]
    [InlineData("_Emission")]
    public void ColourPropertyReadsBackWhatWasSet(string name)
    {
        var m = new Material("Sky");
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        m.SetColor(name, c);

        Assert.Equal(c, m.GetColor(name));
        Assert.True(m.HasProperty(name));
    }

    [Fact]
    public void UnknownPropertiesReadAsZeroAndAreNotPresent()
    {
        var m = new Material("Plain");

        Assert.Equal(0f, m.GetFloat("_Frozen"));
        Assert.Equal(default, m.GetColor("_Top"));
        Assert.False(m.HasProperty("_Frozen"));
        Assert.False(m.HasProperty("_NeverSetAnywhere"));
        // GetFloat returns 0 both for a missing property and for a stored zero; TryGetFloat and
        // HasProperty tell the two apart.
        Assert.False(m.TryGetFloat(Material.FrozenId, out _));
    }

    [Fact]
    public void NewMaterialIsWhiteAndColourShortcutIsTheColorProperty()
    {
        var m = new Material("Plain");
        Assert.Equal(Color.White, m.Color);
        // The "_Color" property is present from construction, so it counts as set before anyone
        // assigns Color.
        Assert.True(m.HasProperty("_Color"));

        m.Color = Color.Red;
        Assert.Equal(Color.Red, m.GetColor("_Color"));
    }

    [Fact]
    public void FloatAndColourPropertiesOfOneNameAreKeptApart()
    {
        var m = new Material("Both");
        // Floats and colours are looked up separately, so the second write must not replace the
        // first.
        m.SetFloat("_Emission", 2f);
        m.SetColor("_Emission", Color.Green);

        Assert.Equal(2f, m.GetFloat("_Emission"));
        Assert.Equal(Color.Green, m.GetColor("_Emission"));
    }

    [Fact]
    public void PropertyIdsAreStablePerName()
    {
        Assert.Equal(Material.FrozenId, Material.PropertyId("_Frozen"));
        Assert.NotEqual(Material.PropertyId("_Top"), Material.PropertyId("_Bottom"));
        Assert.Equal("_RainDropStrange", Material.PropertyName(Material.RainDropStrangeId));
    }

    [Fact]
    public void VersionChangesOnlyWhenSomethingChanges()
    {
        var m = new Material("Ground");
        var v0 = m.Version;
        m.SetFloat(Material.RainDropStrangeId, 0.3f);
        var v1 = m.Version;
        // Writes the value already stored, and then the white that a new material starts with.
        // Neither changes anything, so the version must stay at v1.
        m.SetFloat(Material.RainDropStrangeId, 0.3f);
        m.Color = Color.White;
        var v2 = m.Version;
        // Settings outside the property store must move the version too.
        m.IsTransparent = true;

        Assert.NotEqual(v0, v1);
        Assert.Equal(v1, v2);
        Assert.NotEqual(v2, m.Version);
    }

    [Fact]
    public void ManyPropertiesGrowTheStoreWithoutLosingAny()
    {
        var m = new Material("Many");
        for (var i = 0; i < 20; i++)
        {
            m.SetFloat("_P" + i, i);
        }

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(i, m.GetFloat("_P" + i));
        }

        // The count catches what the loop cannot: a lost "_P0" would still read as 0, which is the
        // value it was given.
        Assert.Equal(20, m.FloatCount);
    }

    [Fact]
    public void CloneIsIndependent()
    {
        var original = new Material("Coat");
        original.SetFloat(Material.FrozenId, 0.1f);
        original.IsTransparent = true;
        original.TextureName = "snowflake";

        var copy = original.Clone();
        // One write changes a property both materials have and the next adds a new one, so shared
        // values and a shared set of names would each show up in the original.
        copy.SetFloat(Material.FrozenId, 0.4f);
        copy.SetFloat("_Extra", 1f);

        Assert.Equal(0.1f, original.GetFloat(Material.FrozenId));
        Assert.False(original.HasProperty("_Extra"));
        Assert.Equal(0.4f, copy.GetFloat(Material.FrozenId));
        Assert.True(copy.IsTransparent);
        Assert.Equal("snowflake", copy.TextureName);
        Assert.Equal("Coat (Instance)", copy.Name);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteValueIsRefusedNamingMaterialAndProperty(float value)
    {
        var m = new Material("Body");
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => m.SetFloat("_Frozen", value));

        Assert.Contains("Body", ex.Message);
        Assert.Contains("_Frozen", ex.Message);
        // The value must be refused before it is stored, so the failed call leaves no property
        // behind.
        Assert.False(m.HasProperty("_Frozen"));
    }
}
