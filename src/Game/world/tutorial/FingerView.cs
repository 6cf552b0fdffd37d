/*
 * Switches the hand between two objects, one pressed and one released, and moves its rectangle.
 * Initialize caches the rectangle and shows the released look; while rectTransform is null,
 * SetAnchoredPosition does nothing, and a missing look is skipped.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

/// <summary>The tutorial hand: a pressed and a released look, placed by its anchored position.</summary>
public sealed class FingerView : Component
{
    GameObject? _tapped;
    GameObject? _untapped;

    public UiRect? rectTransform { get; set; }
    public bool tapped { get; private set; }

    public void Initialize()
    {
        rectTransform = GetComponent<UiRect>();
        SetTapped(false);
    }

    public void SetTapped(bool isTapped)
    {
        tapped = isTapped;
        _tapped?.SetActive(isTapped);
        _untapped?.SetActive(!isTapped);
    }

    public void SetAnchoredPosition(Vector3 anchorPosition)
    {
        if (rectTransform != null) rectTransform.AnchoredPosition = new Vector2(anchorPosition.X, anchorPosition.Y);
    }
}
