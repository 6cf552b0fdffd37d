using System.Numerics;
using Raylib_cs;

namespace Engine.Input;

/// <summary>Mouse, or the first touch point when the device reports touches. Needs an open window.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public void Sample(out Vector2 position, out bool down)
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
            return;
        }
        position = Raylib.GetMousePosition();
        down = Raylib.IsMouseButtonDown(MouseButton.Left);
    }
}
