using Engine.Core;

/// <summary>The game's side of the device vibrator: a switch in front of the publishing layer's pulses.</summary>
public sealed class Vibrator
{
    readonly Tamvo.HyperCasual.Vibrator _vibrator;

    public Vibrator(bool enabled)
    {
        _vibrator = Tamvo.HyperCasual.Vibrator.Instance;
        this.enabled = enabled;
        if (!_vibrator.Enabled) Log.Warning("Vibrator is not enabled.");
    }

    public bool enabled { get; private set; }

    public void SetEnable(bool enabled) => this.enabled = enabled;

    public void PlayWeak()
    {
        if (enabled) _vibrator.VibrateWeak();
    }

    public void PlayStrong()
    {
        if (enabled) _vibrator.VibrateStrong();
    }
}
