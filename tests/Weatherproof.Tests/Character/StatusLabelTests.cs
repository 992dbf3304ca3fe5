using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

/// <summary>
/// The health bar's status label against its plate, in every colour it is drawn in: white at rest and each band's
/// flash colour. (Its size on screen is measured over the bots' runs, in the framing tests.)
/// </summary>
public class StatusLabelTests : GameTest
{
    /// <summary>The contrast ratio small bold text needs to be read at a glance.</summary>
    private const float MinContrast = 4.5f;

    private readonly HealthProgress _bar;

    public StatusLabelTests()
    {
        _bar = HealthBarBuilder.Build(Host, Host.CreateObject("Character").Transform);
    }

    public static TheoryData<int> Colours => new() { -1, 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Colours))]
    public void EachColourOfTheLabelStandsOutFromItsPlate(int band)
    {
        var label = _bar.m_statusText.Color;
        if (band >= 0)
        {
            label = G.Color16ToColor(_bar.m_strStatusColors[band]);
        }

        var plate = Plate();
        Assert.Equal(HealthBarBuilder.PlateSprite, plate.Sprite);
        Assert.Equal(1f, plate.Color.A);
        var contrast = Contrast(label, plate.Color);
        Assert.True(contrast >= MinContrast, $"the label in {(band < 0 ? "its rest colour" : _bar.m_strStatusColors[band])} has a contrast of {contrast:0.00}:1 against its plate");
    }

    [Fact]
    public void ThePlateLiesUnderTheWholeLabel()
    {
        var label = _bar.m_statusText.Transform.SceneObject.GetComponent<RectTransform>()!;
        var plate = Plate().SceneObject.GetComponent<RectTransform>()!;

        Assert.Same(plate.Transform, label.Transform.Parent);
        Assert.Equal(FullStretch, (label.AnchorMin, label.AnchorMax));
        Assert.True(label.SizeDelta.X <= 0f && label.SizeDelta.Y <= 0f, "the label reaches past its plate");
    }

    private static readonly (System.Numerics.Vector2, System.Numerics.Vector2) FullStretch = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);

    private Image Plate() => _bar.m_statusText.Transform.Parent!.SceneObject.GetComponent<Image>()!;

    /// <summary>The contrast ratio of two opaque colours given as sRGB channel values.</summary>
    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
