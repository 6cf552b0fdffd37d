using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless UI world: a window size, a canvas, a synthetic pointer and the real engine loop.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly SyntheticPointer Pointer = new();
    public readonly EngineLoop Loop = new();
    public readonly UiStage Ui;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        SceneGraph.Reset();
        Time.Reset();
        Tweens.Reset();
        PointerInput.Reset();
        Screen.Width = width;
        Screen.Height = height;
        Ui = new UiStage();
        Loop.Input = new InputStage(Pointer);
        Loop.Ui = Ui;
        Loop.AddSystem(new TweenRunner());
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public EventSystem Events => Ui.Events;

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Loop.Frame(1f / 60f);
    }

    /// <summary>A UI element under <paramref name="parent"/> (the canvas when null), anchored at a point.</summary>
    public UiRect Element(string name, Vector2 size, Vector2 anchor, Vector2 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var r = go.AddComponent<UiRect>();
        r.SetAnchors(anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A centred image of <paramref name="size"/> that records the events it receives.</summary>
    public EventRecorder Target(string name, Vector2 size, Vector2 position = default)
    {
        var r = Element(name, size, new Vector2(0.5f, 0.5f), position);
        r.GameObject.AddComponent<Image>();
        return r.GameObject.AddComponent<EventRecorder>();
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        Tweens.Reset();
        Time.Reset();
        PointerInput.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
    }
}

/// <summary>Records every pointer event it receives, in order, as short names.</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> Deltas = new();
    public Vector2 LastPressPosition;

    public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastPressPosition = e.PressPosition; }
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); Deltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
