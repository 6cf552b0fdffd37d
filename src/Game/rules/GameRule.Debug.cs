using Engine.Core;

public sealed partial class GameRule
{
    /// <summary>Adds the rule's buttons to the debug menu; <paramref name="updatePointUI"/> refreshes the point counter.</summary>
    public void InitializeDebug(Action? updatePointUI)
    {
        _systemService.AddDebugButton("Add Point\n+99999", () =>
        {
            _gameData.playData.point += 99999;
            updatePointUI?.Invoke();
        });
        _systemService.AddDebugButton("Level+1", () =>
        {
            if (!_playing) return;
            _gameData.levelIndex = GameDataRepair.NextLevelIndex(_gameData.levelIndex);
            FailLevel();
        });
        _systemService.AddDebugButton("Level-1", () =>
        {
            if (!_playing) return;
            _gameData.levelIndex = Math.Max(0, _gameData.levelIndex - 1);
            FailLevel();
        });
        // the tutorial switch is fixed off in the game; testers turn the finger on here, from the next level set-up
        _systemService.AddDebugButton("Tutorial Finger\nOn/Off", () =>
        {
            var ab = AbTests.instance;
            if (ab == null) return;
            ab.testTutorial = !ab.testTutorial;
            Log.Info($"[GameRule] tutorial finger {(ab.testTutorial ? "on" : "off")}");
            if (_playing) FailLevel();
        });
    }
}
