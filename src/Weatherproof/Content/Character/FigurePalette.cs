namespace Weatherproof.Content;

/// <summary>
/// The figure's paints. Each weather has its own family (sun: yellow and orange; rain: strong blue with bright
/// yellow; snow: white and pale icy blue; the default look: leaf green and slate), and the families also differ in
/// lightness, so they stay apart for players who do not tell red from green or blue from yellow.
/// </summary>
internal static class FigurePalette
{
    public static readonly Swatch Skin = Swatch.Lit("Skin", "#F5C6A5", 0.25f);
    public static readonly Swatch Cheek = Swatch.Lit("Cheek", "#F49A9A", 0.1f);
    public static readonly Swatch Eye = Swatch.Lit("Eye", "#2A2D3A", 0.9f);
    public static readonly Swatch EyeShine = Swatch.Flat("EyeShine", "#FFFFFF");
    public static readonly Swatch Mouth = Swatch.Flat("Mouth", "#8E3B46");
    public static readonly Swatch Hair = Swatch.Lit("Hair", "#7A4B2A", 0.2f);

    /// <summary>A faint gloss over the body, so the figure reads as a glazed toy.</summary>
    public static readonly Swatch BodyGloss = Swatch.Lit("BodyGloss", "#FFFFFF1F", 1f);

    /// <summary>The body where clothing lies tight over it: not drawn, so it cannot show through the cloth.</summary>
    public static readonly Swatch Hidden = Swatch.Lit("BodyHidden", "#F5C6A500", 0f);

    public static readonly Swatch Ice = Swatch.Lit("Ice", "#CFEFFF8C", 0.95f);

    public static readonly Swatch Shirt = Swatch.Lit("Shirt", "#7FC48A", 0.15f);
    public static readonly Swatch ShortsPlain = Swatch.Lit("ShortsPlain", "#5E6B7D", 0.15f);
    public static readonly Swatch ShoePlain = Swatch.Lit("ShoePlain", "#4A4F57", 0.3f);
    public static readonly Swatch SoleWhite = Swatch.Lit("SoleWhite", "#F2F2F2", 0.2f);

    public static readonly Swatch Straw = Swatch.Lit("Straw", "#E9C46A", 0.1f);
    public static readonly Swatch HatBand = Swatch.Lit("HatBand", "#E8663D", 0.3f);
    public static readonly Swatch Tee = Swatch.Lit("Tee", "#FFD23F", 0.15f);
    public static readonly Swatch SunPrint = Swatch.Lit("SunPrint", "#FF8A1F", 0.2f);
    public static readonly Swatch ShortsSun = Swatch.Lit("ShortsSun", "#FF9F43", 0.15f);
    public static readonly Swatch Waistband = Swatch.Lit("Waistband", "#FFFFFF", 0.15f);
    public static readonly Swatch SandalSole = Swatch.Lit("SandalSole", "#FFAA3B", 0.2f);
    public static readonly Swatch SandalStrap = Swatch.Lit("SandalStrap", "#FFE14D", 0.3f);

    public static readonly Swatch RainYellow = Swatch.Lit("RainYellow", "#FFD100", 0.75f);

    /// <summary>The rain hat's yellow, matte: a glossy dome over a flat brim read as a shining puddle on the road.</summary>
    public static readonly Swatch RainHat = Swatch.Lit("RainHat", "#FFC916", 0.25f);
    public static readonly Swatch RainBlue = Swatch.Lit("RainBlue", "#2F6FD6", 0.75f);
    public static readonly Swatch RainBlueDeep = Swatch.Lit("RainBlueDeep", "#2459B3", 0.75f);
    public static readonly Swatch RainNavy = Swatch.Lit("RainNavy", "#1F3A6E", 0.7f);

    public static readonly Swatch Wool = Swatch.Lit("Wool", "#8EC9F0", 0.05f);
    public static readonly Swatch WoolWhite = Swatch.Lit("WoolWhite", "#FFFFFF", 0.05f);
    public static readonly Swatch Puffer = Swatch.Lit("Puffer", "#F4F8FC", 0.35f);
    public static readonly Swatch PufferBand = Swatch.Lit("PufferBand", "#A9D6F5", 0.35f);
    public static readonly Swatch SnowPants = Swatch.Lit("SnowPants", "#7FB8E6", 0.3f);
    public static readonly Swatch SnowBoot = Swatch.Lit("SnowBoot", "#9FD6F2", 0.2f);
    public static readonly Swatch Fur = Swatch.Lit("Fur", "#FFFFFF", 0.02f);
    public static readonly Swatch SoleDark = Swatch.Lit("SoleDark", "#55606B", 0.2f);
}
