/*
 * Checks that SoundPlayer turns game sound keys into the right SoundManager calls. Data builds the
 * table that maps a key to a clip name and level, where several entries under one key are variants
 * to choose from. The tests hand the table to the player, call it, and mostly look at the
 * manager's channels, since the player's own answer does not tell the whole outcome. Unknown keys
 * and missing data show up as warnings, which LogCapture collects.
 */
using Engine.Core;
using Game.Tests.Support;
using RuduVud.Scripts.Data;
using RuduVud.Scripts.Presentations;
using Tamvo;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class SoundPlayerTests : IDisposable
{
    readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    static SoundData<global::Sound> Data(params (global::Sound key, string clip, float volume)[] entries)
    {
        // A list keeps repeated keys and their order, which the variants need: the first one
        // listed is the pick when random is false.
        var list = new List<ISoundInfo<global::Sound>>();
        foreach (var (key, clip, volume) in entries) list.Add(new GameSoundInfo(key, clip, volume));
        return new SoundData<global::Sound>(list);
    }

    [Fact]
    public void PlayOnShotTakesTheFirstEntryOrSpreadsRandomChoicesEvenly()
    {
        // With a single channel each play lands on channel 0 and replaces the last one, so its
        // ClipName tells which entry was chosen.
        var sm = _f.CreateManager(seChannels: 1);
        var player = new SoundPlayer<global::Sound>(sm);
        player.SetSoundData(Data((global::Sound.HitOnEnemy, "h0", 0f), (global::Sound.HitOnEnemy, "h1", 0f), (global::Sound.HitOnEnemy, "h2", 0f)));
        // A fixed seed makes the picks the same on each run, so the spread check below does not
        // fail by chance.
        GameRandom.InitState(1234);

        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(0, player.PlayOnShot(global::Sound.HitOnEnemy, random: false));
            Assert.Equal("h0", sm.seChannels[0].ClipName);
        }

        var counts = new Dictionary<string, int> { ["h0"] = 0, ["h1"] = 0, ["h2"] = 0 };
        const int plays = 3000;
        for (int i = 0; i < plays; i++)
        {
            player.PlayOnShot(global::Sound.HitOnEnemy, random: true);
            counts[sm.seChannels[0].ClipName!]++;
        }
        // Each clip is expected 1000 times and may differ by 150, close to six standard deviations
        // of about 26 for an even choice.
        Assert.All(counts.Values, n => Assert.InRange(n, plays / 3 - 150, plays / 3 + 150));
    }

    [Fact]
    public void PlayOnShotPassesTheEntryLevelAndAnswersZeroForAKeyWithoutEntries()
    {
        var sm = _f.CreateManager();
        var player = new SoundPlayer<global::Sound>(sm);
        player.SetSoundData(Data((global::Sound.Explosion, "boom", -6f), (global::Sound.ChickenCry, "", 0f)));

        Assert.Equal(0, player.PlayOnShot(global::Sound.NeedleStick));
        Assert.Equal(0, player.PlayOnShot(global::Sound.ChickenCry));
        // Zero is also the index of the first channel, so the answers above cannot show that
        // nothing played; the idle channels do.
        Assert.All(sm.seChannels, c => Assert.False(c.Busy));

        sm.SeVolume = -75f;  // -75 - 6 is below silence
        Assert.Equal(SoundManager.NotPlayed, player.PlayOnShot(global::Sound.Explosion));
        sm.SeVolume = 0f;
        // With SeVolume back at 0 the sum is -6, above silence, so the same entry now plays.
        Assert.Equal(0, player.PlayOnShot(global::Sound.Explosion));
        Assert.Equal(-6f, sm.seChannels[0].BaseVolume);
    }

    [Fact]
    public void GetSoundLengthStartsTheLoadAndAnswersZeroFirst()
    {
        _f.AddClip("jingle", 1.25f);
        var sm = _f.CreateManager();
        var player = new SoundPlayer<global::Sound>(sm);
        player.SetSoundData(Data((global::Sound.LevelComplete, "jingle", 0f)));

        Assert.Equal(0f, player.GetSoundLength(global::Sound.LevelComplete));
        Assert.True(sm.IsClipLoading("jingle"));
        // The length is known only once the load has finished, so a caller has to ask again after
        // some steps.
        _f.Step(sm, 2);
        Assert.Equal(1.25f, player.GetSoundLength(global::Sound.LevelComplete), 3);
        // A key without an entry also answers 0, so 0 alone does not tell "still loading" from "no
        // such sound".
        Assert.Equal(0f, player.GetSoundLength(global::Sound.BallPull));
    }

    [Fact]
    public void PlayBgmLoopsWithoutRestartingAndWarnsOfAnUnknownKey()
    {
        _f.AddClip("tune", 2f);
        using var log = new LogCapture();
        var sm = _f.CreateManager();
        var player = new SoundPlayer<global::Sound>(sm);
        player.SetSoundData(Data((global::Sound.NormalBGM, "tune", -3f)));

        player.PlayBgm(global::Sound.NormalBGM);
        // 60 steps are at most about 1 s into the 2 s clip, so it cannot come round before the
        // next check, and a larger position means no restart.
        _f.Step(sm, 60);
        float position = sm.bgmChannels[0].source.Time;
        player.PlayBgm(global::Sound.NormalBGM);
        _f.Step(sm);
        Assert.True(sm.BgmLooping);
        Assert.Equal("tune", sm.BgmName);
        Assert.True(sm.bgmChannels[0].source.Time > position);

        player.PlayBgm(global::Sound.LevelComplete);
        // The capture has been open since before the manager was made, so this exact list also
        // shows that the earlier calls warned of nothing.
        Assert.Equal(new[] { "[SoundPlayer] 未定義のKeyです: LevelComplete" }, log.Of(LogType.Warning));
        Assert.Equal("tune", sm.BgmName);
    }

    [Fact]
    public void MissingDataIsWarnedAndFindsNothing()
    {
        using var log = new LogCapture();
        var player = new SoundPlayer<global::Sound>(_f.CreateManager());
        player.SetSoundData(null);
        Assert.Equal(new[] { "[SoundPlayer] SoundDataがありません" }, log.Of(LogType.Warning));
        // After the warning the player stays usable: a lookup answers 0 instead of throwing.
        Assert.Equal(0, player.PlayOnShot(global::Sound.HitOnEnemy));
    }

    [Fact]
    public void StopSeAndStopAllReachTheManager()
    {
        _f.AddClip("a", 2f);
        var sm = _f.CreateManager();
        var player = new SoundPlayer<global::Sound>(sm);
        // Both keys share one clip, so a single preload serves the effect and the music.
        player.SetSoundData(Data((global::Sound.BallPull, "a", 0f), (global::Sound.NormalBGM, "a", 0f)));
        sm.Preload("a");
        _f.Step(sm, 2);
        int ch = player.PlayOnShot(global::Sound.BallPull);
        player.StopSe(ch);
        _f.Step(sm);
        Assert.False(sm.seChannels[ch].Busy);

        player.PlayBgm(global::Sound.NormalBGM);
        player.PlayOnShot(global::Sound.BallPull);
        // 40 steps are about 0.67 s, well short of the 2 s clip, so the effect is still playing
        // when StopAll is called.
        _f.Step(sm, 40);
        player.StopAll();
        // Effects must be free before another step is run, while the music is given 35 steps,
        // about 0.58 s, to fall silent.
        Assert.All(sm.seChannels, c => Assert.False(c.Busy));
        _f.Step(sm, 35);
        Assert.False(sm.BgmPlaying);
    }
}
