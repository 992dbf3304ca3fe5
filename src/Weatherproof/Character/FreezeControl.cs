using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.Tweening;

namespace Weatherproof.Character;

/// <summary>
/// Frosts the character's materials in the cold ("_Frozen", 0 none to 0.5 the strongest used) and raises an ice
/// block around it at a cold death. The references are scene data.
/// </summary>
public class FreezeControl : Behaviour
{
    /// <summary>Seconds the frost takes to reach a new strength.</summary>
    public const float FREEZE_DURATION = 0.5f;

    /// <summary>The frost strength of ratio 1.</summary>
    public const float MAX_FROZEN = 0.5f;

    private static readonly int Frozen = Material.FrozenId;

    /// <summary>The ice block around the character; inactive until a cold death.</summary>
    public SceneObject freezeIce = null!;

    /// <summary>The body; its first two materials carry the frost.</summary>
    public MeshRenderer bodyRenderer = null!;

    /// <summary>Further renderers (clothing and the like) whose first material carries the frost.</summary>
    public MeshRenderer[] singleRenders = Array.Empty<MeshRenderer>();

    /// <summary>
    /// Frosts the materials to <paramref name="ratio"/> × 0.5 over half a second; a ratio of exactly 1 also raises
    /// the ice block, which then stays for the rest of the level.
    /// </summary>
    public void Freeze(float ratio)
    {
        if (ratio == 1f)
        {
            var ice = freezeIce.Transform;
            ice.LocalScale = new Vector3(0.4f, 0.01f, 0.4f);
            freezeIce.SetActive(true);
            ice.DoScaleY(0.9f, 1f).SetDelay(0.3f);
        }

        StartRoutine(Freeze_(ratio));
    }

    protected override void OnFirstFrame() => freezeIce.SetActive(false);

#pragma warning disable IDE1006 // the game's own name for the frost routine
    private IEnumerator<Wait> Freeze_(float r)
#pragma warning restore IDE1006
    {
        var timer = 0f;
        var duration = FREEZE_DURATION;
        var start = bodyRenderer.Materials[0].GetFloat(Frozen);
        var target = r * MAX_FROZEN;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            var value = start + ((target - start) * MathF.Min(timer / duration, 1f));
            var body = bodyRenderer.Materials;
            body[0].SetFloat(Frozen, value);
            body[1].SetFloat(Frozen, value);
            for (var i = 0; i < singleRenders.Length; i++)
            {
                singleRenders[i].Material.SetFloat(Frozen, value);
            }

            yield return Wait.NextFrame;
        }
    }
}
