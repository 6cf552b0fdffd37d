using Engine.Input;
using Engine.Runtime;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The UI phase of the frame: layout of every canvas, then pointer events from <see cref="PointerInput"/>.</summary>
public sealed class UiStage : IUiStage
{
    public UiStage(EventSystem? events = null) => Events = events ?? new EventSystem();

    public EventSystem Events { get; }

    public void Dispatch()
    {
        UpdateLayout();
        // Something above the game (ad, prompt) covers it: the game's UI sees no pointer while it is open.
        if (InputBlocking.IsBlocked)
        {
            Events.CancelPress();
            return;
        }
        Events.Process(in PointerInput.Current);
    }

    /// <summary>Runs the layout groups of every active canvas (also done before drawing).</summary>
    public static void UpdateLayout()
    {
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRootCanvas) UiTree.ApplyLayout(canvases[i].Transform);
    }
}
