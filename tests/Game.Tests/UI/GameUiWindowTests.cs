/*
 * Loads the shipped UI template into a real window and checks pixels of saved screenshots where
 * the retry button, the coin and the empty middle should be. The test prepares the window,
 * renderer and UI once, then calls CheckShot in portrait and again after resizing the same window.
 * Dispose takes the UI pass out of the shared ScreenPasses before it closes the window.
 */
using System.Numerics;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Textures;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Game.Tests.Support;
using Color = Engine.Core.Color;

namespace Game.Tests.UI;

/// <summary>The shipped screen UI drawn in a real window over a plain background, checked on screenshots.</summary>
[Trait("Tier", "Window")]
public class GameUiWindowTests : IDisposable
{
    readonly UiScene _s;
    readonly UiRenderer _uiRenderer = new();

    public GameUiWindowTests()
    {
        _s = new UiScene();
        // The template brings its own canvas, so the scene's test canvas is removed to keep it out
        // of the picture.
        GameObject.DestroyImmediate(_s.Canvas.GameObject);
    }

    public void Dispose()
    {
        ScreenPasses.Remove(_uiRenderer);
        Window.Close();
        _s.Dispose();
    }

    [WindowFact]
    public void The_game_ui_draws_its_counter_and_retry_button_in_place_in_portrait_and_landscape()
    {
        // one window for both shapes: fonts are loaded once per process
        Assert.True(Window.Open(540, 960, "game ui", resizable: true));
        // The window is opened first because raylib needs its graphics context for drawing.
        _s.Loop.Renderer = new RaylibRenderStage();
        ScreenPasses.Add(_uiRenderer);

        var ui = Template.Load("UI/GameUI")!.Instantiate()!;
        var vc = ui.GetComponent<ViewController>()!;
        vc.ManualStart();
        vc.ui.pointCounter!.Setup();
        vc.ui.pointCounter.SetValueImmediately(12480);
        // show the tutorial hand placeholder too, so the picture has every piece
        ui.Transform.Find("Root/TutorialFinger")!.GameObject.SetActive(true);

        CheckShot(vc, 540, 960);
        Window.SetSize(960, 540);
        CheckShot(vc, 960, 540);
    }

    void CheckShot(ViewController vc, int width, int height)
    {
        var path = Path.Combine(Path.GetTempPath(), $"gameui_{Environment.ProcessId}_{width}x{height}.png");
        // Removes any older picture, so a capture that fails cannot pass on a stale file; deleting
        // a missing file does nothing.
        File.Delete(path);
        // Lets the layout settle at the new size before the request; the frame after the request
        // produces the file.
        _s.Frames(3);
        Window.RequestScreenshot(path);
        _s.Frames();
        var shot = Texture2D.LoadImage(path)!;
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Screen positions count y down from the top and GetPixel counts rows up from the bottom:
        // at height 960, y = 0 reads row 959.
        Color At(Vector2 p) => shot.GetPixel((int)p.X, height - 1 - (int)p.Y);

        var button = vc.ui.retryButton!.GetComponent<UiRect>()!.ScreenRect;
        // near the fill's lower-left corner, clear of the arrow glyph
        var fill = At(new Vector2(button.X + button.Width * 0.2f, button.Y + button.Height * 0.8f));
        Assert.True(fill.r > 0.85f && fill.g > 0.4f && fill.g < 0.7f && fill.b < 0.4f, $"retry fill {fill.r} {fill.g} {fill.b}");

        var coin = vc.ui.pointCounter!.GetUiPosition();
        // Turns offsets in 1080 x 1920 design units into pixels by the tighter side: 0.5 in
        // portrait, so 22 becomes 11, and about 0.28 in landscape, where it becomes about 6.
        float unit = MathF.Min(width / 1080f, height / 1920f);
        var gold = At(new Vector2(coin.X + 22f * unit, coin.Y + 20f * unit));
        Assert.True(gold.r > 0.9f && gold.g > 0.65f && gold.b < 0.45f, $"coin {gold.r} {gold.g} {gold.b}");

        var background = At(new Vector2(width * 0.5f, height * 0.55f));
        // The plain background has the fog colour, so a sample that differs from it means a UI
        // piece covers the middle.
        var plain = RenderSettings.FogColor;
        Assert.True(MathF.Abs(background.r - plain.r) + MathF.Abs(background.g - plain.g) + MathF.Abs(background.b - plain.b) < 0.05f,
            "the middle of the screen stays free for the game");
    }
}
