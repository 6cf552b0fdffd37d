/*
 * Tests how SoundEffectsPlayer polls its emitters, plays what they raise and stops what they
 * cancel. The constructor stacks a SoundPlayer on a SoundManager from the fixture, and a
 * ScriptedEmitter stands in for the game objects. Each test sets the emitter's pending event,
 * calls ManualUpdate, then steps the fixture so that the manager's channels catch up before they
 * are counted.
 */
using Game.Tests.Sound;
using RuduVud.Scripts.Data;
using RuduVud.Scripts.Presentations;
using Tamvo;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public sealed class SoundEffectsPlayerTests : IDisposable
{
    readonly SoundFixture _f = new();
    readonly SoundManager _sm;
    readonly SoundEffectsPlayer _player;

    public SoundEffectsPlayerTests()
    {
        _f.AddClip("pull", 1.2f);
        _f.AddClip("shoot", 0.5f);
        // Four channels leave room for two pulls and a shoot at once, so no sound has to give way
        // to another.
        _sm = _f.CreateManager(seChannels: 4);
        var soundPlayer = new SoundPlayer<global::Sound>(_sm);
        soundPlayer.SetSoundData(new SoundData<global::Sound>(new List<ISoundInfo<global::Sound>>
        {
            new GameSoundInfo(global::Sound.BallPull, "pull", 0f),
            new GameSoundInfo(global::Sound.BallShoot, "shoot", 0f),
        }));
        _player = new SoundEffectsPlayer(soundPlayer);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Raises whatever the test puts in pending and records the clip length passed back for each
    /// sound played.
    /// </summary>
    sealed class ScriptedEmitter : ISoundEmitter
    {
        public SoundEmitEventData? pending;
        public readonly List<Guid> cancels = new();
        public readonly List<float> played = new();

        public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? data)
        {
            data = pending;
            return data != null;
        }

        public void OnSoundEmmit(float clipLength)
        {
            played.Add(clipLength);
            // Clearing the event makes one raise play once; a test must set pending again for a
            // repeat.
            pending = null;
        }

        /// <summary>
        /// Hands out the live list, so an ID is reported on every poll until the test clears it.
        /// </summary>
        public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => cancels;
    }

    int BusyChannels()
    {
        int n = 0;
        foreach (var c in _sm.seChannels) if (c.Busy) n++;
        return n;
    }

    [Fact]
    public void A_sound_cancelled_in_the_frame_it_plays_stops_its_own_channel_only()
    {
        var pull = new SoundEmitEventData(global::Sound.BallPull);
        var shoot = new SoundEmitEventData(global::Sound.BallShoot);
        var a = new ScriptedEmitter { pending = pull };
        var b = new ScriptedEmitter { pending = shoot };
        _player.Setup(new ISoundEmitter[] { a, b });

        _player.ManualUpdate(SoundFixture.Dt);
        _f.Step(_sm, 3);
        Assert.Equal(2, BusyChannels());
        Assert.Single(a.played);
        Assert.Single(b.played);

        // the pull plays again and is cancelled within the same update; the shoot on its channel keeps playing
        a.pending = pull;
        // The event's guid names the sound to stop, so the emitter raises and cancels the same
        // pull in one update.
        a.cancels.Add(pull.guid);
        _player.ManualUpdate(SoundFixture.Dt);
        a.cancels.Clear();
        _f.Step(_sm, 2);
        // Neither the first pull nor its repeat may remain; the one busy channel is the shoot.
        Assert.Equal(1, BusyChannels());
        Assert.Contains(_sm.seChannels, c => c.Busy && c.ClipName == "shoot");
    }

    [Fact]
    public void The_emitter_learns_the_clip_length_once_the_clip_has_loaded()
    {
        var pull = new SoundEmitEventData(global::Sound.BallPull);
        var a = new ScriptedEmitter { pending = pull };
        _player.Setup(new ISoundEmitter[] { a });
        _player.ManualUpdate(SoundFixture.Dt);
        // These steps give the clip time to load, so the second play can report its real length of
        // 1.2 s. The length passed on the first play is not checked.
        _f.Step(_sm, 5);
        a.pending = pull;
        _player.ManualUpdate(SoundFixture.Dt);
        Assert.Equal(2, a.played.Count);
        Assert.Equal(1.2f, a.played[1], 2);
    }

    [Fact]
    public void Cleared_players_poll_no_emitter()
    {
        var a = new ScriptedEmitter { pending = new SoundEmitEventData(global::Sound.BallShoot) };
        _player.Setup(new ISoundEmitter[] { a });
        // The event is still pending, so an empty played list shows that the emitter was dropped,
        // not that it had nothing to raise.
        _player.Clear();
        _player.ManualUpdate(SoundFixture.Dt);
        Assert.Empty(a.played);
        Assert.Equal(0, BusyChannels());
    }
}
