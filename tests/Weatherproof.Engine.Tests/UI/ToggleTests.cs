/*
 * Checks that a toggle notifies only when its state really changes, whether set from code or
 * clicked, and that its checkmark graphic is enabled only while it is on.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void SettingFromCodeNotifiesOnlyOnChange()
    {
        using var fx = new UiFixture();
        var toggle = fx.Box("Toggle", 100, 100, 100, 100).AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // A new toggle is already on, so this is no change and is not recorded.
        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.IsOn = false;
        // Turns it on silently, which leaves the next assignment with nothing to report.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;

        Assert.Equal([false], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void AClickFlipsItAndTheCheckmarkFollows()
    {
        using var fx = new UiFixture();
        var box = fx.Box("Toggle", 100, 100, 100, 100);
        box.AddComponent<Image>();
        var check = fx.ImageBox("Check", 0, 0, 100, 100, box.Transform);
        // The checkmark covers the whole box, so it lets clicks through to the box's own image.
        check.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>(t => t.Checkmark = check);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();
        Assert.False(check.Enabled);

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        Assert.Equal([false, true], seen);
        Assert.True(check.Enabled);
    }
}
