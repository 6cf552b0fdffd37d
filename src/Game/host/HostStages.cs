using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Game.Host;

/// <summary>Creates the engine stages the loop needs (input, UI, physics, render, audio) for a windowed or headless run.</summary>
public static class HostStages
{
    static PhysicsWorld? _physics;
    static AudioDevice? _audio;
    static UiRenderer? _uiRenderer;
    static RaylibRenderStage? _renderStage;
    static RaylibPointerSource? _mouse;

    /// <summary>The synthetic pointer of a bot-driven or headless run; null when the mouse drives input.</summary>
    public static SyntheticPointer? Synthetic { get; private set; }

    /// <summary>The synthetic keyboard of a headless run; null when the window's keyboard drives input.</summary>
    public static SyntheticKeyboard? SyntheticKeys { get; private set; }

    /// <summary>Everything in turn on this thread: the window (unless headless), then <see cref="AttachStages"/>.</summary>
    public static void Attach(EngineLoop loop, HostOptions o, InputReplay? replay = null, int seed = 0)
    {
        if (!o.Headless)
        {
            if (!CreateWindow(o))
            {
                Window.LogNotes();
                throw NoWindow();
            }
            AttachWindow(loop);
        }
        AttachStages(loop, o, replay, seed);
    }

    public static InvalidOperationException NoWindow() =>
        new("No display to open the game window on; use --headless.");

    /// <summary>
    /// Creates the game window on this thread, the one that then draws; nothing else is told of it until
    /// <see cref="AttachWindow"/>, so the stages and the scene may be set up on another thread meanwhile.
    /// False when it cannot be opened (<see cref="Window.LogNotes"/> says why).
    /// </summary>
    public static bool CreateWindow(HostOptions o)
    {
        // the UI font rasterises on a worker while the window opens
        UiFont.PrepareDefault();
        bool created = Window.Create(o.Width, o.Height, "Swing Smash", resizable: true);
        StartupTimes.Mark("window");
        return created;
    }

    /// <summary>Publishes the created window and gives the loop its render stage.</summary>
    public static void AttachWindow(EngineLoop loop)
    {
        Window.Publish();
        _renderStage = new RaylibRenderStage();
        loop.Renderer = _renderStage;
        Canvas.WorldToScreen = WorldToScreen;
    }

    /// <summary>
    /// The stages that need no window: physics, input, UI, tweens, the SDK stand-ins, audio and (for a windowed run)
    /// the UI's screen pass. Reads nothing the window sets.
    /// </summary>
    public static void AttachStages(EngineLoop loop, HostOptions o, InputReplay? replay = null, int seed = 0)
    {
        PhysicsWorld.Reset();
        _physics = PhysicsWorld.GetOrCreate();
        loop.Physics = _physics;

        IPointerSource pointer;
        if (replay != null)
        {
            Synthetic = null;
            pointer = replay;
        }
        else if (o.Headless || o.Autoplay)
        {
            Synthetic = new SyntheticPointer();
            pointer = Synthetic;
        }
        else
        {
            Synthetic = null;
            _mouse = new RaylibPointerSource();
            pointer = _mouse;
        }
        // a window always listens to its keyboard, also under the bot, so the desktop keys keep working
        IKeyboardSource keyboard;
        if (replay != null)
        {
            SyntheticKeys = null;
            keyboard = replay;
        }
        else if (o.Headless)
        {
            SyntheticKeys = new SyntheticKeyboard();
            keyboard = SyntheticKeys;
        }
        else
        {
            SyntheticKeys = null;
            keyboard = new RaylibKeyboardSource();
        }
        PointerInput.Reset();
        KeyboardInput.Reset();
        loop.Input = new InputStage(pointer, keyboard);
        loop.Ui = new UiStage();

        Tweens.Reset();
        loop.AddSystem(new TweenRunner());

        // SDK stand-ins (ads, analytics, attribution, review): their timers and overlays step here each frame.
        PlatformServices.Reset();
        PlatformServices.RunSeed = seed;
        loop.AddSystem(PlatformServices.FrameSystem);

        _audio = AudioDevice.Open(o.Headless);
        loop.AddSystem(_audio);
        StartupTimes.Mark("audio");

        if (!o.Headless)
        {
            _uiRenderer = new UiRenderer();
            ScreenPasses.Add(_uiRenderer);
        }
    }

    static System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        return s.Z > 0f ? new System.Numerics.Vector2(s.X, s.Y) : null;
    }

    public static bool WindowShouldClose() => Window.ShouldClose;

    public static bool WindowMinimized() => Window.IsMinimized;

    /// <summary>Draws the current state once more and saves it as PNG; false when nothing was written.</summary>
    public static bool SaveScreenshot(string path)
    {
        if (_renderStage == null) return false;
        string? saved = null;
        void OnSaved(string? p) => saved = p;
        Window.ScreenshotSaved += OnSaved;
        try
        {
            Window.RequestScreenshot(path);
            _renderStage.Render();
        }
        finally { Window.ScreenshotSaved -= OnSaved; }
        return saved != null;
    }

    public static void Detach()
    {
        _renderStage = null;
        Canvas.WorldToScreen = null;
        Window.Close();
        if (_uiRenderer != null) ScreenPasses.Remove(_uiRenderer);
        _uiRenderer = null;
        Tweens.Reset();
        _audio?.Dispose();
        _audio = null;
        _physics?.Dispose();
        PhysicsWorld.Reset();
        _physics = null;
        Synthetic = null;
        _mouse?.Dispose();
        _mouse = null;
        SyntheticKeys = null;
        KeyboardInput.Reset();
        PlatformServices.Reset();
        // the player's switch belongs to the run's record; the next run reads its own
        Tamvo.HyperCasual.Vibrator.Instance.PlayerEnabled = true;
    }
}
