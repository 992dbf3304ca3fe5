/*
 * Runs the page made by PresentationGallery.Build and checks that its parts work together without
 * help from the test. The constructor swaps in a scripted input source, makes a canvas and builds
 * the page under it; the tests then only run time, tap, or read state. Parts are found by
 * component type or by object path, so renaming "GuideSection" or "TapArea" in the page breaks
 * these lookups. Waiting times come from the gallery drivers' own constants and follow them when
 * they change.
 */
using System.Numerics;
using Weatherproof.Content.Gallery;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>The gallery page of presentation pieces, built on a portrait screen canvas and left to run.</summary>
public class PresentationGalleryTests : GameTest
{
    private const int Fps = 60;

    private readonly ScriptedInputSource _input = new();
    private readonly SceneObject _page;

    public PresentationGalleryTests()
    {
        ((HeadlessPlatform)Host.Platform).Input = _input;
        SceneObject canvas = null!;
        Host.Build(() =>
        {
            canvas = Host.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
        });
        _page = PresentationGallery.Build(Host, canvas.Transform);
    }

    private FeverControl Meter => _page.GetComponentInChildren<FeverControl>()!;

    private CompleteGuide Guide => _page.GetComponentInChildren<CompleteGuide>()!;

    private Transform Row => _page.GetComponentInChildren<ChildeInterval>()!.Transform;

    [Fact]
    public void TheFeverMeterIsDrivenInAndOutOfFeverAndFadesAway()
    {
        var seenShown = false;
        var seenFever = false;
        var seenFeverBar = false;
        // The shown meter, the fever title and the fever bar are passing states that are gone by
        // the end of the run. They are therefore noted after each frame and checked once
        // afterwards.
        Host.AfterFrame += () =>
        {
            seenShown |= Meter.m_feverUI!.Alpha == 1f;
            seenFever |= Meter.m_bIsFever && Meter.m_objTitle!.ActiveSelf;
            seenFeverBar |= Meter.m_progressFever!.SceneObject.ActiveSelf;
        };

        Host.RunFrame();
        Assert.Equal(0f, Meter.m_feverUI!.Alpha);
        // After the driver's start delay, steps and fever time, 2.2 seconds remain for the meter
        // to go away: 1.5 idle and 0.5 fading, with 0.2 to spare.
        Host.RunSeconds(FeverGalleryDriver.StartDelay + (FeverGalleryDriver.Steps.Length * FeverGalleryDriver.StepSeconds)
            + FeverGalleryDriver.FeverSeconds + 2.2);

        Assert.True(seenShown && seenFever && seenFeverBar, $"shown {seenShown}, fever {seenFever}, fever bar {seenFeverBar}");
        Assert.False(Meter.m_bIsFever);
        Assert.Equal(0f, Meter.m_feverUI.Alpha);
    }

    [Fact]
    public void TheGuideFlashesAtNewSpotsByItselfAndWhenThePanelIsTapped()
    {
        var image = Guide.GetComponent<Image>()!;
        var tapArea = _page.Transform.Find("GuideSection/TapArea")!.SceneObject.GetComponent<RectTransform>()!;
        // The image must be off before the tap, or the check after it would prove nothing.
        Host.RunFrames(3);
        Assert.False(image.Enabled);

        _input.MouseClick(tapArea.Rect.Center);
        Host.RunFrames(2);
        Assert.True(image.Enabled);

        // A flash lasts over several frames at one position, and the set counts that position
        // once. The 8 simulated seconds must yield at least 8 different places.
        var spots = new HashSet<Vector3>();
        var section = _page.Transform.Find("GuideSection")!.SceneObject.GetComponent<RectTransform>()!.Rect;
        for (var i = 0; i < 8 * Fps; i++)
        {
            Host.RunFrame();
            if (image.Enabled)
            {
                spots.Add(Guide.Transform.LocalPosition);
                var r = Guide.GetComponent<RectTransform>()!.Rect;
                // Both rectangles are aligned to the axes, so if the two opposite corners lie
                // inside the section, the whole flash does.
                Assert.True(section.Contains(r.Min) && section.Contains(r.Max), $"flash at {r} leaves the panel {section}");
            }
        }

        Assert.True(spots.Count >= 8, $"{spots.Count} spots");
    }

    [Fact]
    public void TheRowIsSpacedAndNumberedAndStaysSoAsItIsShuffled()
    {
        Host.RunFrame();
        AssertRowInOrder();
        // Holding on to the object itself, not its name, is what makes the shuffle visible, since
        // the names are given out again by position. One shuffle brings the last child to the
        // front, where it must now carry number 1 and the first position.
        var last = Row.GetChild(PresentationGallery.RowChildCount - 1).SceneObject;

        Host.RunSeconds(RowGalleryDriver.ShuffleSeconds + 0.1);

        Assert.Same(last, Row.GetChild(0).SceneObject);
        AssertRowInOrder();
    }

    [Fact]
    public void EveryTextFitsItsBox()
    {
        Host.RunFrames(2);
        var texts = new List<Text>();
        // Inactive texts are included because some, such as the fever title, are hidden at this
        // point but must fit once they appear.
        _page.GetComponentsInChildren(texts, includeInactive: true);
        var measurer = ApproximateTextMeasurer.Instance;

        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var box = text.GetComponent<RectTransform>()!.Size;
            var size = text.FitFontSize(measurer, box);
            var drawn = measurer.Measure(text.Value, size, text.Font, text.Bold);
            Assert.True(text.BestFit, $"'{text.Value}' does not shrink to fit");
            Assert.True(drawn.X <= box.X && drawn.Y <= box.Y, $"'{text.Value}' at {size} is {drawn}, box {box}");
            // A text that fits only at its minimum size has no room left to shrink, so that counts
            // as a failure even though it is inside its box.
            Assert.True(size > text.MinFontSize, $"'{text.Value}' only fits at the smallest size");
        }
    }

    [Theory]
    [InlineData("FeverSection")]
    [InlineData("GuideSection")]
    [InlineData("RowSection")]
    public void EveryPieceStaysInsideItsPanelAndThePanelsOnTheScreen(string section)
    {
        Host.RunFrame();
        var panel = _page.Transform.Find(section)!.SceneObject.GetComponent<RectTransform>()!.Rect;
        var screen = new UiRect(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        Assert.True(screen.Contains(panel.Min) && screen.Contains(panel.Max), $"{section} at {panel}");

        var pieces = new List<RectTransform>();
        // Hidden pieces are checked too, since they take up their place as soon as they are shown.
        _page.Transform.Find(section)!.SceneObject.GetComponentsInChildren(pieces, includeInactive: true);
        foreach (var piece in pieces)
        {
            var r = piece.Rect;
            Assert.True(panel.Contains(r.Min) && panel.Contains(r.Max), $"{piece.Name} at {r} leaves {section} at {panel}");
        }
    }

    [Fact]
    public void TheBillboardTurnsWithTheMainCamera()
    {
        Camera camera = null!;
        Host.Build(() =>
        {
            var obj = Host.CreateObject("Main Camera");
            obj.Transform.Position = new Vector3(0f, 4f, -8f);
            obj.Transform.EulerAngles = new Vector3(25f, -10f, 0f);
            // The camera is made main through IsMain here, not through its tag. The billboard is
            // built apart from the page and must turn without leaving its given position.
            camera = obj.AddComponent<Camera>(c => c.IsMain = true);
        });
        var board = PresentationGallery.BuildBillboard(Host, new Vector3(3f, 1f, 2f));
        var renderers = new List<MeshRenderer>();
        board.GetComponentsInChildren(renderers);

        Host.RunFrame();

        Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.WorldRotation, board.Transform.WorldRotation)) > 0.99999f);
        Assert.Equal(new Vector3(3f, 1f, 2f), board.Transform.Position);
        Assert.Equal(2, renderers.Count);
        Assert.All(renderers, r => Assert.Equal(MeshShape.Quad, r.Shape));
    }

    private void AssertRowInOrder()
    {
        Assert.Equal(PresentationGallery.RowChildCount, Row.ChildCount);
        for (var i = 0; i < Row.ChildCount; i++)
        {
            var child = Row.GetChild(i);
            var name = PresentationGallery.RowChildName + (i + 1);
            Assert.Equal(name, child.SceneObject.Name);
            Assert.Equal(name, child.SceneObject.GetComponentInChildren<Text>()!.Value);
            // Positions start at -360 and go up by 180, so the first three children sit at -360,
            // -180 and 0. Numbering starts at 1 while the index starts at 0.
            Assert.Equal(-360f + (180f * i), child.LocalPosition.X, 3);
        }
    }
}
