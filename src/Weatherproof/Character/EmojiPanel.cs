using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Character;

/// <summary>
/// Pops a happy or angry face in a bubble over the character when a piece of clothing is put on. A bubble runs its
/// 1.4 seconds to the end; requests while it shows are dropped. The references are scene data.
/// </summary>
public class EmojiPanel : Behaviour
{
    /// <summary>The bubble; inactive when idle.</summary>
    public SceneObject m_objEmoji = null!;

    /// <summary>The face shown in the bubble.</summary>
    public Image m_emojiImg = null!;

    /// <summary>A curve animation played on the bubble once it has popped up.</summary>
    public UIAnimation emojiAnimation = null!;

    /// <summary>Sprite names of the happy faces.</summary>
    public string[] happyemojis = Array.Empty<string>();

    /// <summary>Sprite names of the angry faces.</summary>
    public string[] angryemojis = Array.Empty<string>();

    private readonly Action _afterPop;
    private readonly Action _afterSettle;
    private readonly Action _afterShrink;

    // Made with the panel: a bubble pops on every piece put on, during play.
    public EmojiPanel()
    {
        _afterPop = AfterPop;
        _afterSettle = AfterSettle;
        _afterShrink = AfterShrink;
    }

    public void ShowEmoji(bool isHappy)
    {
        if (m_objEmoji.ActiveSelf)
        {
            return;
        }

        var faces = isHappy ? happyemojis : angryemojis;
        if (faces.Length > 0)
        {
            m_emojiImg.Sprite = faces[Host.Rng.Range(0, faces.Length)];
        }

        var bubble = m_objEmoji.Transform;
        bubble.LocalScale = Vector3.Zero;
        m_objEmoji.SetActive(true);
        bubble.DoScale(1.2f, 0.3f).OnComplete(_afterPop);
    }

    private void AfterPop()
    {
        emojiAnimation.ShowCurveAnimation();
        m_objEmoji.Transform.DoScale(1f, 0.3f).OnComplete(_afterSettle);
    }

    private void AfterSettle()
    {
        m_objEmoji.Transform.DoScale(0f, 0.5f).SetDelay(0.3f).OnComplete(_afterShrink);
    }

    private void AfterShrink() => m_objEmoji.SetActive(false);
}
