using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void Tap_gives_down_then_up_and_click_in_the_release_frame()
    {
        using var f = new UiFixture();
        var r = f.Element("Button", new Vector2(400, 200), new Vector2(0.5f, 0.5f), Vector2.Zero);
        r.GameObject.AddComponent<Image>();
        var rec = r.GameObject.AddComponent<EventRecorder>();

        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Frames(5);
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
        Assert.Equal(new Vector2(540, 960), rec.LastPressPosition);
    }

    [Fact]
    public void Drag_past_threshold_begins_drags_with_deltas_ends_without_click()
    {
        using var f = new UiFixture();
        var r = f.Element("Area", new Vector2(1080, 1920), new Vector2(0.5f, 0.5f), Vector2.Zero);
        r.GameObject.AddComponent<Image>();
        var rec = r.GameObject.AddComponent<EventRecorder>();

        f.Pointer.Press(new Vector2(500, 900));
        f.Frames();
        f.Pointer.Move(new Vector2(505, 900)); // under the threshold
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Pointer.Move(new Vector2(530, 900));
        f.Frames();
        f.Pointer.Move(new Vector2(560, 910));
        f.Frames();
        f.Frames(); // holding still sends no drag
        f.Pointer.Release();
        f.Frames();

        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.Events);
        Assert.Equal(new[] { new Vector2(25, 0), new Vector2(30, 10) }, rec.Deltas);
    }
}
