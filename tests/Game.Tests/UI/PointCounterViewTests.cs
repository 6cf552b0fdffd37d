/*
 * Drives a PointCounterView by hand on a headless UI scene. The constructor builds a root with an
 * icon and a text child, hands them to the view with Fields.Set and calls Setup; the tests then
 * give it values and step it with ManualUpdate. The scene's own loop is not run here, so time
 * passes for the counter only through those calls, one Dt at a time. Results are read from the
 * view's state, the text and the icon's scale.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.UI;

[Trait("Tier", "Scene")]
public class PointCounterViewTests : IDisposable
{
    const float Dt = 1f / 60f;

    readonly UiScene _s = new(540, 960);
    readonly PointCounterView _counter;
    readonly Text _text;
    readonly UiRect _icon;

    public PointCounterViewTests()
    {
        var root = _s.Element("PointCounter", new Vector2(400, 120), new Vector2(0.5f, 0f), new Vector2(0, 100));
        _icon = _s.Element("Icon", new Vector2(100, 100), new Vector2(0f, 0.5f), new Vector2(50, 0), root.Transform);
        _text = _s.Element("Count", new Vector2(300, 100), new Vector2(1f, 0.5f), new Vector2(-150, 0), root.Transform).GameObject.AddComponent<Text>();
        _counter = root.GameObject.AddComponent<PointCounterView>();
        Fields.Set(_counter, "iconRoot", _icon);
        Fields.Set(_counter, "countText", _text);
        // a pop that shows: up to 1.5 in the middle, back to 1 at the end
        Fields.Set(_counter, "popIconAnimationCurve", Engine.Tweening.Curves.Linear(0f, 1f, 0.5f, 1.5f, 1f, 1f));
        // Setup comes after the icon, text and curve are in place, because it also resets what the
        // text shows to 0.
        _counter.Setup();
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Setting_the_current_target_again_moves_nothing()
    {
        // The target equals the value already shown, so the change is zero and no count may start.
        _counter.SetValueImmediately(40);
        _counter.SetValueWithAnimation(40);
        Assert.False(_counter.animating);
        // Thirty steps are half a second, long enough for a wrongly started count or pop to show.
        for (int i = 0; i < 30; i++) _counter.ManualUpdate(Dt);
        Assert.Equal(40, _counter.DisplayValue);
        Assert.False(_counter.popping);
        Assert.Equal(Vector3.One, _icon.Transform.LocalScale);
    }

    [Fact]
    public void Counting_to_100_lands_on_it_within_0_75_s_and_pops_at_most_every_0_075_s()
    {
        _counter.SetValueWithAnimation(100);
        Assert.True(_counter.animating);

        var popStarts = new List<int>();
        var shown = new List<int>();
        int frame = 0;
        // The cap of 200 steps ends the loop if the count never finishes; frame * Dt would then be
        // 3.33 s and fail the range check below.
        while (_counter.animating && frame < 200)
        {
            _counter.ManualUpdate(Dt);
            frame++;
            // a pop begun this frame has run exactly one frame
            if (_counter.popElapsedTime <= Dt * 1.001f) popStarts.Add(frame);
            shown.Add(_counter.DisplayValue);
        }

        Assert.Equal(100, _counter.DisplayValue);
        Assert.Equal("100", _text.Value);
        // each frame's step compounds on the last, so the count lands before its 0.75 s are up, never after
        Assert.InRange(frame * Dt, 0.25f, 0.75f + Dt);
        // fast at first, never past the target, never backwards
        Assert.True(shown[0] > 1);
        // The lower bound is the previous frame's value, so one range check covers both the
        // direction and the overshoot.
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i], shown[i - 1], 100);
        Assert.NotEmpty(popStarts);
        // 0.075 s is 4.5 frames, so starts have to be at least 5 frames apart: 4 frames give 0.067
        // s and fail, 5 give 0.083 s. The 1e-4 absorbs float rounding.
        for (int i = 1; i < popStarts.Count; i++) Assert.True((popStarts[i] - popStarts[i - 1]) * Dt >= 0.075f - 1e-4f);

        // the last pop plays to its end and leaves the curve's end value
        for (int i = 0; i < 30; i++) _counter.ManualUpdate(Dt);
        Assert.False(_counter.popping);
        Assert.Equal(1f, _icon.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_icon_follows_the_pop_curve()
    {
        // A pop of 0.3 s takes 18 frames. After 9 of them the curve is read at 0.5, where its key
        // holds 1.5.
        _counter.PopIcon(0.3f);
        for (int i = 0; i < 9; i++) _counter.ManualUpdate(Dt); // half of the pop
        Assert.Equal(1.5f, _icon.Transform.LocalScale.X, 2);
        Assert.Equal(_icon.Transform.LocalScale.X, _icon.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_new_value_while_counting_jumps_to_the_old_target_and_counts_from_there()
    {
        _counter.SetValueWithAnimation(100);
        for (int i = 0; i < 5; i++) _counter.ManualUpdate(Dt);
        // Proves that the count is still under way, so the next call really interrupts it.
        Assert.InRange(_counter.DisplayValue, 1, 99);

        _counter.SetValueWithAnimation(50);
        // Checked without a ManualUpdate in between: the jump to 100 happens inside
        // SetValueWithAnimation itself.
        Assert.Equal(100, _counter.DisplayValue);
        var shown = new List<int>();
        // Sixty steps are one second, more than the 0.75 s a count may last.
        for (int i = 0; i < 60; i++) { _counter.ManualUpdate(Dt); shown.Add(_counter.DisplayValue); }
        Assert.Equal(50, _counter.DisplayValue);
        Assert.All(shown, v => Assert.InRange(v, 50, 100));
        Assert.False(_counter.animating);
    }

    [Fact]
    public void After_setup_nothing_runs_until_a_value_is_set()
    {
        // A count to 500 is left running on purpose, so Setup has to cancel it as well as reset
        // the number.
        _counter.SetValueWithAnimation(500);
        _counter.ManualUpdate(Dt);
        _counter.Setup();
        Assert.Equal(0, _counter.DisplayValue);
        Assert.Equal("0", _text.Value);
        for (int i = 0; i < 20; i++) _counter.ManualUpdate(Dt);
        Assert.Equal(0, _counter.DisplayValue);
        Assert.False(_counter.popping);
        Assert.Equal(Vector3.One, _icon.Transform.LocalScale);
    }

    /// <summary>
    /// The duration depends on the size of the change and not on its sign, so 5 and -5 share a
    /// value; by a change of 10 it has reached the 0.75 s limit.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2578f)]
    [InlineData(5, 0.7031f)]
    [InlineData(-5, 0.7031f)]
    [InlineData(10, 0.75f)]
    [InlineData(100000, 0.75f)]
    public void The_count_takes_longer_for_bigger_changes_up_to_0_75_s(int change, float seconds)
    {
        // Starting from 20 keeps the value positive for the change of -5, which counts down to 15.
        _counter.SetValueImmediately(20);
        _counter.SetValueWithAnimation(20 + change);
        Assert.Equal(seconds, _counter.valueAnimateDuration, 3);
    }

    [Theory]
    [InlineData(",", "1,234,567")]
    [InlineData(".", "1.234.567")]
    [InlineData("\u00a0", "1\u00a0234\u00a0567")]
    public void Numbers_are_grouped_by_the_locale_without_decimals(string separator, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // the game runs with invariant globalisation, so a locale is simulated by its group separator
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The separator can be set only on the clone, since the invariant culture itself is
            // read-only and would throw.
            culture.NumberFormat.NumberGroupSeparator = separator;
            CultureInfo.CurrentCulture = culture;
            // The formatter is checked alone first, then through the view, so a failure shows
            // which of the two is wrong.
            Assert.Equal(expected, TextUtil.FormatNumberWithCommas(1234567));
            _counter.SetValueImmediately(1234567);
            Assert.Equal(expected, _text.Value);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void SetActive_shows_or_hides_the_counter()
    {
        _counter.SetActive(false);
        Assert.False(_counter.isActive);
        Assert.False(_counter.GameObject.ActiveSelf);
        _counter.SetActive(true);
        Assert.True(_counter.isActive && _counter.GameObject.ActiveSelf);
    }
}
