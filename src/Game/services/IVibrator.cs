namespace Tamvo.HyperCasual;

/// <summary>Vibration switch and pulses as the game sees them.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    bool VibrationEnabled { get; }
    void SetEnableVibration(bool enabled);
    void VibrateWeak();
    void VibrateStrong();
}
