using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace RuduVud.Scripts.Views.Ui;

/// <summary>Shows, hides and fades a group of UI elements.</summary>
public sealed class FadeView : Component
{
    GameObject? _root;
    CanvasGroup? _canvasGroup;

    public void SetActive(bool active) => _root?.SetActive(active);

    public void SetAlpha(float alpha)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
    }

    /// <summary>Fades from the current alpha to shown (1) or hidden (0) over <paramref name="duration"/> seconds of scaled time; hidden ends with the root off.</summary>
    public IEnumerator<object?> CoFade(bool active, float duration)
    {
        float start = MathUtil.Clamp01(_canvasGroup?.Alpha ?? 0f);
        float target = active ? 1f : 0f;
        SetActive(true);
        SetAlpha(start);
        float rate = duration > 0f ? (target - start) / duration : 0f;
        float t = 0f;
        while (t <= duration)
        {
            t += Time.DeltaTime;
            SetAlpha(start + t * rate);
            yield return null;
        }
        SetAlpha(target);
        if (!active) SetActive(false);
    }
}
