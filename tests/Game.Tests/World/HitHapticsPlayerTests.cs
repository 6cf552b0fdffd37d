/*
 * Tests how HitHapticsPlayer turns hit events into vibration pulses. On each ManualUpdate the
 * player polls its targets, plays a first event at once, then gathers further events during a wait
 * and plays the strongest when it ends. Source supplies events on demand, and RecordingDevice
 * notes the length of each pulse that comes through Vibrator. Time is passed in by hand, so no
 * frames are run.
 */
using Engine.Platform;
using Engine.Platform.Vibration;
using Game.Tests.Support;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public class HitHapticsPlayerTests : WorldTest
{
    sealed class RecordingDevice : IDeviceVibrator
    {
        public bool HasVibrator { get; set; } = true;
        public readonly List<int> pulses = new();
        public void Vibrate(int milliseconds) => pulses.Add(milliseconds);
    }

    /// <summary>
    /// An event is handed out once and then cleared, so a target polled again without a new event
    /// stays silent.
    /// </summary>
    sealed class Source : IHitHapticsTarget
    {
        public HitHapticsEventData? pending;
        public bool HasEventOnThisFrame(out HitHapticsEventData? e)
        {
            e = pending;
            pending = null;
            return e != null;
        }
    }

    readonly RecordingDevice _device = new();
    static readonly HitHapticsEventData Weak = new(HitHapticsEventData.Type.Weak);
    static readonly HitHapticsEventData Strong = new(HitHapticsEventData.Type.Strong);

    /// <summary>
    /// The device is set in static platform state, so it must be in place before a test creates a
    /// Vibrator. xUnit builds a new instance for each test, which gives each one an empty pulse
    /// list.
    /// </summary>
    public HitHapticsPlayerTests() => PlatformServices.Vibrator = _device;

    int WeakMs => Tamvo.HyperCasual.Vibrator.WeakMilliseconds;
    int StrongMs => Tamvo.HyperCasual.Vibrator.StrongMilliseconds;

    [Fact]
    public void A_first_event_plays_at_once_and_the_strongest_of_a_wait_plays_when_it_ends()
    {
        const float dt = 0.04f;
        var a = new Source();
        var b = new Source();
        var player = new HitHapticsPlayer(new Vibrator(true));
        player.Setup(new IHitHapticsTarget[] { a, b });

        a.pending = Weak;
        player.ManualUpdate(dt);
        Assert.Equal(new[] { WeakMs }, _device.pulses);

        a.pending = Weak;                 // gathered during the 0.15 s wait
        b.pending = Strong;
        player.ManualUpdate(dt);
        // A weak event arriving after the strong one must not displace it.
        a.pending = Weak;
        player.ManualUpdate(dt);
        player.ManualUpdate(dt);
        player.ManualUpdate(dt);          // 0.12 s into the wait
        Assert.Single(_device.pulses);

        player.ManualUpdate(dt);          // the wait is over: one pulse, the strong one
        Assert.Equal(new[] { WeakMs, StrongMs }, _device.pulses);
        // Playing the gathered event also uses it up, so a further update adds no pulse.
        player.ManualUpdate(dt);
        Assert.Equal(2, _device.pulses.Count);
    }

    [Fact]
    public void Two_strong_events_in_one_frame_give_one_pulse()
    {
        // Events from different targets in the same update are merged, not played one after the
        // other.
        var a = new Source { pending = Strong };
        var b = new Source { pending = Strong };
        var player = new HitHapticsPlayer(new Vibrator(true));
        player.Setup(new IHitHapticsTarget[] { a, b });
        player.ManualUpdate(0.016f);
        Assert.Equal(new[] { StrongMs }, _device.pulses);
    }

    /// <summary>
    /// There are two separate switches, one on the player and one on the vibrator, and either alone
    /// is enough to silence a strong event.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_plays_when_the_player_or_the_game_vibrator_is_off(bool playerOn, bool vibratorOn)
    {
        var a = new Source { pending = Strong };
        var player = new HitHapticsPlayer(new Vibrator(vibratorOn));
        player.SetEnable(playerOn);
        player.Setup(new IHitHapticsTarget[] { a });
        player.ManualUpdate(0.016f);
        Assert.Empty(_device.pulses);
    }

    [Fact]
    public void A_device_without_vibrator_warns_once_at_creation()
    {
        _device.HasVibrator = false;
        // Must be open before the Vibrator is created, since that is when the warning is logged;
        // the two play calls add no second one.
        using var log = new LogCapture();
        var vibrator = new Vibrator(true);
        vibrator.PlayStrong();
        vibrator.PlayWeak();
        Assert.Equal(new[] { "Vibrator is not enabled." }, log.Of(Engine.Core.LogType.Warning));
        // The enabled flag keeps the value it was created with, even though the device cannot
        // vibrate.
        Assert.True(vibrator.enabled);
    }
}
