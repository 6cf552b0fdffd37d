using Engine.Scene;

/// <summary>
/// A polled button: reads its hit area's flags once per frame in <see cref="ManualUpdate"/>, plays its press
/// effects and raises <see cref="OnClicked"/>; the owner clears the flags with <see cref="ManualLateUpdate"/>.
/// </summary>
public sealed class FxButton : Component
{
    public PointerHandler? pointerHandler;
    public List<ButtonFx> buttonFxList = new();
    /// <summary>When false, effects hear of no pointer events (they still step) and owners treat the button as not clickable.</summary>
    public bool enabledFx = true;

    /// <summary>Raised on a click, in the first <see cref="ManualUpdate"/> after it.</summary>
    public Action? OnClicked { get; set; }

    public bool JustClicked => pointerHandler != null && pointerHandler.JustClicked;
    public bool JustPointerDown => pointerHandler != null && pointerHandler.JustPointerDown;
    public bool JustPointerUp => pointerHandler != null && pointerHandler.JustPointerUp;
    public bool PointerDown => pointerHandler != null && pointerHandler.PointerDown;

    public void ManualStart()
    {
        for (int i = 0; i < buttonFxList.Count; i++) buttonFxList[i].ManualStart();
    }

    public void ManualUpdate(float deltaTime)
    {
        bool clicked = JustClicked, down = JustPointerDown, up = JustPointerUp, held = PointerDown;
        for (int i = 0; i < buttonFxList.Count; i++)
        {
            var fx = buttonFxList[i];
            if (enabledFx)
            {
                if (clicked) fx.OnJustClicked();
                if (down) fx.OnJustPointerDown();
                if (up) fx.OnJustPointerUp();
                if (held) fx.OnPointerDown();
            }
            fx.ManualUpdate(deltaTime);
        }
        if (clicked) OnClicked?.Invoke();
    }

    public void ManualLateUpdate() => pointerHandler?.ClearFrags();
}
