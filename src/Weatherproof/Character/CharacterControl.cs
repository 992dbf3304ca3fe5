using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;
using Weatherproof.Game;
using Weatherproof.Presentation;
using Weatherproof.UI;
using Weatherproof.World;

namespace Weatherproof.Character;

/// <summary>
/// Drives the running character: once started it runs forward every physics step and steers sideways by the
/// primary pointer's drag (read here, never through the game manager), within a band around its start; it steps
/// the follow camera and reports the run's progress to the play screen. The fields the game keeps private are
/// internal here, so the scene builders can set the scene's values.
/// </summary>
public partial class CharacterControl : Behaviour
{
    /// <summary>The trigger that starts the run animation.</summary>
    public const string RUN_TRIGGER = "Run";

    /// <summary>Keyboard steering speed: a held arrow key drags half the screen width per second.</summary>
    public const float KEY_STEER_SCREENS_PER_SECOND = 0.5f;

    /// <summary>How far the pad's stick may lean (of 1) before it steers: worn sticks rest a little off centre.</summary>
    public const float STICK_DEAD_ZONE = 0.25f;

    /// <summary>Width of the steering band in world units, centred on the start x (scene data).</summary>
    internal float MaxLimitValue;

    /// <summary>The track length the progress fraction is measured against (scene data, above 0).</summary>
    internal float MaxMoveDistance;

    /// <summary>The point the follow camera keeps its offset from.</summary>
    internal Transform? cameraLookAtTarget;

    internal Animator? m_animator;

    /// <summary>The health bar over the character.</summary>
    internal HealthProgress? m_hpPrgress;

    /// <summary>The wardrobe of clothing models.</summary>
    internal ClothsMessage? m_cmDress;

    /// <summary>The body; its first material is swapped for the coat and trouser variants.</summary>
    internal MeshRenderer? bodyRenderer;

    internal Material? normalMaterial;

    internal Material? hideCoatMaterial;

    internal Material? hidePantsMaterial;

    internal Material? hideCoatPant;

    /// <summary>Shown while the status is Health.</summary>
    internal SceneObject? healthFx;

    internal FreezeControl? freezeControl;

    internal HotControl? hotControl;

    internal FootTail? footTail;

    /// <summary>Receives the run animation's footsteps.</summary>
    internal AnimationEvent? animationEvent;

    internal bool m_bHideCoat;

    internal bool m_bHidePants;

    /// <summary>Set once at death; from then on the character neither moves, steers, tracks the pointer nor steps the camera.</summary>
    public bool m_bIsDie;

    /// <summary>Speed lost per clothing slot that does not suit the area.</summary>
    internal float m_fLowerSpeed = 0.1f;

    /// <summary>Factor on the forward speed.</summary>
    internal float m_fSlowSpeepRatio = 1f;

    internal float m_fCurrentHealth;

    /// <summary>Local z at set-up: where progress counts from.</summary>
    internal float m_fStartZRecord;

    /// <summary>Forward speed in units per second.</summary>
    internal float m_fMoveSpeedForward = 6.5f;

    /// <summary>Sideways units per full screen width of drag.</summary>
    internal float m_fMoveSpeedHorizontal = 8f;

    /// <summary>Right bound of the steering band (world x).</summary>
    internal float m_fMaxLimit;

    /// <summary>Left bound of the steering band (world x).</summary>
    internal float m_fMinLimit;

    /// <summary>Health at set-up and the base of the status thresholds.</summary>
    internal float m_fN = 2f;

    /// <summary>Health clothing can add above <see cref="m_fN"/>.</summary>
    internal float m_fClothesValue = 4f;

    internal float m_fMaxHealthyValue;

    /// <summary>Runs forward every physics step.</summary>
    internal bool m_bIsMoveForward;

    /// <summary>Steering is accepted.</summary>
    internal bool m_bIsMoveHorizontal;

    /// <summary>The outcome handed to the game manager at the end.</summary>
    internal bool m_bIsSccuess;

    internal Rigidbody? m_rigidbody;

    /// <summary>The play screen's progress bar, taken at set-up.</summary>
    internal Progress? m_progress;

    /// <summary>The play screen's tip board, taken at set-up.</summary>
    internal TipBoard? m_tipBoard;

    /// <summary>The play screen's emoji bubble, taken at set-up.</summary>
    internal EmojiPanel? m_emojiPanel;

    /// <summary>The finish once reached; null before.</summary>
    internal Target? m_target;

    /// <summary>Pointer position (screen pixels) at the last steering step.</summary>
    internal Vector3 m_vMouseDownPoint;

    /// <summary>The pointer is held down.</summary>
    internal bool m_bLBtnDown;

    internal PlayerStatus playerStatus = PlayerStatus.Normal;

    /// <summary>The weather the current area needs; None outside areas.</summary>
    internal ClothingType m_ctCurrentNeedType = ClothingType.None;

    /// <summary>Clothing worn per slot; slot = <see cref="ClothingPart"/> − 1.</summary>
    internal ClothingType[] m_ctAllDress = new ClothingType[4];

    /// <summary>The play screen's keys: while one of its panels is open the arrows and the D-pad move its focus instead.</summary>
    internal PanelHotkeys? panelKeys;

    // The footprint listeners, made once so the same delegates are registered and removed.
    private Action? _footprintLeft;
    private Action? _footprintRight;

    /// <summary>Starts the run: forward running, steering, the run animation, the health bar; hides the level label.</summary>
    public void StartMove()
    {
        m_bIsMoveForward = true;
        m_bIsMoveHorizontal = true;
        PlayNormalRunAnimation();
        UpdateClothesProgress();
        PlayScreen().HideLevel();
    }

    /// <summary>Steers by the x of <paramref name="offset"/> (pointer movement in screen pixels) while steering is accepted.</summary>
    public void HorizontalMove(Vector3 offset)
    {
        if (!m_bIsMoveHorizontal)
        {
            return;
        }

        var offsetValue = offset.X / Host.Input.ScreenWidth;
        CharacterMoveHorizontal(offsetValue);
    }

    protected override void OnCreated()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        _finishRoutine = new PreparedRoutine(ShowTarget());
        PrepareCallLater(nameof(ShowResult));

        // Pieces fly onto the character and numbers rise from it, each a child for a while: room for them now.
        Transform.ReserveChildren(Transform.ChildCount + 24);
    }

    protected override void OnFirstFrame() => InitValue();

    // Things along the track sleep when far from the character (see NearHooks).
    protected override void OnEnabled() => NearHooks.Of(Host).Focus = Transform;

    protected override void OnDisabled()
    {
        var near = NearHooks.Of(Host);
        if (ReferenceEquals(near.Focus, Transform))
        {
            near.Focus = null;
        }

        if (animationEvent is not null && _footprintLeft is not null && _footprintRight is not null)
        {
            animationEvent.RemoveFootprintListener(_footprintLeft, _footprintRight);
        }
    }

    /// <summary>Pointer tracking: remembers where a press began and when it ends.</summary>
    protected override void OnFrame()
    {
        if (m_bIsDie)
        {
            return;
        }

        if (Host.Clock.IsPaused)
        {
            // Nothing of a pause reaches the run: a press made on the pause panel must not steer once it resumes.
            m_bLBtnDown = false;
            return;
        }

        var input = Host.Input;
        if (input.WasPrimaryPressed && !m_bLBtnDown)
        {
            m_vMouseDownPoint = new Vector3(input.PrimaryPosition, 0f);
            m_bLBtnDown = true;
        }

        if (input.WasPrimaryReleased && m_bLBtnDown)
        {
            m_bLBtnDown = false;
        }
    }

    /// <summary>
    /// The run step: forward, then steering from the drag since the last step (so several steps of one frame steer
    /// once), then the arrow keys, then the follow camera.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (m_bIsDie)
        {
            return;
        }

        if (m_bIsMoveForward)
        {
            CharacterMoveForward();
        }

        var input = Host.Input;
        if (input.IsPrimaryHeld && m_bLBtnDown)
        {
            var pointer = new Vector3(input.PrimaryPosition, 0f);
            HorizontalMove(pointer - m_vMouseDownPoint);
            m_vMouseDownPoint = pointer;
        }

        SteerByKeys(input);
        CameraFollow().UpdateCameraFollow();
    }

    protected override void OnLateFrame() => UpdateProgress();

    /// <summary>
    /// Left/A and Right/D (and the pad's D-pad) steer as a steady drag; both at once cancel out. The pad's left
    /// stick steers as far as it is pushed, once past its dead zone.
    /// </summary>
    private void SteerByKeys(InputState input)
    {
        if (panelKeys is { IsAlive: true, IsTakingKeys: true })
        {
            return;
        }

        var direction = 0f;
        if (input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D) || input.IsPadButtonHeld(PadButton.DpadRight))
        {
            direction += 1f;
        }

        if (input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A) || input.IsPadButtonHeld(PadButton.DpadLeft))
        {
            direction -= 1f;
        }

        var stick = input.LeftStick.X;
        if (direction == 0f && MathF.Abs(stick) > STICK_DEAD_ZONE)
        {
            direction = MathF.Sign(stick) * MathF.Min((MathF.Abs(stick) - STICK_DEAD_ZONE) / (1f - STICK_DEAD_ZONE), 1f);
        }

        if (direction != 0f)
        {
            var pixels = direction * KEY_STEER_SCREENS_PER_SECOND * input.ScreenWidth * Host.Clock.PhysicsStepTime;
            HorizontalMove(new Vector3(pixels, 0f, 0f));
        }
    }

    private void InitValue()
    {
        var local = Transform.LocalPosition;
        m_fMaxLimit = local.X + (MaxLimitValue * 0.5f);
        m_fMinLimit = local.X + (MaxLimitValue * -0.5f);

        m_fCurrentHealth = m_fN;
        m_fStartZRecord = local.Z;
        m_fMaxHealthyValue = m_fN + m_fClothesValue;

        var screen = PlayScreen();
        m_progress = screen.m_progress;
        m_tipBoard = screen.m_tipBoard;
        m_emojiPanel = screen.m_emojiPanel;

        _footprintLeft ??= CreateFootprintLeft;
        _footprintRight ??= CreateFootprintRight;
        SceneData.Require(animationEvent, this, "animationEvent").AddFootprintListener(_footprintLeft, _footprintRight);

        SceneData.Require(m_hpPrgress, this, "m_hpPrgress").InitValue(m_fCurrentHealth / m_fMaxHealthyValue);

        var cameras = CameraManager.instance is { IsAlive: true } live ? live : null;
        SceneData.Require(cameras, this, "a camera manager in the scene")
            .SetFollowMessage(SceneData.Require(cameraLookAtTarget, this, "cameraLookAtTarget"));
    }

    private void CharacterMoveForward()
    {
        var body = Body();
        var displacement = Transform.Forward * m_fMoveSpeedForward * m_fSlowSpeepRatio * Host.Clock.PhysicsStepTime;
        body.MovePosition(body.Position + displacement);
    }

    /// <summary>One sideways step of <paramref name="offsetValue"/> screen widths, kept inside the band.</summary>
    private void CharacterMoveHorizontal(float offsetValue)
    {
        var body = Body();
        var p = body.Position + (Transform.Right * m_fMoveSpeedHorizontal * offsetValue);
        if (p.X > m_fMaxLimit)
        {
            p.X = m_fMaxLimit;
        }
        else if (p.X < m_fMinLimit)
        {
            p.X = m_fMinLimit;
        }

        body.MovePosition(p);
    }

    private void UpdateProgress()
    {
        if (!m_bIsMoveForward)
        {
            return;
        }

        var run = MathF.Abs(Transform.LocalPosition.Z - m_fStartZRecord);
        SceneData.Require(m_progress, this, "m_progress (the play screen's progress bar)").UpdateProgress(run / MaxMoveDistance);
    }

    private void PlayNormalRunAnimation() => SceneData.Require(m_animator, this, "m_animator").SetTrigger(RUN_TRIGGER);

    private void CreateFootprintLeft()
    {
        if (m_ctCurrentNeedType != ClothingType.None)
        {
            SceneData.Require(footTail, this, "footTail").ShowLeft(m_ctCurrentNeedType);
        }
    }

    private void CreateFootprintRight()
    {
        if (m_ctCurrentNeedType != ClothingType.None)
        {
            SceneData.Require(footTail, this, "footTail").ShowRight(m_ctCurrentNeedType);
        }
    }

    private Rigidbody Body() => SceneData.Require(m_rigidbody, this, "a rigid body on its object (m_rigidbody)");

    private PlayUI PlayScreen()
    {
        var manager = GameManager.instance is { IsAlive: true } live ? live : null;
        return SceneData.Require(SceneData.Require(manager, this, "a game manager in the scene").playUI, this, "the game manager's playUI");
    }

    private FixedFollowCamera CameraFollow()
    {
        var cameras = CameraManager.instance is { IsAlive: true } live ? live : null;
        return SceneData.Require(SceneData.Require(cameras, this, "a camera manager in the scene").followCamera, this, "the camera manager's followCamera");
    }
}
