using Engine.Scene;

/// <summary>A press effect of an <see cref="FxButton"/>; the button calls these in slot order each frame.</summary>
public abstract class ButtonFx : Component
{
    public virtual void ManualStart() { }
    public virtual void ManualUpdate(float deltaTime) { }
    public virtual void OnJustClicked() { }
    public virtual void OnJustPointerUp() { }
    public virtual void OnJustPointerDown() { }
    /// <summary>Called every frame while the button is held.</summary>
    public virtual void OnPointerDown() { }
}
