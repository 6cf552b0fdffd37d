namespace Engine.Core;

/// <summary>Frame timing. Written by the engine loop once per frame; read anywhere on the main thread.</summary>
public static class Time
{
    /// <summary>Scaled frame time in seconds (clamped by <see cref="MaximumDeltaTime"/>); inside fixed steps, the fixed step length.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Unscaled frame time in seconds.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Global time scale; 1 is normal speed, 0 stops scaled time and physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }
    /// <summary>
    /// While true, scaled time stands still (no physics steps, no scaled waits or tweens) whatever the time scale;
    /// unscaled time goes on. The game's pause, kept apart from the time scale that hit stops write.
    /// </summary>
    public static bool Paused { get; set; }
    /// <summary>Physics step length in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Upper bound of one frame's scaled delta time.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Rendered frames since start.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTimeSinceStart { get; internal set; }
    /// <summary>Requested rendered frames per second (the windowed host honours it).</summary>
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>True while the engine runs fixed steps.</summary>
    public static bool InFixedStep { get; internal set; }

    static float _timeScale = 1f;

    /// <summary>Back to the start state (tests, new runs).</summary>
    public static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        _timeScale = 1f;
        Paused = false;
        FixedDeltaTime = 1f / 60f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        TimeSinceStart = UnscaledTimeSinceStart = 0f;
        TargetFrameRate = 60;
        InFixedStep = false;
    }

    /// <summary>Advances the clocks by one frame of <paramref name="unscaledDt"/> seconds.</summary>
    internal static void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0f) unscaledDt = 0f;
        UnscaledDeltaTime = unscaledDt;
        var scaled = Paused ? 0f : unscaledDt * _timeScale;
        if (scaled > MaximumDeltaTime) scaled = MaximumDeltaTime;
        DeltaTime = scaled;
        TimeSinceStart += scaled;
        UnscaledTimeSinceStart += unscaledDt;
        FrameCount++;
    }

    /// <summary>Sets frame values directly; for tests that drive components by hand.</summary>
    public static void SetForTest(float deltaTime, float unscaledDeltaTime)
    {
        DeltaTime = deltaTime;
        UnscaledDeltaTime = unscaledDeltaTime;
    }
}
