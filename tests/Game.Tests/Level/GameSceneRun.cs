using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Game.Host;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>
/// The real game scene, headless, as the host runs it: its stages, its frame loop and a synthetic pointer, over a
/// copy of the content whose level bundle plays the test's own levels in the given order.
/// </summary>
public sealed class GameSceneRun : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly TempContent _content;
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-level-" + Guid.NewGuid().ToString("N"));

    public readonly EngineLoop Loop = new();
    public readonly GameScene Scene;
    /// <summary>Template name of every level that started, in order.</summary>
    public readonly List<string> Started = new();
    /// <summary>Every level end, true when completed.</summary>
    public readonly List<bool> Ended = new();
    public int FrameCount { get; private set; }

    /// <param name="levels">Level templates (name, JSON) in bundle order.</param>
    /// <param name="abTests">Changes the game's switches after the scene entry has set them and before the first level.</param>
    /// <param name="savedPrefs">Preferences already stored when the game starts, as from an earlier run.</param>
    /// <param name="tutorialLevels">Names of the levels the bundle marks as tutorial levels.</param>
    public GameSceneRun(IReadOnlyList<(string name, string json)> levels, Action<AbTests>? abTests = null,
        IReadOnlyDictionary<string, string>? savedPrefs = null, IReadOnlyCollection<string>? tutorialLevels = null)
    {
        var folders = new List<string>();
        foreach (var dir in Directory.GetDirectories(ContentPath.Root))
        {
            var name = Path.GetFileName(dir);
            if (name != "LevelViews" && name != "LevelBundles") folders.Add(name);
        }
        _content = new TempContent(folders.ToArray());
        var bundle = new List<string>();
        foreach (var (name, json) in levels)
        {
            _content.Write(LevelData.TemplateDirPath + "/" + name, json);
            bool tutorial = tutorialLevels != null && tutorialLevels.Contains(name);
            bundle.Add($$"""{ "templateName": "{{name}}", "isTutorial": {{(tutorial ? "true" : "false")}} }""");
        }
        _content.Write("LevelBundles/" + LevelBundle.DefaultAssetName, $$"""{ "levels": [ {{string.Join(", ", bundle)}} ] }""");

        // as the host sets the engine up for a headless run
        SceneGraph.Reset();
        Time.Reset();
        Application.Reset();
        Application.IsHeadless = true;
        Log.ResetCounters();
        Log.ConsoleEnabled = false;
        // a run's random numbers do not depend on what the tests before it drew
        GameRandom.InitState(1);
        Directory.CreateDirectory(_data);
        Preferences.Open(_data);
        if (savedPrefs != null)
            foreach (var (key, value) in savedPrefs) Preferences.SetString(key, value);
        ComponentRegistry.Register(typeof(GameHost).Assembly);
        Screen.Width = 540;
        Screen.Height = 960;
        Screen.HasWindow = false;
        HostStages.Attach(Loop, new HostOptions { Headless = true });

        var go = Template.Load(GameHost.SceneTemplate)?.InstantiateOrThrow(null);
        Assert.NotNull(go);
        Scene = go!.GetComponentInChildren<GameScene>(true)!;
        Assert.NotNull(Scene);
        Sound = go.GetComponentInChildren<Tamvo.SoundManager>(true)!;
        Assert.NotNull(Sound);
        abTests?.Invoke(AbTests.instance!);
        var cycle = Scene.cycle!;
        cycle.LevelStarted += () => Started.Add(Rule.GetCurrentPlayLevelViewData()!.templateName);
        cycle.LevelEnded += completed => Ended.Add(completed);
    }

    public SyntheticPointer Pointer => HostStages.Synthetic!;
    public SyntheticKeyboard Keys => HostStages.SyntheticKeys!;
    /// <summary>The scene's sound manager: which clips the game asked for.</summary>
    public Tamvo.SoundManager Sound { get; }
    public Presenter Presenter => Scene.presenter!;
    public GameRule Rule => Presenter.rule!;
    public LevelView Level => Presenter.level!;
    public Pendulum Pendulum => Level.pendulum;
    public Engine.Rendering.Components.Camera Camera => Presenter.cameraManipulator.camera;
    public PinedChainBallManipulator Manipulator => Presenter.pinedChainBallManipulator!;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Frame(Dt);
            FrameCount++;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frames();
        }
        Assert.Fail($"{what} not reached in {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Runs until a level is set up and in play, waiting for the player's first touch.</summary>
    public void RunUntilPlaying() =>
        RunUntil(() => Presenter.isSetupLevel && Rule.isPlayingLevel, what: "a level in play");

    /// <summary>Window pixel at the centre of a UI element.</summary>
    public static Vector2 CentreOf(Engine.Scene.Component element)
    {
        var r = element.GameObject.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the ball, as a player takes hold of it, and runs that frame.</summary>
    public void PressOnBall()
    {
        Pointer.Press(ScreenOf(Pendulum.GetBallPosition()));
        Frames();
    }

    /// <summary>
    /// Places the held ball at <paramref name="position"/>: it glides there as the pendulum moves it, and the rest of
    /// the glide is taken out by a teleport of the kinematic body (the transform then sits within float rounding).
    /// </summary>
    public void HoldBallAt(Vector3 position)
    {
        Assert.True(Pendulum.IsBallGrabbed());
        Pendulum.MoveBallPosition(position);
        Frames(90);
        Pendulum.massiveBob!.SetPhysicsPosition(position);
        Frames(2);
        Assert.True(Vector3.Distance(position, Pendulum.GetBallPosition()) < 1e-5f, $"ball at {Pendulum.GetBallPosition()}");
    }

    public void Dispose()
    {
        HostStages.Detach();
        SceneGraph.Reset();
        Resources.UnloadAll();
        _content.Dispose();
        Preferences.Open(null);
        Time.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
