using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.UI;

/// <summary>
/// One floating number ("+1", "-1") that rises 0.8 local units over 0.6 seconds and then returns itself to the
/// pool "NumberPool". Each time it comes out of the pool it starts white and fully opaque.
/// </summary>
public class NumberText : Behaviour
{
    public const string PoolName = "NumberPool";

    /// <summary>How far the rise goes, in local units.</summary>
    public const float RiseHeight = 0.8f;

    /// <summary>Seconds of the rise.</summary>
    public const float RiseSeconds = 0.6f;

    /// <summary>The number's own canvas group, taken when the component is created.</summary>
    public CanvasGroup? canvas;

    /// <summary>Set to 1 whenever the number is enabled.</summary>
    public float flyUpDistance;

    /// <summary>The world height when created and when last enabled.</summary>
    public float startPosY;

    public Text? numtext;

    // Made with the number, so a rise hands the tween no new delegate.
    private readonly Action _returnToPool;

    public NumberText() => _returnToPool = ReturnToPool;

    /// <summary>Sets the text and its colour, then rises.</summary>
    public void InitFly(string v, Color color)
    {
        SetText(v);
        SetColor(color);
        FlyAnimation();
    }

    /// <summary>Rises with the text and colour it has.</summary>
    public void Fly() => FlyAnimation();

    public void SetText(string v) => Label.Value = v;

    public void SetColor(Color color) => Label.Color = color;

    protected override void OnCreated()
    {
        canvas = GetComponent<CanvasGroup>();
        startPosY = Transform.Position.Y;
    }

    protected override void OnEnabled()
    {
        flyUpDistance = 1f;
        if (numtext is not null)
        {
            numtext.Color = Color.White;
        }

        startPosY = Transform.Position.Y;
        if (canvas is not null)
        {
            canvas.Alpha = 1f;
        }
    }

    private Text Label => numtext ?? throw new InvalidOperationException($"NumberText on '{Name}': the field 'numtext' is not set in the scene data.");

    private void FlyAnimation()
    {
        var target = Transform.LocalPosition + new Vector3(0f, RiseHeight, 0f);
        Transform.DoLocalMove(target, RiseSeconds).SetEase(Ease.OutExpo).OnComplete(_returnToPool);
    }

    private void ReturnToPool() => ObjectPoolManager.instance.RemoveGameObject(PoolName, SceneObject);
}
