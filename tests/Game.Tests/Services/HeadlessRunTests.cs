/*
 * Runs the real host without a window on a temporary content folder and a temporary data folder,
 * then inspects the files it leaves behind. The constructor copies the configuration and the
 * publishing layer's content and writes a small scene in which ServicesStarter starts the
 * services. The test runs the host twice on the same data folder, so what the second run keeps or
 * adds to must have come from disk.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;
using Game.Host;
using Game.Tests.Support;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

/// <summary>The publishing layer through the real host: a headless run on a data folder, then a second one.</summary>
[Trait("Tier", "Scene")]
public class HeadlessRunTests : IDisposable
{
    /// <summary>Starts the services the way the scene entry does.</summary>
    public sealed class ServicesStarter : Component
    {
        /// <summary>
        /// Filled from the "service" entry of the scene template below. If that reference were not
        /// resolved, Start would do nothing and the checks on the saved record would fail.
        /// </summary>
        SystemService? _service = null; // content

        protected override void Start() => _service?.ManualStart(new[]
        {
            SystemService.AbTestEntry.CreateBool(0, "testA"),
            SystemService.AbTestEntry.CreateBool(1, "testB"),
        });
    }

    /// <summary>
    /// Has to stay above _content: initialisers run in declaration order, and this is the root the
    /// constructor copies from.
    /// </summary>
    readonly string _contentRoot = ContentPath.Root;
    readonly TempContent _content = new();
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-run-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests()
    {
        foreach (var dir in new[] { "Config", "Tamvo" }) CopyDir(Path.Combine(_contentRoot, dir), Path.Combine(_content.Root, dir));
        _content.Write(GameHost.SceneTemplate, """
            { "name": "Scene", "children": [
              { "name": "Services", "template": "Tamvo/HyperCasual/Prefabs/Services" },
              { "name": "Starter", "components": [ { "type": "HeadlessRunTests.ServicesStarter", "fields": { "service": "../Services" } } ] }
            ] }
            """);
        // Lets the template find the nested ServicesStarter by its type name, so it must come
        // before the host loads the scene.
        ComponentRegistry.Register(typeof(HeadlessRunTests).Assembly);
    }

    public void Dispose()
    {
        _content.Dispose();
        Log.ConsoleEnabled = false;
        // Moves the store off the data folder before that folder is deleted.
        Preferences.Open(null);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Keeps the relative paths below the source folder. File.Copy throws if the target exists, so
    /// the destination must not hold these files yet.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    JsonElement Record()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
        // The record is stored as a JSON string inside the preferences JSON, hence the second
        // parse.
        return JsonDocument.Parse(prefs.GetProperty(SystemService.SaveDataKey).GetString()!).RootElement.Clone();
    }

    int Run() => new GameHost(new HostOptions { Headless = true, Frames = 240, DataDir = _data }).Run();

    [Fact]
    public void A_headless_run_saves_the_record_and_a_second_run_keeps_its_first_open_time()
    {
        Log.ConsoleEnabled = false;
        Assert.Equal(0, Run());
        var first = Record();
        Assert.True(first.GetProperty("testGroupAssigned").GetBoolean());
        var firstOpen = first.GetProperty("firstOpenTime").GetString();
        Assert.False(string.IsNullOrEmpty(firstOpen));
        Assert.Equal(2, first.GetProperty("testGroupValues").GetArrayLength());
        // 240 frames at 60 per second make 4 s of play time.
        Assert.InRange(first.GetProperty("totalPlayTime").GetDouble(), 3.5, 4.5);
        var analytics = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl"));
        Assert.StartsWith("{\"event\":\"session_start\"", analytics[0]);
        Assert.Contains(analytics, l => l.Contains("\"userProperty\":\"test_group_1\"", StringComparison.Ordinal));
        Assert.Contains("\"kind\":\"start\"", File.ReadAllLines(Path.Combine(_data, "attribution.jsonl"))[0]);

        Assert.Equal(0, Run());
        var second = Record();
        Assert.Equal(firstOpen, second.GetProperty("firstOpenTime").GetString());
        // Equal raw text shows that the second run kept the drawn groups instead of drawing again.
        Assert.Equal(first.GetProperty("testGroupValues").GetRawText(), second.GetProperty("testGroupValues").GetRawText());
        // The stored 4 s plus another 4 s; a total that restarted would be near 4 again.
        Assert.InRange(second.GetProperty("totalPlayTime").GetDouble(), 7.5, 8.5);
    }
}
