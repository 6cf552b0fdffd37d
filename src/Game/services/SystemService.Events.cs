using System.Globalization;
using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>Remembers the level's start time and frame; optionally reports the level start.</summary>
    public void OnLevelStart(bool sendAnalyticsEvent)
    {
        _levelClock.StartLevel();
        _levelStartFrame = Time.FrameCount;
        if (sendAnalyticsEvent) SendLevelStartEvent();
    }

    /// <summary>Logs the level time, optionally reports the level end, and saves.</summary>
    public void OnLevelEnd(bool sendAnalyticsEvent) => EndLevel("LevelEnd: t=", sendAnalyticsEvent, failed: false);

    /// <summary>As <see cref="OnLevelEnd"/>, reported as a failure.</summary>
    public void OnLevelFail(bool sendAnalyticsEvent) => EndLevel("LevelFail: t=", sendAnalyticsEvent, failed: true);

    void EndLevel(string logHead, bool sendAnalyticsEvent, bool failed)
    {
        double t = _levelClock.LevelSeconds;
        int frames = Time.FrameCount - _levelStartFrame;
        // A level ended in the frame it started has no frame time to speak of.
        double perFrame = frames > 0 ? t / frames : 0;
        Log.Info(logHead + t.ToString("F3", CultureInfo.InvariantCulture)
                 + " avgFrameTime=" + (perFrame * 1000).ToString("F2", CultureInfo.InvariantCulture));
        if (sendAnalyticsEvent) SendLevelEndEvent(t, perFrame, failed);
        Save();
    }
}
