using Engine.Platform;

namespace Tamvo.HyperCasual;

/// <summary>The device vibrator, one per process; pulses go to the platform's vibration service.</summary>
public sealed class Vibrator
{
    public const int WeakMilliseconds = 35;
    public const int StrongMilliseconds = 150;

    /// <summary>The process-wide instance.</summary>
    public static Vibrator Instance { get; } = new();

    Vibrator() { }

    /// <summary>True when the device reports a vibrator.</summary>
    public bool Enabled => PlatformServices.Vibrator.HasVibrator;

    /// <summary>The player's switch: while off no pulse reaches the device, whoever asks for it.</summary>
    public bool PlayerEnabled { get; set; } = true;

    public void VibrateWeak()
    {
        if (PlayerEnabled) PlatformServices.Vibrator.Vibrate(WeakMilliseconds);
    }

    public void VibrateStrong()
    {
        if (PlayerEnabled) PlatformServices.Vibrator.Vibrate(StrongMilliseconds);
    }
}
