/// <summary>
/// Measures the frame rate a machine holds over its first second of frames, after a few warm-up frames (loading,
/// first uploads) that say nothing about the steady rate. A new player's quality starts from this instead of
/// a guess.
/// </summary>
public sealed class FirstSecondProbe
{
    public const int WarmUpFrames = 10;
    public const double MeasuredSeconds = 1.0;
    /// <summary>A rate above every setting's threshold: the top quality, applied while measuring.</summary>
    public const float TopRate = 1000f;

    int _skipped;
    int _frames;
    double _seconds;

    /// <summary>True once a full second has been measured.</summary>
    public bool done { get; private set; }

    /// <summary>The measured rate once <see cref="done"/>; 0 before.</summary>
    public float fps { get; private set; }

    /// <summary>Counts one frame of <paramref name="unscaledDeltaTime"/> seconds; true in the frame the measurement ends.</summary>
    public bool OnUpdatedFrame(float unscaledDeltaTime)
    {
        if (done) return false;
        if (_skipped < WarmUpFrames)
        {
            _skipped++;
            return false;
        }
        _frames++;
        _seconds += unscaledDeltaTime;
        if (_seconds < MeasuredSeconds) return false;
        done = true;
        fps = (float)(_frames / _seconds);
        return true;
    }
}
