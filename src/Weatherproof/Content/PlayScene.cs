using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Presentation;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// The level scene, built afresh for every level: the game manager, the game scene with its level roots and the
/// character, the sky, the follow camera rig and lights, and the screen canvas with the start control, the play
/// screen, the root of the flying coins and the toast view. The level root that is played builds its world — the
/// track with its scenery, the areas, the clothing, the gates and the finish — from its layout when it is activated.
/// </summary>
public static class PlayScene
{
    /// <summary>Level roots under the game scene, "Level1" to "Level10"; the layouts "Levels/level01" to "Levels/level10" fill them.</summary>
    public const int LevelCount = 10;

    public const string StartControlName = "StartControl";

    public const string StartLabel = "Tap to play";

    /// <summary>The run's length until the played level sets its own (see <see cref="LevelContent"/>).</summary>
    public const float RunLength = 180f;

    /// <summary>Track laid past the finish, so the road never ends in view.</summary>
    public const float TrackBeyondFinish = 60f;

    /// <summary>The width of the steering band: the road less a margin, so the character's shoulders stay inside the curbs.</summary>
    public const float SteeringBand = TrackBuilder.Width - 1.4f;

    public static void Build(EngineHost host)
    {
        var manager = host.CreateObject("GameManager").AddComponent<GameManager>();
        var sky = BuildSky(host);
        var gameScene = BuildGameScene(host, sky);
        var character = CharacterBuilder.Build(host, gameScene.Transform, SteeringBand, RunLength);
        CameraRig.Build(host, null);
        BuildLights(host);
        BuildCanvas(host, manager, character.Transform);
        manager.flyCoinPrefab = host.Templates.Load(FlyCoinTemplate.Path)
            ?? throw new InvalidOperationException($"PlayScene: the template \"{FlyCoinTemplate.Path}\" is not registered; register the game's content first.");
    }

    private static MeshRenderer BuildSky(EngineHost host)
    {
        // Starts on the neutral set, so the fade the game scene starts to it is not a flash from black.
        var material = new Material("Sky");
        material.SetColor(Material.TopId, G.Color16ToColor("#A2D6FF"));
        material.SetColor(Material.BottomId, G.Color16ToColor("#C6E0F5"));
        var obj = host.CreateObject("Sky");
        var renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Quad;
            r.SharedMaterial = material;
        });
        obj.AddComponent<SkyBackground>(s => s.Renderer = renderer);
        return renderer;
    }

    private static SceneObject BuildGameScene(EngineHost host, MeshRenderer sky)
    {
        var obj = host.CreateObject("GameScene");
        var levels = new List<SceneObject>(LevelCount);
        for (var i = 1; i <= LevelCount; i++)
        {
            var level = host.CreateObject("Level" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), obj.Transform);
            level.SetActive(false);

            // Built when the game scene activates it, so only the level that is played is ever made.
            var layout = LevelLayoutLoader.ResourceName(i);
            level.AddComponent<LevelContent>(c => c.layoutName = layout);
            levels.Add(level);
        }

        obj.AddComponent<GameScene>(s =>
        {
            s.m_bIsProduct = true;
            s.skyMaterial = sky;
            s.levels = levels;
        });
        return obj;
    }

    private static void BuildLights(EngineHost host)
    {
        var key = host.CreateObject("Key Light");
        key.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        key.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = G.Color16ToColor("#FFF1DC");

            // With the ambient below, an upward face of a pale colour comes out at about its own colour, not blown to white.
            l.Intensity = 0.72f;
        });

        host.CreateObject("Ambient Light").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.Color = G.Color16ToColor("#DCE8F5");
            l.Intensity = 0.42f;
        });
    }

    private static void BuildCanvas(EngineHost host, GameManager manager, Transform character)
    {
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.RenderMode = RenderMode.ScreenSpace);

        // The keys work the panels from the bottom up: the start control, the result screen, then those of PlayPanels.
        var keys = canvas.AddComponent<PanelHotkeys>();
        character.SceneObject.GetComponent<CharacterControl>()!.panelKeys = keys;
        var startGroup = BuildStartControl(host, canvas.Transform, manager);
        keys.AddPanel(startGroup.SceneObject, close: null, startGroup.GetComponent<Button>(), showsFocus: false);
        var screen = PlayScreenBuilder.Build(host, canvas.Transform, character, manager);

        // The display switch hides the start label too; the control still takes the tap that starts the run.
        screen.groups = [.. screen.groups, startGroup];
        manager.playUI = screen;

        // ---- Result screen and unlock panel ----
        // Below the flying coins, which take off from its reward text, and below the toast.
        var result = ResultScreenBuilder.Build(host, canvas.Transform);
        manager.resultUI = result;
        keys.AddPanel(result.successPanel!, close: null);
        keys.AddPanel(result.failPanel!, close: null);
        var unlock = result.unlockPanel!;

        // Back on the unlock panel is its "No, thanks", once that is there.
        keys.AddPanel(unlock.showObj!, () => unlock.nextBtn?.Submit(), unlock.adsBtn);
        // ---- end of the result screen ----

        // Flying reward coins are made under this object, above the play screen.
        Stretch(host.CreateObject(GameManager.UI_ROOT, canvas.Transform));

        // --- Settings screen and debug panel (with the gear, the corner control and the Esc / F1 keys) ---
        // Over the rest of the play screen and the start control, under the toasts.
        PlayPanels.Build(host, canvas.Transform, manager);

        // Last, so it draws on top of everything else on the canvas; the ad manager shows its toasts on it.
        manager.toastUI = ToastBuilder.Build(host, canvas.Transform);
    }

    /// <summary>
    /// A full-screen, invisible button shown before the run: the first tap starts the run and the control hides
    /// itself, so later taps reach the game as gestures.
    /// </summary>
    private static CanvasGroup BuildStartControl(EngineHost host, Transform canvas, GameManager manager)
    {
        var obj = host.CreateObject(StartControlName, canvas);
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        obj.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        obj.AddComponent<Button>(b =>
        {
            b.PressedScale = 1f;

            // Under "Drag to steer" a new player often drags first; that drag starts the run as a tap does.
            b.IsClickedByDrag = true;
            b.OnClick.AddListener(() =>
            {
                manager.GameStart();
                obj.SetActive(false);
            });
        });

        var label = host.CreateObject("TapToPlay", obj.Transform);
        label.AddComponent<RectTransform>(rt =>
        {
            // Between the tip above and the character below, where the eye already is.
            rt.AnchorMin = new Vector2(0f, 0.63f);
            rt.AnchorMax = new Vector2(1f, 0.63f);
            rt.SizeDelta = new Vector2(0f, 150f);
        });
        label.AddComponent<Text>(t =>
        {
            t.Value = StartLabel;
            t.FontSize = 110f;
            t.BestFit = true;
            t.Bold = true;

            // Deep blue reads on every sky set; white would vanish on the pale neutral one.
            t.Color = G.Color16ToColor("#27466E");
            t.RaycastTarget = false;
        });

        // A gentle beat, so the label asks to be tapped. The animation's vector rule gives 2 × start + (target −
        // start) × curve, so start 0.5 and target 0.56 beat the scale between 1 and 1.06.
        label.AddComponent<UIAnimation>(a =>
        {
            a.animationType = UIAnimation.AnimationType.LocalScale;
            a.animationMode = WrapMode.Loop;
            a.startVector3 = new Vector3(0.5f);
            a.targetVector3 = new Vector3(0.56f);
            a.animationCurveShow = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 1f), new Keyframe(0.9f, 0f));
        });
        return group;
    }

    private static void Stretch(SceneObject obj) =>
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        });
}
