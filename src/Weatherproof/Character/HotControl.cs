using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>Sweat in the sun, light or heavy by status, and the heat-death effect. The effect objects are scene data.</summary>
public class HotControl : Behaviour
{
    /// <summary>Light sweat: status Normal in the sun.</summary>
    public SceneObject normalSweatFx = null!;

    /// <summary>Heavy sweat: status Weak in the sun.</summary>
    public SceneObject weakSweatFx = null!;

    public SceneObject deathHotFx = null!;

    public void ShowSweat(PlayerStatus status)
    {
        switch (status)
        {
            case PlayerStatus.Normal:
                normalSweatFx.SetActive(true);
                weakSweatFx.SetActive(false);
                break;
            case PlayerStatus.Health:
                HideSweat();
                break;
            case PlayerStatus.Weak:
                normalSweatFx.SetActive(false);
                weakSweatFx.SetActive(true);
                break;
        }
    }

    public void HideSweat()
    {
        normalSweatFx.SetActive(false);
        weakSweatFx.SetActive(false);
    }

    public void ShowHotDeath()
    {
        HideSweat();
        deathHotFx.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        normalSweatFx.SetActive(false);
        weakSweatFx.SetActive(false);
        deathHotFx.SetActive(false);
    }
}
