/*
 * Checks that saved preferences can be read back, and that a save which is interrupted, or read
 * while it runs, leaves a complete JSON record. PreferencesTest gives each test its own temporary
 * folder and opens the static store on null before deleting it. PreferencesKillTests starts this
 * same assembly as a child process that runs PreferencesSaveLoop, follows its announcements, kills
 * it and inspects the file it left. PreferencesTests stays in one process and works through
 * Preferences and on the files directly.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A fresh preferences folder per test, removed afterwards.</summary>
public abstract class PreferencesTest : EngineTest
{
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        Preferences.Open(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose();
    }
}

/// <summary>A saving process killed at varied points of a save.</summary>
[Trait("Tier", "Window")]
public class PreferencesKillTests : PreferencesTest
{
    [Fact]
    public void A_process_killed_while_saving_leaves_a_whole_record_of_a_finished_save()
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host that is running; when it is
        // missing or empty, dotnet is looked up on the PATH.
        var muxer = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } m ? m : "dotnet";
        var self = typeof(PreferencesSaveLoop).Assembly.Location;
        const int rounds = 12;
        for (int round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo(muxer) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(self);
            psi.ArgumentList.Add(PreferencesSaveLoop.Command);
            psi.ArgumentList.Add(_dir);
            // Stays at -1 when the child ends without announcing a save: ReadLine then returns
            // null and the assertion after the kill reports it.
            int lastAnnounced = -1;
            using (var p = Process.Start(psi)!)
            {
                // time a few saves, then kill at a different point of a save each round
                var clock = Stopwatch.StartNew();
                double first = 0, last = 0;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lastAnnounced = int.Parse(line.AsSpan("saved ".Length));
                    last = clock.Elapsed.TotalMilliseconds;
                    // Timing starts at save 1, which leaves out process start and the first save.
                    // From save 1 to save 4 there are three periods, hence the division by 3
                    // below.
                    if (lastAnnounced == 1) first = last;
                    if (lastAnnounced >= 4) break;
                }
                double period = (last - first) / 3;
                // Aims at the middle of this round's slice of one period. With a period of 12 ms,
                // round 0 kills 0.5 ms after the last announcement and round 11 kills 11.5 ms
                // after it.
                double killAt = last + period * (round + 0.5) / rounds;
                while (clock.Elapsed.TotalMilliseconds < killAt) Thread.SpinWait(20);
                p.Kill();
                p.WaitForExit();
            }
            Assert.True(lastAnnounced >= 0, "the child never finished a save");

            var text = File.ReadAllText(Path.Combine(_dir, Preferences.FileName));
            var record = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
            Assert.Equal(400_000, record["big"].Length);
            // the record is the last announced save or one finished after it, never an older one
            Assert.True(int.Parse(record["i"]) >= lastAnnounced, $"round {round}: record {record["i"]}, announced {lastAnnounced}");

            // Cleared so that a warning counted below can only come from this Open, which has to
            // accept the file the killed child left.
            Log.ResetCounters();
            Preferences.Open(_dir);
            Assert.Equal(0, Log.WarningCount);
            Assert.Equal(record["i"], Preferences.GetString("i"));
            // A kill can leave a partial temporary file behind; it must be gone once the store has
            // been opened.
            Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
            Preferences.Open(null);
        }
    }
}

[Trait("Tier", "Unit")]
public class PreferencesTests : PreferencesTest
{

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

    [Fact]
    public void A_snapshot_on_one_line_restores_every_value_in_place_of_the_others_and_other_text_changes_nothing()
    {
        Preferences.Open(_dir);
        // The value holds a line break and quotes, so the snapshot fits on one line only if they
        // are escaped.
        Preferences.SetString("k", "line one\nline two {\"a\":1}");
        Preferences.SetInt("n", 42);
        var snapshot = Preferences.Snapshot();
        Assert.DoesNotContain('\n', snapshot);
        Preferences.DeleteAll();
        Preferences.SetString("other", "x");
        // Saving clears the dirty flag, so IsDirty below can only come from Restore.
        Preferences.Save();

        Assert.True(Preferences.Restore(snapshot));
        Assert.True(Preferences.IsDirty);
        Assert.Equal("line one\nline two {\"a\":1}", Preferences.GetString("k"));
        Assert.Equal(42, Preferences.GetInt("n"));
        Assert.False(Preferences.HasKey("other"));
        // Four ways to be refused: empty text, an array, a value that is a number instead of a
        // string, and no JSON at all.
        foreach (var bad in new[] { "", "[1]", "{\"k\": 3}", "not json" })
        {
            Assert.False(Preferences.Restore(bad));
            Assert.Equal(42, Preferences.GetInt("n"));
        }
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
    public async Task Readers_never_see_an_empty_or_broken_file_while_saves_run()
    {
        Preferences.Open(_dir);
        Preferences.SetString("big", new string('x', 200_000));
        Preferences.Save();
        var path = Preferences.FilePath!;
        // Only the reader task writes these counters, and they are read after it has been awaited,
        // so plain ints are enough.
        int bad = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // FileNotFoundException derives from IOException, so it has to be caught first to
                // count as bad. Other IO errors, such as a sharing conflict, count neither as bad
                // nor as a read.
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
        await reader;
        // Without a finished read, zero bad ones would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal(0, bad);
    }
}
