/*
 * Checks AnimationCurve between its keys, outside them, with keys out of order and with no keys.
 */
namespace Engine.Tests.Mathematics;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(5f, 1f)]
    [InlineData(9f, 1f)]
    public void ALinearCurveInterpolatesAndHoldsItsEndsOutsideItsKeys(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0, 0, 5, 1).Evaluate(time), 5);

    [Fact]
    public void AnEaseInOutCurveStartsAndEndsFlatAndKeysAreSortedByTime()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // A straight line would give exactly 0.1 here, so a smaller value shows the flat start;
        // the next check mirrors it at the end.
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.True(curve.Evaluate(0.9f) > 0.9f);

        // The key with a NaN time has no place in the order and is dropped, leaving times 0 and 2.
        var unsorted = new AnimationCurve(new Keyframe(2, 4), new Keyframe(0, 0), new Keyframe(float.NaN, 9));
        Assert.Equal([0f, 2f], unsorted.Keys.Select(k => k.Time));
        Assert.Equal(0, new AnimationCurve().Evaluate(3));
    }
}
