using System.Numerics;
using Engine.Physics;

public sealed partial class ViewController
{
    /// <summary>
    /// The main camera's ray (from its near plane) through where a screen UI element is seen; <paramref name="uiPosition"/>
    /// is the element's position from <see cref="GetUiPosition"/>.
    /// </summary>
    public Ray CalcRayToUiView(Vector3 uiPosition)
    {
        // screen UI is drawn over the window without a camera: its position already is the screen point
        var camera = _gameViews.camera ?? throw new InvalidOperationException($"{Name}: ViewController has no camera view");
        return camera.main.ScreenPointToRay(new Vector2(uiPosition.X, uiPosition.Y));
    }
}
