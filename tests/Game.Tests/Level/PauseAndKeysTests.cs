/*
 * Drives the running game scene with synthetic key and pointer input and checks pausing, quitting,
 * retrying and the switches on the pause overlay. Tests build a headless run through OneEnemyRun,
 * queue a tap or press, then step frames so the scene can react before anything is asserted. State
 * is read from the scene's desktop object and its menu, the playing cycle, and process-wide
 * statics such as Time, Application, Preferences and the audio device. Because those statics are
 * shared, a run has to be disposed before the next one is built.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Tamvo.HyperCasual;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>The desktop's keys and the pause overlay in the running game scene.</summary>
[Trait("Tier", "Scene")]
public sealed class PauseAndKeysTests
{
    /// <summary>
    /// The counting enemy keeps a level from completing by itself once play starts, since a level
    /// with nothing to defeat ends in the first frame of play. The second level makes a replay
    /// distinguishable from an advance: a retry starts T_A again, an advance would start T_B. Saved
    /// preferences are written before the scene is instantiated, so the game finds them at startup.
    /// </summary>
    static GameSceneRun OneEnemyRun(IReadOnlyDictionary<string, string>? saved = null) =>
        new(new[] { ("T_A", LevelJson("T_A", actors: Enemy(0f, 7f))), ("T_B", LevelJson("T_B", actors: Enemy(0f, 7f))) }, savedPrefs: saved);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_stops_game_time_and_physics_and_Esc_or_the_resume_button_goes_on(bool resumeWithMouse)
    {
        using var run = OneEnemyRun();
        run.RunUntilPlaying();
        // the ball swings after a push
        run.Pendulum.AddForce(new Vector3(0f, 0f, 1f) * 40f, ForceMode.Impulse);
        run.Frames(5);
        var desktop = run.Scene.desktop!;
        var menu = desktop.menu!;
        Assert.False(menu.isShown);

        run.Keys.Tap(Key.Escape);
        run.Frames();
        Assert.True(desktop.isPaused);
        Assert.True(menu.isShown);
        Assert.True(Engine.Audio.AudioDevice.Current!.IsSuspended);
        // The baselines are taken after the frame that handled Esc, so they hold the already
        // frozen values and can be compared exactly, without a tolerance.
        var ball = run.Pendulum.GetBallPosition();
        float gameTime = Time.TimeSinceStart;
        int steps = 0;
        void CountStep() => steps++;
        // Counting fixed steps shows that physics itself stands still, which an unchanged ball
        // position alone would not prove. The 60 frames that follow feed the loop one second of
        // frame time at 1/60 s each.
        run.Loop.FixedStepDone += CountStep;
        run.Frames(60);
        run.Loop.FixedStepDone -= CountStep;
        Assert.Equal(ball, run.Pendulum.GetBallPosition());
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.Equal(0, steps);
        // a press on the play area beside the panel would start play; the overlay takes it
        run.Pointer.Tap(new Vector2(20f, Engine.Core.Screen.Height - 120f));
        run.Frames();
        Assert.True(desktop.isPaused);
        Assert.Equal(PlayingCycle.State.WaitingInput, run.Presenter.playingCycle!.state);

        if (resumeWithMouse) run.Pointer.Tap(GameSceneRun.CentreOf(menu.resumeButton!));
        else run.Keys.Tap(Key.Escape);
        run.Frames(2);
        Assert.False(desktop.isPaused);
        Assert.False(menu.isShown);
        Assert.False(Engine.Audio.AudioDevice.Current!.IsSuspended);
        run.Frames(5);
        Assert.NotEqual(ball, run.Pendulum.GetBallPosition());
        Assert.True(Time.TimeSinceStart > gameTime);
        // the same press with the overlay gone starts play
        run.Pointer.Press(new Vector2(20f, Engine.Core.Screen.Height - 120f));
        run.Frames();
        Assert.Equal(PlayingCycle.State.Playing, run.Presenter.playingCycle!.state);
    }

    [Fact]
    public void The_quit_button_asks_the_host_to_end_the_run()
    {
        using var run = OneEnemyRun();
        run.RunUntilPlaying();
        run.Keys.Tap(Key.Escape);
        run.Frames();
        Assert.False(Engine.Runtime.Application.QuitRequested);
        run.Pointer.Tap(GameSceneRun.CentreOf(run.Scene.desktop!.menu!.quitButton!));
        run.Frames(2);
        Assert.True(Engine.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void R_fails_the_level_and_the_same_level_starts_again()
    {
        using var run = OneEnemyRun();
        run.RunUntilPlaying();
        run.Keys.Tap(Key.R);
        run.Frames();
        Assert.False(run.Rule.isPlayingLevel);
        // Play stops at once, but the end is only recorded after the failure sequence of about
        // 0.25 s, roughly 15 frames, so 120 is a generous limit.
        run.RunUntil(() => run.Ended.Count == 1, 120, "the end of the failure sequence");
        Assert.Equal(new[] { false }, run.Ended);
        run.RunUntilPlaying();
        Assert.Equal(new[] { "T_A", "T_A" }, run.Started);
    }

    [Fact]
    public void Switches_toggled_on_the_overlay_act_at_once_and_survive_a_restart()
    {
        string record;
        // The block disposes the first run before the second is built; disposal resets the scene
        // graph and deletes that run's data folder.
        using (var run = OneEnemyRun())
        {
            run.RunUntilPlaying();
            var service = run.Scene.systemService!;
            var sound = service.SoundManager!;
            // Both levels are noted before any switch is touched, as the reference for the
            // restored and the still silenced volume below.
            float seVolume = sound.SeVolume, bgmVolume = sound.BgmVolume;
            run.Keys.Tap(Key.Escape);
            run.Frames();
            var menu = run.Scene.desktop!.menu!;
            foreach (var b in new[] { menu.soundButton!, menu.musicButton!, menu.vibrationButton! })
            {
                run.Pointer.Tap(GameSceneRun.CentreOf(b));
                run.Frames(2);
            }
            Assert.False(service.SoundEnabled);
            Assert.False(service.MusicEnabled);
            Assert.False(service.VibrationEnabled);
            // in force at once: effects and music at the silence level, no pulse reaches the device
            Assert.Equal(sound.SilenceDb, sound.SeVolume);
            Assert.Equal(sound.SilenceDb, sound.BgmVolume);
            Assert.False(Tamvo.HyperCasual.Vibrator.Instance.PlayerEnabled);
            Assert.Equal("Sound: Off", PauseMenuView.LabelOf(menu.soundButton));
            Assert.Equal("Music: Off", PauseMenuView.LabelOf(menu.musicButton));
            Assert.Equal("Vibration: Off", PauseMenuView.LabelOf(menu.vibrationButton));

            // sound back on restores the content's level
            run.Pointer.Tap(GameSceneRun.CentreOf(menu.soundButton!));
            run.Frames(2);
            Assert.Equal(seVolume, sound.SeVolume);
            // Music stays silenced, so the sound button restores effects only.
            Assert.NotEqual(bgmVolume, sound.BgmVolume);
            // Must be read while the run is alive, because disposing it reopens Preferences
            // without its folder. The string carries the settings into the second run's fresh
            // folder.
            record = Preferences.GetString(SystemService.SaveDataKey, "");
        }

        using (var again = OneEnemyRun(new Dictionary<string, string> { [SystemService.SaveDataKey] = record }))
        {
            again.Frames();
            var service = again.Scene.systemService!;
            // Sound was tapped twice and is on again; music and vibration were tapped once and
            // stay off. The mix shows that the switches are stored separately.
            Assert.True(service.SoundEnabled);
            Assert.False(service.MusicEnabled);
            Assert.False(service.VibrationEnabled);
            Assert.Equal(service.SoundManager!.SilenceDb, service.SoundManager.BgmVolume);
            Assert.False(Tamvo.HyperCasual.Vibrator.Instance.PlayerEnabled);
            var menu = again.Scene.desktop!.menu!;
            Assert.Equal("Music: Off", PauseMenuView.LabelOf(menu.musicButton));
        }
    }
}
