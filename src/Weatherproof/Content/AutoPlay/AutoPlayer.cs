using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content.Levels;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Hosting;

namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// A bot that plays the game as a player would, through the same input: it taps the start control, holds a finger
/// down and drags it to steer toward the pieces and doors that suit the weather ahead (or, asked to lose, toward
/// those that do not), then taps Next on the result screen and on the unlock panel (Retry after a lost level) and
/// plays on. It lives across scene loads and writes its pointer through the <see cref="AutoPlayInputSource"/> that
/// wraps the platform's input.
/// </summary>
public class AutoPlayer : Behaviour
{
    public const string OBJECT_NAME = "AutoPlayer";

    /// <summary>Where the finger goes down to steer, as a fraction of the screen: low in the middle, clear of every control.</summary>
    public static readonly Vector2 STEER_ANCHOR = new(0.5f, 0.3f);

    /// <summary>The finger stays this far (a fraction of the width) from the screen's sides; past it the bot lifts and grips again in the middle.</summary>
    public const float EDGE_MARGIN = 0.08f;

    /// <summary>Sideways error (world units) the bot lets be.</summary>
    public const float DEAD_BAND = 0.03f;

    /// <summary>Unscaled seconds the bot waits after a tap before it taps again, and after a level starts before it acts.</summary>
    public const float TAP_PAUSE = 0.5f;

    /// <summary>What the bot goes for.</summary>
    public DressChoice choice = DressChoice.Suiting;

    /// <summary>A player's shortcomings to play with; null plays perfectly: it sees everything and steers at once.</summary>
    public PlayerTraits? traits;

    /// <summary>How far the finger may move in one frame, in screen pixels: quick, but a hand's speed.</summary>
    public float maxDragPixelsPerFrame = 40f;

    /// <summary>The pointer the bot writes; set when the bot starts.</summary>
    public AutoPlayInputSource? input;

    /// <summary>Levels started while the bot played (each load of the play scene counts).</summary>
    public int levelsStarted;

    /// <summary>Lines the player-like bot has read the wrong way round; 0 for the perfect bot.</summary>
    public int Misreads => _hand?.Misreads ?? 0;

    /// <summary>Taps on the result screen and the unlock panel, by button name, in order.</summary>
    public List<string> taps = new();

    private static readonly string[] SoughtNames =
        [ResultScreenBuilder.UnlockNextButtonName, ResultScreenBuilder.NextButtonName, ResultScreenBuilder.RetryButtonName, PlayScene.StartControlName];

    private readonly DressPlanner _planner = new();

    // The objects bearing the names the bot looks for, found once per scene in the order a search of the trees meets
    // them: a search of the whole scene three times a frame would cost more the longer the level.
    private readonly List<SceneObject> _sought = new(8);
    private HumanHand? _hand;
    private GameManager? _manager;
    private double _waitUntil;
    private bool _isTapping;

    // A button taps once: after a tap the game guards its handler, and the screen may stay up while it goes on.
    private Button? _tapped;

    /// <summary>
    /// The platform's input as the game should read it: wrapped for the bot when launched with
    /// <see cref="LaunchOptions.Autoplay"/>, else as it is. A platform calls this once for the source it hands the host.
    /// </summary>
    public static IInputSource WrapInput(IInputSource platformInput, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(platformInput);
        ArgumentNullException.ThrowIfNull(options);
        return options.Autoplay && platformInput is not AutoPlayInputSource ? new AutoPlayInputSource(platformInput) : platformInput;
    }

    /// <summary>
    /// Starts the bot on <paramref name="host"/>, kept across scene loads. The host's platform input must be an
    /// <see cref="AutoPlayInputSource"/> (see <see cref="WrapInput"/>); without one the bot cannot touch the game,
    /// which is logged, and nothing starts.
    /// </summary>
    public static AutoPlayer? Start(EngineHost host, DressChoice choice = DressChoice.Suiting, PlayerTraits? traits = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Platform.Input is not AutoPlayInputSource source)
        {
            host.Log.Error($"AutoPlayer: the platform's input ({host.Platform.Input.GetType().Name}) is not wrapped for the bot (AutoPlayer.WrapInput); nobody plays.");
            return null;
        }

        var obj = host.CreateObject(OBJECT_NAME);
        host.Scenes.KeepAcrossLoads(obj);
        var hand = traits is null
            ? "perfectly"
            : FormattableString.Invariant($"with a player's hand ({traits.Describe()}, seed {traits.Seed})");
        host.Log.Info($"AutoPlayer: a bot plays {hand}, going for the {(choice == DressChoice.Suiting ? "suiting" : "wrong")} pieces.");
        return obj.AddComponent<AutoPlayer>(p =>
        {
            p.input = source;
            p.choice = choice;
            p.traits = traits;
        });
    }

    protected override void OnEnabled()
    {
        if (input is not null)
        {
            input.IsActive = true;
        }
    }

    protected override void OnDisabled()
    {
        if (input is not null)
        {
            input.Release();
            input.IsActive = false;
        }
    }

    protected override void OnFrame()
    {
        var source = input;
        if (source is null)
        {
            return;
        }

        // A tap is a press on one frame and a release on the next.
        if (_isTapping)
        {
            source.Release();
            _isTapping = false;
            return;
        }

        var manager = GameManager.instance is { IsAlive: true } live ? live : null;
        if (!ReferenceEquals(manager, _manager))
        {
            // A new level (or none, between loads): let go and let it settle before acting.
            _manager = manager;
            source.Release();
            _hand?.Reset();
            _sought.Clear();
            if (manager is not null)
            {
                levelsStarted++;
                var roots = Host.Roots;
                for (var i = 0; i < roots.Count; i++)
                {
                    Gather(roots[i].Transform);
                }
            }

            _waitUntil = Host.Clock.UnscaledTime + TAP_PAUSE;
            return;
        }

        if (manager is null || Host.Clock.UnscaledTime < _waitUntil)
        {
            return;
        }

        if (TryTapButton(ResultScreenBuilder.UnlockNextButtonName) || TryTapButton(ResultScreenBuilder.NextButtonName) || TryTapButton(ResultScreenBuilder.RetryButtonName))
        {
            return;
        }

        var character = GameScene.instance is { IsAlive: true } scene ? scene.m_character : null;
        if (character is not { IsAlive: true })
        {
            return;
        }

        if (manager.gp == GamePhase.Prepare)
        {
            if (Find(PlayScene.StartControlName) is { } start && start.GetComponent<RectTransform>() is { } rect)
            {
                Tap(Ui.CanvasToScreen(Host, rect.Rect.Center));
            }

            return;
        }

        if (character.m_bIsMoveForward && !character.m_bIsDie && character.m_target is null)
        {
            Steer(source, character);
        }
        else
        {
            source.Release();
        }
    }

    private void Steer(AutoPlayInputSource source, CharacterControl character)
    {
        var width = Host.Input.ScreenWidth;
        var anchor = new Vector2(STEER_ANCHOR.X * width, STEER_ANCHOR.Y * Host.Input.ScreenHeight);
        if (!source.IsHeld)
        {
            source.Hold(anchor);
            return;
        }

        var x = character.Transform.Position.X;
        var world = PlayedWorld();
        var maxPixels = maxDragPixelsPerFrame;
        float target;
        if (world is null)
        {
            target = x;
        }
        else if (traits is null)
        {
            target = _planner.PlanX(world, character, choice, Reach(character), x);
        }
        else
        {
            _hand ??= new HumanHand(traits);
            target = _hand.Steer(_planner, world, character, choice, Reach(character), x, Camera.Main(Host), Host.Clock.Time);
            maxPixels = traits.SteerSpeed * Host.Clock.FrameTime * width / character.m_fMoveSpeedHorizontal;
        }

        var error = target - x;
        if (MathF.Abs(error) < DEAD_BAND)
        {
            return;
        }

        // The character moves m_fMoveSpeedHorizontal units for a drag across the whole screen.
        var pixels = Math.Clamp(error * width / character.m_fMoveSpeedHorizontal, -maxPixels, maxPixels);
        var next = source.Position.X + pixels;
        if (next < EDGE_MARGIN * width || next > (1f - EDGE_MARGIN) * width)
        {
            // Out of room on the glass: lift the finger and grip again in the middle next frame.
            source.Release();
            return;
        }

        source.Hold(new Vector2(next, source.Position.Y));
    }

    /// <summary>Taps a shown, usable button when it is what a tap at its middle would hit.</summary>
    private bool TryTapButton(string name)
    {
        if (Find(name) is not { } obj || obj.GetComponent<Button>() is not { } button || ReferenceEquals(button, _tapped)
            || !button.IsInteractable() || obj.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        var point = Ui.CanvasToScreen(Host, rect.Rect.Center);
        var hit = Host.GetSystem<UiSystem>().Raycast(point);
        if (hit is null || !IsWithin(hit.Transform, obj.Transform))
        {
            // Something lies over it (an advertisement, a panel still opening): wait.
            return false;
        }

        Tap(point);
        _tapped = button;
        taps.Add(name);
        return true;
    }

    /// <summary>
    /// The first active object named <paramref name="name"/>, as <see cref="EngineHost.Find"/> answers, from those
    /// gathered for the scene; only when two of them are active at once is the scene searched, since panels reorder.
    /// </summary>
    private SceneObject? Find(string name)
    {
        SceneObject? found = null;
        for (var i = 0; i < _sought.Count; i++)
        {
            var obj = _sought[i];
            if (obj.IsAlive && obj.ActiveInHierarchy && obj.Name == name)
            {
                if (found is not null)
                {
                    return Host.Find(name);
                }

                found = obj;
            }
        }

        return found;
    }

    private void Gather(Transform t)
    {
        var name = t.SceneObject.Name;
        for (var i = 0; i < SoughtNames.Length; i++)
        {
            if (name == SoughtNames[i])
            {
                _sought.Add(t.SceneObject);
                break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Gather(t.GetChild(i));
        }
    }

    private void Tap(Vector2 point)
    {
        input!.Hold(point);
        _isTapping = true;
        _waitUntil = Host.Clock.UnscaledTime + TAP_PAUSE;
    }

    /// <summary>The world of the level being played: the level root whose content is built and active.</summary>
    private LevelWorld? PlayedWorld()
    {
        if (GameScene.instance is not { IsAlive: true } scene)
        {
            return null;
        }

        var t = scene.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<LevelContent>() is { world: { } world })
            {
                return world;
            }
        }

        return null;
    }

    /// <summary>How near a piece must come sideways to be picked up: the piece's radius and the character's body.</summary>
    private static float Reach(CharacterControl character)
    {
        var body = character.GetComponent<CapsuleCollider>()?.Radius ?? 0.4f;
        return ClothingTemplates.PickupRadius + body;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }
}
