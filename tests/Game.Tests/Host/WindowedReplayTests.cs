using Engine.Core;
using Game.Host;
using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>A run played in the game's window, recorded, and replayed headless.</summary>
[Trait("Tier", "Window")]
public sealed class WindowedReplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-winreplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        Preferences.Open(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    RunReport Run(string name, HostOptions o)
    {
        o.DataDir = Path.Combine(_dir, name);
        var host = new GameHost(o);
        Log.ConsoleEnabled = false;
        Assert.Equal(0, host.Run());
        return host.Report;
    }

    // The player leaves the ad open longer than the headless simulated player would wait: the replay must close
    // it when the recorded click does, not on the simulated player's timing.
    [WindowFact]
    public void A_windowed_run_whose_player_was_slow_to_close_an_ad_replays_to_the_same_report_and_hash()
    {
        var recording = Path.Combine(_dir, "window.rec");
        var played = Run("window", new HostOptions
        {
            Autoplay = true, FixedDt = 1f / 60f, Seed = 11, Levels = 2, RecordFile = recording, BotOverlayPatienceSeconds = 3f,
        });
        var replayed = Run("replay", new HostOptions { ReplayFile = recording });

        Assert.Contains("[LocalAdNetwork] showing interstitial ad.", File.ReadAllText(Path.Combine(_dir, "window", "log.txt")));
        Assert.Equal(2, played.levels.Count);
        // a window warns of what the machine lacks (an audio device) where a headless run does not ask
        Assert.Equal(DeterministicRunTests.Played(played, nameof(RunReport.warnings)), DeterministicRunTests.Played(replayed, nameof(RunReport.warnings)));
    }
}
