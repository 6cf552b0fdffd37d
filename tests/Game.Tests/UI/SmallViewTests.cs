/*
 * Checks two small views, a text button and a fade, in the running engine loop. Taps travel from
 * the synthetic pointer through the UI event system to the button, and the fade's sequence
 * advances as frames are run. Private references are filled with Fields.Set before a view is used.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Support;
using RuduVud.Scripts.Views.Ui;

namespace Game.Tests.UI;

[Trait("Tier", "Scene")]
public class SmallViewTests : IDisposable
{
    readonly UiScene _s = new(540, 960);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_text_button_replaces_the_buttons_listeners_with_its_callback()
    {
        var rect = _s.Element("Get", new Vector2(300, 120), new Vector2(0.5f, 0.5f));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        int stale = 0, calls = 0;
        // Added before Initialize, which has to remove it: the count must still be 0 after the
        // tap.
        button.OnClick.AddListener(() => stale++);
        var label = _s.Element("Label", new Vector2(300, 120), new Vector2(0.5f, 0.5f), default, rect.Transform).GameObject.AddComponent<Text>();

        var view = rect.GameObject.AddComponent<TextButtonView>();
        Fields.Set(view, "button", button);
        Fields.Set(view, "text", label);
        view.Initialize();
        view.Initialize(); // once only: a second call must not add a second listener
        view.SetText("TRY OUT");
        view.SetOnClick(() => calls++);

        _s.Tap(new Vector2(270, 480));
        Assert.Equal((0, 1), (stale, calls));
        Assert.Equal("TRY OUT", label.Value);
        // SetOnClick swaps the callback behind the view's single listener and adds none of its
        // own.
        Assert.Equal(1, button.OnClick.ListenerCount);

        // A null callback is allowed: the tap must neither throw nor reach the old callback.
        view.SetOnClick(null);
        _s.Tap(new Vector2(270, 480));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(true, 0f, 0.3f)]
    public void A_fade_runs_on_scaled_time_to_its_target_and_a_fade_out_hides_the_root(bool active, float from, float duration)
    {
        var root = _s.Element("Window", new Vector2(500, 500), new Vector2(0.5f, 0.5f));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = from;
        // The root starts in the opposite state, so a fade in has to activate it before the alpha
        // can be seen.
        root.GameObject.SetActive(!active);
        // The view sits on the driver's object, so hiding the root does not deactivate the object
        // that runs the sequence.
        var fade = _s.Driver.GameObject.AddComponent<FadeView>();
        Fields.Set(fade, "root", root.GameObject);
        Fields.Set(fade, "canvasGroup", group);

        var seq = fade.StartSequence(fade.CoFade(active, duration));
        Assert.True(root.GameObject.ActiveSelf);
        // Half the duration, 15 frames for 0.5 s or 9 for 0.3 s, should bring alpha close to 0.5
        // in either direction.
        _s.Frames((int)(duration * 60f / 2f));
        Assert.InRange(group.Alpha, 0.35f, 0.65f);
        _s.Frames((int)(duration * 60f) + 2);
        Assert.True(seq.IsDone);
        Assert.Equal(active ? 1f : 0f, group.Alpha);
        Assert.Equal(active, root.GameObject.ActiveSelf);
    }
}
