/*
 * Compares what the UI answers from a layout it has kept with what it answers once ForgetLayout
 * has made it start again. Scene builds one fixed UI; for a named change a test calls Prepare,
 * Describe to have a layout made, Apply, and then Describe again. Without the Describe before
 * Apply there would be no kept layout to test. Other tests read LayoutCount to check that no
 * layout is made without need.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

/// <summary>
/// The UI keeps its last layout while nothing it was made from changed. Each row changes one such thing after a
/// layout was made and checks that what the UI answers then (draw list and hit tests) is what a layout made afresh
/// answers, and that the change does show.
/// </summary>
public class LayoutKeptTests
{
    /// <summary>
    /// Each string is the key of a case in Scene.Apply, which throws on a key it doesn't know,
    /// while Prepare passes over keys that need no setup. A new row needs a case in Apply, and one
    /// that runs frames must also be kept out of ChangesInAHook.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "local position", "local rotation", "local euler angles", "local scale", "world position of a child",
        "size delta", "anchors", "pivot", "anchored position",
        "group alpha", "group lets the pointer through", "group not interactable", "group ignores the groups above", "group disabled",
        "object deactivated", "object activated", "reparented", "sibling order", "child created", "image added",
        "image destroyed", "object destroyed",
        "sort order", "canvas disabled", "canvas takes no pointer", "render mode",
        "screen size",
        "world canvas's point moved", "world canvas's offset", "world canvas's scale", "world canvas's parent scaled",
        "world camera moved", "world camera taken away", "disabled canvas added above the world canvas",
        "world canvas's holder moved under a disabled canvas",
        "pressed scale of a pressed button", "pointer leaves a pressed button that stopped being interactable",
    };

    /// <summary>The changes a behaviour can make inside its frame hook (the others run frames or route a pointer).</summary>
    public static TheoryData<string> ChangesInAHook()
    {
        var rows = new TheoryData<string>();
        foreach (string change in Changes)
        {
            // Words are matched inside the row's name: "destroyed" drops two rows and "press" the
            // two about a pressed button, while "screen size" is compared whole. A new row whose
            // name holds one of these words is dropped as well.
            if (!change.Contains("destroyed", StringComparison.Ordinal) && !change.Contains("press", StringComparison.Ordinal) && change != "screen size")
            {
                rows.Add(change);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ALayoutKeptPastAChangeAnswersAsOneMadeAfresh(string change)
    {
        using var scene = new Scene();
        scene.Prepare(change);
        var before = scene.Describe();
        scene.Apply(change);

        // The kept answer has to be taken before ForgetLayout. Taken after it, both strings would
        // come from a fresh layout and their equality would prove nothing.
        var kept = scene.Describe();
        scene.Fx.Ui.ForgetLayout();
        var fresh = scene.Describe();

        // Guards the row itself: if a change showed nowhere in Describe, the next check would pass
        // even with a stale layout.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, kept);
    }

    [Theory]
    [MemberData(nameof(ChangesInAHook))]
    public void AChangeMadeInAFrameHookIsSeenByTheUiInThatFrame(string change)
    {
        using var scene = new Scene();
        scene.Prepare(change);
        // Has a layout made before the frame, so that the hook changes something already laid out.
        scene.Describe();
        var hook = scene.Fx.Host.CreateObject("Hook").AddComponent<ChangeInFrame>();
        string? seenInHook = null;
        hook.Change = () =>
        {
            // Describing right after the change, still inside the hook, catches a UI that would
            // notice changes only once the frame is over.
            scene.Apply(change);
            seenInHook = scene.Describe();
        };
        scene.Fx.Host.RunFrame();

        var kept = scene.Describe();
        scene.Fx.Ui.ForgetLayout();
        var fresh = scene.Describe();
        Assert.Equal(fresh, kept);
        Assert.Equal(fresh, seenInHook);
    }

    [Fact]
    public void AScreenCanvasMovedWithItsParentIsPinnedBackByAKeptLayoutToo()
    {
        using var scene = new Scene();
        scene.Describe();
        var pinned = scene.Nested.Transform.Position;

        scene.ScreenParent.Transform.Position = new Vector3(-50, 30, 0);
        // Proves that the parent did carry the nested canvas along; otherwise the last check could
        // pass with nothing having moved.
        Assert.NotEqual(pinned, scene.Nested.Transform.Position);
        // Asking for the draw list is what brings the layout up to date and puts the canvas back.
        scene.Fx.DrawList();

        Assert.Equal(pinned, scene.Nested.Transform.Position);
    }

    [Fact]
    public void NothingChangedKeepsTheLayoutAcrossFramesAndQuestions()
    {
        using var scene = new Scene();
        scene.Describe();
        var made = scene.Fx.Ui.LayoutCount;

        // A pointer held still over the UI routes every frame; setting what is already there changes nothing.
        scene.Fx.Input.MousePress(new Vector2(300, 300)).Idle(3);
        scene.Fx.Play();
        scene.Image.Transform.LocalPosition = scene.Image.Transform.LocalPosition;
        scene.Group.Alpha = scene.Group.Alpha;
        var described = scene.Describe();

        // The count is compared before ForgetLayout, because the Describe after that makes another
        // layout.
        Assert.Equal(made, scene.Fx.Ui.LayoutCount);
        scene.Fx.Ui.ForgetLayout();
        Assert.Equal(scene.Describe(), described);
    }

    [Fact]
    public void AChangeUnderAnInactiveObjectMakesNoNewLayoutButItsActivationDoes()
    {
        using var scene = new Scene();
        // Deactivated before the first Describe, so the layout counted below already leaves this
        // branch out.
        scene.Hidden.SetActive(false);
        scene.Describe();
        var made = scene.Fx.Ui.LayoutCount;

        scene.HiddenChild.Transform.LocalPosition = new Vector3(5, 5, 0);
        scene.Describe();
        Assert.Equal(made, scene.Fx.Ui.LayoutCount);

        scene.Hidden.SetActive(true);
        var shown = scene.Describe();
        // The name gets into the string only when the object is drawn or hit, so finding it proves
        // that the activation led to a new layout.
        Assert.Contains("HiddenChild", shown, StringComparison.Ordinal);
    }

    /// <summary>Two screen canvases, a world canvas over a moving object, groups, a button and an inactive branch.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// The UI holds this same object, so when Apply sets its Shift, the UI has to notice
        /// without being given another camera.
        /// </summary>
        private readonly MovableCamera _camera = new();

        public Scene()
        {
            Fx = new UiFixture();
            Fx.Ui.WorldCamera = _camera;
            Panel = Fx.Box("Panel", 100, 100, 500, 500);
            Group = Panel.AddComponent<CanvasGroup>();
            Image = Fx.ImageBox("Image", 50, 50, 200, 100, Panel.Transform);
            Rect = Image.GetComponent<RectTransform>()!;
            // Has no graphic, so it stays out of the draw list until a change adds an image to it.
            Plain = Fx.Box("Plain", 300, 300, 100, 100, Panel.Transform);
            // Made after Image and overlapping it, so Second is the upper one at a point such as
            // 225, 225 until the sibling order changes.
            Fx.ImageBox("Second", 60, 60, 200, 100, Panel.Transform);
            Button = Fx.ButtonBox("Button", 600, 100, 200, 200);
            Button.PressedScale = 0.9f;
            InnerButton = Fx.ButtonBox("InnerButton", 300, 50, 100, 100, Panel.Transform);
            Hidden = Fx.Box("Hidden", 700, 700, 100, 100);
            HiddenChild = Fx.ImageBox("HiddenChild", 0, 0, 50, 50, Hidden.Transform).SceneObject;
            Overlay = Fx.CreateCanvas("Overlay", sortOrder: 1);
            // Spans 0 to 200 on both axes and so overlaps Image, which starts at 100 + 50 = 150.
            // Grid points such as 175, 175 then tell which canvas is on top.
            Fx.ImageBox("Cover", 0, 0, 200, 200, Overlay.Transform);

            Holder = Fx.Host.CreateObject("Holder");
            Carrier = Fx.Host.CreateObject("Carrier", Holder.Transform);
            // MovableCamera rejects a z of 0 or less, so the depth of 5 keeps the board visible.
            // The point projects to 540 + 100 = 640 and 960 + 200 = 1160.
            Carrier.Transform.Position = new Vector3(1, 2, 5);
            Carrier.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(200, 40));
            Board = Carrier.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.WorldSpace;
                c.ReceivesPointer = true;
            });
            // Anchored to the whole of its parent with no size added, so the bar follows the
            // board's size.
            Fx.Host.CreateObject("Bar", Carrier.Transform).AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
            }).SceneObject.AddComponent<Image>();

            ScreenParent = Fx.Host.CreateObject("ScreenParent");
            Nested = Fx.Host.CreateObject("Nested", ScreenParent.Transform);
            Nested.AddComponent<RectTransform>();
            Nested.AddComponent<Canvas>(c => c.SortOrder = 2);
            Fx.ImageBox("NestedImage", 900, 1700, 100, 100, Nested.Transform);
            Fx.Host.RunFrame();
        }

        public UiFixture Fx { get; }

        public SceneObject Panel { get; }

        public CanvasGroup Group { get; }

        public Image Image { get; }

        public RectTransform Rect { get; }

        public SceneObject Plain { get; }

        public Button Button { get; }

        public SceneObject Hidden { get; }

        public SceneObject HiddenChild { get; }

        public Canvas Overlay { get; }

        public SceneObject Holder { get; }

        public SceneObject Carrier { get; }

        public Canvas Board { get; }

        public SceneObject ScreenParent { get; }

        public SceneObject Nested { get; }

        public Button InnerButton { get; }

        /// <summary>Brings about the state a change starts from, where it needs one.</summary>
        public void Prepare(string change)
        {
            switch (change)
            {
                case "group ignores the groups above":
                    Group.Alpha = 0.5f;
                    // Inner becomes Panel's last child, and Apply relies on that to find it.
                    // Group's alpha of 0.5 fades it, so ignoring the groups above makes a visible
                    // difference.
                    Fx.Host.CreateObject("Inner", Panel.Transform).AddComponent<CanvasGroup>()
                        .SceneObject.AddComponent<RectTransform>().SceneObject.AddComponent<Image>();
                    break;
                case "group disabled":
                    // With the group at full alpha, disabling it would leave the image's colour as
                    // it was.
                    Group.Alpha = 0.5f;
                    break;
                case "object activated":
                    Hidden.SetActive(false);
                    break;
                case "world canvas's holder moved under a disabled canvas":
                    // Made here and not in Apply, so that the move under it is the one difference
                    // between the two descriptions.
                    Fx.Host.CreateObject("Stand").AddComponent<Canvas>(c => c.Enabled = false);
                    break;
                case "pressed scale of a pressed button":
                case "pointer leaves a pressed button that stopped being interactable":
                    Press(Button);
                    break;
            }
        }

        public void Apply(string change)
        {
            switch (change)
            {
                case "local position":
                    // Adds to the current position, so applying it twice would move the image
                    // twice. ChangeInFrame keeps to one run for this reason too.
                    Image.Transform.LocalPosition += new Vector3(30, 0, 0);
                    break;
                case "local rotation":
                    Image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                    break;
                case "local euler angles":
                    Panel.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
                    break;
                case "local scale":
                    Panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
                    break;
                case "world position of a child":
                    Image.Transform.Position += new Vector3(0, 40, 0);
                    break;
                case "size delta":
                    Rect.SizeDelta = new Vector2(260, 100);
                    break;
                case "anchors":
                    Rect.AnchorMax = new Vector2(1, 0);
                    break;
                case "pivot":
                    Rect.Pivot = new Vector2(1, 1);
                    break;
                case "anchored position":
                    Rect.AnchoredPosition = new Vector2(10, 20);
                    break;
                case "group alpha":
                    Group.Alpha = 0.5f;
                    break;
                case "group lets the pointer through":
                    // Leaves the drawing as it is, so this row rests on the raycast grid in
                    // Describe.
                    Group.BlocksRaycasts = false;
                    break;
                case "group not interactable":
                    Group.Interactable = false;
                    break;
                case "group ignores the groups above":
                    // The last child is the Inner object made by Prepare; without that step this
                    // would pick InnerButton.
                    Panel.Transform.GetChild(Panel.Transform.ChildCount - 1).SceneObject.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
                    break;
                case "group disabled":
                    Group.Enabled = false;
                    break;
                case "object deactivated":
                    // Plain draws nothing, so it is Image's deactivation that shows in the
                    // description.
                    Plain.SetActive(false);
                    Image.SceneObject.SetActive(false);
                    break;
                case "object activated":
                    Hidden.SetActive(true);
                    break;
                case "reparented":
                    Image.Transform.SetParent(Button.Transform, keepWorld: false);
                    break;
                case "sibling order":
                    // Puts Image above Second, which changes both the draw order and the hits
                    // where the two overlap.
                    Image.Transform.SetAsLastSibling();
                    break;
                case "child created":
                    Fx.ImageBox("Late", 10, 10, 30, 30, Plain.Transform);
                    break;
                case "image added":
                    Plain.AddComponent<Image>();
                    break;
                case "image destroyed":
                    Fx.Host.Destroy(Image);
                    // The destruction is compared only after a frame has run, which is why this
                    // case can't be used inside a frame hook.
                    Fx.Host.RunFrame();
                    break;
                case "object destroyed":
                    Fx.Host.Destroy(Image.SceneObject);
                    Fx.Host.RunFrame();
                    break;
                case "sort order":
                    Overlay.SortOrder = -1;
                    break;
                case "canvas disabled":
                    Overlay.Enabled = false;
                    break;
                case "canvas takes no pointer":
                    Overlay.ReceivesPointer = false;
                    break;
                case "render mode":
                    Overlay.RenderMode = RenderMode.WorldSpace;
                    break;
                case "screen size":
                    Fx.Input.ScreenWidth = 900;
                    Fx.Host.RunFrame();
                    break;
                case "world canvas's point moved":
                    // At 100 pixels per world unit, the canvas's projected point goes from x 640
                    // to 690.
                    Carrier.Transform.Position += new Vector3(0.5f, 0, 0);
                    break;
                case "world canvas's offset":
                    Board.WorldOffset = new Vector3(0, 0.25f, 0);
                    break;
                case "world canvas's scale":
                    Board.WorldScale = 0.02f;
                    break;
                case "world canvas's parent scaled":
                    // Carrier is Holder's child, so its world position scales as well, from 1, 2,
                    // 5 to 2, 4, 10, and its projected point moves to 740, 1360.
                    Holder.Transform.LocalScale = new Vector3(2, 2, 2);
                    break;
                case "world camera moved":
                    // No scene object changes here; the difference lies only in what the camera
                    // answers for the same world point.
                    _camera.Shift = new Vector2(40, -20);
                    break;
                case "world camera taken away":
                    Fx.Ui.WorldCamera = null;
                    break;
                case "world canvas's holder moved under a disabled canvas":
                    Holder.Transform.SetParent(Fx.Host.Find("Stand")!.Transform, keepWorld: false);
                    break;
                case "disabled canvas added above the world canvas":
                    Holder.AddComponent<Canvas>(c => c.Enabled = false);
                    break;
                case "pressed scale of a pressed button":
                    Button.PressedScale = 0.5f;
                    break;
                case "pointer leaves a pressed button that stopped being interactable":
                    // The order matters: the button stops being interactable while held, and only
                    // then does the pointer go to 50, 1800, outside the button's box of 600 to 800
                    // by 100 to 300.
                    Button.Interactable = false;
                    Fx.Input.MouseMoveTo(new Vector2(50, 1800));
                    Fx.Play();
                    break;
                default:
                    throw new ArgumentException($"No such change: {change}", nameof(change));
            }
        }

        /// <summary>The draw list and the topmost graphic at a grid of points, bit for bit.</summary>
        public string Describe()
        {
            var text = new StringBuilder();
            foreach (var item in Fx.DrawList())
            {
                // Floats are written as bit patterns, so a difference in the last bit is enough to
                // fail a comparison. Of the colour, only red and alpha take part.
                text.Append(CultureInfo.InvariantCulture, $"{item.Source.Name} {Bits(item.Position)} {Bits(item.Size)} {Bits(item.Pivot)} {Bits(item.Rotation)} {Bits(item.Color.R)} {Bits(item.Color.A)}\n");
            }

            // Samples 22 columns by 38 rows, 836 points in all, from 25 to 1075 and 25 to 1875.
            // The bounds are fixed and don't follow a changed screen width. A dash stands for a
            // point where nothing is hit.
            for (var x = 25; x < 1080; x += 50)
            {
                for (var y = 25; y < 1920; y += 50)
                {
                    text.Append(Fx.Ui.Raycast(new Vector2(x, y))?.Name ?? "-").Append(' ');
                }
            }

            return text.ToString();
        }

        public void Dispose() => Fx.Dispose();

        private static string Bits(Vector2 v) => $"{Bits(v.X)},{Bits(v.Y)}";

        /// <summary>
        /// For example, 1 becomes 3f800000. Zero and negative zero stay apart as 00000000 and
        /// 80000000, though a float comparison calls them equal.
        /// </summary>
        private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

        /// <summary>
        /// Takes the point from the button's own draw item, so it holds wherever the button is laid
        /// out. The assertion stops a row that would otherwise go on with a button that isn't
        /// pressed.
        /// </summary>
        private void Press(Button button)
        {
            var centre = Fx.DrawItemOf(button.TargetGraphic!).Position;
            Fx.Input.MousePress(centre);
            Fx.Play();
            Assert.True(button.IsPressed);
        }
    }

    private sealed class MovableCamera : IWorldToScreen
    {
        public Vector2 Shift { get; set; }

        /// <summary>
        /// Scales x and y by 100 around 540, 960 and uses z only for the result; screen is filled
        /// in even when that is false. With a Shift of 40, -20 the point 1, 2, 5 goes from 640,
        /// 1160 to 680, 1140.
        /// </summary>
        public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
        {
            screen = new Vector2(540 + (world.X * 100), 960 + (world.Y * 100)) + Shift;
            return world.Z > 0;
        }
    }

    private sealed class ChangeInFrame : Behaviour
    {
        public Action? Change { get; set; }

        protected internal override void OnFrame()
        {
            // Cleared before the call, so the change runs in one frame only, even if it throws.
            // Later frames find null and do nothing.
            var change = Change;
            Change = null;
            change?.Invoke();
        }
    }
}
