namespace Weatherproof.Content.Gallery;

/// <summary>The gallery's pages, in the order of their tabs.</summary>
public enum GalleryPage
{
    /// <summary>Everything the renderer and the UI toolkit draw.</summary>
    Drawing,

    /// <summary>The presentation pieces at work: fever meter, completion guide, spaced and named row, billboard.</summary>
    Presentation,
}
