/*
 * Drives an FxButton with a simulated pointer and checks its click count and the look of its two
 * effects, a colour tint and a scale curve. The constructor builds the button in code: the root
 * object receives the pointer, and a child image, the face, shows both effects. Pointer calls only
 * set the input; the frames run afterwards let the scene's driver update the button and then clear
 * its per-frame state.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Color = Engine.Core.Color;

namespace Game.Tests.UI;

[Trait("Tier", "Scene")]
public class FxButtonTests : IDisposable
{
    /// <summary>
    /// 200/255 in each colour channel. The constructor sets no pressed colour, so this is the
    /// effect's own default.
    /// </summary>
    static readonly Color Pressed = new(0.7843137f, 0.7843137f, 0.7843137f, 1f);
    /// <summary>
    /// The middle of the 540 x 960 screen, where the 200 x 200 button is centred.
    /// </summary>
    static readonly Vector2 OnButton = new(270, 480);

    readonly UiScene _s = new(540, 960);
    readonly FxButton _button;
    readonly PointerHandler _handler;
    readonly ButtonFxColor _color;
    readonly ButtonFxScale _scale;
    readonly Image _face;
    int _clicks;

    public FxButtonTests()
    {
        var rect = _s.Element("Retry", new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        var go = rect.GameObject;
        _handler = go.AddComponent<PointerHandler>();
        var face = _s.Element("Face", new Vector2(200, 200), new Vector2(0.5f, 0.5f), default, go.Transform);
        _face = face.GameObject.AddComponent<Image>();
        // The face covers the whole button, so it must not catch the pointer in place of the
        // root's handler.
        _face.RaycastTarget = false;

        _color = go.AddComponent<ButtonFxColor>();
        _color.target = _face;
        _color.duration = 0.2f;
        _scale = go.AddComponent<ButtonFxScale>();
        // Set by reflection: Fields.Set tries "_target" before "target" and throws when neither
        // exists, so a renamed field fails here at once.
        Fields.Set(_scale, "target", face.Transform);
        // The release plays from the squashed 0.8 back to full size over the curve's 0 to 1 range.
        Fields.Set(_scale, "animation", Curve.Linear(0f, 0.8f, 1f, 1f));
        Fields.Set(_scale, "duration", 0.5f);

        _button = go.AddComponent<FxButton>();
        _button.pointerHandler = _handler;
        _button.buttonFxList.Add(_color);
        _button.buttonFxList.Add(_scale);
        _button.OnClicked = () => _clicks++;
        // Starts the button only after its handler, effects and callback are in place.
        _button.ManualStart();

        // the owner: update in the frame's update phase, clear in the late-frame step
        _s.Driver.OnUpdate = () => _button.ManualUpdate(UiScene.Dt);
        _s.Driver.OnLateUpdate = _button.ManualLateUpdate;
    }

    public void Dispose() => _s.Dispose();

    float FaceScale => _face.Transform.LocalScale.X;

    [Fact]
    public void Holding_shows_the_pressed_look_and_a_click_raises_OnClicked_once()
    {
        Assert.Equal(Color.White, _face.Color);
        _s.Pointer.Press(OnButton);
        _s.Frames(4);
        Assert.Equal(Pressed, _face.Color);
        Assert.Equal(0.8f, FaceScale, 4);
        Assert.Equal(0, _clicks);

        _s.Pointer.Release();
        _s.Frames();
        Assert.Equal(1, _clicks);
        // Together with the frame before, this is about 0.1 s after the release: half of the
        // colour fade and a fifth of the scale curve, so both lie between their ends.
        _s.Frames(5);
        Assert.Equal(1, _clicks);

        // the colour fades back over 0.2 s and the scale plays its curve over 0.5 s
        Assert.True(_face.Color.r > Pressed.r && _face.Color.r < 1f);
        Assert.True(FaceScale > 0.8f && FaceScale < 1f);
        _s.Frames(30);
        Assert.Equal(Color.White, _face.Color);
        Assert.Equal(1f, FaceScale, 4);
        Assert.False(_scale.playing);
    }

    [Fact]
    public void A_release_off_the_button_lifts_it_without_a_click()
    {
        _s.Pointer.Press(OnButton);
        _s.Frames();
        _s.Pointer.Move(new Vector2(20, 20));
        _s.Frames();
        _s.Pointer.Release();
        // 20 frames outlast the 0.2 s colour fade, so white means the lift really ran to its end.
        _s.Frames(20);
        Assert.Equal(0, _clicks);
        Assert.False(_button.PointerDown);
        Assert.Equal(Color.White, _face.Color);
    }

    [Fact]
    public void A_second_press_early_in_the_release_does_not_cut_it_short_but_a_late_one_does()
    {
        _s.Tap(OnButton);
        // Three frames are about 0.05 s, well inside the first half of the 0.5 s release.
        _s.Frames(3);
        float before = FaceScale;
        _s.Pointer.Press(OnButton);
        _s.Frames();
        Assert.True(FaceScale > before); // still releasing, not squashed again
        _s.Pointer.Release();
        _s.Frames(40);

        _s.Tap(OnButton);
        _s.Frames(18); // past half of the 0.5 s release
        _s.Pointer.Press(OnButton);
        _s.Frames();
        Assert.Equal(0.8f, FaceScale, 4);
    }

    [Fact]
    public void With_effects_off_running_effects_finish_but_new_presses_show_nothing_and_clicks_still_raise()
    {
        _s.Tap(OnButton);
        // Switched off while the release from the tap is still running, so that release must play
        // on to its end.
        _button.enabledFx = false;
        _s.Frames(40);
        Assert.Equal(1f, FaceScale, 4); // the running release finished

        _s.Pointer.Press(OnButton);
        _s.Frames(3);
        Assert.Equal(Color.White, _face.Color);
        Assert.Equal(1f, FaceScale, 4);
        _s.Pointer.Release();
        _s.Frames();
        // One click from the tap at the top and one from this press.
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_button_disabled_while_held_forgets_that_it_was_held()
    {
        _s.Pointer.Press(OnButton);
        _s.Frames();
        Assert.True(_button.PointerDown && _handler.PointerDown);
        _handler.GameObject.SetActive(false);
        // No frame is run between the disabling and these checks, so the held state has to be
        // cleared by the disabling itself, not by a later update.
        Assert.False(_handler.PointerDown || _handler.JustPointerDown);
        _handler.GameObject.SetActive(true);
        Assert.False(_button.PointerDown);
    }
}
