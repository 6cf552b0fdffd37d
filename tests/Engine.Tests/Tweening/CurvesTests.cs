/*
 * Samples curves through Evaluate and compares them with values worked out by hand or with Easing
 * itself. Each test builds its own curve, so no state is shared.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Trait("Tier", "Unit")]
public class CurvesTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Piecewise_linear_keys_are_straight_between_keys(float t, float expected)
    {
        // The arguments are time and value pairs: (0, 0), (0.5, 2), (1, 1). At 0.75 the curve is
        // halfway from 2 down to 1, so 1.5; times outside 0..1 take the nearest end key's value.
        var c = Curves.Linear(0f, 0f, 0.5f, 2f, 1f, 1f);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutQuad)]
    public void Eased_curves_follow_their_ease(Ease ease)
    {
        var c = Curves.FromEase(ease, 1f, 3f);
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(1.0 + 2.0 * Easing.Evaluate(ease, t), c.Evaluate(t), 0.005);
    }

    [Fact]
    public void Odd_argument_count_is_refused() =>
        Assert.Throws<ArgumentException>(() => Curves.Linear(0f, 1f, 2f));
}
