namespace Weatherproof.Engine.UI;

/// <summary>The bundled typefaces.</summary>
public enum FontFace
{
    /// <summary>The rounded display face of the game's texts.</summary>
    Display,

    /// <summary>The face that covers Chinese (and Latin), for the developer panel.</summary>
    Cjk,
}
