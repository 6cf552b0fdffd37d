namespace Tamvo.HyperCasual;

/// <summary>The player's sound, music and vibration switches: kept in the record, in force from the moment they change.</summary>
public partial class SystemService
{
    // the levels the content gave the sound manager, restored when a switch comes back on
    float? _contentSeVolume, _contentBgmVolume;

    public bool SoundEnabled => _saveData?.soundEnabled ?? true;
    public bool MusicEnabled => _saveData?.musicEnabled ?? true;

    /// <summary>Raised after any of the switches changed.</summary>
    public event Action? SettingsChanged;

    public void SetEnableSound(bool enabled)
    {
        if (_saveData == null) return;
        _saveData.soundEnabled = enabled;
        SettingChanged();
    }

    public void SetEnableMusic(bool enabled)
    {
        if (_saveData == null) return;
        _saveData.musicEnabled = enabled;
        SettingChanged();
    }

    void SettingChanged()
    {
        ApplySettings();
        Save();
        SettingsChanged?.Invoke();
    }

    /// <summary>Flips the vibration switch and tells the listeners.</summary>
    public void ToggleVibration()
    {
        SetEnableVibration(!VibrationEnabled);
        SettingsChanged?.Invoke();
    }

    void ApplySettings()
    {
        HyperCasual.Vibrator.Instance.PlayerEnabled = VibrationEnabled;
        var sm = _soundManager;
        if (sm == null) return;
        _contentSeVolume ??= sm.SeVolume;
        _contentBgmVolume ??= sm.BgmVolume;
        // a category at the silence level is refused new sounds and fades what plays to nothing at once
        sm.SeVolume = SoundEnabled ? _contentSeVolume.Value : sm.SilenceDb;
        sm.BgmVolume = MusicEnabled ? _contentBgmVolume.Value : sm.SilenceDb;
        if (!SoundEnabled) sm.StopAllSe();
    }
}
