using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Content;

// The shipped assets the game starts with; a broken file would only show up at run time otherwise.
[Trait("Tier", "Unit")]
public class DefaultContentTests
{
    [Fact]
    public void The_shipped_defaults_load_without_warnings()
    {
        Engine.Content.Resources.UnloadAll();
        using var log = new LogCapture();

        var bundle = LevelBundle.Load(LevelBundle.DefaultAssetName);
        var catalog = BallCatalogData.Load(BallCatalogData.DefaultAssetName);
        var common = CommonData.Load(CommonData.DefaultAssetName);
        var perf = PerformanceSettingAdjuster.SettingBundle.Load("default");

        Assert.Empty(log.Entries);
        // the levels in numeric play order from Level_01, each once (while the designers' branches are apart, a
        // branch may lack a run of numbers in the middle)
        var names = bundle.levels.Select(l => l.templateName).ToList();
        Assert.True(names.Count >= 8, $"the default bundle has {names.Count} levels");
        Assert.All(names, n => Assert.Matches(@"^Level_\d\d$", n));
        var numbers = names.Select(n => int.Parse(n!.AsSpan(6))).ToList();
        Assert.Equal(1, numbers[0]);
        Assert.All(numbers.Zip(numbers.Skip(1)), p => Assert.True(p.Second > p.First, $"Level_{p.Second:00} comes after Level_{p.First:00}"));
        Assert.True(bundle.levels[0].isTutorial);

        Assert.Equal(new[] { BallType.Dynamite, BallType.Needle, BallType.Gold }, catalog.items.Select(i => i.ballType));
        Assert.All(catalog.items, i => Assert.True(i.price > 0));

        Assert.Equal(Item.Point, common.pointDropItemData.item);
        Assert.True(common.pointDropItemData.amount > 0);

        Assert.NotNull(perf);
        Assert.NotEmpty(perf!.settings);
        Assert.All(perf.settings, s => Assert.True(s.renderAsset == null || Screen.QualityNames.Contains(s.renderAsset)));
    }

    [Theory]
    [InlineData("DropItems/Point", Item.Point)]
    [InlineData("DropItems/DynamiteBall", Item.DynamiteBall)]
    [InlineData("DropItems/NeedleBall", Item.NeedleBall)]
    public void Shipped_drop_items_load_by_path(string path, Item item)
    {
        var d = Engine.Content.Resources.Load<DropItemData>(path);
        Assert.NotNull(d);
        Assert.Equal(item, d!.item);
        Assert.True(d.IsValid());
    }
}
