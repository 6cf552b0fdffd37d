namespace Engine.Core;

/// <summary>
/// The screen the game draws to: window size in pixels, density, and the render settings the game may switch
/// (3D render resolution as a fraction of the window, and a named quality level). Main thread only.
/// </summary>
public static class Screen
{
    /// <summary>Window width in pixels (headless runs keep the configured size).</summary>
    public static int Width { get; set; } = 540;
    /// <summary>Window height in pixels.</summary>
    public static int Height { get; set; } = 960;
    /// <summary>
    /// Counts the windows opened so far: GPU objects made in one window's context are gone in the next, so a cache of
    /// them notes the number it was made under.
    /// </summary>
    public static int WindowNumber { get; set; }

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>3D scene render resolution as a fraction of the window size, in (0, 1].</summary>
    public static float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, 0.1f, 1f);
    }

    /// <summary>Index of the current render quality level in <see cref="QualityNames"/>.</summary>
    public static int QualityLevel { get; set; } = 2;

    /// <summary>Names of the renderer's quality levels, lowest first.</summary>
    public static readonly string[] QualityNames = { "Low", "Medium", "High" };

    /// <summary>Sets the quality level by name; returns false for an unknown name.</summary>
    public static bool SetQuality(string name)
    {
        int i = Array.IndexOf(QualityNames, name);
        if (i < 0) return false;
        QualityLevel = i;
        return true;
    }

    static float _renderScale = 1f;

    /// <summary>Full render scale and the highest quality, as at start-up.</summary>
    public static void ResetRenderSettings()
    {
        _renderScale = 1f;
        QualityLevel = QualityNames.Length - 1;
    }

    /// <summary>True when a real window exists.</summary>
    public static bool HasWindow { get; set; }
}
