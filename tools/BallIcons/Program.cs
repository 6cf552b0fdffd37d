/*
 * Builds a small scene by hand, one camera and one light, and photographs each ball in it. Content
 * root, component types and layers are set up before the first template is loaded. Each pass of
 * the loop creates a ball, calls Render once over black and once over white, works out colour and
 * alpha per pixel from the two pictures, saves the icon and destroys the ball. Exit code 1 means
 * the window did not open; later failures throw.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Textures;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Color = Engine.Core.Color;

// Renders each ball template into its selector icon (a PNG with a transparent background).
// Usage, with a display (xvfb-run -a): dotnet run --project tools/BallIcons [-- output-folder]
string repo = RepoRoot();
string output = args.Length > 0 ? args[0] : Path.Combine(repo, "src", "Game", "content", "Icons", "Balls");
Directory.CreateDirectory(output);
ContentPath.Root = Path.Combine(repo, "src", "Game", "content");
ComponentRegistry.Register(typeof(MassiveBob).Assembly);
GameLayers.Define();

const int Size = 256;
if (!Window.Open(Size, Size, "ball icons", resizable: false)) { Console.Error.WriteLine("no display"); return 1; }
var loop = new EngineLoop { Renderer = new RaylibRenderStage() };
RenderSettings.Reset();
// Sky and fog are off so that the background is the plain camera colour, which the alpha formula
// relies on.
RenderSettings.SkyGradient = false;
RenderSettings.Fog = false;

var camGo = new GameObject("Camera") { Tag = "MainCamera" };
var cam = camGo.AddComponent<Camera>();
cam.FieldOfView = 30f;
camGo.Transform.Position = new Vector3(0f, 0.9f, -2.55f);
camGo.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 0.08f, 0f) - camGo.Transform.Position);
var sun = new GameObject("Sun");
sun.AddComponent<Light>();
sun.Transform.Rotation = MathUtil.Euler(50f, -40f, 0f);

var kinds = new (BallType type, string template)[]
{
    (BallType.Iron, "Balls/IronBall"), (BallType.Gold, "Balls/GoldBall"),
    (BallType.Dynamite, "Balls/DynamiteBall"), (BallType.Needle, "Balls/NeedleBall"),
};
foreach (var (type, path) in kinds)
{
    var template = Template.Load(path) ?? throw new InvalidOperationException($"no template {path}");
    var ball = template.InstantiateOrThrow(null);
    ball.Transform.Rotation = MathUtil.Euler(0f, 25f, 0f);
    // two pictures on black and on white tell each pixel's coverage; the colour is the one over black
    var onBlack = Render(cam, loop, new Color(0f, 0f, 0f, 1f), Path.Combine(output, ".black.png"));
    var onWhite = Render(cam, loop, new Color(1f, 1f, 1f, 1f), Path.Combine(output, ".white.png"));
    var icon = new Texture2D(Size, Size) { Name = type.ToString() };
    for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var b = onBlack.GetPixel(x, y);
            var w = onWhite.GetPixel(x, y);
            // A pixel with coverage a shows a*c over black and a*c + (1 - a) over white, so the
            // difference is 1 - a. With 0.3 and 0.7 in each channel, a is 0.6 and the colour is
            // 0.3 / 0.6 = 0.5.
            float a = Math.Clamp(1f - ((w.r - b.r) + (w.g - b.g) + (w.b - b.b)) / 3f, 0f, 1f);
            // Nearly empty pixels become fully transparent, which also keeps the division away
            // from zero.
            icon.SetPixel(x, y, a < 0.004f ? new Color(0f, 0f, 0f, 0f)
                : new Color(Math.Min(1f, b.r / a), Math.Min(1f, b.g / a), Math.Min(1f, b.b / a), a));
        }
    string file = Path.Combine(output, type + ".png");
    if (!icon.SavePng(file)) throw new IOException($"cannot write {file}");
    Console.WriteLine($"{type,-9} -> {file}");
    // Removed at once, so the next ball is not drawn together with this one.
    GameObject.DestroyImmediate(ball);
}
File.Delete(Path.Combine(output, ".black.png"));
File.Delete(Path.Combine(output, ".white.png"));
Window.Close();
return 0;

static Texture2D Render(Camera cam, EngineLoop loop, Color background, string file)
{
    cam.BackgroundColor = background;
    for (int i = 0; i < 3; i++) loop.Frame(1f / 60f);
    // The request comes before the fourth frame and the file is read right after it, so the
    // capture must be on disk when Frame returns.
    Window.RequestScreenshot(file);
    loop.Frame(1f / 60f);
    return Texture2D.LoadImage(file) ?? throw new IOException($"no screenshot at {file}");
}

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository, or pass the output folder.");
}
