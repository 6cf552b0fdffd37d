/*
 * Exercises the frame-rate readout, the simple debug menu and the vibration button by building
 * them on bare game objects and calling their methods directly. The readout tests feed frame times
 * through Step and read the rates back, so no frame loop runs. The menu and button tests first
 * fill the component's fields by name, then run its start method, then invoke button clicks and
 * check the state that follows.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Support;
using Tamvo;

namespace Game.Tests.Services;

/// <summary>The frame-rate readout and the two small debug components the game keeps but does not place.</summary>
[Trait("Tier", "Scene")]
public class DebugComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so even tests that never name the
    /// fixture start from the scene graph its constructor has reset.
    /// </summary>
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    static FpsView Readout() => new GameObject("FpsView").AddComponent<FpsView>();

    /// <summary>
    /// The readout starts at 60, so the first row shows that a matching rate stays put and the
    /// second that 600 steps are enough to move it to 30.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60f)]
    [InlineData(1f / 30f, 30f)]
    public void A_steady_frame_time_gives_that_rate_as_average_and_spike(float dt, float fps)
    {
        var v = Readout();
        for (int i = 0; i < 600; i++) v.Step(dt);
        Assert.Equal(fps, v.AverageFps, 0.05f);
        Assert.Equal(fps, v.SpikeFps, 0.05f);
    }

    [Fact]
    public void One_long_frame_pulls_the_spike_rate_down_far_more_than_the_average()
    {
        var v = Readout();
        for (int i = 0; i < 600; i++) v.Step(1f / 60f);
        // From 1/60 s the average becomes 0.0167 + 0.05 * 0.2333 = 0.0283 s, about 35 fps. The
        // spike value becomes roughly 0.25 * 0.05^(1/8) = 0.172 s, about 5.8 fps.
        v.Step(0.25f);
        // The average moves 5 % of the way to the long frame; the 8th-power mean is dominated by it.
        Assert.InRange(v.AverageFps, 34f, 36f);
        Assert.InRange(v.SpikeFps, 5f, 10f);
        // Recovery needs a long run: raised to the 8th power, the long frame's share starts about
        // 10^8 times the steady value and takes some 360 frames to shrink to the same size.
        for (int i = 0; i < 600; i++) v.Step(1f / 60f);
        Assert.Equal(60f, v.SpikeFps, 0.5f);
    }

    [Fact]
    public void Negative_interpolation_freezes_the_readout()
    {
        var v = Readout();
        v.interpolation = -1f;
        // Unfrozen, 100 frames of 0.5 s would drag the average close to 2 fps.
        for (int i = 0; i < 100; i++) v.Step(0.5f);
        Assert.Equal(60f, v.AverageFps, 0.01f);
    }

    [Fact]
    public void The_text_shows_both_rates_and_the_screen_readouts()
    {
        var s = _f.Start(null);
        var v = Readout();
        for (int i = 0; i < 600; i++) v.Step(1f / 30f);
        v.Show(s);
        v.RefreshText();
        // Nothing sets the render scale, so the screen readouts are 0.
        Assert.Equal("AVG: 30.0\nSPK: 30.0\n0x0 dpi=0", v.text);
        v.Hide();
    }

    sealed class MenuParts
    {
        public readonly GameObject Host = new("DebugMenu");
        public readonly GameObject Root = new("Root");
        public readonly Button Close = new GameObject("Close").AddComponent<Button>();
        public readonly Button Mediation = new GameObject("Mediation").AddComponent<Button>();
        public readonly DebugMenu Menu;

        public MenuParts()
        {
            Root.Transform.SetParent(Host.Transform, false);
            Menu = Host.AddComponent<DebugMenu>();
            // The fields are named by string, so renaming one in DebugMenu still compiles here and
            // shows up only when the tests run.
            Fields.Set(Menu, "root", Root);
            Fields.Set(Menu, "closeButton", Close);
            Fields.Set(Menu, "mediationDebuggerButton", Mediation);
        }
    }

    [Fact]
    public void The_simple_menu_starts_closed_and_its_buttons_close_it_and_run_the_mediation_action()
    {
        var m = new MenuParts();
        int shown = 0;
        // Opened beforehand so that the check below proves Initialize closes a menu that is
        // already open.
        m.Menu.Open();
        m.Menu.Initialize(() => shown++);
        Assert.False(m.Menu.IsOpen);

        m.Menu.Open();
        Assert.True(m.Menu.IsOpen);
        m.Mediation.OnClick.Invoke();
        Assert.Equal(1, shown);
        m.Close.OnClick.Invoke();
        Assert.False(m.Menu.IsOpen);
    }

    [Fact]
    public void The_simple_menu_is_created_from_its_resource()
    {
        Engine.Templates.ComponentRegistry.Register(typeof(DebugMenu).Assembly);
        var parent = new GameObject("Canvas");
        var menu = DebugMenu.Instantiate(parent.Transform);
        Assert.NotNull(menu);
        Assert.Same(parent.Transform, menu!.Transform.Parent);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_vibration_button_toggles_its_state_and_icon_and_replaces_earlier_listeners(bool initial, bool visible)
    {
        var go = new GameObject("VibrationButton");
        var button = go.AddComponent<Button>();
        var icon = new GameObject("Icon").AddComponent<Image>();
        Sprite onSprite = Sprite.FromFile("on.png"), offSprite = Sprite.FromFile("off.png");
        var vb = go.AddComponent<VibrationButton>();
        Fields.Set(vb, "button", button);
        Fields.Set(vb, "icon", icon);
        Fields.Set(vb, "onSprite", onSprite);
        Fields.Set(vb, "offSprite", offSprite);
        int earlier = 0;
        // Added before ManunalStart, which must drop it: the count is still 0 after two clicks.
        button.OnClick.AddListener(() => earlier++);
        var changes = new List<bool>();

        vb.ManunalStart(initial, visible, changes.Add);
        Assert.Equal(initial, vb.on);
        Assert.Same(initial ? onSprite : offSprite, icon.Sprite);
        Assert.Equal(visible ? Vector3.One : Vector3.Zero, go.Transform.LocalScale);

        // With initial true the clicks report false, then true, so the icon ends on the sprite it
        // began with.
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(new[] { !initial, initial }, changes);
        Assert.Same(initial ? onSprite : offSprite, icon.Sprite);
        Assert.Equal(0, earlier);
    }
}
