using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

public class PreferencesTests : EngineTest
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        Preferences.Open(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_save_and_reopen()
    {
        Preferences.Open(_dir);
        Preferences.SetString("k", "{\"a\":1}");
        Preferences.SetInt("n", 42);
        Preferences.Save();
        Preferences.Open(_dir);
        Assert.Equal("{\"a\":1}", Preferences.GetString("k"));
        Assert.Equal(42, Preferences.GetInt("n"));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"k\": ")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty_with_a_warning(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), content);
        Preferences.Open(_dir);
        Assert.False(Preferences.HasKey("k"));
        Assert.Equal(1, Log.WarningCount);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }

    [Fact]
    public void A_save_cut_short_leaves_the_last_good_record()
    {
        Preferences.Open(_dir);
        Preferences.SetString("k", "good");
        Preferences.Save();
        // what a kill in the middle of writing leaves behind: a partial temporary file
        File.WriteAllText(Preferences.FilePath + ".tmp", "{\"k\":\"ha");
        Preferences.Open(_dir);
        Assert.Equal("good", Preferences.GetString("k"));
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void Readers_never_see_an_empty_or_broken_file_while_saves_run()
    {
        Preferences.Open(_dir);
        Preferences.SetString("big", new string('x', 200_000));
        Preferences.Save();
        var path = Preferences.FilePath!;
        int bad = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var text = File.ReadAllText(path);
                    var d = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                    if (d == null || !d.ContainsKey("big")) bad++;
                    reads++;
                }
                catch (FileNotFoundException) { bad++; }
                catch (JsonException) { bad++; }
                catch (IOException) { }
            }
        });
        for (int i = 0; i < 60; i++)
        {
            Preferences.SetInt("i", i);
            Preferences.Save();
        }
        stop.Cancel();
        reader.Wait();
        Assert.True(reads > 0);
        Assert.Equal(0, bad);
    }
}
