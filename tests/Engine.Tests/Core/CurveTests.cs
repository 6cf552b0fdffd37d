/*
 * Checks curve evaluation for curves built in code and for those read from JSON content. Read
 * sends a JSON value through the same field binder that content uses, so the accepted forms and
 * the error messages are tested together. The two routes differ in strictness: the constructor
 * sorts its keys and accepts none, while content refuses both cases.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Core;

[Trait("Tier", "Unit")]
public class CurveTests
{
    /// <summary>
    /// The context supplies the file and field names that binding errors must mention.
    /// </summary>
    static Curve Read(string json) =>
        (Curve)FieldBinder.Convert(JsonDocument.Parse(json).RootElement, typeof(Curve), new BindContext("T/File", null, null, "Obj", "curve"))!;

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(7f, 4f)]
    public void Linear_interpolates_inside_and_holds_the_ends_outside(float t, float expected)
    {
        // The arguments are start time, start value, end time, end value: at 0.25 the result is 2
        // + 0.25 * 2 = 2.5.
        var c = Curve.Linear(0f, 2f, 1f, 4f);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_symmetric()
    {
        var c = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.05f) < 0.05f);
        Assert.True(c.Evaluate(0.95f) > 0.95f);
        Assert.Equal(1f - c.Evaluate(0.2f), c.Evaluate(0.8f), 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_smooth_keys_pass_through_every_point()
    {
        var c = new Curve(new CurveKey(1f, 1f), new CurveKey(0f, 0f), new CurveKey(0.5f, 1.3f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Array.ConvertAll(c.Keys, k => k.time));

        var pop = Read("[[0, 1], [0.4, 1.3], [1, 1]]");
        Assert.Equal(1f, pop.Evaluate(0f), 4);
        Assert.Equal(1.3f, pop.Evaluate(0.4f), 4);
        Assert.Equal(1f, pop.Evaluate(1f), 4);
        // Between keys the smoothed curve must not dip below the end values of 1.
        Assert.True(pop.Evaluate(0.2f) > 1f && pop.Evaluate(0.7f) > 1f);
    }

    [Fact]
    public void Content_forms_read_constants_explicit_slopes_and_reject_bad_keys()
    {
        // A bare number is a constant curve.
        Assert.Equal(0.8f, Read("0.8").Evaluate(0.3f), 4);
        // explicit slopes of 1 make a straight line
        Assert.Equal(0.3f, Read("[[0, 0, 1, 1], [1, 1, 1, 1]]").Evaluate(0.3f), 4);

        var e = Assert.Throws<ContentException>(() => Read("[[0, 0], [1]]"));
        // The index is zero-based and names the second key, which has a time but no value.
        Assert.Contains("curve[1]", e.Message);
        Assert.Contains("T/File", e.Message);
        Assert.Throws<ContentException>(() => Read("[[1, 0], [0, 1]]"));
        Assert.Throws<ContentException>(() => Read("[]"));
    }

    [Fact]
    public void An_empty_curve_is_zero() => Assert.Equal(0f, new Curve().Evaluate(0.5f));
}
