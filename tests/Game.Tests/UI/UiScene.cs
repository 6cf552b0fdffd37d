using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>
/// A headless screen: window size, canvas, synthetic pointer and the real engine loop with its UI event system.
/// A frame driver plays the owner: it reads in the update phase and clears in the late-frame phase.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly SyntheticPointer Pointer = new();
    public readonly EngineLoop Loop = new();
    public readonly UiStage Ui;
    public readonly Canvas Canvas;
    public readonly FrameDriver Driver;

    public UiScene(int width = 540, int height = 960)
    {
        SceneGraph.Reset();
        Time.Reset();
        PointerInput.Reset();
        Log.ConsoleEnabled = false;
        Screen.Width = width;
        Screen.Height = height;
        ComponentRegistry.Register(typeof(FxButton).Assembly);
        Ui = new UiStage();
        Loop.Input = new InputStage(Pointer);
        Loop.Ui = Ui;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Driver = new GameObject("Driver").AddComponent<FrameDriver>();
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>Presses at <paramref name="p"/> and releases in the next frame (a tap); runs both frames.</summary>
    public void Tap(Vector2 p)
    {
        Pointer.Press(p);
        Frames();
        Pointer.Release();
        Frames();
    }

    /// <summary>A UI element under <paramref name="parent"/> (the canvas when null) anchored at one point.</summary>
    public UiRect Element(string name, Vector2 size, Vector2 anchor, Vector2 position = default, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var r = go.AddComponent<UiRect>();
        r.SetAnchors(anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A UI element stretched over its parent.</summary>
    public UiRect FullScreen(string name, Transform? parent = null)
    {
        var r = Element(name, Vector2.Zero, Vector2.Zero, default, parent);
        r.Stretch();
        return r;
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        Time.Reset();
        PointerInput.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        Resources.UnloadAll();
    }
}

/// <summary>Calls the test's owner code in the frame's update and late-update phases.</summary>
internal sealed class FrameDriver : Component
{
    public Action? OnUpdate;
    public Action? OnLateUpdate;

    protected override void Update() => OnUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
