/*
 * Passes the game's vibration requests to the process-wide vibrator while the saved switch is on,
 * logging an exception instead of letting it reach the caller.
 */
using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>The service itself as the game's vibrator.</summary>
    public IVibrator Vibrator => this;

    public bool HasVibrator => HyperCasual.Vibrator.Instance.Enabled;
    public bool VibrationEnabled => _saveData?.vibrationEnabled ?? true;

    /// <summary>
    /// Writes the switch to both the record and the vibrator, which checks its own copy. Raises no
    /// SettingsChanged; ToggleVibration does that afterwards.
    /// </summary>
    public void SetEnableVibration(bool enabled)
    {
        if (_saveData == null) return;
        _saveData.vibrationEnabled = enabled;
        HyperCasual.Vibrator.Instance.PlayerEnabled = enabled;
        Save();
    }

    public void VibrateWeak() => Vibrate(strong: false);
    public void VibrateStrong() => Vibrate(strong: true);

    void Vibrate(bool strong)
    {
        if (!VibrationEnabled) return;
        try
        {
            if (strong) HyperCasual.Vibrator.Instance.VibrateStrong();
            else HyperCasual.Vibrator.Instance.VibrateWeak();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
