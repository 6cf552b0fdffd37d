/// <summary>Whether the current level shows its tutorial gimmicks and the tutorial finger.</summary>
public sealed class TutorialUseCase
{
    readonly GameRule _rule;
    readonly int _lastLevelIndex;

    public TutorialUseCase(GameRule rule, LevelBundle levelBundle)
    {
        _rule = rule;
        _lastLevelIndex = levelBundle.levels.Count - 1;
    }

    /// <summary>A tutorial level on the first pass through the bundle, when the tutorial is switched on.</summary>
    public bool HasTutorialGimmickOnLevel()
    {
        var level = _rule.GetCurrentPlayLevelViewData();
        return level != null && level.isTutorial && _rule.levelIndex <= _lastLevelIndex && TutorialEnabled();
    }

    public bool IsEnableShowTutorialFingerAfterPlay() => TutorialEnabled();

    static bool TutorialEnabled() => AbTests.instance?.testTutorial ?? false;
}
