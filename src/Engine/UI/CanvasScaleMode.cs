namespace Engine.UI;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scale = min(window width / reference width, window height / reference height). The whole reference area
    /// always fits; the canvas grows in the other direction, so anchored elements spread to the window's edges.
    /// A portrait phone matches the width, a landscape desktop matches the height.
    /// </summary>
    Expand,
    /// <summary>Blend of width and height matching in log space by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>A fixed <see cref="Canvas.ConstantScale"/> pixels per canvas unit.</summary>
    ConstantPixelSize,
}

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window.</summary>
    ScreenSpace,
    /// <summary>At a 3D point projected through the camera (<see cref="Canvas.WorldToScreen"/>), facing the screen.</summary>
    WorldSpace,
}
