/*
 * Taps the obtain window's buttons at their places on the screen and counts which of its two
 * callbacks runs. The constructor sets up a UI scene and the global A/B tests for each test;
 * Window then builds the game UI, hooks it to the scene's driver and returns the window hidden. A
 * test that changes an A/B flag has to do so before calling Window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Game.Tests.UI;
using Tamvo.HyperCasual;

namespace Game.Tests.Rewards;

/// <summary>The shipped obtain window inside the shipped screen UI, tapped through the pointer.</summary>
[Trait("Tier", "Scene")]
public class ObtainWindowTests : IDisposable
{
    readonly UiScene _s;
    readonly AbTests _abTests;
    ViewController? _vc;

    public ObtainWindowTests()
    {
        _s = new UiScene(540, 960);
        GameObject.DestroyImmediate(_s.Canvas.GameObject); // the template brings its own canvas
        var service = new GameObject("SystemService").AddComponent<SystemService>();
        service.ManualStart(null);
        _abTests = new AbTests(service);
        _abTests.RegisterAsGlobal();
        _abTests.InitializeAfterEntry();
    }

    ObtainWindow Window()
    {
        var go = Template.Load("UI/GameUI")?.Instantiate();
        Assert.NotNull(go);
        _vc = go!.GetComponent<ViewController>()!;
        // The UI has no frame updates of its own here; without these two hooks the window would
        // never finish fading in.
        _s.Driver.OnUpdate = () => _vc.ManualUpdate(UiScene.Dt);
        _s.Driver.OnLateUpdate = _vc.ManualLateUpdate;
        _vc.ManualStart();
        var window = _vc.ui.obtainWindow!;
        window.ForceHide();
        return window;
    }

    public void Dispose() => _s.Dispose();

    static Vector2 Center(TextButtonView b)
    {
        var r = b.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Theory]
    [InlineData(true, "TRY OUT")]
    [InlineData(false, "GET")]
    public void The_get_button_offers_a_trial_with_the_shop_and_the_ball_itself_without(bool shop, string label)
    {
        // The label is read straight after the UI is built, with no frame in between, so the flag
        // must already be set.
        _abTests.testShop = shop;
        var window = Window();
        Assert.Equal(label, window.getButton!.text!.Value);
        Assert.False(window.shown);
    }

    [Fact]
    public void A_tap_while_the_window_fades_in_is_ignored_and_the_close_button_declines()
    {
        var window = Window();
        int got = 0, closed = 0;
        window.Open(() => got++, () => closed++);
        _s.Frames(2);
        Assert.True(window.shown);
        Assert.False(window.waiting);
        // This tap falls between shown and waiting; the count of 0 below proves it was dropped,
        // not kept for later.
        _s.Tap(Center(window.getButton!)); // still fading in
        _s.Frames(20);
        Assert.True(window.waiting);
        Assert.Equal(0, got);

        _s.Tap(Center(window.closeButton!));
        _s.Frames(5);
        // Checking both counts together also shows that the other callback stayed silent.
        Assert.Equal((0, 1), (got, closed));
        Assert.False(window.shown);
    }

    [Fact]
    public void The_get_button_takes_the_offer_after_the_fade_and_a_later_tap_does_nothing()
    {
        var window = Window();
        int got = 0, closed = 0;
        window.Open(() => got++, () => closed++);
        _s.Frames(25);
        Assert.True(window.waiting);
        _s.Tap(Center(window.getButton!));
        _s.Frames(5);
        Assert.Equal((1, 0), (got, closed));
        Assert.False(window.shown);
        // The button's place is tapped again after the window has closed; a second answer would
        // make the count 2.
        _s.Tap(Center(window.getButton!));
        Assert.Equal((1, 0), (got, closed));
    }
}
