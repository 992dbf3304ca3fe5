/*
 * Drives the gallery scenes in a running host and checks the page switching, the animated pieces
 * of the presentation page and the layout of its stage. The constructor registers the gallery, and
 * each test then loads one of its scenes by name. One test switches pages by simulated clicks on
 * the tabs, another calls ShowPage directly. States that last only a few frames, such as fever or
 * a flash, are caught by AfterFrame handlers that gather flags while the host runs. Page objects
 * are looked up through FindAnywhere, because the page that is not showing is inactive.
 */
using System.Numerics;
using Weatherproof.Content.Gallery;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Content;

/// <summary>The gallery's two pages: the tabs switch between them, and the second shows the presentation pieces at work.</summary>
public class GalleryPagesTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scenes are registered before
    /// any test body loads one by name.
    /// </summary>
    public GalleryPagesTests()
    {
        GalleryContent.Register(Host);
    }

    private Camera? MainCamera => Host.GetSystem<RenderWorld>().MainCamera;

    /// <summary>
    /// Looked up again on each read, so it follows whatever scene is loaded. Reading it before a
    /// gallery scene is loaded fails on the missing canvas.
    /// </summary>
    private GalleryPages Pages => Host.Find("Gallery Canvas")!.GetComponent<GalleryPages>()!;

    /// <summary>
    /// AssertOnPage also reads this page's ActiveSelf while it is hidden, so the lookup must reach
    /// inactive objects.
    /// </summary>
    private SceneObject Page => FindAnywhere(PresentationPage.PageName);

    private FeverControl Meter => Page.GetComponentInChildren<FeverControl>(includeInactive: true)!;

    private CompleteGuide Guide => Page.GetComponentInChildren<CompleteGuide>(includeInactive: true)!;

    [Fact]
    public void TheTabsSwitchThePagesTheirCamerasAndWhichTabIsMarked()
    {
        Host.Scenes.LoadImmediately(GalleryContent.SceneName);
        Host.RunFrames(2);
        AssertOnPage(GalleryPage.Drawing);

        ClickTab(GalleryContent.PresentationTabName);
        AssertOnPage(GalleryPage.Presentation);

        ClickTab(GalleryContent.DrawingTabName);
        AssertOnPage(GalleryPage.Drawing);
    }

    [Fact]
    public void ThePresentationSceneOpensOnThatPageWithEveryPieceAtWork()
    {
        // Flags joined with |= start false and stay true once seen in any frame; the one joined
        // with &= starts true and is lost for good at the first frame that breaks it.
        var isMeterShown = false;
        var isFever = false;
        var hasGuideFlashed = false;
        var isPlainBoardTurnedAway = false;
        var isBillboardAlwaysFacing = true;
        Host.AfterFrame += () =>
        {
            // Frames on another page are not sampled, so the flags speak only for the presentation
            // page.
            if (Pages.Current != GalleryPage.Presentation)
            {
                return;
            }

            isMeterShown |= Meter.m_feverUI!.Alpha == 1f;
            isFever |= Meter.m_bIsFever;
            hasGuideFlashed |= Guide.GetComponent<Image>()!.Enabled;
            // Both boards are compared with the camera's rotation in the same frame. The plain
            // board is the control: had it never differed from the camera, the billboard's check
            // would pass without proving anything.
            var camera = MainCamera!.Transform.WorldRotation;
            isBillboardAlwaysFacing &= Faces(FindAnywhere(PresentationGallery.BillboardName), camera);
            isPlainBoardTurnedAway |= !Faces(FindAnywhere(PresentationGallery.PlainBoardName), camera);
        };

        // Loaded only after the handler is attached, so sampling covers the page from its first
        // frame.
        Host.Scenes.LoadImmediately(GalleryContent.PresentationSceneName);
        AssertOnPage(GalleryPage.Presentation);
        // Long enough for the start delay and every step of the driver once, with half a second to
        // spare.
        Host.RunSeconds(FeverGalleryDriver.StartDelay + (FeverGalleryDriver.Steps.Length * FeverGalleryDriver.StepSeconds) + 0.5);

        Assert.True(isMeterShown && isFever, $"meter shown {isMeterShown}, fever {isFever}");
        Assert.True(hasGuideFlashed, "the guide never flashed");
        Assert.True(isBillboardAlwaysFacing, "the billboard turned away from the camera");
        Assert.True(isPlainBoardTurnedAway, "the plain board never turned, so the billboard shows nothing");
        Assert.Equal(PresentationGallery.RowChildName + "1", Page.GetComponentInChildren<ChildeInterval>()!.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void ShowingThePageAgainSetsItsPiecesGoingAgain()
    {
        Host.Scenes.LoadImmediately(GalleryContent.PresentationSceneName);
        // Stops 0.2 seconds after the last step's time, when fever must still be on; the next part
        // depends on hiding the page in that state.
        Host.RunSeconds(FeverGalleryDriver.StartDelay + (FeverGalleryDriver.Steps.Length * FeverGalleryDriver.StepSeconds) + 0.2);
        Assert.True(Meter.m_bIsFever);

        // Hidden in the middle of fever: its routines end with it.
        Pages.ShowPage(GalleryPage.Drawing);
        Host.RunSeconds(1);
        Pages.ShowPage(GalleryPage.Presentation);
        // Checked before any frame has run since the page came back: fever must already be off, so
        // fever seen later can only come from a new feeding.
        Assert.False(Meter.m_bIsFever);
        Host.RunFrames(2);
        var seenFever = false;
        var seenFlash = false;
        Host.AfterFrame += () =>
        {
            seenFever |= Meter.m_bIsFever;
            seenFlash |= Guide.GetComponent<Image>()!.Enabled;
        };
        Host.RunSeconds(FeverGalleryDriver.StartDelay + (FeverGalleryDriver.Steps.Length * FeverGalleryDriver.StepSeconds) + 0.2);

        Assert.True(seenFever, "the meter was not fed again");
        Assert.True(seenFlash, "the guide did not flash again");
    }

    [Fact]
    public void TheStageShowsBothBoardsOnTheirStandsInTheWindowUnderThePanelsEachUnderItsName()
    {
        Host.Scenes.LoadImmediately(GalleryContent.PresentationSceneName);
        Host.RunFrames(2);
        var camera = MainCamera!;
        Assert.Equal(PresentationPage.StageCameraName, camera.Name);

        // Rect values are in canvas units with Y growing upwards: the window starts at the bottom
        // of the screen, and the panels begin above its Max.Y. Half a unit is allowed for
        // rounding.
        var window = FindAnywhere("Stage View").GetComponent<RectTransform>()!.Rect;
        var lowestPanel = FindAnywhere("RowSection").GetComponent<RectTransform>()!.Rect;
        Assert.True(lowestPanel.Y >= window.Max.Y - 0.5f, $"the row panel {lowestPanel} covers the window {window}");
        Assert.True(window.Y <= 0.5f, $"the window {window} does not reach the bottom of the screen");

        foreach (var (board, label) in new[] { (PresentationGallery.BillboardName, "Billboard Label"), (PresentationGallery.PlainBoardName, "Plain Board Label") })
        {
            var boardObject = FindAnywhere(board);
            var picture = boardObject.Transform.Find("Board")!;
            var labelRect = FindAnywhere(label).GetComponent<RectTransform>()!.Rect;
            // Gathers twelve world points for each board: the four corners of its picture and
            // eight on the rim of its stand. If all of them project into the allowed area, board
            // and stand are taken to be in view.
            var points = new List<Vector3>();
            foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) })
            {
                points.Add(picture.TransformPoint(corner));
            }

            // The rim of the stand's disc, all round.
            var stand = boardObject.Transform.Parent!.Position;
            const float radius = PresentationPage.DiscDiameter / 2f;
            for (var a = 0; a < 360; a += 45)
            {
                // Degrees to radians: a = 90 gives a cosine of about 0 and a sine of 1, so the
                // point lies one radius along Z from the stand's centre.
                var turn = a * MathF.PI / 180f;
                points.Add(stand + new Vector3(radius * MathF.Cos(turn), 0f, radius * MathF.Sin(turn)));
            }

            // Starting from the opposite extremes lets the first projected point replace both
            // bounds.
            var minX = float.MaxValue;
            var maxX = float.MinValue;
            foreach (var point in points)
            {
                // Projecting at the canvas's reference size puts the point in the same units as
                // the rects, so the two can be compared directly.
                var screen = camera.WorldToScreenPoint(point, (int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight);
                // Depth is tested first, because the projected X and Y of a point behind the
                // camera mean nothing.
                Assert.True(screen.Z > 0f, $"{board}: {point} is behind the camera");
                Assert.True(screen.X >= 0f && screen.X <= window.Max.X && screen.Y >= 0f, $"{board}: {point} shows at {screen}, off the screen");
                // The name's lower edge is the upper limit for every point, which also keeps the
                // board out of its own label.
                Assert.True(screen.Y <= labelRect.Y, $"{board}: {point} shows at {screen}, over its name at {labelRect}");
                minX = MathF.Min(minX, screen.X);
                maxX = MathF.Max(maxX, screen.X);
            }

            var labelMiddle = labelRect.Center.X;
            Assert.True(labelMiddle > minX && labelMiddle < maxX, $"{board} spans {minX}..{maxX}; its name is centred at {labelMiddle}");
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.9999 allows a difference of
    /// about 1.6 degrees.
    /// </summary>
    private static bool Faces(SceneObject board, Quaternion camera) =>
        MathF.Abs(Quaternion.Dot(board.Transform.WorldRotation, camera)) > 0.9999f;

    /// <summary>
    /// Checks everything that must change together on a switch: the current page, the active
    /// objects, the main camera and the tab sprites. Any value other than Drawing is treated as the
    /// presentation page.
    /// </summary>
    private void AssertOnPage(GalleryPage page)
    {
        var isDrawing = page == GalleryPage.Drawing;
        Assert.Equal(page, Pages.Current);
        Assert.Equal(isDrawing, FindAnywhere(GalleryContent.DrawingPageName).ActiveSelf);
        Assert.Equal(!isDrawing, Page.ActiveSelf);
        Assert.Equal(!isDrawing, FindAnywhere(PresentationPage.StageName).ActiveSelf);
        Assert.Equal(isDrawing ? "Main Camera" : PresentationPage.StageCameraName, MainCamera!.Name);
        // Exactly one camera may be a candidate for main; a second one left on by the hidden page
        // would fail here even if the right camera happened to be chosen.
        Assert.Single(Host.GetSystem<RenderWorld>().Cameras.ToArray(), c => c.IsMainCandidate);
        Assert.Equal(isDrawing ? GalleryPages.SelectedTabSprite : GalleryPages.OtherTabSprite, Tab(GalleryContent.DrawingTabName).Sprite);
        Assert.Equal(isDrawing ? GalleryPages.OtherTabSprite : GalleryPages.SelectedTabSprite, Tab(GalleryContent.PresentationTabName).Sprite);
    }

    private Image Tab(string name) => FindAnywhere(name).GetComponent<Image>()!;

    /// <summary>
    /// Clicks the middle of the tab, converted from canvas to screen coordinates. The two frames
    /// let the host handle the click before the caller asserts.
    /// </summary>
    private void ClickTab(string name)
    {
        Input.MouseClick(Ui.CanvasToScreen(Host, FindAnywhere(name).GetComponent<RectTransform>()!.Rect.Center));
        Host.RunFrames(2);
    }

    /// <summary>The named object, active or not.</summary>
    private SceneObject FindAnywhere(string name)
    {
        foreach (var root in Host.Roots)
        {
            if (root.IsAlive && FindUnder(root.Transform, name) is { } found)
            {
                return found;
            }
        }

        // Throwing with the name makes a renamed or missing object fail clearly, and lets callers
        // use the result without a null check.
        throw new InvalidOperationException($"No object named '{name}'.");
    }

    /// <summary>
    /// Depth first, an object before its children, so the first match in that order wins when names
    /// repeat. Returns null when nothing under t matches.
    /// </summary>
    private static SceneObject? FindUnder(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t.SceneObject;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindUnder(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
