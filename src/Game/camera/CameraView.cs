using Engine.Rendering.Components;
using Engine.Scene;

/// <summary>The camera rig of the game view: the main camera and the root that is moved to frame a level.</summary>
public sealed class CameraView : Component
{
    Camera? _main;
    Transform? _root;

    /// <summary>The main camera (the one on this object or below it when content sets none).</summary>
    public Camera main => _main ??= GetComponentInChildren<Camera>(true) ?? throw new InvalidOperationException($"{Name}: CameraView has no camera");

    /// <summary>The rig's root; this object's own transform when content sets none.</summary>
    public Transform root => _root ?? Transform;
}
