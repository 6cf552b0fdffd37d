/*
 * Checks when the rule's tutorial use case reports tutorials, over levels that RuleFixture builds
 * with some marked as tutorials: the switch must be on and the level index still in the first
 * pass.
 */
namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class TutorialUseCaseTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, false)] // level 1 again, second pass
    [InlineData(6, false)]
    public void Tutorial_levels_show_their_gimmicks_on_the_first_pass_only(int levelIndex, bool expected)
    {
        using var f = new RuleFixture(levels: 5, tutorialLevels: new[] { 1, 2 }, savedGameData: $$"""{ "levelIndex": {{levelIndex}} }""");
        // Must come before the first use of f.Rule, which creates the rule.
        f.AbTests.testTutorial = true;
        f.Rule.SetupLevel();
        Assert.Equal(expected, f.Rule.tutorialUseCase.HasTutorialGimmickOnLevel());
        Assert.True(f.Rule.tutorialUseCase.IsEnableShowTutorialFingerAfterPlay());
    }

    [Fact]
    public void With_the_fixed_switches_no_tutorial_is_shown()
    {
        // Level 1 is a tutorial level, so the false answers after set-up come from the switch.
        using var f = new RuleFixture(levels: 5, tutorialLevels: new[] { 1 });
        Assert.False(f.Rule.tutorialUseCase.HasTutorialGimmickOnLevel()); // before any set-up
        f.Rule.SetupLevel();
        Assert.False(f.Rule.tutorialUseCase.HasTutorialGimmickOnLevel());
        Assert.False(f.Rule.tutorialUseCase.IsEnableShowTutorialFingerAfterPlay());
    }
}
