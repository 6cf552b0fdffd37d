namespace Tamvo.HyperCasual;

public partial class SystemService
{
    // Filled in once the analytics wrapper lands; until then nothing is reported.
    void SendLevelStartEvent() { }
    void SendLevelEndEvent(double levelTime, double avgFrameTime, bool failed) { }

    /// <summary>Reports an app event ("tm_app_event" with "event_name").</summary>
    public void SendAppEvent(string eventName) { }
}
