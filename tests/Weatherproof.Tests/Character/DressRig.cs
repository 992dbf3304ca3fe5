/*
 * Builds one test character, lets a test put it in a chosen state and reads back what the dress
 * rules did to it. Create is the only way in: it prepares the number pool, has the host run Build
 * to assemble the object tree, then runs a frame. The component properties are null until Build
 * has filled them, which is why the constructor is private. A test then calls Prime, makes the
 * character put on a piece, and checks fields, components, WornCodes, Numbers or Frost.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.Character;

/// <summary>
/// A character with everything its dress, health, death and finish rules touch — wardrobe, body materials, animator,
/// health bar, frost, sweat, emoji bubble, floating numbers — but no play screen or camera. Its component is kept
/// disabled so the movement half stays out of the way; <see cref="DressRunner"/> stands in for the forward run where a
/// test needs it. Contacts, routines and delayed calls reach a disabled component all the same.
/// </summary>
internal sealed class DressRig
{
    /// <summary>
    /// Build registers these as animator parameters, and the pose test walks the same list
    /// expecting one true and the rest false. A bool that is not a pose would break that check.
    /// </summary>
    public static readonly string[] Bools = ["NormalStatus", "HotStatus", "DampStatus", "ColdStatus"];
    public static readonly string[] Floats = ["HotValue", "RainValue", "ColdValue"];
    public static readonly string[] Triggers = ["Run", "HealthPos", "HotDeath", "RainDeath", "Die", "Dance", "Fail"];

    /// <summary>
    /// None counts as a kind here, so an empty slot has a model of its own, such as "Shoes_None".
    /// Four kinds by four parts gives sixteen models.
    /// </summary>
    private static readonly ClothingType[] AllTypes = [ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow];
    private static readonly ClothingPart[] AllParts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    private DressRig(EngineHost host)
    {
        Host = host;
    }

    public EngineHost Host { get; }

    public CharacterControl Character { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public HealthProgress Bar { get; private set; } = null!;

    public ClothsMessage Wardrobe { get; private set; } = null!;

    public MeshRenderer Body { get; private set; } = null!;

    public FreezeControl Freeze { get; private set; } = null!;

    public HotControl Hot { get; private set; } = null!;

    public EmojiPanel Emoji { get; private set; } = null!;

    public SceneObject HealthFx { get; private set; } = null!;

    /// <summary>
    /// Keyed by material name. Tests compare these very instances with what the body wears, so the
    /// rig must hand the same objects to the renderer and the character.
    /// </summary>
    public Dictionary<string, Material> Materials { get; } = new();

    /// <summary>Wardrobe models by name: "Coat_Rain", "Shoes_None".</summary>
    public Dictionary<string, SceneObject> Models { get; } = new();

    public SceneObject Root => Character.SceneObject;

    /// <summary>Builds the rig at <paramref name="position"/> and runs one frame so everything is set up, as the level start would.</summary>
    public static DressRig Create(EngineHost host, Vector3 position = default, bool withNumbers = true)
    {
        var rig = new DressRig(host);
        // The template is registered only if the host does not hold it yet. The pool is made
        // before the character, so it is in place for the first piece put on.
        if (withNumbers)
        {
            if (host.Templates.Load(NumberTemplates.NumCanvas) is not { } numbers)
            {
                numbers = NumberTemplates.Register(host);
            }

            ObjectPoolManager.instance.CreateObjectPool<NumberPool>(NumberText.PoolName)!.Prefab = numbers;
        }

        host.Build(() => rig.Build(position));
        host.RunFrame();
        return rig;
    }

    /// <summary>Sets health, the area's need and the worn slots ("-srw": none, sunny, rain, snow; headwear first) without any side effect.</summary>
    public DressRig Prime(float health, ClothingType need, string worn)
    {
        // The fields are written directly, so status, speed factor, pose, bar and death flag keep
        // their old values until a piece is put on. A test that needs one of those to agree with
        // the primed health sets it itself.
        Character.m_fCurrentHealth = health;
        Character.m_ctCurrentNeedType = need;
        for (var i = 0; i < 4; i++)
        {
            // Slot i is the part numbered i + 1, so "-r--" puts rain in index 1, the coat. A
            // string shorter than four throws, and characters past the fourth are not read.
            Character.m_ctAllDress[i] = Code(worn[i]);
        }

        return this;
    }

    /// <summary>
    /// An unknown letter throws, so a mistyped case fails instead of passing as an empty slot.
    /// </summary>
    public static ClothingType Code(char c) => c switch
    {
        's' => ClothingType.Sunny,
        'r' => ClothingType.Rain,
        'w' => ClothingType.Snow,
        '-' => ClothingType.None,
        _ => throw new ArgumentException($"'{c}' is no clothing code (-, s, r, w)."),
    };

    /// <summary>
    /// The reverse of Code, for comparing all four slots in one assertion: a rain coat alone gives
    /// "-r--".
    /// </summary>
    public string WornCodes()
    {
        var codes = new char[4];
        for (var i = 0; i < 4; i++)
        {
            codes[i] = Character.m_ctAllDress[i] switch
            {
                ClothingType.Sunny => 's',
                ClothingType.Rain => 'r',
                ClothingType.Snow => 'w',
                _ => '-',
            };
        }

        return new string(codes);
    }

    /// <summary>The floating numbers now shown beside the character, newest last.</summary>
    public List<NumberText> Numbers()
    {
        var found = new List<NumberText>();
        var t = Root.Transform;
        // Only direct children are searched. Inactive objects are skipped, and so are children
        // such as the models and effects, which carry no NumberText.
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject is { ActiveSelf: true } child && child.GetComponent<NumberText>() is { } number)
            {
                found.Add(number);
            }
        }

        return found;
    }

    /// <summary>
    /// Slot 0 is the skin, which changes with the clothes; slot 1 is the face.
    /// </summary>
    public float Frost => Body.Materials[0].GetFloat(Material.FrozenId);

    private void Build(Vector3 position)
    {
        var host = Host;
        var root = host.CreateObject("Character");
        root.Tag = Tag.Character;
        root.Layer = Layers.Character;
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>();
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.2f;
            c.Center = new Vector3(0f, 0.6f, 0f);
        });

        // Every parameter is declared before the animator gets the controller. The names must
        // match the strings the tests read.
        var controller = new AnimatorController("Figure");
        foreach (var name in Bools)
        {
            controller.AddBool(name);
        }

        foreach (var name in Floats)
        {
            controller.AddFloat(name);
        }

        foreach (var name in Triggers)
        {
            controller.AddTrigger(name);
        }

        Animator = root.AddComponent<Animator>(a => a.Controller = controller);

        foreach (var name in new[] { "normal", "hideCoat", "hidePants", "hideCoatPant" })
        {
            Materials[name] = new Material(name);
        }

        Body = host.CreateObject("Body", root.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterials.SetAll(Materials["normal"], new Material("face")));

        var cloths = new List<ClothesType>();
        foreach (var type in AllTypes)
        {
            var parts = new List<ClothesPart>();
            foreach (var part in AllParts)
            {
                // The name doubles as the key in Models, so the order part, underscore, kind
                // matters to the tests that look models up.
                var model = host.CreateObject(part + "_" + type, root.Transform);
                Models[model.Name] = model;
                // Each part and kind has a single piece with id 0, which is why the tests pass 0
                // as the last argument of AddCloth.
                parts.Add(new ClothesPart { part = part, clothes = [new Clothes { id = 0, obj = model }] });
            }

            cloths.Add(new ClothesType { type = type, clothParts = parts.ToArray() });
        }

        Wardrobe = root.AddComponent<ClothsMessage>(w => w.cloths = cloths);

        HealthFx = host.CreateObject("HealthFx", root.Transform);
        var ice = host.CreateObject("Ice", root.Transform);
        Freeze = root.AddComponent<FreezeControl>(f =>
        {
            f.freezeIce = ice;
            f.bodyRenderer = Body;
        });
        var normalSweat = host.CreateObject("NormalSweat", root.Transform);
        var weakSweat = host.CreateObject("WeakSweat", root.Transform);
        var hotDeath = host.CreateObject("HotDeath", root.Transform);
        Hot = root.AddComponent<HotControl>(h =>
        {
            h.normalSweatFx = normalSweat;
            h.weakSweatFx = weakSweat;
            h.deathHotFx = hotDeath;
        });
        Bar = HealthBarBuilder.Build(host, root.Transform);
        // Built without a parent, so the bubble follows the character but is not one of its
        // children.
        Emoji = EmojiBuilder.Build(host, parent: null, follow: root.Transform);

        // Added after the parts it refers to, because the callback copies Animator, Bar, Wardrobe,
        // Freeze, Hot and Emoji as they are at that moment. Moved further up, it would copy nulls.
        Character = root.AddComponent<CharacterControl>(c =>
        {
            c.Enabled = false;
            c.m_animator = Animator;
            c.m_hpPrgress = Bar;
            c.m_cmDress = Wardrobe;
            c.bodyRenderer = Body;
            c.normalMaterial = Materials["normal"];
            c.hideCoatMaterial = Materials["hideCoat"];
            c.hidePantsMaterial = Materials["hidePants"];
            c.hideCoatPant = Materials["hideCoatPant"];
            c.healthFx = HealthFx;
            c.freezeControl = Freeze;
            c.hotControl = Hot;
            c.m_emojiPanel = Emoji;

            // What the set-up of the movement half gives the dress rules.
            c.m_fCurrentHealth = c.m_fN;
            c.m_fMaxHealthyValue = c.m_fN + c.m_fClothesValue;
        });
        // Goes on after the character component, which DressRunner looks up on this object when it
        // is created. A failed lookup would only show as a null reference at the first physics
        // step.
        root.AddComponent<DressRunner>();
    }
}
