/*
 * Measures a running level after each drawn frame and stores the numbers as FrameSample records,
 * leaving the verdict to the tests that read them. Sample works out the phase first, then fills
 * two shared buffers, the interface draw list and the opaque scenery, before calling the helpers
 * that search them. Those helpers therefore answer for the current frame only after both buffers
 * have been refilled. Screen rectangles are fractions of the view, so results do not depend on
 * window size, while blockers are found in world space from renderer bounds.
 */
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Cameras;

/// <summary>
/// Watches a level through the main camera after every frame, as a player would see it: where the character and its
/// health bar fall on screen, what stands between the camera and the character, what the camera is inside of, and
/// at the finish's last pose, how much of the stairs and the crowd is in the picture.
/// </summary>
internal sealed class FramingProbe
{
    private readonly EngineHost _host;
    private readonly CharacterControl _character;
    private readonly Transform _head;
    private readonly Transform _chest;
    /// <summary>
    /// Remembers each renderer's role from the first time it is asked for; RoleOf fills it.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Role> _roles = new();
    /// <summary>
    /// Refilled by Sample each measured frame; the bar, label, badge and interface checks all read
    /// it.
    /// </summary>
    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// Refilled by GatherScenery each measured frame, before any line of sight or camera check.
    /// </summary>
    private readonly List<MeshRenderer> _scenery = new();
    private readonly Camera _camera;

    /// <summary>The view the label is measured at: the game's default window.</summary>
    public const int MeasuredViewHeight = 960;

    /// <summary>
    /// Cap height as a share of font size, read once from the display font's file, so that
    /// multiplying a drawn font size by it gives the height of a capital.
    /// </summary>
    private static readonly float CapPerSize = TrueTypeMetrics.CapHeightPerSize(Path.Combine(RepositoryPaths.Fonts, GameTexts.FontFileFor(FontFace.Display)));

    /// <summary>
    /// Needs the play scene loaded and the character built, because the camera, head bone and
    /// look-at point are looked up once here and kept. A missing one throws at once instead of
    /// yielding samples that measure nothing.
    /// </summary>
    public FramingProbe(EngineHost host, CharacterControl character)
    {
        _host = host;
        _character = character;
        _camera = Camera.Main(host) ?? throw new InvalidOperationException("The play scene has no main camera.");
        _head = Find(character.Transform, CharacterBones.Head) ?? throw new InvalidOperationException("The character has no head bone.");
        _chest = character.cameraLookAtTarget ?? throw new InvalidOperationException("The character has no camera look-at point.");
    }

    /// <summary>
    /// Sorts renderers so that only scenery can block the view and only pieces can be hidden by the
    /// badge.
    /// </summary>
    private enum Role
    {
        Character,
        Piece,
        Scenery,
    }

    /// <summary>
    /// Holds one entry per measured frame in drawing order; frames in the Before phase add none.
    /// </summary>
    public List<FrameSample> Samples { get; } = new();

    public Camera Camera => _camera;

    /// <summary>Reads the frame just drawn.</summary>
    public void Sample()
    {
        var phase = PhaseNow();
        // Frames before the run, and those after a result exists, are not held to framing rules,
        // so they leave no sample.
        if (phase == RunPhase.Before)
        {
            return;
        }

        var body = RectOf(_character.Transform, out var isInFront);
        // The draw list must be rebuilt before BarRect, InterfaceOver, TipOverPiece and
        // LabelCapPixels, which would otherwise search the previous frame's graphics.
        _host.GetSystem<UiSystem>().BuildDrawList(_items);
        var bar = BarRect();
        GatherScenery();
        var eye = _camera.Transform.Position;
        var finish = phase == RunPhase.FinishPose && _character.m_target is { } target ? LookAtFinish(target) : null;
        // Keeps the last view once a front pose has been seen, so a test can still read it after
        // the run has ended.
        LastFinish = finish ?? LastFinish;
        Samples.Add(new FrameSample
        {
            Frame = _host.Clock.FrameCount,
            Phase = phase,
            Body = body,
            IsBodyInFront = isInFront,
            Bar = bar,
            CoveringInterface = InterfaceOver(body) ?? (bar is { } b ? InterfaceOver(b) : null),
            Eye = eye,
            CharacterPosition = _character.Transform.Position,
            HeadBlocker = FirstBlocker(eye, HeadPoint()),
            ChestBlocker = FirstBlocker(eye, _chest.Position),
            CameraInside = Containing(eye),
            TipOverPiece = TipOverPiece(),
            LabelCapPixels = bar is null ? null : LabelCapPixels(),
            Finish = finish,
        });
    }

    /// <summary>The finish as seen at the last frame of the front pose.</summary>
    public FinishView? LastFinish { get; private set; }

    /// <summary>The finish as seen now: the stairs climbed and the spectators, each as the rectangle it covers on screen.</summary>
    public FinishView LookAtFinish(Target target)
    {
        var stairs = target.stairs ?? throw new InvalidOperationException("The finish has no stairs.");
        var people = target.m_people ?? throw new InvalidOperationException("The finish has no crowd.");
        // Health picks the stair: the fraction is dropped and the result kept between 1 and the
        // number of stairs. With six stairs, 3.7 gives 3, 0 gives 1 and 9 gives 6. At least one
        // stair must exist, since Clamp throws when its maximum is below its minimum.
        var count = Math.Clamp((int)_character.m_fCurrentHealth, 1, stairs.ChildCount);
        var spectators = new List<ViewRect>();
        for (var i = 0; i < people.ChildCount; i++)
        {
            // A spectator with any active renderer that cannot be projected is stored as an empty
            // rectangle, which keeps one entry per child of the crowd.
            spectators.Add(RectOf(people.GetChild(i), out var front) is var r && front ? r : ViewRect.Empty);
        }

        // Stairs are counted from 1 but children from 0.
        var stair = stairs.GetChild(count - 1);
        var x = _character.Transform.Position.X;
        // The spacing of the first two stairs along Z serves as the depth of each. With stairs at
        // Z 10 and 12 the depth is 2, so the edges lie 1 before and 1 behind a stair's position. A
        // single stair has no spacing to measure and gets 1.
        var depth = stairs.ChildCount > 1 ? stairs.GetChild(1).Position.Z - stairs.GetChild(0).Position.Z : 1f;
        // The character's X replaces the stair's own, so the measured points lie on the line the
        // character climbs.
        var top = stair.Position with { X = x };
        var first = stairs.GetChild(0).Position with { X = x };
        return new FinishView
        {
            Stair = count,
            StairFront = _camera.WorldToViewportPoint(top - new Vector3(0f, 0f, depth * 0.5f)),
            StairBack = _camera.WorldToViewportPoint(top + new Vector3(0f, 0f, depth * 0.5f)),
            FirstStairFront = _camera.WorldToViewportPoint(first - new Vector3(0f, 0f, depth * 0.5f)),
            Spectators = spectators,
        };
    }

    /// <summary>How tall the status label's capitals are drawn, in pixels of a <see cref="MeasuredViewHeight"/>-high view.</summary>
    private float? LabelCapPixels()
    {
        var label = _character.m_hpPrgress?.m_statusText;
        foreach (var item in _items)
        {
            if (ReferenceEquals(item.Source, label))
            {
                // Rescales from the real screen height to the measured one, then from font size to
                // capitals. A size of 40 on a 1920-high screen becomes 20, and with a cap ratio of
                // 0.7 the capitals are 14 pixels tall.
                return item.FontSize * MeasuredViewHeight / _host.Input.ScreenHeight * CapPerSize;
            }
        }

        return null;
    }

    /// <summary>A piece still ahead of the character (or the tick or cross over it) that the weather badge covers, if any.</summary>
    private string? TipOverPiece()
    {
        var tip = GameManager.instance?.playUI?.m_tipBoard?.weatherTip;
        if (tip is null || !tip.ActiveInHierarchy)
        {
            return null;
        }

        var badge = ViewRect.Empty;
        foreach (var item in _items)
        {
            if (IsUnder(item.Source.Transform, tip.Transform))
            {
                badge = badge.Including(ToView(item));
            }
        }

        // Without a drawn badge of some width there is nothing that could cover a piece.
        if (badge.IsEmpty || badge.Width <= 0f)
        {
            return null;
        }

        var ahead = _character.Transform.Position.Z;
        foreach (var renderer in _host.GetSystem<RenderWorld>().Renderers)
        {
            // Only active pieces not yet marked by m_bIsFindTarget count, from the character's Z
            // up to 60 units beyond. At Z 100 that means pieces from 100 to 160; those already
            // passed are ignored.
            if (RoleOf(renderer) != Role.Piece || !renderer.SceneObject.ActiveInHierarchy
                || renderer.SceneObject.GetComponentInParent<Clothing>() is not { m_bIsFindTarget: false } piece
                || piece.Transform.Position.Z < ahead || piece.Transform.Position.Z > ahead + 60f)
            {
                continue;
            }

            if (RenderBounds.TryProject(_camera, RenderBounds.World(renderer), out var rect) && rect.Overlaps(badge))
            {
                return Describe(renderer);
            }
        }

        return null;
    }

    /// <summary>The first visible graphic of a screen canvas (the play screen's interface, the banner) that overlaps <paramref name="rect"/>.</summary>
    private string? InterfaceOver(in ViewRect rect)
    {
        foreach (var item in _items)
        {
            // Nearly transparent graphics count as invisible. The outermost canvas decides whether
            // a graphic belongs to the screen, so one without a canvas, or under a root canvas of
            // another render mode, is skipped.
            if (item.Color.A < 0.05f || RootCanvas(item.Source.Transform) is not { RenderMode: RenderMode.ScreenSpace })
            {
                continue;
            }

            if (ToView(item).Overlaps(rect))
            {
                return item.Source.Name;
            }
        }

        return null;
    }

    /// <summary>
    /// Divides pixels by the screen size to get view fractions. On a 540-wide screen, X 270 with
    /// width 108 becomes 0.5 to 0.7.
    /// </summary>
    private ViewRect ToView(in UiDrawItem item)
    {
        var r = item.ScreenRect;
        var w = (float)_host.Input.ScreenWidth;
        var h = (float)_host.Input.ScreenHeight;
        return new ViewRect(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h);
    }

    /// <summary>
    /// Derives the phase from live game state on each call. A missing manager or an existing level
    /// result gives Before, so sampling also stops once the run is decided; a set target separates
    /// the finish from the run.
    /// </summary>
    private RunPhase PhaseNow()
    {
        if (GameManager.instance is not { IsAlive: true } manager || manager.LevelResult is not null)
        {
            return RunPhase.Before;
        }

        if (_character.m_target is null)
        {
            return _character.m_bIsMoveForward ? RunPhase.Run : RunPhase.Before;
        }

        var show = CameraManager.instance?.showCamera;
        // The comparison is exact, without tolerance, so a camera still easing towards the front
        // pose counts as Swing until it holds precisely those values.
        return show is not null && show.LocalPosition == CameraManager.FrontPosition && show.LocalEulerAngles.Y == CameraManager.FrontAngle.Y
            ? RunPhase.FinishPose
            : RunPhase.Swing;
    }

    /// <summary>
    /// Joins the projected bounds of the active renderers at or below the root. One that cannot be
    /// projected clears isInFront and is left out, so the rectangle is complete only while the flag
    /// is true. With no renderers the result is empty and the flag stays true.
    /// </summary>
    private ViewRect RectOf(Transform root, out bool isInFront)
    {
        var rect = ViewRect.Empty;
        isInFront = true;
        foreach (var renderer in _host.GetSystem<RenderWorld>().Renderers)
        {
            if (!IsUnder(renderer.Transform, root) || !renderer.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var box = RenderBounds.World(renderer);
            if (!RenderBounds.TryProject(_camera, box, out var r))
            {
                isInFront = false;
                continue;
            }

            rect = rect.Including(r);
        }

        return rect;
    }

    /// <summary>
    /// Null means that the bar is missing, not shown, or has nothing in the draw list.
    /// </summary>
    private ViewRect? BarRect()
    {
        var bar = _character.m_hpPrgress;
        if (bar is null || !bar.m_fIsShow)
        {
            return null;
        }

        var rect = ViewRect.Empty;
        foreach (var item in _items)
        {
            if (IsUnder(item.Source.Transform, bar.Transform))
            {
                rect = rect.Including(ToView(item));
            }
        }

        return rect.IsEmpty ? null : rect;
    }

    /// <summary>The middle of the head: halfway between the head bone and the top of the head.</summary>
    private Vector3 HeadPoint() => _head.Position + new Vector3(0f, 0.3f, 0f);

    private void GatherScenery()
    {
        _scenery.Clear();
        foreach (var renderer in _host.GetSystem<RenderWorld>().Renderers)
        {
            // Opacity is judged by the first material alone, and the slot count is tested before
            // that material is read. The sky is left out because its bounds say nothing about what
            // blocks the view.
            if (RoleOf(renderer) == Role.Scenery && renderer.SceneObject.ActiveInHierarchy && !renderer.IsSkyBackground
                && renderer.SlotCount > 0 && !renderer.SharedMaterials[0].IsTransparent)
            {
                _scenery.Add(renderer);
            }
        }
    }

    /// <summary>
    /// Returns the first hit in list order, not the nearest to the camera. Bounds stand for the
    /// mesh, so a gap inside an object's box still counts as blocked.
    /// </summary>
    private string? FirstBlocker(Vector3 from, Vector3 to)
    {
        foreach (var renderer in _scenery)
        {
            if (RenderBounds.SegmentHits(RenderBounds.World(renderer), from, to, endSlack: 0.05f))
            {
                return Describe(renderer);
            }
        }

        return null;
    }

    private string? Containing(Vector3 point)
    {
        foreach (var renderer in _scenery)
        {
            if (RenderBounds.World(renderer).Contains(point))
            {
                return Describe(renderer);
            }
        }

        return null;
    }

    /// <summary>
    /// The character is tested first, so a piece already under it when first seen counts as
    /// Character. The answer is cached, so later reparenting does not change it; RectOf walks the
    /// hierarchy afresh instead.
    /// </summary>
    private Role RoleOf(MeshRenderer renderer)
    {
        if (_roles.TryGetValue(renderer, out var role))
        {
            return role;
        }

        role = IsUnder(renderer.Transform, _character.Transform) ? Role.Character
            : renderer.SceneObject.GetComponentInParent<Clothing>() is not null ? Role.Piece
            : Role.Scenery;
        _roles[renderer] = role;
        return role;
    }

    private static string Describe(MeshRenderer renderer)
    {
        var t = renderer.Transform;
        var path = t.SceneObject.Name;
        // Parents are added until the path reaches 80 characters, which keeps fault messages
        // readable; the last name added may run past that.
        for (var p = t.Parent; p is not null && path.Length < 80; p = p.Parent)
        {
            path = p.SceneObject.Name + "/" + path;
        }

        return path;
    }

    /// <summary>
    /// Each canvas met on the way up replaces the one before, so the outermost wins.
    /// </summary>
    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// The root itself counts as being under the root.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Searches depth first, the root included, and returns the first match in child order.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

internal enum RunPhase
{
    /// <summary>
    /// Also stands for the time after the level has a result.
    /// </summary>
    Before,
    Run,
    /// <summary>
    /// The target is set, but the show camera is not exactly at its front pose.
    /// </summary>
    Swing,
    FinishPose,
}

internal sealed class FrameSample
{
    public long Frame { get; init; }

    public RunPhase Phase { get; init; }

    public ViewRect Body { get; init; }

    /// <summary>
    /// False when any active renderer of the character could not be projected, in which case Body
    /// covers only the rest.
    /// </summary>
    public bool IsBodyInFront { get; init; }

    public ViewRect? Bar { get; init; }

    public Vector3 Eye { get; init; }

    public Vector3 CharacterPosition { get; init; }

    /// <summary>
    /// Hierarchy path of the scenery hit on the line from the eye to the head, or null when that
    /// line is clear.
    /// </summary>
    public string? HeadBlocker { get; init; }

    public string? ChestBlocker { get; init; }

    public string? CameraInside { get; init; }

    /// <summary>The screen interface's graphic over the character or its bar, if any.</summary>
    public string? CoveringInterface { get; init; }

    /// <summary>The status label's cap height in pixels of a 960-high view, while the bar shows.</summary>
    public float? LabelCapPixels { get; init; }

    /// <summary>A piece still to come that the weather badge covers, if any.</summary>
    public string? TipOverPiece { get; init; }

    /// <summary>At the front pose: the stairs and the crowd as seen.</summary>
    public FinishView? Finish { get; init; }
}

/// <summary>
/// Stair points are viewport coordinates: X and Y run from 0 to 1 across the view, and the tests
/// require a positive Z for a point to be in view.
/// </summary>
internal sealed class FinishView
{
    /// <summary>
    /// Counted from 1, after health has been limited to the stairs that exist.
    /// </summary>
    public int Stair { get; init; }

    public Vector3 StairFront { get; init; }

    public Vector3 StairBack { get; init; }

    public Vector3 FirstStairFront { get; init; }

    public List<ViewRect> Spectators { get; init; } = new();
}
