/*
 * Selects which value Begin reads, Apply writes and Goto handles.
 */
namespace Engine.Tweening;

internal enum TweenKind
{
    Scale, Move, LocalMove, AnchorPosition,
    GroupAlpha, GraphicAlpha, GraphicColor,
    ShakePosition, ShakeRotation,
    Float, Vector2, Vector3,
    Callback, Sequence,
}
