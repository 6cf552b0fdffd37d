using Engine.Scene;

/// <summary>Marks the object of a ball template where the chain meets the ball.</summary>
public sealed class ChainAttachPoint : Component
{
}
