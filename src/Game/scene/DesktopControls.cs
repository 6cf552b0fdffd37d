using Engine.Core;
using Engine.Input;
using Engine.Rendering.Host;
using Engine.Runtime;
using Tamvo.HyperCasual;

/// <summary>
/// The desktop's keys and the pause overlay: Esc pauses (game time stands still, music and sounds hold) and resumes,
/// R retries the level, F11 and Alt+Enter switch full screen. The overlay's buttons work the same switches with the
/// mouse; the sound, music and vibration switches live in the services' record and act at once.
/// </summary>
public sealed class DesktopControls
{
    readonly Presenter _presenter;
    readonly SystemService _service;
    readonly PauseMenuView? _menu;

    public DesktopControls(Presenter presenter, SystemService service, PauseMenuView? menu)
    {
        _presenter = presenter;
        _service = service;
        _menu = menu;
        if (_menu == null) return;
        _menu.Initialize();
        Wire(_menu.resumeButton, Resume);
        Wire(_menu.soundButton, () => _service.SetEnableSound(!_service.SoundEnabled));
        Wire(_menu.musicButton, ToggleMusic);
        Wire(_menu.vibrationButton, _service.ToggleVibration);
        Wire(_menu.fullscreenButton, ToggleFullscreen);
        Wire(_menu.quitButton, Application.Quit);
        _service.SettingsChanged += ShowStates;
        ShowStates();
    }

    static void Wire(FxButton? button, System.Action action)
    {
        if (button != null) button.OnClicked = action;
    }

    public bool isPaused => Time.Paused;
    public PauseMenuView? menu => _menu;

    public void ManualUpdate()
    {
        // an ad or prompt over the game has the keyboard to itself
        if (!InputBlocking.IsBlocked)
        {
            if (KeyboardInput.WasPressed(Key.Escape))
            {
                if (isPaused) Resume();
                else Pause();
            }
            if (KeyboardInput.WasPressed(Key.R))
            {
                if (isPaused) Resume();
                _presenter.OnClickedRetryButton();
            }
            bool alt = KeyboardInput.IsDown(Key.LeftAlt) || KeyboardInput.IsDown(Key.RightAlt);
            if (KeyboardInput.WasPressed(Key.F11) || (alt && KeyboardInput.WasPressed(Key.Enter))) ToggleFullscreen();
        }
        _menu?.ManualUpdate(Time.UnscaledDeltaTime);
    }

    public void ManualLateUpdate() => _menu?.ManualLateUpdate();

    public void Pause()
    {
        if (isPaused) return;
        Time.Paused = true;
        // music and sounds hold where they are and go on from there on resume
        Engine.Audio.AudioDevice.Current?.Suspend();
        // a held ball stays where it is; the overlay takes the pointer from here
        Engine.UI.EventSystem.Current?.CancelPress();
        ShowStates();
        _menu?.Show();
        Log.Info("[DesktopControls] paused");
    }

    public void Resume()
    {
        if (!isPaused) return;
        Time.Paused = false;
        Engine.Audio.AudioDevice.Current?.Resume();
        _menu?.Hide();
        Log.Info("[DesktopControls] resumed");
    }

    void ToggleMusic()
    {
        _service.SetEnableMusic(!_service.MusicEnabled);
        if (_service.MusicEnabled) _presenter.ResumeMusic();
    }

    void ToggleFullscreen()
    {
        Window.SetFullscreen(!Window.IsFullscreen);
        ShowStates();
    }

    void ShowStates() => _menu?.SetStates(_service.SoundEnabled, _service.MusicEnabled, _service.VibrationEnabled, Window.IsFullscreen);
}
