using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.UI;

using Weatherproof.World;

namespace Weatherproof.Game;

/// <summary>
/// Prepares a run in the play scene: picks which level object is played for the level number, fills the
/// object pools with their templates, and colours the sky, fading between the four weather colour sets.
/// </summary>
public class GameScene : Behaviour
{
    /// <summary>How long a sky fade to another colour set lasts.</summary>
    public const float BG_FADE_DURATION = 0.5f;

    /// <summary>The registered game scene; one whose scene was unloaded counts as absent (test <c>IsAlive</c>).</summary>
    public static GameScene? instance;

    /// <summary>The sky's renderer; its material has the colours "_Top" and "_Bottom".</summary>
    public MeshRenderer? skyMaterial;

    /// <summary>True: the level object is chosen by level number. False: the scene plays whatever level content is active.</summary>
    public bool m_bIsProduct;

    /// <summary>The level objects in level order, inactive in the scene; <see cref="GameInit"/> shortens this list.</summary>
    public List<SceneObject> levels = new();

    /// <summary>The running character, found below this object by <see cref="GameInit"/>.</summary>
    public CharacterControl? m_character;

    /// <summary>Sky top colours by <see cref="ClothingType"/> value: neutral, sunny, rain, snow.</summary>
    public string[] colors_16_Top = { "#A2D6FF", "#2882FE", "#607496", "#9EC6FF" };

    /// <summary>Sky bottom colours by <see cref="ClothingType"/> value: neutral, sunny, rain, snow.</summary>
    public string[] colors_16_Down = { "#C6E0F5", "#6BC7FF", "#A2AFC5", "#C2E1FF" };

    // Pools of foot trails: pool name, then template path, for each weather and foot (left, then right).
    private static readonly (ClothingType Weather, string Left, string Right)[] FootTrails =
    {
        (ClothingType.Sunny, "Fx/sunfoottail_L", "Fx/sunfoottail_R"),
        (ClothingType.Rain, "Fx/rainfoottail_L", "Fx/rainfoottail_R"),
        (ClothingType.Snow, "Fx/snowfoottail_L", "Fx/snowfoottail_R"),
    };

    private const string NumberPoolName = "NumberPool";
    private const string NumberTemplate = "NumCanvas";

    // Each area entry and exit fades the sky, mid-run; two can overlap when areas meet.
    private readonly RoutinePool<SkyFade> _skyFades = new(4);

    /// <summary>
    /// Activates the level object of <paramref name="currentLevel"/> when <see cref="m_bIsProduct"/> is set
    /// (level 1 plays the first object; levels 2, 3, … cycle through the others in list order), then finds the
    /// character below this object.
    /// </summary>
    public void GameInit(int currentLevel)
    {
        if (m_bIsProduct)
        {
            ChooseLevelObject(currentLevel)?.SetActive(true);
        }

        // Depth first, active objects only: a character inside an inactive level object is not the one running.
        m_character = SceneObject.GetComponentInChildren<CharacterControl>();
    }

    /// <summary>Creates (or finds) the pools and gives each its template, also when the pool outlived an earlier scene.</summary>
    public void InitObjectPool()
    {
        var pools = ObjectPoolManager.instance;
        List<string>? missing = null;

        var numbers = pools.CreateObjectPool<NumberPool>(NumberPoolName);
        Prewarm(AssignTemplate(numbers, NumberPoolName, NumberTemplate, ref missing));

        foreach (var (weather, left, right) in FootTrails)
        {
            var leftName = weather + "_L";
            var rightName = weather + "_R";
            Prewarm(AssignTemplate(pools.CreateObjectPool<ObjectPool>(leftName), leftName, left, ref missing));
            Prewarm(AssignTemplate(pools.CreateObjectPool<ObjectPool>(rightName), rightName, right, ref missing));
        }

        if (missing is not null)
        {
            // One line for all of them: a pool without a template reports again, by name, when something asks it for an object.
            Host.Log.Warning($"GameScene: no template is registered for {string.Join(", ", missing)}; those pools cannot hand out objects.");
        }
    }

    /// <summary>Starts a <see cref="BG_FADE_DURATION"/> fade of the sky to colour set <paramref name="target"/> (a <see cref="ClothingType"/> value).</summary>
    public void ChangeBgColor(int target)
    {
        if ((uint)target >= (uint)colors_16_Top.Length || (uint)target >= (uint)colors_16_Down.Length)
        {
            Host.Log.Error($"GameScene: there is no sky colour set {target} (0 to {Math.Min(colors_16_Top.Length, colors_16_Down.Length) - 1}); the sky stays as it is.");
            return;
        }

        var top = G.Color16ToColor(colors_16_Top[target]);
        var down = G.Color16ToColor(colors_16_Down[target]);

        // A running fade is left alone: both write each frame, and the later one, ending last, settles the colours.
        StartRoutine(ColorChangeAnimation(top, down, BG_FADE_DURATION));
    }

    /// <summary>Fades the sky's own material instance linearly to the target colours, writing them exactly at the end.</summary>
    public IEnumerator<Wait> ColorChangeAnimation(Color targetTopColor, Color targetDownColor, float duration)
    {
        var fade = _skyFades.Take();
        fade.scene = this;
        fade.targetTopColor = targetTopColor;
        fade.targetDownColor = targetDownColor;
        fade.duration = duration;
        return fade;
    }

    /// <summary>Starts the character running; bound in the scene if anywhere.</summary>
    public void CharaterStartMove()
    {
        if (m_character is not { IsAlive: true } character)
        {
            Host.Log.Error($"GameScene on '{SceneObject.Name}': no character has been found; the run cannot start.");
            return;
        }

        character.StartMove();
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnCreated()
    {
        // The first game scene stays registered; a second one is left in place but not registered.
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }
    }

    protected override void OnFirstFrame()
    {
        InitObjectPool();
        ChangeBgColor((int)ClothingType.None);

        // The level, its stocked pieces and the pools are all built now: the drawing, collider and interface lists get
        // room for all of them.
        Host.GetSystem<RenderWorld>().ReserveForScene();
        PhysicsWorld.Of(Host).ReserveForScene();
        Host.GetSystem<UiSystem>().ReserveForScene();
        NearHooks.Of(Host).ReserveForScene();
        Host.ReserveForRenewal();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // A print lasts FootTail.PRINT_LIFETIME and a fast run lands a foot more often than every half second, and pieces
    // taken in a quick run float several numbers at once: fill each pool to what it keeps, so nothing is made mid-run.
    private static void Prewarm(ObjectPool? pool) => pool?.Prewarm(pool.maxCount + 1);

    private ObjectPool? AssignTemplate(ObjectPool? pool, string poolName, string templatePath, ref List<string>? missing)
    {
        var template = Host.Templates.Load(templatePath);
        if (template is null)
        {
            (missing ??= new List<string>()).Add($"{poolName} (\"{templatePath}\")");
        }

        if (pool is not null)
        {
            pool.Prefab = template;
        }

        return pool;
    }

    private SceneObject? ChooseLevelObject(int currentLevel)
    {
        if (levels.Count == 0)
        {
            Host.Log.Error($"GameScene on '{SceneObject.Name}' has no level objects; level {currentLevel} has no content to play.");
            return null;
        }

        if (currentLevel < 1)
        {
            Host.Log.Warning($"GameScene: level {currentLevel} is below 1; playing level 1.");
            currentLevel = 1;
        }

        if (currentLevel == 1)
        {
            return levels[0];
        }

        if (levels.Count == 1)
        {
            // With the first object set aside nothing would be left to cycle through.
            Host.Log.Warning($"GameScene: only one level object, so level {currentLevel} plays '{levels[0].Name}' like level 1.");
            return levels[0];
        }

        // The first object is level 1's alone; later levels cycle through the rest.
        levels.RemoveAt(0);
        return levels[(currentLevel - 2) % levels.Count];
    }

    private sealed class SkyFade : RoutineBody
    {
        public GameScene scene = null!;
        public Color targetTopColor;
        public Color targetDownColor;
        public float duration;
        private Material? _material;
        private Color _startTop;
        private Color _startDown;
        private float _timer;

        public override bool MoveNext()
        {
            if (_material is null)
            {
                if (scene.skyMaterial is not { IsAlive: true } sky)
                {
                    scene.Host.Log.Error($"GameScene on '{scene.SceneObject.Name}': no sky renderer is set; the sky cannot change colour.");
                    return false;
                }

                // The renderer's own instance: other objects sharing the sky material are not touched.
                _material = sky.Material;
                _startTop = _material.GetColor(Material.TopId);
                _startDown = _material.GetColor(Material.BottomId);
                if (duration <= 0f)
                {
                    _material.SetColor(Material.TopId, targetTopColor);
                    _material.SetColor(Material.BottomId, targetDownColor);
                    _material = null;
                    return false;
                }

                _timer = 0f;
            }

            if (!(_timer < duration))
            {
                _material = null;
                return false;
            }

            _timer += scene.Host.Clock.FrameTime;
            var t = _timer / duration;

            // The last step assigns the targets themselves: a + (b − a) × 1 can miss b by a rounding step.
            _material.SetColor(Material.TopId, t >= 1f ? targetTopColor : Color.Lerp(_startTop, targetTopColor, t));
            _material.SetColor(Material.BottomId, t >= 1f ? targetDownColor : Color.Lerp(_startDown, targetDownColor, t));
            return Yield(Wait.NextFrame);
        }

        protected override void Restart() => _material = null;
    }
}
