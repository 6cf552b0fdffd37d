/*
 * Pins Easing.Evaluate in two ways: exact values at chosen times, and the end behaviour that
 * tweens rely on. The function is called directly, with no engine loop or shared state.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Trait("Tier", "Unit")]
public class EasingTests
{
    /// <summary>
    /// InOutQuad joins two halves: 2 * 0.25² = 0.125 at a quarter and 1 - 2 * 0.25² = 0.875 at
    /// three quarters. InBack mirrors OutBack, so their values at 0.5 add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots past 1 half way
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutCubic)]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_time(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Time is clamped, not extrapolated, so a frame that steps past the end still lands on the
        // end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
        // continuous at the ends
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }
}
