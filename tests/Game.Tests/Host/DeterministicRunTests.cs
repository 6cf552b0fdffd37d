using System.Text.Json;
using Engine.Core;
using Game.Host;

namespace Game.Tests.Host;

/// <summary>
/// The shipped game played headless by the bot through the real host, several times in one process: the same
/// seed and time step give the same run, and a recorded run replays to the same report and state hash.
/// </summary>
[Trait("Tier", "Scene")]
public sealed class DeterministicRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-det-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        Preferences.Open(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (RunReport report, string log) Run(string name, HostOptions o, string? platformJson = null)
    {
        o.DataDir = Path.Combine(_dir, name);
        if (platformJson != null)
        {
            Directory.CreateDirectory(o.DataDir);
            File.WriteAllText(Path.Combine(o.DataDir, "platform.json"), platformJson);
        }
        var host = new GameHost(o);
        Log.ConsoleEnabled = false;
        Assert.Equal(0, host.Run());
        return (host.Report, File.ReadAllText(Path.Combine(o.DataDir, "log.txt")));
    }

    static HostOptions Autoplay(int seed) => new() { Headless = true, Autoplay = true, FixedDt = 1f / 60f, Seed = seed, Levels = 3 };

    /// <summary>
    /// The report without what the machine measures (wall time, managed heap, when the first frame was shown),
    /// nor the members named in <paramref name="alsoLeftOut"/>.
    /// </summary>
    internal static string Played(RunReport r, params string[] alsoLeftOut)
    {
        var json = JsonSerializer.SerializeToNode(r)!.AsObject();
        json.Remove(nameof(RunReport.wallSeconds));
        json.Remove(nameof(RunReport.peakManagedBytes));
        json.Remove(nameof(RunReport.firstFrameAtUnixMs));
        foreach (var name in alsoLeftOut) json.Remove(name);
        return json.ToJsonString();
    }

    [Fact]
    public void Two_runs_with_one_seed_match_and_a_recording_replays_to_the_same_report_and_hash()
    {
        var recording = Path.Combine(_dir, "run.rec");
        var first = Autoplay(11);
        first.RecordFile = recording;
        var (a, _) = Run("a", first);
        var (b, logB) = Run("b", Autoplay(11));
        var (c, logC) = Run("c", new HostOptions { ReplayFile = recording });

        // the bot played: levels ended and throws were made, so matching reports say something
        Assert.Equal(3, a.levels.Count);
        Assert.True(a.throws >= 3, $"only {a.throws} throws");
        Assert.Matches("^[0-9a-f]{16}$", a.stateHash);
        Assert.Equal(11, a.seed);

        Assert.Equal(Played(a), Played(b));
        Assert.Equal(Played(a), Played(c));
        Assert.Equal(a.frames, File.ReadLines(recording).SkipWhile(l => l != "frames").Count() - 1);

        // later hosts in the process find no global of an earlier one
        Assert.DoesNotContain("Globalに登録済み", logB);
        Assert.DoesNotContain("Globalに登録済み", logC);
    }

    [Fact]
    public void Another_seed_or_an_edited_recording_gives_another_state()
    {
        var recording = Path.Combine(_dir, "run.rec");
        var o = Autoplay(5);
        o.RecordFile = recording;
        var (a, _) = Run("a", o);
        var (other, _) = Run("b", Autoplay(6));
        Assert.NotEqual(a.stateHash, other.stateHash);

        // from a third of the run on the pointer is one pixel further right
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var lines = File.ReadAllLines(recording);
        int start = Array.IndexOf(lines, "frames") + 1;
        for (int i = start + (lines.Length - start) / 3; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            p[3] = (float.Parse(p[3], inv) + 1f).ToString("R", inv);
            lines[i] = string.Join(' ', p);
        }
        var edited = Path.Combine(_dir, "edited.rec");
        File.WriteAllLines(edited, lines);
        var (replayed, _) = Run("c", new HostOptions { ReplayFile = edited });
        Assert.NotEqual(a.stateHash, replayed.stateHash);
    }

    // whether ads load follows the network; a replay on another machine must see the network the run saw
    [Fact]
    public void A_run_recorded_offline_replays_offline_on_a_machine_with_a_network()
    {
        const string ShowingAd = "[LocalAdNetwork] showing interstitial ad.";
        var recording = Path.Combine(_dir, "offline.rec");
        var offline = Autoplay(11);
        offline.RecordFile = recording;
        var (a, logA) = Run("offline", offline, platformJson: """{ "offline": true }""");
        var (online, logOnline) = Run("online", Autoplay(11), platformJson: """{ "offline": false }""");
        var (c, logC) = Run("replay", new HostOptions { ReplayFile = recording }, platformJson: """{ "offline": false }""");

        // online the same run shows ads, so an offline run differs from it and the replay has something to get wrong
        Assert.Contains(ShowingAd, logOnline);
        Assert.DoesNotContain(ShowingAd, logA);
        Assert.NotEqual(Played(online), Played(a));
        Assert.DoesNotContain(ShowingAd, logC);
        Assert.Equal(Played(a), Played(c));
    }

    [Fact]
    public void A_run_recorded_on_a_saved_game_replays_from_that_game_in_a_fresh_folder()
    {
        var recording = Path.Combine(_dir, "saved.rec");
        var earlier = Autoplay(11);
        earlier.Levels = 2;
        Run("player", earlier);
        var later = Autoplay(12);
        later.RecordFile = recording;
        var (a, _) = Run("player", later);
        var (fresh, _) = Run("fresh", Autoplay(12));
        var (c, _) = Run("replay", new HostOptions { ReplayFile = recording });

        // the recorded run went on from the saved progress, so a fresh start plays other levels
        Assert.NotEqual(fresh.levels[0].level, a.levels[0].level);
        Assert.Equal(Played(a), Played(c));
    }
}
