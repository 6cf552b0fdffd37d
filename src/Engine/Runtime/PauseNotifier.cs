namespace Engine.Runtime;

/// <summary>
/// Turns a polled "in the background" state into <see cref="Application.Paused"/> notices: one when the state
/// changes, none while it holds, so a save on pause runs once per trip to the background.
/// </summary>
public sealed class PauseNotifier
{
    public bool Paused { get; private set; }

    public void Update(bool inBackground)
    {
        if (inBackground == Paused) return;
        Paused = inBackground;
        Application.NotifyPause(inBackground);
    }
}
