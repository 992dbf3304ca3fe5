/*
 * Checks how an AnimationCurve stores its keys and turns a time into a value: on the keys, between
 * them, and outside them under each wrap mode. Each test builds its own curve, so no state is
 * shared and order does not matter. Comparisons without a precision argument demand the exact
 * float; those with one allow for rounding in the interpolation.
 */
using Weatherproof.Engine.Animation;

namespace Weatherproof.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Fact]
    public void KeysAreSortedAndHitExactly()
    {
        // The keys are given out of time order, with steep tangents that must not disturb the
        // values read exactly at the keys.
        var curve = new AnimationCurve(new Keyframe(2f, 5f, 3f, -1f), new Keyframe(0f, 1f), new Keyframe(1f, -2f, 7f, 7f));

        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        // The first key is at 0 here, so the last key's time and the span between the keys are
        // both 2.
        Assert.Equal(2f, curve.Length);
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(-2f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(2f));
    }

    [Theory]
    // Keys (t0, v0, out tangent) → (t1, v1, in tangent), evaluated at t; the tangents count per second,
    // so they are scaled by the length of the interval.
    [InlineData(0f, 0f, 0f, 2f, 1f, 0f, 1f, 0.5f)]
    [InlineData(0f, 0f, 0f, 2f, 1f, 0f, 0.5f, 0.15625f)]
    [InlineData(0f, 0f, 2f, 1f, 0f, 0f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, 2f, 2f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0f, 0f, 0f, 2f, 0f, -2f, 1f, 0.5f)]
    [InlineData(1f, 10f, 10f, 3f, 30f, 10f, 2.5f, 25f)]
    public void BetweenKeysTheCurveIsTheHermiteSplineOfTheirTangents(float t0, float v0, float outTangent, float t1, float v1, float inTangent, float at, float expected)
    {
        // Keyframe takes time, value, in tangent, out tangent. Only the two tangents facing the
        // interval are set. In the second row, 0.5 is a quarter of the way, so 3·0.25² − 2·0.25³ =
        // 0.15625.
        var curve = new AnimationCurve(new Keyframe(t0, v0, 0f, outTangent), new Keyframe(t1, v1, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(at), 5);
    }

    [Fact]
    public void AnInfiniteTangentHoldsTheEarlierKey()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 9f));

        Assert.Equal(3f, curve.Evaluate(0.99f));
        Assert.Equal(9f, curve.Evaluate(1f));
    }

    [Theory]
    // A straight line from (1, 10) to (3, 30), read outside its keys in each wrap mode; 3 is no mode and clamps.
    //          mode,                 t,    value
    [InlineData(WrapMode.Default, 0f, 10f)]
    [InlineData(WrapMode.Default, 5f, 30f)]
    [InlineData(WrapMode.Once, 0f, 10f)]
    [InlineData(WrapMode.Once, 5f, 30f)]
    [InlineData(WrapMode.ClampForever, -7f, 10f)]
    [InlineData(WrapMode.ClampForever, 100f, 30f)]
    [InlineData((WrapMode)3, 5f, 30f)]
    [InlineData(WrapMode.Loop, 3.5f, 15f)]
    [InlineData(WrapMode.Loop, 4f, 20f)]
    [InlineData(WrapMode.Loop, 5f, 10f)]
    [InlineData(WrapMode.Loop, 0f, 20f)]
    [InlineData(WrapMode.Loop, -0.5f, 15f)]
    [InlineData(WrapMode.PingPong, 3.5f, 25f)]
    [InlineData(WrapMode.PingPong, 4f, 20f)]
    [InlineData(WrapMode.PingPong, 5f, 10f)]
    [InlineData(WrapMode.PingPong, 6f, 20f)]
    [InlineData(WrapMode.PingPong, 0f, 20f)]
    [InlineData(WrapMode.PingPong, 0.5f, 15f)]
    public void OutsideTheKeysTheWrapModeDecides(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 30f);
        // Rows read before time 1 and after time 3, so both sides get the mode. Loop at 5 is two
        // whole spans past 1 and gives 10; PingPong at 3.5 reflects to 2.5 and gives 25.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void PreAndPostWrapAreIndependent()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = WrapMode.Loop;
        curve.PostWrapMode = WrapMode.Once;

        Assert.Equal(0.75f, curve.Evaluate(-0.25f), 5);
        // Looping here would give 0.25, so 1 shows that the pre-wrap mode did not leak across.
        Assert.Equal(1f, curve.Evaluate(1.25f));
    }

    [Fact]
    public void HelpersMakeTheirShapes()
    {
        Assert.Equal(1f, AnimationCurve.Linear(0f, 0f, 2f, 4f).Evaluate(0.5f), 5);
        Assert.Equal(5f, AnimationCurve.EaseInOut(0f, 0f, 2f, 10f).Evaluate(1f), 5);
        // A quarter of the way through, the flat-ended ease has covered 0.15625 of its rise of 10.
        Assert.Equal(0.15625f * 10f, AnimationCurve.EaseInOut(0f, 0f, 2f, 10f).Evaluate(0.5f), 5);
        Assert.Equal(7f, AnimationCurve.Constant(0f, 1f, 7f).Evaluate(0.3f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreFlat()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2f, 4f));
        // A single key spans no time, so looping has no period to wrap by and must still give the
        // key's value.
        one.PostWrapMode = WrapMode.Loop;
        Assert.Equal(4f, one.Evaluate(10f));
    }

    [Fact]
    public void AddedKeyTakesItsPlaceInTime()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);

        var index = curve.AddKey(new Keyframe(1f, 5f));

        Assert.Equal(1, index);
        // The old line passes through 1 here, so 5 proves the added key is used.
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(3, curve.KeyCount);
    }

    [Fact]
    public void KeyWithoutAFiniteTimeIsRefused()
    {
        // NaN has no place in a time order. The bad key is the second, and the message counts from
        // 0.
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(float.NaN, 1f)));
        Assert.Contains("key 1", error.Message, StringComparison.Ordinal);
    }
}
