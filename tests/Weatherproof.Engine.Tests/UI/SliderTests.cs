/*
 * Checks that a slider keeps its value in range, notifies only on a real change, follows a drag
 * and moves its fill and handle. Each test starts from NewSlider, whose list records every
 * notified value in order. The test then owns the returned fixture and must dispose it, which is
 * what the owner variable is for.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// The image gives the pointer a graphic to hit, which the drag test needs.
    /// </summary>
    private static (UiFixture Fx, Slider Slider, List<float> Seen) NewSlider()
    {
        var fx = new UiFixture();
        var slider = fx.Box("Slider", 100, 100, 400, 40).AddComponent<Slider>();
        slider.SceneObject.AddComponent<Image>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        return (fx, slider, seen);
    }

    [Fact]
    public void SettingTheValueFromCodeNotifiesOnlyOnChange()
    {
        var (fx, slider, seen) = NewSlider();
        using var owner = fx;

        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 0.5f;
        // The silent call already stores 0.75, so the assignment after it is no change and the
        // list ends at 0.5.
        slider.SetValueWithoutNotify(0.75f);
        slider.Value = 0.75f;

        Assert.Equal([0.25f, 0.5f], seen);
        Assert.Equal(0.75f, slider.Value);
    }

    // Columns: min, max, whole numbers, value set → value kept.
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 20f, true, 7.6f, 8f)]
    [InlineData(10f, 20f, false, 5f, 10f)]
    public void TheValueStaysInItsRange(float min, float max, bool whole, float set, float expected)
    {
        var (fx, slider, _) = NewSlider();
        using var owner = fx;
        // The limits are set before the value. In the last row the minimum is briefly 10 above the
        // default maximum of 1, which the setters must tolerate.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // NaN ends up at the minimum, and with whole numbers 7.6 rounds to the nearest, 8.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void NarrowingTheRangeClampsAndNotifies()
    {
        var (fx, slider, seen) = NewSlider();
        using var owner = fx;
        slider.Value = 0.8f;

        // The value 0.8 no longer fits, so listeners hear 0.5 although nobody assigned Value.
        slider.MaxValue = 0.5f;

        Assert.Equal([0.8f, 0.5f], seen);
    }

    [Fact]
    public void DraggingSetsTheValueFromThePointerAlongTheSlider()
    {
        var (fx, slider, seen) = NewSlider();
        using var owner = fx;

        // The slider spans x 100–500.
        fx.Input.MouseDrag(new Vector2(200, 120), new Vector2(400, 500), new Vector2(700, 120));
        fx.Play();

        // The value is (x - 100) / 400, so 200 gives 0.25 and 400 gives 0.75, even though y 500 is
        // off the slider. At 700 it is clamped to 1.
        Assert.Equal([0.25f, 0.75f, 1f], seen);
    }

    [Fact]
    public void TheFillAndTheHandleFollowTheValue()
    {
        var (fx, slider, _) = NewSlider();
        using var owner = fx;
        var fill = fx.Box("Fill", 0, 0, 400, 40, slider.Transform).AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
        var handle = fx.Host.CreateObject("Handle", slider.Transform).AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(20, 40));
        slider.FillImage = fill;
        slider.Handle = handle;

        slider.Value = 0.25f;

        Assert.Equal(0.25f, fill.FillAmount);
        // The handle's centre is at 100 + 0.25 × 400 = 200, so its 20-wide rect starts at 190.
        RectLayoutTests.AssertRect(new UiRect(190, 100, 20, 40), handle.Rect);
    }
}
