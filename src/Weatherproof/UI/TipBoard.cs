using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.UI;

/// <summary>
/// The board floating over the character: a bubble with the weather ahead, and at death a mark of what killed the
/// character. The pictures are indexed by the weather index (Sunny 0, Rain 1, Snow 2). The references are scene data.
/// </summary>
public class TipBoard : Behaviour
{
    /// <summary>The weather tip bubble.</summary>
    public SceneObject? weatherTip;

    /// <summary>The picture inside the weather tip bubble.</summary>
    public Image? tipImage;

    /// <summary>The weather pictures (sprite names) by weather index.</summary>
    public string[] sprites = Array.Empty<string>();

    /// <summary>The death tip bubble and its picture.</summary>
    public Image? deathTip;

    /// <summary>The death-reason pictures (heat, wet, cold) by weather index.</summary>
    public string[] types = Array.Empty<string>();

    // Made once, so a pop hands the tweens no new delegates.
    private readonly Action _settleWeather;
    private readonly Action _settleDeath;
    private readonly Action _shrinkDeath;
    private readonly Action _hideDeath;

    public TipBoard()
    {
        _settleWeather = SettleWeather;
        _settleDeath = SettleDeath;
        _shrinkDeath = ShrinkDeath;
        _hideDeath = HideDeath;
    }

    /// <summary>Shows the weather ahead; while the bubble is up, a new weather only swaps its picture.</summary>
    public void Show(int index)
    {
        UpdateTip(index);
        var tip = SceneData.Require(weatherTip, this, "weatherTip");
        if (tip.ActiveSelf)
        {
            return;
        }

        tip.Transform.LocalScale = Vector3.Zero;
        tip.SetActive(true);
        tip.Transform.DoScale(1.2f, 0.3f).OnComplete(_settleWeather);
    }

    /// <summary>Shrinks the weather tip away; it stays active, at scale zero.</summary>
    public void Hide() => SceneData.Require(weatherTip, this, "weatherTip").Transform.DoScale(0f, 0.3f);

    /// <summary>Pops the death mark of weather <paramref name="index"/>, holds it about 1.5 seconds and shrinks it away.</summary>
    public void ShowDeathTip(int index)
    {
        var tip = SceneData.Require(deathTip, this, "deathTip");
        tip.Sprite = Picture(types, index, nameof(types));
        var t = tip.Transform;
        t.LocalScale = Vector3.Zero;
        tip.SceneObject.SetActive(true);
        t.DoScale(1.2f, 0.3f).OnComplete(_settleDeath);
    }

    /// <summary>Puts the picture of weather <paramref name="index"/> in the weather tip.</summary>
    public void UpdateTip(int index) => SceneData.Require(tipImage, this, "tipImage").Sprite = Picture(sprites, index, nameof(sprites));

    protected override void OnFirstFrame()
    {
        SceneData.Require(weatherTip, this, "weatherTip").SetActive(false);
        SceneData.Require(deathTip, this, "deathTip").SceneObject.SetActive(false);
    }

    /// <summary>The picture at <paramref name="index"/>; outside the array the lookup fails before anything is changed.</summary>
    private string Picture(string[] pictures, int index, string field)
    {
        if ((uint)index >= (uint)pictures.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"TipBoard on '{Name}': {field} holds {pictures.Length} pictures, so there is none for weather index {index}.");
        }

        return pictures[index];
    }

    private void SettleWeather() => weatherTip?.Transform.DoScale(1f, 0.2f);

    private void SettleDeath()
    {
        deathTip?.Transform.DoScale(1f, 0.3f).OnComplete(_shrinkDeath);
    }

    private void ShrinkDeath()
    {
        deathTip?.Transform.DoScale(0f, 0.5f).SetDelay(1.5f).OnComplete(_hideDeath);
    }

    private void HideDeath() => deathTip?.SceneObject.SetActive(false);
}
