using Game.Tests.Level;

namespace Game.Tests.Levels;

/// <summary>What the default bundle's levels hold, built from their templates as the presenter builds them.</summary>
[Trait("Tier", "Scene")]
public class ShippedLevelsTests : LevelWorldTest
{
    readonly record struct Layout(string Name, int Counting, int NotCounting, int Walkers, int Bombs);

    Layout Build(string name)
    {
        var template = LevelData.ResourcesLoadTemplate(name);
        Assert.True(template != null, $"{LevelData.TemplateDirPath}/{name} does not load");
        var level = template!.InstantiateOrThrow(null).GetComponent<LevelView>();
        Assert.True(level != null, $"{name} has no level view on its root");
        level!.Initialize(false);
        Assert.True(level.missingParts == null, $"{name} lacks {level.missingParts}");
        Assert.True(level.cameraPoints.Count >= 2, $"{name} has {level.cameraPoints.Count} camera points");
        var bombs = new List<Bomb>();
        level.GameObject.GetComponentsInChildren(bombs);
        var layout = new Layout(name,
            level.enemies.Count(e => !e.ignoreDefeatTarget), level.enemies.Count(e => e.ignoreDefeatTarget),
            level.enemies.Count(e => e.enabledWalk), bombs.Count);
        Engine.Scene.GameObject.Destroy(level.GameObject);
        return layout;
    }

    [Fact]
    public void Eight_or_more_levels_with_every_part_standing_and_patrolling_enemies_bystanders_and_bombs_harder_as_they_go()
    {
        var names = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Select(l => l.templateName).ToList();
        Assert.True(names.Count >= 8, $"the default bundle has {names.Count} levels");
        var levels = names.Select(n => Build(n!)).ToList();

        Assert.All(levels, l => Assert.True(l.Counting >= 1, $"{l.Name} has nothing to defeat"));
        // the first levels are easy: few enemies, all standing, nothing to set off
        Assert.All(levels.Take(2), l => Assert.True(l is { Counting: <= 2, Walkers: 0, Bombs: 0, NotCounting: 0 }, $"{l} is not an easy start"));
        Assert.Contains(levels, l => l.Walkers > 0);
        Assert.Contains(levels, l => l.NotCounting > 0);
        Assert.True(levels.Count(l => l.Bombs > 0) >= 2, "several levels have bombs");
        // no later level has fewer enemies to defeat than the first, and the last half asks for more than the first half
        Assert.All(levels, l => Assert.True(l.Counting >= levels[0].Counting, $"{l.Name} is easier than the first"));
        int half = levels.Count / 2;
        Assert.True(levels.Skip(half).Sum(l => l.Counting + l.Walkers + l.Bombs) > levels.Take(half).Sum(l => l.Counting + l.Walkers + l.Bombs),
            string.Join(", ", levels));
    }
}
