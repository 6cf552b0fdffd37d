using Engine.Core;

/// <summary>A body part whose touch leaves paint on the ball.</summary>
public interface IBallPaintSource
{
    bool paintable { get; }
    Color paintColor { get; }
}
