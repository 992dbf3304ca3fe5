using System.Globalization;
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Presentation;
using Weatherproof.Services;

namespace Weatherproof.UI;

/// <summary>
/// The heads-up display over the running level: money counter, level label, tip line, start and completion guides,
/// progress bar and the tip board over the character. It owns no game state: the game manager, the character and
/// the debug panel drive it. All fields are scene data.
/// </summary>
public class PlayUI : Behaviour
{
    /// <summary>The trigger of the money counter's pop when coins arrive.</summary>
    public const string BLOW_TRIGGER = "Blow";

    public const string LEVEL_PREFIX = "Level ";

    public const string TEST_TOAST = "This is a test toast!";

    public Text? tipText;

    public Text? coinText;

    public Text? levelText;

    /// <summary>The coin icon beside the counter; flying coins end at its position.</summary>
    public Image? moneyIcon;

    public Button? nextButton;

    /// <summary>The money counter's animation; disabled in the scene, with a trigger "Blow".</summary>
    public Animator? coinTextAnim;

    public SceneObject? m_objCompleteGuide;

    /// <summary>The start guide: the hint to touch and steer.</summary>
    public SceneObject? guide;

    /// <summary>The backdrop of the level label.</summary>
    public SceneObject? levelbg;

    /// <summary>The backdrop of the tip line; the tip shows and hides with it.</summary>
    public SceneObject? tipBg;

    public Progress? m_progress;

    public TipBoard? m_tipBoard;

    /// <summary>The emoji bubble; held here only for the character to take.</summary>
    public EmojiPanel? m_emojiPanel;

    /// <summary>The parts of the display that <see cref="EnableUI"/> shows and hides.</summary>
    public CanvasGroup[] groups = Array.Empty<CanvasGroup>();

    /// <summary>Redraws the money counter and the level label.</summary>
    public void UpdateUI(int curLevel)
    {
        SceneData.Require(coinText, this, "coinText").Value = G.FormatNum(G.dc.GetMoney());
        SceneData.Require(levelText, this, "levelText").Value = LEVEL_PREFIX + curLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes every group in <see cref="groups"/> opaque or invisible; only opacity changes, input stays.</summary>
#pragma warning disable IDE1006 // the game's own name for the switch
    public void EnableUI(bool _enable)
#pragma warning restore IDE1006
    {
        var alpha = _enable ? 1f : 0f;
        for (var i = 0; i < groups.Length; i++)
        {
            groups[i].Alpha = alpha;
        }
    }

    /// <summary>Where flying coins end: the coin icon's position.</summary>
    public Vector3 CollectMoneyPosition() => SceneData.Require(moneyIcon, this, "moneyIcon").Transform.Position;

    /// <summary>
    /// Pops the counter as coins arrive. The first arrival in a scene only enables its animation, which then plays
    /// from its entry state; later arrivals fire "Blow".
    /// </summary>
    public void BlowCoinText()
    {
        var animation = SceneData.Require(coinTextAnim, this, "coinTextAnim");
        if (animation.Enabled)
        {
            animation.SetTrigger(BLOW_TRIGGER);
        }
        else
        {
            animation.Enabled = true;
        }
    }

    /// <summary>Shows the tip line, with <paramref name="v"/> as its text unless that is null.</summary>
    public void ShowTip(string? v)
    {
        if (v is not null)
        {
            SceneData.Require(tipText, this, "tipText").Value = v;
        }

        SceneData.Require(tipBg, this, "tipBg").SetActive(true);
    }

    public void HideTip() => SceneData.Require(tipBg, this, "tipBg").SetActive(false);

    public void ShowLevel() => SceneData.Require(levelbg, this, "levelbg").SetActive(true);

    public void HideLevel() => SceneData.Require(levelbg, this, "levelbg").SetActive(false);

    public void ShowNextButton() => SceneData.Require(nextButton, this, "nextButton").SceneObject.SetActive(true);

    public void HideNextButton() => SceneData.Require(nextButton, this, "nextButton").SceneObject.SetActive(false);

    public void ShowGuide() => SceneData.Require(guide, this, "guide").SetActive(true);

    public void HideGuide() => SceneData.Require(guide, this, "guide").SetActive(false);

    /// <summary>Shows the completion guide; while it shows, gestures over the UI reach the game manager.</summary>
    public void ShowCompleteGuide()
    {
        Manager().m_bIsMaskUI = false;
        SceneData.Require(m_objCompleteGuide, this, "m_objCompleteGuide").SetActive(true);
    }

    public void HideCompleteGuide()
    {
        Manager().m_bIsMaskUI = true;
        SceneData.Require(m_objCompleteGuide, this, "m_objCompleteGuide").SetActive(false);
    }

    /// <summary>Developer button: flies 50 to 199 coins, one coin per ten, from this component's position.</summary>
    public void TestFlyMoney()
    {
        AudioManager.instance?.Tap();
        var amount = Host.Rng.Range(50, 200);
        Manager().FlyCoins(amount, amount / 10, Transform.Position);
    }

    /// <summary>Developer button: a one-second test toast.</summary>
    public void TestToast()
    {
        AudioManager.instance?.Tap();
        ToastManager.Show(TEST_TOAST, 1f);
    }

    /// <summary>Developer button: haptic feedback of <paramref name="intensity"/>.</summary>
    public void TestHapticsFeedback(float intensity) => Haptics.Feedback(intensity);

    private GameManager Manager() =>
        SceneData.Require(GameManager.instance is { IsAlive: true } manager ? manager : null, this, "a game manager in the scene");
}
