using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// The gallery's page of presentation pieces, each kept busy by a small driver since the game itself does not feed
/// them: a fever meter climbing into fever and draining, a completion guide flashing, a row laid out and numbered
/// by its spacing and naming components, and a billboard in the 3D scene that keeps facing the camera.
/// </summary>
public static class PresentationGallery
{
    /// <summary>Root of the page, stretched over the canvas it is built on.</summary>
    public const string RootName = "PresentationGallery";

    public const string BillboardName = "Billboard";

    public const string PlainBoardName = "PlainBoard";

    /// <summary>Name prefix given to the row's children; they are numbered from 1.</summary>
    public const string RowChildName = "Item";

    public const int RowChildCount = 5;

    public const string FeverCaption = "Fever meter";
    public const string FeverTitleText = "FEVER!";
    public const string GuideCaption = "Completion guide";
    public const string GuideHint = "Tap the panel";
    public const string RowCaption = "Spacing and names";

    /// <summary>How far below the top of the canvas the first panel starts.</summary>
    public const float PageTop = 60f;

    /// <summary>Height of the three panels with the gaps between them, from the top of the first to the bottom of the last.</summary>
    public const float PageHeight = FeverHeight + SectionGap + GuideHeight + SectionGap + RowHeight;

    private const float PageWidth = 980f;
    private const float SectionGap = 20f;
    private const float FeverHeight = 380f;
    private const float GuideHeight = 600f;
    private const float RowHeight = 340f;
    private const float CaptionHeight = 90f;
    private const float RowSpacing = 180f;

    private static readonly Color Ink = Color.FromHex("#26304A");
    private static readonly Color NormalBar = Color.FromHex("#6CDC60");
    private static readonly Color FeverBar = Color.FromHex("#FF8B22");
    private static readonly Color MaskGlow = Color.FromHex("#FFD25AC0");
    private static readonly Color TitleColour = Color.FromHex("#F0432A");
    private static readonly Color[] RowColours = { Color.FromHex("#FF7A6B"), Color.FromHex("#FFC23D"), Color.FromHex("#5CC8FF"), Color.FromHex("#9B7BFF"), Color.FromHex("#6FDB7A") };

    /// <summary>Every text the page shows, for a renderer that loads only the glyphs it needs.</summary>
    public static IReadOnlyList<string> Texts { get; } = BuildTextList();

    /// <summary>
    /// Lays the page out on <paramref name="canvas"/> (a screen-space canvas, 1080 × 1920 reference units): the fever
    /// meter, the completion guide and the row, top to bottom, each with its driver. Returns the page's root.
    /// </summary>
    public static SceneObject Build(EngineHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        SceneObject root = null!;
        host.Build(() =>
        {
            root = host.CreateObject(RootName, canvas);
            root.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
            });

            var top = PageTop;
            top = BuildFeverSection(host, root.Transform, top) + SectionGap;
            top = BuildGuideSection(host, root.Transform, top) + SectionGap;
            BuildRowSection(host, root.Transform, top);
        });
        return root;
    }

    /// <summary>
    /// A flat picture board at <paramref name="position"/> in the 3D scene that turns with the main camera, so it
    /// always shows its face. Returns the board's root (the object carrying <see cref="FaceToCamera"/>).
    /// </summary>
    public static SceneObject BuildBillboard(EngineHost host, Vector3 position, Transform? parent = null) =>
        BuildBoard(host, BillboardName, position, parent, isFacingCamera: true);

    /// <summary>The same board without <see cref="FaceToCamera"/>: it turns with whatever carries it, for comparison.</summary>
    public static SceneObject BuildPlainBoard(EngineHost host, Vector3 position, Transform? parent = null) =>
        BuildBoard(host, PlainBoardName, position, parent, isFacingCamera: false);

    private static SceneObject BuildBoard(EngineHost host, string name, Vector3 position, Transform? parent, bool isFacingCamera)
    {
        ArgumentNullException.ThrowIfNull(host);
        SceneObject root = null!;
        host.Build(() =>
        {
            root = host.CreateObject(name, parent);
            root.Transform.Position = position;
            if (isFacingCamera)
            {
                root.AddComponent<FaceToCamera>();
            }

            // The quad's front faces its local −Z, towards a camera that looks along +Z; the board sits just behind.
            Quad(host, "Board", root.Transform, "panel", new Vector3(0f, 0f, 0.02f), 2.2f);
            Quad(host, "Picture", root.Transform, "sun", Vector3.Zero, 1.6f);
        });
        return root;
    }

    private static float BuildFeverSection(EngineHost host, Transform page, float top)
    {
        const float height = FeverHeight;
        var section = Section(host, "FeverSection", page, top, height, FeverCaption);

        var meterArea = Element(host, "FeverMeter", section.Transform, new Vector2(860f, 260f), new Vector2(0f, -40f));

        // The mask flashes over the whole meter, outside the meter's own fade, so ShowMask shows even when it is hidden.
        var mask = Element(host, "FeverMask", meterArea.Transform, new Vector2(900f, 280f), Vector2.Zero);
        AddImage(mask, "glow", MaskGlow);
        var maskGroup = mask.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        mask.SetActive(false);

        var meter = Element(host, "FeverUI", meterArea.Transform, new Vector2(860f, 260f), Vector2.Zero);
        var meterGroup = meter.AddComponent<CanvasGroup>(g => g.Alpha = 0f);

        var barBack = Element(host, "BarBack", meter.Transform, new Vector2(780f, 80f), new Vector2(0f, -50f));
        AddImage(barBack, "bar-back", Color.White, sliced: true);
        var normal = Element(host, "ProgressNormal", barBack.Transform, new Vector2(752f, 56f), new Vector2(0f, 2f));
        var normalBar = AddImage(normal, "bar-fill", NormalBar, sliced: true, fill: true);
        var feverObject = Element(host, "ProgressFever", barBack.Transform, new Vector2(752f, 56f), new Vector2(0f, 2f));
        var feverBar = AddImage(feverObject, "bar-fill", FeverBar, sliced: true, fill: true);

        var title = Element(host, "Title", meter.Transform, new Vector2(520f, 120f), new Vector2(0f, 60f));
        AddText(title, FeverTitleText, 96f, TitleColour, bold: true);

        var control = meterArea.AddComponent<FeverControl>(c =>
        {
            c.m_feverUI = meterGroup;
            c.m_progressNormal = normalBar;
            c.m_progressFever = feverBar;
            c.m_objTitle = title;
            c.m_feverMask = maskGroup;
        });
        meterArea.AddComponent<FeverGalleryDriver>(d => d.fever = control);
        return top + height;
    }

    private static float BuildGuideSection(EngineHost host, Transform page, float top)
    {
        const float height = GuideHeight;
        var section = Section(host, "GuideSection", page, top, height, GuideCaption);

        // A clear image over the panel takes the taps; an invisible graphic still catches the pointer.
        var tapArea = Element(host, "TapArea", section.Transform, new Vector2(PageWidth, height - CaptionHeight), new Vector2(0f, -CaptionHeight / 2f));
        AddImage(tapArea, null, Color.Clear, takesPointer: true);
        var button = tapArea.AddComponent<Button>(b => b.PressedScale = 1f);

        var hint = Element(host, "Hint", section.Transform, new Vector2(400f, 60f), new Vector2(260f, (height / 2f) - CaptionHeight - 10f));
        AddText(hint, GuideHint, 40f, Ink);

        // The guide scatters within a sixth of the screen width of a point as far below its anchor: put the anchor
        // high so the flashes stay on the panel.
        var anchor = Element(host, "GuideAnchor", section.Transform, Vector2.Zero, new Vector2(0f, 150f));
        var guideObject = Element(host, "Guide", anchor.Transform, new Vector2(120f, 120f), Vector2.Zero);
        AddImage(guideObject, "hand", Color.White);
        var guide = guideObject.AddComponent<CompleteGuide>();

        button.OnClick.AddListener(guide.ClickShow);
        section.AddComponent<GuideGalleryDriver>(d => d.guide = guide);
        return top + height;
    }

    private static void BuildRowSection(EngineHost host, Transform page, float top)
    {
        const float height = RowHeight;
        var section = Section(host, "RowSection", page, top, height, RowCaption);

        var row = Element(host, "Row", section.Transform, Vector2.Zero, new Vector2(0f, -40f));
        for (var i = 0; i < RowChildCount; i++)
        {
            // Made in a heap at the centre, unnamed: the components below spread and number them.
            var child = Element(host, "Child", row.Transform, new Vector2(150f, 150f), Vector2.Zero);
            AddImage(child, "circle", RowColours[i % RowColours.Length]);
            var label = Element(host, "Label", child.Transform, new Vector2(130f, 60f), Vector2.Zero);
            AddText(label, string.Empty, 40f, Ink, bold: true);
            label.AddComponent<NameLabel>();
        }

        row.AddComponent<ChildeInterval>(c =>
        {
            c.startPos = new Vector3(-RowSpacing * (RowChildCount - 1) / 2f, 0f, 0f);
            c.interval = new Vector3(RowSpacing, 0f, 0f);
            c.isStart = true;
        });
        row.AddComponent<CreateNameByAccumulator>(c =>
        {
            c.childName = RowChildName;
            c.startNumber = 1;
            c.isStart = true;
        });
        row.AddComponent<RowGalleryDriver>();
    }

    /// <summary>A rounded panel across the page, <paramref name="top"/> units below the page's top, with a caption.</summary>
    private static SceneObject Section(EngineHost host, string name, Transform page, float top, float height, string caption)
    {
        var section = host.CreateObject(name, page);
        section.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0.5f, 1f);
            rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(PageWidth, height);
            rt.AnchoredPosition = new Vector2(0f, -top);
        });
        AddImage(section, "panel", Color.White, sliced: true);

        // Children are placed from the panel's centre.
        var captionObject = Element(host, "Caption", section.Transform, new Vector2(PageWidth - 80f, CaptionHeight - 20f), new Vector2(0f, (height - CaptionHeight) / 2f));
        AddText(captionObject, caption, 56f, Ink, bold: true);
        return section;
    }

    /// <summary>A centre-anchored element of <paramref name="size"/> whose centre is <paramref name="position"/> from its parent's centre.</summary>
    private static SceneObject Element(EngineHost host, string name, Transform parent, Vector2 size, Vector2 position)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
        });
        return obj;
    }

    private static Image AddImage(SceneObject obj, string? sprite, Color color, bool sliced = false, bool fill = false, bool takesPointer = false) =>
        obj.AddComponent<Image>(img =>
        {
            img.Sprite = sprite;
            img.Color = color;
            img.Sliced = sliced;
            img.RaycastTarget = takesPointer;
            if (fill)
            {
                img.FillMethod = FillMethod.Horizontal;
                img.FillAmount = 0f;
            }
        });

    private static void AddText(SceneObject obj, string value, float size, Color color, bool bold = false) =>
        obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.MinFontSize = 16f;
            t.BestFit = true;
            t.Bold = bold;
            t.Color = color;
            t.RaycastTarget = false;
        });

    private static void Quad(EngineHost host, string name, Transform parent, string texture, Vector3 localPosition, float size)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        var material = new Material(name)
        {
            TextureName = texture,
            Shading = MaterialShading.Unlit,
            IsTransparent = true,
        };
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Quad;
            r.SharedMaterial = material;
        });
    }

    private static string[] BuildTextList()
    {
        var texts = new List<string> { FeverCaption, FeverTitleText, GuideCaption, GuideHint, RowCaption };
        for (var i = 0; i < RowChildCount; i++)
        {
            texts.Add(RowChildName + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return texts.ToArray();
    }
}
