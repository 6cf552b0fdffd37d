using Engine.Content;
using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Rendering.Textures;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Game.Host;
using Color = Engine.Core.Color;

namespace LevelGallery;

/// <summary>
/// Pictures one level as a player meets it: the real game scene in a window, started from saved data that stands
/// at that level, run until the level is set up and waits for the first touch, then a few frames more so that the
/// start-of-level UI has come in. A second picture of the same window holds the level's label.
/// </summary>
sealed class LevelCamera
{
    public const int Width = 540, Height = 960;
    // the banner and the HUD ease in over about half a second after the set-up
    const int SettleFrames = 45;
    const int MaxFramesToPlay = 600;

    readonly string _shots = Path.Combine(Path.GetTempPath(), "level-gallery-shots-" + Guid.NewGuid().ToString("N"));

    /// <summary>The level's picture and its label strip (both window-sized), or null when the level did not come up.</summary>
    public (Texture2D level, Texture2D label)? Shoot(int index, string name)
    {
        var data = Path.Combine(_shots, "data-" + index);
        Directory.CreateDirectory(data);
        Time.Reset();
        Application.Reset();
        Log.ResetCounters();
        Log.ConsoleMinimum = LogType.Warning;
        Preferences.Open(data);
        Preferences.SetString(GameRule.PrefsGameData, $$"""{ "levelIndex": {{index}} }""");
        GameRandom.InitState(1);
        ComponentRegistry.Register(typeof(GameHost).Assembly);
        Screen.Width = Width;
        Screen.Height = Height;
        Screen.HasWindow = false;
        var loop = new EngineLoop();
        HostStages.Attach(loop, new HostOptions { Headless = false, Width = Width, Height = Height });
        try
        {
            var go = Template.Load(GameHost.SceneTemplate)?.InstantiateOrThrow(null);
            var presenter = go?.GetComponentInChildren<GameScene>(true)?.presenter;
            if (presenter == null) return null;
            int frames = 0;
            while (!(presenter.isSetupLevel && presenter.rule!.isPlayingLevel))
            {
                if (++frames > MaxFramesToPlay) return null;
                loop.Frame(1f / 60f);
            }
            if (presenter.rule.GetCurrentPlayLevelViewData()?.templateName != name) return null;
            for (int f = 0; f < SettleFrames; f++) loop.Frame(1f / 60f);
            var level = Capture(Path.Combine(_shots, $"level-{index}.png"));
            var pass = new LabelPass($"{index + 1}  {name}");
            ScreenPasses.Add(pass);
            try { return (level, Capture(Path.Combine(_shots, $"label-{index}.png"))); }
            finally { ScreenPasses.Remove(pass); }
        }
        finally
        {
            HostStages.Detach();
            SceneGraph.Reset();
            Resources.UnloadAll();
            Preferences.Open(null);
        }
    }

    static Texture2D Capture(string file)
    {
        if (!HostStages.SaveScreenshot(file)) throw new IOException($"no screenshot at {file}");
        var picture = Texture2D.LoadImage(file) ?? throw new IOException($"cannot read {file}");
        File.Delete(file);
        return picture;
    }

    /// <summary>Covers the window and writes the label in its top band, at the size it will have times the scale.</summary>
    sealed class LabelPass(string text) : IScreenPass
    {
        public int Order => 5000;

        public void DrawScreen()
        {
            OverlayDraw.Fill(new OverlayRect(0, 0, Screen.Width, Screen.Height), ContactSheet.Background);
            int band = ContactSheet.LabelHeight * ContactSheet.Scale;
            OverlayDraw.TextCentered(text, Screen.Width / 2f, band / 2f, 16 * ContactSheet.Scale, Color.White);
        }
    }
}
