using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// Switches the gallery between its pages. Each page is its UI and its 3D set: the drawing page's world is seen by
/// its own camera, the presentation page's stage by another, so only the page shown is drawn and kept moving.
/// </summary>
internal sealed class GalleryPages : Behaviour
{
    public const string SelectedTabSprite = "button-blue";
    public const string OtherTabSprite = "button-grey";

    public static readonly Color SelectedTabInk = Color.White;
    public static readonly Color OtherTabInk = Color.TryParseHex("#27466E", out var ink) ? ink : Color.Black;

    public SceneObject? DrawingPage;
    public SceneObject? DrawingCamera;
    public SceneObject? PresentationPage;
    public SceneObject? PresentationStage;
    public Image? DrawingTab;
    public Image? PresentationTab;

    public GalleryPage Current { get; private set; }

    public void ShowPage(GalleryPage page)
    {
        var isDrawing = page == GalleryPage.Drawing;

        // The page going away first, so its camera is never the second main camera of a frame.
        if (isDrawing)
        {
            Required(PresentationStage, nameof(PresentationStage)).SetActive(false);
            Required(PresentationPage, nameof(PresentationPage)).SetActive(false);
            Required(DrawingCamera, nameof(DrawingCamera)).SetActive(true);
            Required(DrawingPage, nameof(DrawingPage)).SetActive(true);
        }
        else
        {
            Required(DrawingPage, nameof(DrawingPage)).SetActive(false);
            Required(DrawingCamera, nameof(DrawingCamera)).SetActive(false);
            Required(PresentationStage, nameof(PresentationStage)).SetActive(true);
            Required(PresentationPage, nameof(PresentationPage)).SetActive(true);
        }

        MarkTab(Required(DrawingTab, nameof(DrawingTab)), isDrawing);
        MarkTab(Required(PresentationTab, nameof(PresentationTab)), !isDrawing);
        Current = page;
    }

    private static void MarkTab(Image tab, bool isSelected)
    {
        tab.Sprite = isSelected ? SelectedTabSprite : OtherTabSprite;
        if (tab.SceneObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Color = isSelected ? SelectedTabInk : OtherTabInk;
        }
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"GalleryPages on '{Name}': {field} is not set.");
}
