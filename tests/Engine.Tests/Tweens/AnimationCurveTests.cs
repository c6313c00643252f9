/*
 * Checks AnimationCurve.Evaluate against values worked out by hand, between the keys, outside them
 * and without any.
 */
namespace Engine.Tests.Tweening;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(3f, 0f)]
    [InlineData(9f, 0f)]
    public void Flat_tangents_ease_between_keys_and_the_ends_hold(float time, float expected)
    {
        // The keys are given out of order and must be sorted by time. With flat tangents a segment
        // follows 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
        var curve = new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        Assert.Equal(0.75f, AnimationCurve.Linear(0, 0, 2, 1.5f).Evaluate(1), 5);
        // A steep start overshoots a straight line early on.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        // The start tangent 3 adds about 0.42 to the flat curve's 0.15625, giving about 0.58
        // against a bound of 0.41.
        Assert.True(steep.Evaluate(0.25f) > 0.25f + 0.15625f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }
}
