using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>
/// A bare fever meter as a scene would hold it, but set up the wrong way round on purpose — meter opaque, title and
/// fever bar shown, mask hidden — so the meter's own first-frame set-up is what makes it hidden.
/// </summary>
internal sealed class FeverMeterFixture
{
    public FeverMeterFixture(EngineHost host)
    {
        host.Build(() =>
        {
            var holder = host.CreateObject("FeverMeter");
            var ui = host.CreateObject("FeverUI", holder);
            Group = ui.AddComponent<CanvasGroup>();
            Normal = Bar(host, "ProgressNormal", ui);
            Fever = Bar(host, "ProgressFever", ui);
            Title = host.CreateObject("Title", ui);
            var mask = host.CreateObject("FeverMask", holder);
            Mask = mask.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            mask.SetActive(false);
            Meter = holder.AddComponent<FeverControl>(c =>
            {
                c.m_feverUI = Group;
                c.m_progressNormal = Normal;
                c.m_progressFever = Fever;
                c.m_objTitle = Title;
                c.m_feverMask = Mask;
            });
        });
    }

    public FeverControl Meter { get; private set; } = null!;

    public CanvasGroup Group { get; private set; } = null!;

    public Image Normal { get; private set; } = null!;

    public Image Fever { get; private set; } = null!;

    public SceneObject Title { get; private set; } = null!;

    public CanvasGroup Mask { get; private set; } = null!;

    public bool IsNormalBarShown => Normal.SceneObject.ActiveSelf;

    public bool IsFeverBarShown => Fever.SceneObject.ActiveSelf;

    private static Image Bar(EngineHost host, string name, SceneObject parent) =>
        host.CreateObject(name, parent).AddComponent<Image>(i =>
        {
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
}
