using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.UI;
using Weatherproof.World;

namespace Weatherproof.Character;

/// <summary>
/// Dress, health and status: every piece put on suits the weather the area needs (+1 health) or not (−1); health
/// sets the status, the speed penalty, the weather pose, the health bar and the frost, and at 0 the character dies.
/// The character also meets the areas' entry and exit volumes here.
/// </summary>
public partial class CharacterControl
{
    /// <summary>Seconds the health bar takes to ease to a new value.</summary>
    public const float HEALTH_BAR_DURATION = 0.3f;

    /// <summary>Where the floating "+1" or "-1" appears, beside the character.</summary>
    public static readonly Vector3 NumberOffset = new(0.4f, 0f, 0f);

    // Animation parameters of the weather poses.
    internal const string NORMAL_STATUS = "NormalStatus";
    internal const string HOT_STATUS = "HotStatus";
    internal const string DAMP_STATUS = "DampStatus";
    internal const string COLD_STATUS = "ColdStatus";
    internal const string HOT_VALUE = "HotValue";
    internal const string RAIN_VALUE = "RainValue";
    internal const string COLD_VALUE = "ColdValue";
    internal const string HEALTH_POS = "HealthPos";

    private const string RIGHT_TEXT = "+1";
    private const string WRONG_TEXT = "-1";

    // Health above the base that still counts as Normal; one more is Health.
    private const float NORMAL_BAND = 2f;

    private static readonly Color RightColor = new(0f, 1f, 0f, 1f);
    private static readonly Color WrongColor = new(1f, 0f, 0f, 1f);

    /// <summary>Health now: a whole number from 0 to <see cref="MaxHealth"/>.</summary>
    public float CurrentHealth => m_fCurrentHealth;

    /// <summary>The most health clothing can bring (6 with the defaults).</summary>
    public float MaxHealth => m_fMaxHealthyValue;

    /// <summary>The weather the area around the character needs; None outside every area.</summary>
    public ClothingType NeedType => m_ctCurrentNeedType;

    public PlayerStatus Status => playerStatus;

    /// <summary>The factor on the forward speed from unsuitable slots: 1 down to 0.6.</summary>
    public float SpeedFactor => m_fSlowSpeepRatio;

    /// <summary>The weather of the piece worn in <paramref name="part"/>; None for the default look.</summary>
    public ClothingType Worn(ClothingPart part) =>
        (uint)(part - 1) < (uint)m_ctAllDress.Length ? m_ctAllDress[(int)part - 1] : ClothingType.None;

    /// <summary>
    /// Puts on a piece of <paramref name="clothingType"/> in the slot <paramref name="clothingPart"/>: +1 health when it
    /// suits the area (or outside every area), −1 when it does not; the same kind again changes nothing but the body.
    /// </summary>
    public void AddCloth(ClothingPart clothingPart, ClothingType clothingType, int id)
    {
        var slot = (int)clothingPart - 1;
        if ((uint)slot >= (uint)m_ctAllDress.Length)
        {
            Host.Log.Error($"CharacterControl on '{Name}': {clothingPart} is no clothing slot; the piece is ignored.");
            return;
        }

        SwapBodyMaterial(clothingPart, clothingType);

        var old = m_ctAllDress[slot];
        if (clothingType == old)
        {
            return;
        }

        if (m_cmDress is { } wardrobe)
        {
            wardrobe.GetShowChothes(old, clothingPart, id)?.SetActive(false);
            // A missing model is reported by the wardrobe; the piece still counts.
            wardrobe.GetShowChothes(clothingType, clothingPart, id)?.SetActive(true);
        }

        m_ctAllDress[slot] = clothingType;

        // Outside every area any piece is right; inside, only one of the weather the area needs.
        var isWrong = m_ctCurrentNeedType != ClothingType.None && m_ctCurrentNeedType != clothingType;
        ShowNumber(isWrong ? WRONG_TEXT : RIGHT_TEXT, isWrong ? WrongColor : RightColor);
        if (AudioManager.instance is { } audio)
        {
            if (isWrong)
            {
                audio.Wrong();
            }
            else
            {
                audio.Pick();
            }
        }
        if (m_emojiPanel is { IsAlive: true } emoji)
        {
            emoji.ShowEmoji(!isWrong);
        }

        m_fCurrentHealth = isWrong
            ? MathF.Max(m_fCurrentHealth - 1f, 0f)
            : MathF.Min(m_fCurrentHealth + 1f, m_fMaxHealthyValue);

        UpdateClothesProgress();
        UpdateDebuff();
        if (m_fCurrentHealth == 0f)
        {
            DeathFail();
        }

        if (m_ctCurrentNeedType == ClothingType.Snow)
        {
            freezeControl?.Freeze(1f - (m_fCurrentHealth / m_fMaxHealthyValue));
        }
    }

    /// <summary>Puts on a piece of <paramref name="clothingType"/> in a random slot (a selection door's choice).</summary>
    public void AddRandomPartCloth(ClothingType clothingType) =>
        AddCloth((ClothingPart)Host.Rng.Range((int)ClothingPart.Headwear, (int)ClothingPart.Shoes + 1), clothingType, 0);

    /// <summary>The health bar index of a status: 0 Health, 1 Normal, 2 Weak.</summary>
    internal static int HealthBarIndex(PlayerStatus status) => status switch
    {
        PlayerStatus.Health => 0,
        PlayerStatus.Weak => 2,
        _ => 1,
    };

    protected override void OnTriggerEntered(Collider other)
    {
        var volume = other.SceneObject;
        if (volume.CompareTag(Tag.InArea))
        {
            EnterArea(volume);
        }
        else if (volume.CompareTag(Tag.OutArea))
        {
            LeaveArea(volume);
        }
        else if (volume.CompareTag(Tag.Target))
        {
            ReachTarget(volume);
        }
    }

    /// <summary>The status that <paramref name="health"/> falls in, from the base health <see cref="m_fN"/>.</summary>
    private PlayerStatus StatusOf(float health) =>
        health < m_fN ? PlayerStatus.Weak
        : health <= m_fN + NORMAL_BAND ? PlayerStatus.Normal
        : PlayerStatus.Health;

    /// <summary>
    /// Sunny trousers and coats bare the legs and arms, so the body's first material changes to the one that shows
    /// the skin there; any other weather covers them again.
    /// </summary>
    private void SwapBodyMaterial(ClothingPart clothingPart, ClothingType clothingType)
    {
        Material? first = null;
        if (clothingPart == ClothingPart.Trousers)
        {
            if (clothingType == ClothingType.Sunny)
            {
                m_bHidePants = true;
                first = m_bHideCoat ? hideCoatPant : hidePantsMaterial;
            }
            else if (m_bHidePants)
            {
                m_bHidePants = false;
                first = m_bHideCoat ? hideCoatMaterial : normalMaterial;
            }
        }
        else if (clothingPart == ClothingPart.Coat)
        {
            if (clothingType == ClothingType.Sunny)
            {
                m_bHideCoat = true;
                first = m_bHidePants ? hideCoatPant : hideCoatMaterial;
            }
            else if (m_bHideCoat)
            {
                m_bHideCoat = false;
                first = m_bHidePants ? hidePantsMaterial : normalMaterial;
            }
        }

        if (first is not null && bodyRenderer is { IsAlive: true } body && body.SharedMaterials.Count > 0)
        {
            // The frost lives on the material being replaced; carry it over so the body does not thaw in a blink.
            body.SharedMaterials[0].TryGetFloat(Material.FrozenId, out var frost);
            body.SharedMaterials[0] = first;
            if (frost != 0f)
            {
                body.Material.SetFloat(Material.FrozenId, frost);
            }
        }
    }

    private void ShowNumber(string text, Color color)
    {
        // Lifetime 0: the number puts itself back in the pool when its rise ends.
        var number = ObjectPoolManager.instance.GetGameObject(NumberText.PoolName, Vector3.Zero, Vector3.Zero, 0f);
        if (number is null)
        {
            return;
        }

        number.Transform.SetParent(Transform, keepWorld: true);
        number.Transform.LocalPosition = NumberOffset;
        number.GetComponent<NumberText>()?.InitFly(text, color);
    }

    private void UpdateClothesProgress()
    {
        if (m_hpPrgress is { IsAlive: true } bar)
        {
            bar.UpdateProgress(m_fCurrentHealth / m_fMaxHealthyValue, HealthBarIndex(StatusOf(m_fCurrentHealth)), HEALTH_BAR_DURATION);
        }
    }

    private void UpdateDebuff()
    {
        m_fSlowSpeepRatio = 1f - (m_fLowerSpeed * CountMismatches(m_ctCurrentNeedType));
        UpdateStatus();
    }

    /// <summary>Slots not holding a piece of <paramref name="need"/>, empty ones included; 0 when nothing is needed.</summary>
    private int CountMismatches(ClothingType need) => need == ClothingType.None ? 0 : CountDiffering(need);

    /// <summary>Slots whose type differs from <paramref name="need"/>; against None, that is every worn piece.</summary>
    private int CountDiffering(ClothingType need)
    {
        var count = 0;
        for (var i = 0; i < m_ctAllDress.Length; i++)
        {
            if (m_ctAllDress[i] != need)
            {
                count++;
            }
        }

        return count;
    }

    private void UpdateStatus()
    {
        var previous = playerStatus;
        playerStatus = StatusOf(m_fCurrentHealth);
        healthFx?.SetActive(playerStatus == PlayerStatus.Health);
        var value = playerStatus switch
        {
            PlayerStatus.Weak => 0f,
            PlayerStatus.Normal => 0.5f,
            _ => 1f,
        };

        switch (m_ctCurrentNeedType)
        {
            case ClothingType.Snow:
                ColdStaus();
                SetColdValue(value);
                break;
            case ClothingType.Rain:
                DampStatus();
                SetRainValue(value);
                break;
            case ClothingType.Sunny:
                HotStatus();
                SetHotValue(value);
                hotControl?.ShowSweat(playerStatus);
                break;
        }

        if (playerStatus == PlayerStatus.Health && previous != PlayerStatus.Health)
        {
            PlayHealthPosAnimation();
        }
    }

    /// <summary>
    /// Entering an area costs a point for every slot that did not suit the weather left behind (every worn piece when
    /// coming from outside), but never kills: it leaves at least 1.
    /// </summary>
    private void UpdateHealth(ClothingType inArea)
    {
        var count = inArea != ClothingType.None ? CountDiffering(m_ctCurrentNeedType) : 0;
        m_fCurrentHealth = m_fCurrentHealth > count ? m_fCurrentHealth - count : 1f;
        UpdateClothesProgress();
        if (inArea == ClothingType.Snow)
        {
            freezeControl?.Freeze(1f - (m_fCurrentHealth / m_fMaxHealthyValue));
            Host.Log.Info("UpdateFreeze");
        }
    }

    private void PlayHealthPosAnimation() => m_animator?.SetTrigger(HEALTH_POS);

    private void NormarlStatus() => SetPose(NORMAL_STATUS);

    private void HotStatus() => SetPose(HOT_STATUS);

    private void DampStatus() => SetPose(DAMP_STATUS);

    private void ColdStaus() => SetPose(COLD_STATUS);

    private void SetHotValue(float value) => m_animator?.SetFloat(HOT_VALUE, value);

    private void SetRainValue(float value) => m_animator?.SetFloat(RAIN_VALUE, value);

    private void SetColdValue(float value) => m_animator?.SetFloat(COLD_VALUE, value);

    /// <summary>Sets one weather pose and clears the other three.</summary>
    private void SetPose(string pose)
    {
        if (m_animator is not { } animator)
        {
            return;
        }

        animator.SetBool(NORMAL_STATUS, ReferenceEquals(pose, NORMAL_STATUS));
        animator.SetBool(HOT_STATUS, ReferenceEquals(pose, HOT_STATUS));
        animator.SetBool(DAMP_STATUS, ReferenceEquals(pose, DAMP_STATUS));
        animator.SetBool(COLD_STATUS, ReferenceEquals(pose, COLD_STATUS));
    }

    private void EnterArea(SceneObject volume)
    {
        freezeControl?.Freeze(0f);
        var area = volume.GetComponentInParent<Area>();
        if (area is null)
        {
            Host.Log.Error($"CharacterControl: the entry volume '{volume.Name}' lies under no Area; it is ignored.");
            return;
        }

        UpdateHealth(area.m_NeedDress);
        m_ctCurrentNeedType = area.m_NeedDress;
        area.ShowAreaWeather();
        if (m_tipBoard is { IsAlive: true } tip)
        {
            tip.Show((int)m_ctCurrentNeedType - 1);
        }

        if (GameScene.instance is { IsAlive: true } scene)
        {
            scene.ChangeBgColor((int)m_ctCurrentNeedType);
        }

        // Each entry volume acts once.
        volume.SetActive(false);
        UpdateDebuff();
        if (m_ctCurrentNeedType != ClothingType.Sunny)
        {
            hotControl?.HideSweat();
        }

        if (SceneClothesManager.instance is { IsAlive: true } rows)
        {
            rows.ShowRandomClothes(m_ctCurrentNeedType);
        }
    }

    private void LeaveArea(SceneObject volume)
    {
        var area = volume.GetComponentInParent<Area>();
        if (area is null)
        {
            Host.Log.Error($"CharacterControl: the exit volume '{volume.Name}' lies under no Area; it is ignored.");
            return;
        }

        // The tip board, the sky and the pose keep the last weather.
        area.HideAreaWeather();
        m_ctCurrentNeedType = ClothingType.None;
        UpdateDebuff();
    }
}
