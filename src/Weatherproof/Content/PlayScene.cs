using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// The level scene, built afresh for every level: the game manager, the game scene with its level roots, the
/// sky, a camera and lights, the track, and the screen canvas with the start control.
/// </summary>
public static class PlayScene
{
    /// <summary>Level roots under the game scene, "Level1" to "Level10"; the level layouts fill them.</summary>
    public const int LevelCount = 10;

    public const string StartControlName = "StartControl";

    public static void Build(EngineHost host)
    {
        var manager = host.CreateObject("GameManager").AddComponent<GameManager>();
        var sky = BuildSky(host);
        BuildGameScene(host, sky);
        BuildCamera(host);
        BuildLights(host);
        BuildTrack(host);
        BuildCanvas(host, manager);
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

    private static void BuildGameScene(EngineHost host, MeshRenderer sky)
    {
        var obj = host.CreateObject("GameScene");
        var levels = new List<SceneObject>(LevelCount);
        for (var i = 1; i <= LevelCount; i++)
        {
            var level = host.CreateObject("Level" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), obj.Transform);
            level.SetActive(false);
            levels.Add(level);
        }

        obj.AddComponent<GameScene>(s =>
        {
            s.m_bIsProduct = true;
            s.skyMaterial = sky;
            s.levels = levels;
        });
    }

    private static void BuildCamera(EngineHost host)
    {
        // Behind and above the start, looking down the track; the camera rig replaces it when it lands.
        var obj = host.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 5f, -7f);
        obj.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
        obj.AddComponent<Camera>(c => c.FieldOfView = 55f);
    }

    private static void BuildLights(EngineHost host)
    {
        var key = host.CreateObject("Key Light");
        key.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        key.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = G.Color16ToColor("#FFF1DC");
            l.Intensity = 1f;
        });

        host.CreateObject("Ambient Light").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.Color = G.Color16ToColor("#DCE8F5");
            l.Intensity = 0.55f;
        });
    }

    private static void BuildTrack(EngineHost host)
    {
        var obj = host.CreateObject("Track");
        obj.Tag = Tag.Ground;
        obj.Transform.Position = new Vector3(0f, -0.1f, 150f);
        obj.Transform.LocalScale = new Vector3(5f, 0.2f, 320f);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Box;
            r.SharedMaterial = new Material("Track", G.Color16ToColor("#F3D9C4"));
        });
    }

    private static void BuildCanvas(EngineHost host, GameManager manager)
    {
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>(c => c.RenderMode = RenderMode.ScreenSpace);

        BuildStartControl(host, canvas.Transform, manager);

        // Flying reward coins are made under this object.
        Stretch(host.CreateObject("UIRoot", canvas.Transform));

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
    private static void BuildStartControl(EngineHost host, Transform canvas, GameManager manager)
    {
        var obj = host.CreateObject(StartControlName, canvas);
        Stretch(obj);
        obj.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        obj.AddComponent<Button>(b =>
        {
            b.PressedScale = 1f;
            b.OnClick.AddListener(() =>
            {
                manager.GameStart();
                obj.SetActive(false);
            });
        });

        var label = host.CreateObject("TapToPlay", obj.Transform);
        label.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0f, 0.22f);
            rt.AnchorMax = new Vector2(1f, 0.22f);
            rt.SizeDelta = new Vector2(0f, 140f);
        });
        label.AddComponent<Text>(t =>
        {
            t.Value = "Tap to play";
            t.FontSize = 96f;
            t.BestFit = true;
            t.Bold = true;

            // Deep blue reads on every sky set; white would vanish on the pale neutral one.
            t.Color = G.Color16ToColor("#27466E");
            t.RaycastTarget = false;
        });
    }

    private static void Stretch(SceneObject obj) =>
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        });
}
