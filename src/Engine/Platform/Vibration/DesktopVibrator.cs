namespace Engine.Platform.Vibration;

/// <summary>A desktop has no vibration motor: it says so and ignores pulses.</summary>
public sealed class DesktopVibrator : IDeviceVibrator
{
    public bool HasVibrator => false;

    /// <summary>Number of pulses asked for (diagnostics and tests).</summary>
    public int RequestedPulses { get; private set; }

    public void Vibrate(int milliseconds) => RequestedPulses++;
}
