namespace Engine.Platform.Vibration;

/// <summary>The device's vibration motor.</summary>
public interface IDeviceVibrator
{
    /// <summary>True when the device has a vibrator that pulses can reach.</summary>
    bool HasVibrator { get; }

    /// <summary>One pulse of the given length; ignored by a device without a vibrator.</summary>
    void Vibrate(int milliseconds);
}
