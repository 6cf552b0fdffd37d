/// <summary>Frame rate of the level in play: frames counted over seconds counted, cached per frame count.</summary>
public sealed class FpsCounter : IFpsViewer
{
    int _frames;
    double _seconds;
    int _frameAtCachedFps = -1;
    float _cacheFps;

    public void OnUpdatedFrame(float deltaTime)
    {
        _frames++;
        _seconds += deltaTime;
    }

    /// <summary>Frames per second counted so far; 0 while no time has been counted.</summary>
    public float GetFps()
    {
        if (_frames == _frameAtCachedFps) return _cacheFps;
        _cacheFps = _seconds > 0 ? (float)(_frames / _seconds) : 0f;
        _frameAtCachedFps = _frames;
        return _cacheFps;
    }

    /// <summary>Starts again from a one-second history at <paramref name="fps"/>, so the next reading begins there.</summary>
    public void ClearByFps(float fps)
    {
        _frames = (int)fps;
        _seconds = 1;
        // The frame count alone cannot tell that the history changed.
        _frameAtCachedFps = -1;
    }

    public void Clear()
    {
        _frames = 0;
        _seconds = 0;
        _frameAtCachedFps = -1;
    }
}
