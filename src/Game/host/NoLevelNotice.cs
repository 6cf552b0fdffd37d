using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Runtime;

namespace Game.Host;

/// <summary>The message a window shows when no level of the bundle can be built.</summary>
public sealed class NoLevelNotice : IScreenPass
{
    public const string Message = "No level can be loaded.\nThe game content is damaged:\nplease reinstall the game.";

    public int Order => 2000;

    public void DrawScreen()
    {
        float s = OverlayDraw.UiScale;
        OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), new Color(0f, 0f, 0f, 0.75f));
        OverlayDraw.TextCentered(Message, Screen.Width / 2f, Screen.Height / 2f, (int)(28 * s), Color.White);
    }
}
