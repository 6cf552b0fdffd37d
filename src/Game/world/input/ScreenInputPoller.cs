using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace RuduVud.Scripts.Views.Ui;

/// <summary>
/// The play area's touch input as flags and vectors that game code polls each frame. UI events set them; the
/// owner clears the one-frame ones with <see cref="ClearInput"/> in its late-frame step.
/// </summary>
public sealed partial class ScreenInputPoller : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>What normalised vectors are divided by.</summary>
    public enum NormalizeBase
    {
        ScreenWidth = 0,
        ScreenHeight = 1,
        ScreenSize = 2,
    }

    NormalizeBase _normalizeBase;
    bool _initialized;
    UiRect? _rect;

    /// <summary>A drag began this frame.</summary>
    public bool beginDrag { get; internal set; }
    /// <summary>The pointer moved while dragging this frame.</summary>
    public bool dragged { get; internal set; }
    /// <summary>A drag ended this frame.</summary>
    public bool endDrag { get; internal set; }
    /// <summary>A drag is going on.</summary>
    public bool dragging { get; internal set; }
    /// <summary>A press and release without a drag happened this frame.</summary>
    public bool pointerClick { get; internal set; }
    /// <summary>The pointer was pressed this frame.</summary>
    public bool pointerDown { get; internal set; }
    /// <summary>The pointer was released this frame.</summary>
    public bool pointerUp { get; internal set; }
    /// <summary>The pointer is held.</summary>
    public bool pressing { get; internal set; }
    /// <summary>This frame's drag movement, normalised, each axis within [-1, 1].</summary>
    public Vector2 normalizedDelta { get; internal set; }
    /// <summary>Pointer position minus press position during a drag, in pixels.</summary>
    public Vector2 dragVector { get; internal set; }
    /// <summary><see cref="dragVector"/> normalised, each axis within [-1, 1].</summary>
    public Vector2 normalizedDragVector { get; internal set; }
    /// <summary>The last pointer position, in window pixels; (0, 0) once released and cleared.</summary>
    public Vector2 screenPosition { get; internal set; }
    /// <summary>Pointer position when the drag began.</summary>
    public Vector2 screenPositionAtBeginDrag { get; internal set; }
    /// <summary>The screen position before the last clearing.</summary>
    public Vector2 prevScreenPosition { get; internal set; }
    /// <summary>Normalised length of the drag path so far; kept until the next drag begins.</summary>
    public float totalDragLength { get; internal set; }

    /// <summary>The poller's rectangle.</summary>
    public UiRect rect => _rect ??= GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    public bool initialized => _initialized;
    public NormalizeBase normalizeBase => _normalizeBase;

    /// <summary>Starts accepting events; normalised vectors are divided according to <paramref name="normalizeBase"/>.</summary>
    public void Initialize(NormalizeBase normalizeBase)
    {
        _initialized = true;
        _rect = rect;
        _normalizeBase = normalizeBase;
    }

    /// <summary>Ends the frame: clears the one-frame flags and, once released, the positions.</summary>
    public void ClearInput()
    {
        if (endDrag)
        {
            dragVector = Vector2.Zero;
            prevScreenPosition = screenPosition;
            normalizedDragVector = Vector2.Zero;
            screenPosition = Vector2.Zero;
            screenPositionAtBeginDrag = Vector2.Zero;
        }
        if (!pressing)
        {
            prevScreenPosition = screenPosition;
            screenPosition = Vector2.Zero;
        }
        beginDrag = false;
        dragged = false;
        endDrag = false;
        pointerClick = false;
        pointerDown = false;
        pointerUp = false;
        normalizedDelta = Vector2.Zero;
    }

    /// <summary>Divisor of normalised x values: the rectangle's on-screen width or height in pixels.</summary>
    public float GetNormalizeBaseWidth() => _normalizeBase == NormalizeBase.ScreenHeight ? PixelSize().Y : PixelSize().X;

    /// <summary>Divisor of normalised y values: the rectangle's on-screen width or height in pixels.</summary>
    public float GetNormalizeBaseHeight() => _normalizeBase == NormalizeBase.ScreenWidth ? PixelSize().X : PixelSize().Y;

    // event positions are pixels, so the divisor is the rectangle in pixels: a drag across the whole area is 1
    Vector2 PixelSize()
    {
        var r = rect.ScreenRect;
        return new Vector2(r.Width, r.Height);
    }
}
