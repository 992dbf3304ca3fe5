using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// The gallery's second page: the presentation panels (fever meter, completion guide, spaced and named row) under
/// the tabs, and below them a view of a small stage of its own where a billboard and a plain board turn on their
/// stands: the billboard keeps facing the camera, the plain board turns away with its stand.
/// </summary>
internal static class PresentationPage
{
    public const string PageName = "Presentation Page";
    public const string StageName = "Presentation Stage";
    public const string StageCameraName = "Stage Camera";

    public const string BillboardLabel = "Billboard";
    public const string PlainBoardLabel = "Plain board";

    /// <summary>Top of the presentation panels on the canvas: under the title and the tabs.</summary>
    public const float PanelsTop = 256f;

    /// <summary>Top of the window onto the stage: the canvas below the panels.</summary>
    public const float StageViewTop = PanelsTop + PresentationGallery.PageHeight;

    /// <summary>Far to the side of the drawing page's world, beyond its far clip, so neither camera sees the other's set.</summary>
    public static readonly Vector3 StageOrigin = new(600f, 0f, 0f);

    /// <summary>The two stands, from the stage's origin: the billboard's on the left, the plain board's on the right.</summary>
    public static readonly Vector3 BillboardStand = new(-2.6f, 0f, 0f);

    public static readonly Vector3 PlainStand = new(2.6f, 0f, 0f);

    /// <summary>Height of a board's centre above its stand's foot.</summary>
    public const float BoardHeight = 0.8f;

    /// <summary>Across a stand's disc, in world units.</summary>
    public const float DiscDiameter = 0.9f;

    private const float BoardScale = 0.5f;
    private const float LabelWidth = 320f;
    private const float StandDegreesPerSecond = 50f;

    /// <summary>Where the billboard's centre shows across the canvas (the plain board's mirrors it).</summary>
    private const float BoardScreenX = 188f;

    private static readonly Color Ink = Color.FromHex("#26304A");

    /// <summary>The page's UI on <paramref name="canvas"/>, stretched over it and inactive until shown.</summary>
    public static SceneObject BuildPage(EngineHost host, Transform canvas)
    {
        var page = Stretch(host, PageName, canvas, 0f);

        // The panels lay themselves out from their own top: move their holder up so they start under the tabs.
        var panels = Stretch(host, "Panels", page.Transform, PanelsTop - PresentationGallery.PageTop);
        PresentationGallery.Build(host, panels.Transform);

        var view = Box(host, page.Transform, "Stage View", 0f, StageViewTop, Canvas.ReferenceWidth, Canvas.ReferenceHeight - StageViewTop);
        // Each name over its board: the stage camera shows the stands about a third of the half-width out from the middle.
        Label(host, view.Transform, "Billboard Label", BillboardLabel, BoardScreenX - (LabelWidth / 2f), 8f, LabelWidth, 58f, 52f);
        Label(host, view.Transform, "Plain Board Label", PlainBoardLabel, Canvas.ReferenceWidth - BoardScreenX - (LabelWidth / 2f), 8f, LabelWidth, 58f, 52f);

        page.SetActive(false);
        return page;
    }

    /// <summary>The stage with its camera, lit by the scene's lights, inactive until the page is shown.</summary>
    public static SceneObject BuildStage(EngineHost host)
    {
        var stage = host.CreateObject(StageName);
        stage.Transform.Position = StageOrigin;

        // High behind and looking a little down, so stands and boards fill the window under the panels.
        var camera = host.CreateObject(StageCameraName, stage.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 7.8f, -11.7f);
        camera.Transform.LocalEulerAngles = new Vector3(5f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 60f;
        });

        Piece(host, "Ground", stage.Transform, MeshShape.Plane, new Vector3(0f, 0f, 10f), new Vector3(60f, 1f, 60f), new Material("Stage Ground", Color.FromHex("#B2E2B4")));
        Piece(host, "Mat", stage.Transform, MeshShape.Box, new Vector3(0f, -0.04f, 0f), new Vector3(8.4f, 0.1f, 3.2f), new Material("Stage Mat", Color.FromHex("#F4DDB3")));

        var billboardStand = Stand(host, stage.Transform, "Billboard Stand", BillboardStand, Color.FromHex("#5CC8FF"));
        PresentationGallery.BuildBillboard(host, billboardStand.Transform.Position + new Vector3(0f, BoardHeight, 0f), billboardStand.Transform)
            .Transform.LocalScale = new Vector3(BoardScale);
        var plainStand = Stand(host, stage.Transform, "Plain Stand", PlainStand, Color.FromHex("#FF8A5C"));
        PresentationGallery.BuildPlainBoard(host, plainStand.Transform.Position + new Vector3(0f, BoardHeight, 0f), plainStand.Transform)
            .Transform.LocalScale = new Vector3(BoardScale);

        stage.SetActive(false);
        return stage;
    }

    /// <summary>A turning disc with a mark on its rim, so the turn shows whatever the board on it does.</summary>
    private static SceneObject Stand(EngineHost host, Transform stage, string name, Vector3 position, Color colour)
    {
        var stand = host.CreateObject(name, stage);
        stand.Transform.LocalPosition = position;
        stand.AddComponent<GallerySpinner>(s => s.DegreesPerSecond = StandDegreesPerSecond);
        var material = new Material(name, colour);
        Piece(host, "Disc", stand.Transform, MeshShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(DiscDiameter, 0.06f, DiscDiameter), material, castShadow: true);
        Piece(host, "Mark", stand.Transform, MeshShape.Box, new Vector3(0f, 0.16f, -0.34f), new Vector3(0.18f, 0.12f, 0.2f), new Material(name + " Mark", Color.White), castShadow: true);
        Piece(host, "Post", stand.Transform, MeshShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.12f, 0.25f, 0.12f), material);
        return stand;
    }

    private static void Piece(EngineHost host, string name, Transform parent, MeshShape shape, Vector3 localPosition, Vector3 scale, Material material, bool castShadow = false)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
            r.CastShadow = castShadow;
        });
    }

    private static void Label(EngineHost host, Transform parent, string name, string text, float x, float top, float w, float h, float size) =>
        UiParts.AddText(Box(host, parent, name, x, top, w, h), text, size, Ink, 16f);

    /// <summary>Fills the parent below <paramref name="top"/>.</summary>
    private static SceneObject Stretch(EngineHost host, string name, Transform parent, float top)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = new Vector2(0f, -top);
            rt.AnchoredPosition = new Vector2(0f, -top / 2f);
        });
        return obj;
    }

    /// <summary>A UI object placed by its top-left corner, measured from its parent's top-left (y down).</summary>
    private static SceneObject Box(EngineHost host, Transform parent, string name, float x, float top, float w, float h)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, -top);
        });
        return obj;
    }
}
