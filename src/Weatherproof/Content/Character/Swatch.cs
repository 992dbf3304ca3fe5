using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// One paint of the figure or its clothing: colour, sheen and shading. A build makes one material per swatch and
/// shares it among the pieces painted with it.
/// </summary>
internal sealed record Swatch(string Name, Color Color, float Glossiness, MaterialShading Shading = MaterialShading.Lit)
{
    public static Swatch Lit(string name, string hex, float glossiness) => new(name, Color.FromHex(hex), glossiness);

    public static Swatch Flat(string name, string hex) => new(name, Color.FromHex(hex), 0f, MaterialShading.Unlit);

    public Material CreateMaterial()
    {
        var material = new Material(Name, Color) { Shading = Shading };
        material.SetFloat(Material.GlossinessId, Glossiness);

        // Frost is written onto every material of the character; having it from the start keeps the first write cheap.
        material.SetFloat(Material.FrozenId, 0f);
        if (Color.A < 1f)
        {
            material.IsTransparent = true;
        }

        return material;
    }
}
