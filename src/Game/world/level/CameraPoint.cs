using Engine.Scene;

/// <summary>Marks a point the camera must keep in view; only its world position is used.</summary>
public sealed class CameraPoint : Component
{
}
