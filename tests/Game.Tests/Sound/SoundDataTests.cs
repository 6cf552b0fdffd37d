/*
 * Checks the string-keyed sound data and the small list helpers used to choose among clips. The
 * first test turns a JSON asset into a sound model and queries it by name; the second tries the
 * helpers on an empty list and then on a seeded series of draws.
 */
using Engine.Core;
using Engine.Templates;
using RuduVud.Scripts.Data;

namespace Game.Tests.Sound;

[Trait("Tier", "Unit")]
public sealed class SoundDataTests
{
    [Fact]
    public void StringKeyedEntriesFromContentGroupByNameInOrder()
    {
        var asset = DataAsset.FromJson<StringKeySoundsData>("""
            { "list": [
              { "name": "hit", "clipName": "HitA", "volume": -2 },
              { "name": "jingle", "clipName": "Fanfare", "volume": 0 },
              { "name": "hit", "clipName": "HitB", "volume": -4.5 } ] }
            """, "strings.json");
        var data = asset.ToSoundModel();

        Assert.Equal(new[] { "HitA", "HitB" }, data.EntriesOf("hit").Select(e => e.clipName));
        Assert.Equal(-4.5f, data.EntriesOf("hit")[1].volume);
        Assert.True(data.TryGetAudioClip("hit", out var first));
        Assert.Equal("HitA", first!.clipName);
        // With a single entry a random pick has just one possible answer, so the result can be
        // checked exactly.
        Assert.True(data.TryGetAudioClip("jingle", out var jingle, random: true));
        Assert.Equal("Fanfare", jingle!.clipName);
        Assert.False(data.TryGetRandomAudioClip("none", out var none));
        Assert.Null(none);
        // Each call builds a new model, so changing one does not affect another.
        Assert.NotSame(data, asset.ToSoundModel());
    }

    [Fact]
    public void ListHelpersAnswerEmptyListsAndDrawEveryIndex()
    {
        var empty = Array.Empty<string>();
        Assert.True(empty.IsEmpty());
        Assert.Equal(-1, empty.RandomIndex());
        Assert.Null(empty.Random());

        var items = new[] { "a", "b", "c" };
        Assert.False(items.IsEmpty());
        // The fixed seed makes the draws repeatable. 300 draws over three items average 100 each,
        // and 60 to 140 leaves room for chance.
        GameRandom.InitState(99);
        var seen = new int[3];
        for (int i = 0; i < 300; i++) seen[items.RandomIndex()]++;
        Assert.All(seen, n => Assert.InRange(n, 60, 140));
        Assert.Contains(items.Random(), items);
    }
}
