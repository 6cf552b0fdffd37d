/*
 * Runs over the content the game really ships, so a missing or badly made sound file fails here
 * and not in play. PlayedSounds feeds one case per sound to the theory, which loads every clip
 * assigned to it; the log is captured from construction on, so a warning during loading fails the
 * case too.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Sound;

/// <summary>The sounds the game ships: every played key has a clip that loads, with sensible levels and lengths.</summary>
[Trait("Tier", "Unit")]
public sealed class ShippedSoundsTests : IDisposable
{
    readonly LogCapture _log = new();

    public ShippedSoundsTests()
    {
        Resources.UnloadAll();
        AudioClip.RegisterLoader();
    }

    public void Dispose()
    {
        Resources.UnloadAll();
        _log.Dispose();
    }

    public static TheoryData<global::Sound> PlayedSounds()
    {
        var data = new TheoryData<global::Sound>();
        // Values that are multiples of 1000 are left out, as they are not played sounds: 1030
        // leaves 30 and is kept, while 1000 would leave 0 and be dropped.
        foreach (global::Sound s in Enum.GetValues<global::Sound>())
            if ((int)s % 1000 != 0) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void DefaultAssignmentGivesEverySoundAClipThatLoads(global::Sound sound)
    {
        var data = GameSoundAssignment.Load(GameSoundAssignment.DefaultAssetName);
        var entries = data.EntriesOf(sound);
        Assert.NotEmpty(entries);
        foreach (var e in entries)
        {
            Assert.InRange(e.volume, -30f, 0f);
            var clip = Resources.Load<AudioClip>("Sounds/" + e.clipName);
            Assert.NotNull(clip);
            Assert.Equal(1, clip!.Format.Channels);
            Assert.InRange(clip.Length, 0.1f, sound == global::Sound.NormalBGM ? 40f : 3f);
        }
        Assert.Empty(_log.Of(LogType.Warning));
        Assert.Empty(_log.Of(LogType.Error));
    }

    [Fact]
    public void BackgroundTuneLoopsForTwentyToFortySecondsAndSoundsStaySmall()
    {
        var tune = Resources.Load<AudioClip>("Sounds/NormalBGM")!;
        Assert.InRange(tune.Length, 20f, 40f);
        long total = 0;
        foreach (var f in Directory.GetFiles(Path.Combine(ContentPath.Root, "Sounds"))) total += new FileInfo(f).Length;
        // The limit is 4 MiB for the whole folder, and the lower bound of 1 makes an empty folder
        // fail.
        Assert.InRange(total, 1, 4L * 1024 * 1024);
    }
}
