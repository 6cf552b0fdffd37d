using Engine.Core;

namespace Game.Tests.Rules;

/// <summary>Saving the rule's and the services' records: the saved forms are built in reused buffers, and unchanged records cost nothing.</summary>
[Trait("Tier", "Unit")]
public sealed class SaveAllocationTests : IDisposable
{
    readonly RuleFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        Preferences.Open(null);
    }

    [Fact]
    public void Saving_unchanged_records_allocates_nothing_and_a_changed_one_saves_its_change()
    {
        var rule = _f.Rule;
        // the store's own file writing is measured elsewhere; here the save goes to the store in memory
        Preferences.Open(null);
        rule.Save();
        var saved = Preferences.GetString(GameRule.PrefsGameData, "");
        rule.Save();

        _f.Service.Save();
        _f.Service.Save();

        long before = GC.GetAllocatedBytesForCurrentThread();
        rule.Save();
        _f.Service.Save();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Same(saved, Preferences.GetString(GameRule.PrefsGameData, ""));

        rule.gameData.playData.point += 7;
        rule.Save();
        var changed = GameDataJson.Read(Preferences.GetString(GameRule.PrefsGameData, ""))!;
        Assert.Equal(rule.gameData.playData.point, changed.playData.point);
        Assert.NotEqual(saved, Preferences.GetString(GameRule.PrefsGameData, ""));
    }
}
