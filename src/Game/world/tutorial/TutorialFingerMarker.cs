using Engine.Scene;

/// <summary>Marks where the tutorial finger's drag starts; only its position is used.</summary>
public sealed class TutorialFingerMarker : Component
{
}
