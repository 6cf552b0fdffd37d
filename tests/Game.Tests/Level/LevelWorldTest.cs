using Engine.Templates;
using Game.Tests.World;

namespace Game.Tests.Level;

/// <summary>A test level built from its template and initialised by its level view, on the real physics world.</summary>
public abstract class LevelWorldTest : WorldTest
{
    protected LevelView BuildLevel(string json)
    {
        var template = Template.Parse(json, "LevelViews/Test", "LevelViews/Test.json");
        var level = template.InstantiateOrThrow(null).GetComponent<LevelView>();
        Assert.NotNull(level);
        level!.Initialize(false);
        level.ManualStart();
        return level;
    }

    protected static Enemy EnemyNamed(LevelView level, string name) =>
        Array.Find(level.enemies, e => e.Name == name) ?? throw new Xunit.Sdk.XunitException($"no enemy '{name}'");
}
