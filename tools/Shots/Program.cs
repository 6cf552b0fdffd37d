using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Game.Host;

// Pictures of the game at chosen frames, for looking at features: runs the real scene in a window (use xvfb-run)
// with fixed frame time, optionally from a given level, with the tutorial switch on, and played by the bot.
//   dotnet run --project tools/Shots -- --out DIR [--level N] [--tutorial] [--autoplay] [--size WxH]
//       [--swing FRAME:X,Y,Z] FRAME[:NAME] ...
// --swing sets the hanging ball's velocity at a frame, to send it into a prop without a player.
string outDir = ".";
int level = 0;
bool tutorial = false, autoplay = false;
int width = 540, height = 960;
var shots = new SortedDictionary<int, string>();
var swings = new Dictionary<int, System.Numerics.Vector3>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--tutorial": tutorial = true; break;
        case "--autoplay": autoplay = true; break;
        case "--swing":
            var fv = args[++i].Split(':');
            var v = fv[1].Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            swings[int.Parse(fv[0], CultureInfo.InvariantCulture)] = new System.Numerics.Vector3(v[0], v[1], v[2]);
            break;
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default:
            var parts = args[i].Split(':', 2);
            int frame = int.Parse(parts[0], CultureInfo.InvariantCulture);
            shots[frame] = parts.Length > 1 ? parts[1] : $"frame-{frame}";
            break;
    }
}
if (shots.Count == 0)
{
    Console.Error.WriteLine("usage: Shots --out DIR [--level N] [--tutorial] [--autoplay] [--size WxH] FRAME[:NAME] ...");
    return 2;
}
Directory.CreateDirectory(outDir);
var data = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);

Time.Reset();
Application.Reset();
Log.ResetCounters();
Preferences.Open(data);
Preferences.SetString("Prefs_GameData", $$"""{ "levelIndex": {{level}} }""");
GameRandom.InitState(1);
ComponentRegistry.Register(typeof(GameHost).Assembly);
Screen.Width = width;
Screen.Height = height;
Screen.HasWindow = false;
var loop = new EngineLoop();
HostStages.Attach(loop, new HostOptions { Headless = false, Autoplay = autoplay, Width = width, Height = height });
var go = Template.Load(GameHost.SceneTemplate)!.InstantiateOrThrow(null);
var scene = go.GetComponentInChildren<GameScene>(true)!;
// the switch is fixed off in the game; the debug menu and tests set it the same way
if (tutorial) typeof(AbTests).GetProperty(nameof(AbTests.testTutorial))!.SetValue(AbTests.instance, true);
if (autoplay && HostStages.Synthetic != null)
    loop.AddSystem(new AutoplayBot(HostStages.Synthetic, () => scene.presenter));

int last = shots.Keys.Max();
for (int f = 1; f <= last; f++)
{
    if (swings.TryGetValue(f, out var velocity) && scene.presenter?.level?.pendulum.massiveBob?.rigidbody is { } ball)
        ball.Velocity = velocity;
    loop.Frame(1f / 60f);
    if (!shots.TryGetValue(f, out var name)) continue;
    var file = Path.Combine(outDir, name + ".png");
    Console.WriteLine(HostStages.SaveScreenshot(file) ? $"{file}" : $"not written: {file}");
}
HostStages.Detach();
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
