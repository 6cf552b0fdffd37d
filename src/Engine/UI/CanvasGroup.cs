using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Opacity and input switches for a subtree: alpha multiplies down the tree; with BlocksRaycasts false nothing
/// below is hit; with Interactable false buttons below ignore presses.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    bool _interactable = true;
    bool _blocksRaycasts = true;
    bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => _interactable; set => _interactable = value; }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    /// <summary>Start afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    /// <summary>False when this group or one above it (up to one that ignores its parents) is not interactable.</summary>
    public static bool IsInteractableAt(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) return true;
        }
        return true;
    }
}
