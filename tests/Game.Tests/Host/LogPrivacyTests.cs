using System.Text.Json;

namespace Game.Tests.Host;

/// <summary>The log keeps neither the device's identifiers nor whole saved records.</summary>
[Trait("Tier", "Window")]
public sealed class LogPrivacyTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pg-privacy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Neither_the_attribution_id_nor_the_services_record_reach_log_txt()
    {
        // the second run starts from the records the first one saved and is attributed by then
        for (int run = 0; run < 2; run++)
        {
            var r = GameProcess.Run(new[] { "--headless", "--frames", "600", "--data-dir", _data });
            Assert.True(r.ExitCode == 0, r.Err);
            var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json"))).RootElement;
            var id = prefs.GetProperty(Engine.Platform.Attribution.LocalAttribution.DeviceIdKey).GetString()!;
            var log = File.ReadAllText(Path.Combine(_data, "log.txt"));
            Assert.True(id.Length > 0);
            Assert.DoesNotContain(id, log);
            Assert.DoesNotContain("\"totalPlayTime\"", log);
            Assert.DoesNotContain("\"firstOpenTime\"", log);
        }
    }
}
