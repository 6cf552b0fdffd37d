/*
 * Checks smaller services around the game: vibration, ad key lookup, the test kit with its
 * launcher, and the level complete picture. The kit tests call Configure, add the component to a
 * new object and run a few frames so that it reaches its Ready state before it is used. Restart
 * stands for closing and reopening the game, with saved preferences kept across it.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Vibration;
using Engine.Scene;
using Tamvo;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class VibrationAndKitTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_desktop_has_no_vibrator_and_the_switch_gates_pulses()
    {
        var s = _f.Start(null);
        var device = (DesktopVibrator)PlatformServices.Vibrator;
        Assert.False(s.HasVibrator);
        Assert.False(Tamvo.HyperCasual.Vibrator.Instance.Enabled);
        s.VibrateWeak();
        s.VibrateStrong();
        // The desktop device counts requests even though it cannot vibrate, which makes the switch
        // testable: the count stays at 2 once vibration is turned off.
        Assert.Equal(2, device.RequestedPulses);
        s.SetEnableVibration(false);
        s.VibrateStrong();
        Assert.Equal(2, device.RequestedPulses);
        Assert.False(s.Vibrator.VibrationEnabled);
    }

    [Fact]
    public void Key_set_comes_from_configuration_and_environment_overrides_it()
    {
        var keys = AdKeys.Instantiate();
        Assert.IsType<AdKeysApp>(keys);
        Assert.Equal("0a1b2c3d4e5f6071", keys.InterstitialAdUnitId);
        Assert.Equal("", keys.RewardedAdUnitId);
        Assert.Null(keys.AttributionGenericEventToken);
        Environment.SetEnvironmentVariable("TAMVO_BANNER_AD_UNIT_ID", "ffffffffffffffff");
        // The variable belongs to the whole process, so it is removed even when the assertion
        // fails; otherwise later tests would read this banner id.
        try { Assert.Equal("ffffffffffffffff", AdKeys.Instantiate().BannerAdUnitId); }
        finally { Environment.SetEnvironmentVariable("TAMVO_BANNER_AD_UNIT_ID", null); }
    }

    [Fact]
    public void A_key_file_in_the_data_folder_wins_over_content()
    {
        File.WriteAllText(Path.Combine(_f.DataDir, "ads.json"), "{\"adSdkKey\":\"from-data\",\"interstitialAdUnitId\":\"1111111111111111\"}");
        var keys = AdKeys.Instantiate();
        Assert.Equal("from-data", keys.AdSdkKey);
        // The file names no banner id, and the missing key comes back as null.
        Assert.Null(keys.BannerAdUnitId);
    }

    [Fact]
    public void The_test_kit_records_its_first_open_once_and_counts_levels()
    {
        _f.Configure();
        var kit = new GameObject("CpiKit").AddComponent<CpiTestKit>();
        _f.Run(0.1f);
        Assert.Equal(CpiTestKit.State.Ready, kit.state);
        Assert.Equal(2, kit.analytics!.QueuedEventCount);   // tm_first_open, tm_session_start
        kit.OnLevelStart();
        kit.OnLevelEnd(false);
        // The level index goes up although OnLevelEnd was given false, and the next line shows
        // that it is saved at once.
        Assert.Equal(1, kit.saveData!.levelIndex);
        Assert.Contains("\"levelIndex\":1", Preferences.GetString(CpiTestKit.SaveDataKey));

        _f.Restart();
        _f.Configure();
        var again = new GameObject("CpiKit").AddComponent<CpiTestKit>();
        _f.Run(0.1f);
        // One event fewer than on the first run, as the first open was remembered in the saved
        // data.
        Assert.Equal(1, again.analytics!.QueuedEventCount);  // only tm_session_start
        // Releasing hands over the very analytics object the kit was using, not a new one, and
        // moves the kit to Released.
        again.ReleaseInnerServices(out var a, out var w);
        Assert.Same(again.analytics, a);
        Assert.Equal(CpiTestKit.State.Released, again.state);
    }

    [Fact]
    public void The_kit_launcher_creates_one_kit_from_its_resource_however_many_launchers_start()
    {
        _f.Configure();
        Engine.Templates.ComponentRegistry.Register(typeof(CpiTestKitLauncher).Assembly);
        new GameObject("Launcher A").AddComponent<CpiTestKitLauncher>();
        new GameObject("Launcher B").AddComponent<CpiTestKitLauncher>();
        _f.Run(0.1f);
        var kits = new List<CpiTestKit>();
        // Searches below every root, so a second kit made by the other launcher would be found
        // wherever it sits.
        foreach (var root in SceneGraph.Roots) root.GetComponentsInChildren(kits, true);
        var kit = Assert.Single(kits);
        Assert.Same(CpiTestKit.Instance, kit);
        Assert.Equal(CpiTestKit.State.Ready, kit.state);
        Assert.NotNull(kit.GetComponent<AttributionWrapper>());
    }

    [Fact]
    public void The_level_complete_picture_is_hidden_until_shown()
    {
        var go = new GameObject("LevelComplete");
        var image = go.AddComponent<Engine.UI.Image>();
        var picture = go.AddComponent<LevelComplete>();
        // The field is set by its name as a string, so renaming it in LevelComplete breaks this
        // test at run time and not at compile time.
        Game.Tests.Support.Fields.Set(picture, "image", image);
        // A few frames must pass first, as the picture is hidden by the component's own start-up
        // and not by this test.
        _f.Run(0.05f);
        Assert.False(image.Enabled);
        picture.Show();
        Assert.True(image.Enabled);
        picture.Hide();
        Assert.False(image.Enabled);
    }
}
