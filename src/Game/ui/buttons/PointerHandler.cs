using Engine.UI;

/// <summary>
/// Invisible hit area of a polled button: records presses, releases and clicks as flags that its owner reads
/// once per frame and clears in the late-frame step.
/// </summary>
public sealed class PointerHandler : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>A click happened since the last clearing.</summary>
    public bool JustClicked { get; set; }
    /// <summary>A press happened since the last clearing.</summary>
    public bool JustPointerDown { get; set; }
    /// <summary>A release happened since the last clearing.</summary>
    public bool JustPointerUp { get; set; }
    /// <summary>The pointer is held on the area.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Clears the one-frame flags; <see cref="PointerDown"/> stays until release.</summary>
    public void ClearFrags()
    {
        JustClicked = false;
        JustPointerDown = false;
        JustPointerUp = false;
    }

    public void OnPointerClick(PointerEventData eventData) => JustClicked = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        JustPointerDown = true;
        PointerDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        JustPointerUp = true;
        PointerDown = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ClearAll();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearAll();
    }

    // a button switched off while held must not come back believing it is still held
    void ClearAll()
    {
        ClearFrags();
        PointerDown = false;
    }
}
