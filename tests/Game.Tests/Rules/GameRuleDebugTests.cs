/*
 * Checks the debug menu buttons that InitializeDebug adds to the service. Click finds a button by
 * its label and runs its action, so each test calls InitializeDebug first. The level buttons act
 * only during play, where they move the index and then fail the level.
 */
namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class GameRuleDebugTests
{
    /// <summary>
    /// The label has to match exactly, line break included. A missing button fails the test, so a
    /// renamed label cannot pass unnoticed.
    /// </summary>
    static void Click(RuleFixture f, string label)
    {
        foreach (var b in f.Service.debugMenu!.buttons)
            if (b.Label == label) { b.OnClick(); return; }
        Assert.Fail("no debug button " + label);
    }

    [Fact]
    public void The_point_button_adds_points_and_refreshes_the_counter_without_saving()
    {
        using var f = new RuleFixture();
        int refreshed = 0;
        f.Rule.InitializeDebug(() => refreshed++);

        Click(f, "Add Point\n+99999");

        Assert.Equal(99999, f.Rule.GetPlayerPoint());
        Assert.Equal(1, refreshed);
        Assert.Equal("", f.Saved);
    }

    /// <summary>
    /// The retry event carries the level number after the move: from 3, "Level+1" gives index 4 and
    /// retry_5. At index 0 "Level-1" stays at 0, so the event is retry_1.
    /// </summary>
    [Theory]
    [InlineData(3, "Level+1", 4, "retry_5")]
    [InlineData(3, "Level-1", 2, "retry_3")]
    [InlineData(0, "Level-1", 0, "retry_1")]
    public void Level_buttons_move_the_index_and_fail_the_level_in_play(int from, string label, int to, string retry)
    {
        using var f = new RuleFixture(savedGameData: $$"""{ "levelIndex": {{from}} }""");
        f.Rule.InitializeDebug(null);
        f.PlayLevel(0.1f);

        Click(f, label);

        Assert.False(f.Rule.isPlayingLevel);
        Assert.Equal(to, f.Rule.levelIndex);
        Assert.Equal(new[] { retry }, f.AppEvents());
    }

    [Fact]
    public void Level_buttons_do_nothing_outside_play()
    {
        using var f = new RuleFixture(savedGameData: """{ "levelIndex": 3 }""");
        // No level has been started, so neither click may send a retry event.
        f.Rule.InitializeDebug(null);
        Click(f, "Level+1");
        Click(f, "Level-1");
        Assert.Equal(3, f.Rule.levelIndex);
        Assert.Empty(f.AppEvents());
    }
}
