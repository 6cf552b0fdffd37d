using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The offer of a dropped ball: fades in, waits for the get or the close button, fades out and reports the choice.
/// The get button reads "TRY OUT" with the shop (the ball is only lent for a level) and "GET" without it.
/// </summary>
public sealed class ObtainWindow : Component
{
    const float FadeInSeconds = 0.3f;
    const float FadeOutSeconds = 0.05f;

    CanvasGroup? _root;
    TextButtonView? _getButton;
    TextButtonView? _closeButton;

    public TextButtonView? getButton => _getButton;
    public TextButtonView? closeButton => _closeButton;
    /// <summary>The window is on screen (fading or waiting).</summary>
    public bool shown => _root != null && _root.GameObject.ActiveSelf;
    /// <summary>The window waits for a button.</summary>
    public bool waiting { get; private set; }

    public void Initialize()
    {
        _getButton?.Initialize();
        _closeButton?.Initialize();
        _getButton?.SetText(AbTests.instance?.testShop == true ? "TRY OUT" : "GET");
    }

    public void ForceHide()
    {
        if (_root == null) return;
        _root.GameObject.SetActive(false);
        _root.Alpha = 0f;
        waiting = false;
    }

    public void Open(Action? onGet, Action? onClose) => StartSequence(CoOpen(onGet, onClose));

    public IEnumerator<object?> CoOpen(Action? onGet, Action? onClose)
    {
        // clicks while the window fades in are not taken
        _getButton?.SetOnClick(null);
        _closeButton?.SetOnClick(null);
        yield return CoOpenWindow();

        bool pressedGetButton = false, pressedCloseButton = false;
        _getButton?.SetOnClick(() => pressedGetButton = true);
        _closeButton?.SetOnClick(() => pressedCloseButton = true);
        waiting = true;
        while (!pressedGetButton && !pressedCloseButton) yield return null;
        waiting = false;

        yield return CoCloseWindow();
        if (pressedGetButton) onGet?.Invoke();
        else onClose?.Invoke();
    }

    public IEnumerator<object?> CoOpenWindow()
    {
        if (_root == null) yield break;
        _root.GameObject.SetActive(true);
        _root.Alpha = 0f;
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            _root.Alpha = timer / FadeInSeconds;
            if (timer >= FadeInSeconds) break;
            yield return null;
        }
        _root.Alpha = 1f;
    }

    public IEnumerator<object?> CoCloseWindow()
    {
        if (_root == null) yield break;
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            _root.Alpha = 1f - timer / FadeOutSeconds;
            if (timer >= FadeOutSeconds) break;
            yield return null;
        }
        _root.Alpha = 0f;
        _root.GameObject.SetActive(false);
    }
}
