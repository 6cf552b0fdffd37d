using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Platform.Network;
using Engine.Platform.Overlays;

namespace Game.Host;

public sealed partial class GameHost
{
    InputRecorder? _recorder;
    InputReplay? _replay;
    // the network as the recorded frames saw it, when the recording says
    FixedNetworkReachability? _replayNetwork;

    /// <summary>
    /// Reads the recording of a replay and takes its seed, size and stop conditions; false (with the error
    /// logged) when it cannot be played.
    /// </summary>
    bool OpenReplay()
    {
        if (_o.ReplayFile == null) return true;
        _replay = InputReplay.Load(_o.ReplayFile, out var error);
        if (_replay == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return false;
        }
        var h = _replay.Header;
        _o.Headless = true;
        _o.Autoplay = false;
        _o.Seed = HeaderInt(h, "seed");
        _o.Levels = HeaderInt(h, "levels");
        _o.Frames = HeaderInt(h, "frames");
        if (HeaderInt(h, "width") is int w) _o.Width = w;
        if (HeaderInt(h, "height") is int ht) _o.Height = ht;
        return true;
    }

    static int? HeaderInt(IReadOnlyDictionary<string, string> header, string name) =>
        header.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    void OpenRecorder(int seed)
    {
        if (_o.RecordFile == null) return;
        var header = new List<KeyValuePair<string, string>>
        {
            new("seed", seed.ToString(CultureInfo.InvariantCulture)),
            new("width", _o.Width.ToString(CultureInfo.InvariantCulture)),
            new("height", _o.Height.ToString(CultureInfo.InvariantCulture)),
        };
        if (_o.Levels is int levels) header.Add(new("levels", levels.ToString(CultureInfo.InvariantCulture)));
        if (_o.Frames is int frames) header.Add(new("frames", frames.ToString(CultureInfo.InvariantCulture)));
        // in a window the player closes ads and prompts; a replay must leave that to the recorded clicks
        header.Add(new("window", _o.Headless ? "0" : "1"));
        // the saved game the run starts from (a player's progress, test group, settings), one line of JSON
        header.Add(new("saved", Preferences.Snapshot()));
        _recorder = new InputRecorder(_o.RecordFile, header);
    }

    /// <summary>
    /// What a replay takes from the recorded machine rather than from this one: the saved game the run started
    /// from; a replay of a windowed run closes full-screen ads and prompts only by the recorded clicks, as the
    /// player did, not by the simulated player of headless runs, whose timing the recording never saw; and the
    /// network is reachable when it was.
    /// </summary>
    /// <returns>What makes the replay impossible, or null.</returns>
    string? ApplyRecordedMachine()
    {
        if (_replay == null) return null;
        if (_replay.Header.TryGetValue("saved", out var saved) && !Preferences.Restore(saved))
            return $"the saved game in the recording '{_o.ReplayFile}' cannot be read";
        if (_replay.Header.TryGetValue("window", out var w) && w == "1")
            Overlay.PlayerAtScreen = true;
        if (_replay.HasNetwork)
            PlatformServices.Network = _replayNetwork = new FixedNetworkReachability(_replay.FrameCount > 0 && _replay.FirstFrame.Online);
        return null;
    }

    /// <summary>The next recorded frame's time step, with the window size it had; false when the recording ends.</summary>
    bool NextReplayFrame(out float dt)
    {
        dt = 0f;
        if (!_replay!.Advance()) return false;
        ref readonly var f = ref _replay.Current;
        dt = f.DeltaTime;
        Screen.Width = f.Width;
        Screen.Height = f.Height;
        if (_replayNetwork != null) _replayNetwork.IsReachable = f.Online;
        return true;
    }

    void RecordFrame(float dt) =>
        _recorder?.Write(dt, Screen.Width, Screen.Height, PointerInput.Current, KeyboardInput.Current, PlatformServices.Network.IsReachable);

    void CloseRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
        _replay = null;
        _replayNetwork = null;
    }

    StateHash _runHash;
    StreamWriter? _hashDump;

    /// <summary>
    /// Adds the state now to the run's hash: every body of the physics world, the rule's record in its saved form
    /// and the shared random generator. The host adds it at every level's end and at the end of the run, so the
    /// hash covers each level as it was played, not only what is left at the end. With --hash-dump the same parts
    /// go to the dump as text, each with the hash so far.
    /// </summary>
    void HashState(string when)
    {
        var world = PhysicsWorld.Current;
        world?.HashState(ref _runHash);
        var data = _presenter?.rule?.gameData;
        _runHash.Add(data != null);
        string? record = data != null ? GameDataJson.Write(data) : null;
        if (record != null) _runHash.Add(System.Text.Encoding.UTF8.GetBytes(record));
        var r = GameRandom.CurrentState;
        _runHash.Add(r.A); _runHash.Add(r.B); _runHash.Add(r.C); _runHash.Add(r.D);
        if (_hashDump == null) return;
        _hashDump.WriteLine(string.Create(CultureInfo.InvariantCulture, $"== {when}, frame {_report.frames}, simulated {_report.simulatedSeconds:R} s"));
        if (world != null) world.DumpState(_hashDump);
        else _hashDump.WriteLine("no physics world");
        _hashDump.WriteLine("record " + (record ?? "none"));
        _hashDump.WriteLine($"random {r.A:x8} {r.B:x8} {r.C:x8} {r.D:x8}");
        _hashDump.WriteLine("hash " + _runHash);
    }

    /// <summary>Opens the dump file; what makes it impossible, or null.</summary>
    string? OpenHashDump()
    {
        if (_o.HashDumpFile == null) return null;
        try { _hashDump = new StreamWriter(_o.HashDumpFile, append: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the hash dump '{_o.HashDumpFile}' cannot be written: {e.Message}";
        }
        return null;
    }

    void CloseHashDump()
    {
        _hashDump?.Dispose();
        _hashDump = null;
    }
}
