using Engine.Scene;
using Engine.UI;

/// <summary>
/// The pause overlay: a dimmed backdrop that takes every pointer event and a panel of buttons (resume, sound,
/// music, vibration, full screen, quit) whose labels show the switches. The owner wires the clicks and steps it
/// on unscaled time, since game time stands still while it is shown.
/// </summary>
public sealed class PauseMenuView : Component
{
    public GameObject? backdrop;
    public FxButton? resumeButton;
    public FxButton? soundButton;
    public FxButton? musicButton;
    public FxButton? vibrationButton;
    public FxButton? fullscreenButton;
    public FxButton? quitButton;

    FxButton?[] _buttons = System.Array.Empty<FxButton?>();

    public bool isShown => backdrop != null && backdrop.ActiveSelf;

    public void Initialize()
    {
        _buttons = new[] { resumeButton, soundButton, musicButton, vibrationButton, fullscreenButton, quitButton };
        foreach (var b in _buttons) b?.ManualStart();
        Hide();
    }

    public void Show() => backdrop?.SetActive(true);

    public void Hide() => backdrop?.SetActive(false);

    /// <summary>Shows the switches' states on their buttons.</summary>
    public void SetStates(bool sound, bool music, bool vibration, bool fullscreen)
    {
        SetLabel(soundButton, sound ? "Sound: On" : "Sound: Off");
        SetLabel(musicButton, music ? "Music: On" : "Music: Off");
        SetLabel(vibrationButton, vibration ? "Vibration: On" : "Vibration: Off");
        SetLabel(fullscreenButton, fullscreen ? "Window" : "Full screen");
    }

    /// <summary>The label of a button, as shown.</summary>
    public static string? LabelOf(FxButton? button) =>
        button?.Transform.Find("Face/Label")?.GameObject.GetComponent<Text>()?.Value;

    static void SetLabel(FxButton? button, string text)
    {
        var label = button?.Transform.Find("Face/Label")?.GameObject.GetComponent<Text>();
        if (label != null) label.Value = text;
    }

    public void ManualUpdate(float unscaledDeltaTime)
    {
        if (!isShown) return;
        for (int i = 0; i < _buttons.Length; i++) _buttons[i]?.ManualUpdate(unscaledDeltaTime);
    }

    public void ManualLateUpdate()
    {
        for (int i = 0; i < _buttons.Length; i++) _buttons[i]?.ManualLateUpdate();
    }
}
