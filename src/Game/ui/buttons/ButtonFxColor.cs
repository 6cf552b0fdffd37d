/*
 * Tints a graphic while its button is held and, after release, blends it linearly back to normal,
 * stepped by FxButton, whose held call comes after the release call and so cancels the fade when
 * both fall in one frame.
 */
using Engine.Core;
using Engine.UI;
using Color = Engine.Core.Color;

/// <summary>Shows a pressed colour while held and fades back to the normal colour after release.</summary>
public sealed class ButtonFxColor : ButtonFx
{
    public Graphic? target;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color pressedColor = new(0.7843137f, 0.7843137f, 0.7843137f, 1f);
    public float duration;
    public bool playing;
    public float time;

    public override void ManualStart() => SetColor(normalColor);

    public override void OnPointerDown()
    {
        playing = false;
        SetColor(pressedColor);
    }

    public override void OnJustPointerUp()
    {
        playing = true;
        time = 0f;
    }

    public override void ManualUpdate(float deltaTime)
    {
        if (!playing) return;
        time += deltaTime;
        // A zero duration gives 1, which returns to the normal colour without dividing.
        float u = duration > 0f ? MathUtil.Clamp01(time / duration) : 1f;
        if (u >= 1f)
        {
            playing = false;
            SetColor(normalColor);
            return;
        }
        // Blends from pressedColor, not from the tint on screen, so a tap released before any held
        // frame still flashes. With duration 0.2 and time 0.05, u is 0.25 and red about 0.838.
        SetColor(new Color(
            pressedColor.r + (normalColor.r - pressedColor.r) * u,
            pressedColor.g + (normalColor.g - pressedColor.g) * u,
            pressedColor.b + (normalColor.b - pressedColor.b) * u,
            pressedColor.a + (normalColor.a - pressedColor.a) * u));
    }

    void SetColor(Color c)
    {
        if (target != null) target.Color = c;
    }
}
