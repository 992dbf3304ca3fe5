using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.UI;

namespace Weatherproof.Presentation;

/// <summary>
/// The play screen's completion guide. Each click flashes its image for a moment at a random spot below its anchor
/// (the parent's pivot) and at a random tilt, so repeated taps make it jump about. Sits on a UI element with an image.
/// </summary>
/// <remarks>
/// Nothing sets <see cref="m_bIsClick"/>, so a click during a flash starts another one; the end of the earlier flash
/// hides the image, cutting the later one short. <see cref="m_bIsStop"/> records a stop request that nothing reads yet.
/// </remarks>
public sealed class CompleteGuide : Behaviour
{
    private const float MaxTilt = 60f;
    private const float FlashSeconds = 0.2f;
    private const float RestSeconds = 0.1f;

    /// <summary>The image on the same object; hidden except during a flash.</summary>
    internal Image? m_img;

    /// <summary>Stop request: set by <see cref="Hide"/>, cleared by <see cref="Show"/>.</summary>
    internal bool m_bIsStop;

    /// <summary><see cref="ClickShow"/> starts a flash only while this is clear; the end of each flash clears it.</summary>
    internal bool m_bIsClick;

    private Image Img => SceneData.Require(m_img, this, "the image on its object (m_img)");

    /// <summary>Activates the guide, clears the stop request and shows the image until the next flash hides it.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        m_bIsStop = false;
        Img.Enabled = true;
    }

    /// <summary>Records a stop request; nothing else.</summary>
    public void Hide()
    {
        if (!m_bIsStop)
        {
            m_bIsStop = true;
        }
    }

    /// <summary>For a click binding: flashes the image at a new spot.</summary>
    public void ClickShow()
    {
        if (!m_bIsClick)
        {
            StartRoutine(ShowAnimaton());
        }
    }

    protected override void OnCreated()
    {
        m_img = GetComponent<Image>();
        Img.Enabled = false;
    }

    private IEnumerator<Wait> ShowAnimaton()
    {
        // A sixth of the screen width in whole pixels: the flashes scatter within that radius of a point as far below.
        float d = Host.Input.ScreenWidth / 6;
        var rng = Host.Rng;
        var angle = rng.Range(-MaxTilt, MaxTilt);
        var p = (InsideUnitCircle(rng) * d) - new Vector2(0f, d);
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

        var img = Img;
        img.Enabled = true;
        yield return Wait.Seconds(FlashSeconds);

        img.Enabled = false;
        m_bIsClick = false;
        yield return Wait.Seconds(RestSeconds);
    }

    /// <summary>A point spread evenly over the closed unit disc.</summary>
    private static Vector2 InsideUnitCircle(Rng rng)
    {
        // The square root keeps the density even: without it points bunch up at the centre.
        var radius = MathF.Sqrt(rng.Value);
        var turn = rng.Value * 2f * MathF.PI;
        return new Vector2(radius * MathF.Cos(turn), radius * MathF.Sin(turn));
    }
}
