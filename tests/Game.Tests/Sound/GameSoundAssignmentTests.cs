/*
 * Checks how a sound assignment is read from JSON content into the data the player looks sounds up
 * in. Each test writes its own temporary content folder, or leaves it empty, and then calls
 * GameSoundAssignment.Load, covering repeated entries, the fallback to the default assignment and
 * the case where even that is missing.
 */
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class GameSoundAssignmentTests
{
    [Fact]
    public void TwoEntriesForOneSoundAreTwoAlternativesInOrder()
    {
        using var content = new TempContent();
        // A sound may be given by name or by number: 1030 is found below as Explosion. The two
        // HitOnEnemy entries are kept apart by another sound to show that grouping does not need
        // neighbours.
        content.Write("SoundAssignments/test", """
            { "list": [
              { "sound": "HitOnEnemy", "audioClipName": "HitA", "volume": -2 },
              { "sound": 1030, "audioClipName": "Boom", "volume": 0 },
              { "sound": "HitOnEnemy", "audioClipName": "HitB", "volume": -4.5 } ] }
            """);
        var data = GameSoundAssignment.Load("test");

        var hits = data.EntriesOf(global::Sound.HitOnEnemy);
        Assert.Equal(new[] { "HitA", "HitB" }, hits.Select(h => h.clipName));
        Assert.Equal(-4.5f, hits[1].volume);
        Assert.True(data.TryGetAudioClip(global::Sound.Explosion, out var boom));
        Assert.Equal("Boom", boom!.clipName);
        Assert.False(data.TryGetAudioClip(global::Sound.NeedleStick, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void MissingAssignmentWarnsAndFallsBackToDefault()
    {
        using var content = new TempContent();
        content.Write("SoundAssignments/default", """{ "list": [ { "sound": "NormalBGM", "audioClipName": "Tune", "volume": -6 } ] }""");
        using var log = new LogCapture();

        var data = GameSoundAssignment.Load("variantB");

        // Exactly one warning, naming the asset asked for and not the default that replaced it.
        Assert.Equal(new[] { "GameSoundAssignment.Load: variantB is not found." }, log.Of(LogType.Warning));
        Assert.True(data.TryGetAudioClip(global::Sound.NormalBGM, out var tune));
        Assert.Equal("Tune", tune!.clipName);
    }

    [Fact]
    public void MissingDefaultGivesEmptyData()
    {
        using var content = new TempContent();
        using var log = new LogCapture();
        // With nothing left to fall back to, Load still returns usable data in which every lookup
        // fails, so callers need no null check.
        var data = GameSoundAssignment.Load("default");
        Assert.False(data.TryGetAudioClip(global::Sound.HitOnEnemy, out _));
        Assert.Contains("GameSoundAssignment.Load: default is not found.", log.Of(LogType.Warning));
    }
}
