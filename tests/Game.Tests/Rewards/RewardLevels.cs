using System.Globalization;
using System.Numerics;
using Game.Tests.Level;

namespace Game.Tests.Rewards;

/// <summary>Test levels whose enemies carry points and chests, and the steps of playing their rewards through.</summary>
internal static class RewardLevels
{
    /// <summary>The shipped enemy at (x, 0, z) worth <paramref name="point"/>, carrying a shipped chest of <paramref name="drop"/> ("Point", "DynamiteBall", …).</summary>
    public static string Enemy(string name, float x, float z, int point = 10, string? drop = null, bool ignoreDefeatTarget = false)
    {
        string fields = $"\"point\": {point}, \"ignoreDefeatTarget\": {(ignoreDefeatTarget ? "true" : "false")}"
                        + (drop == null ? "" : $", \"dropItemData\": \"DropItems/{drop}\"");
        string chest = drop == null ? "" :
            $$""", "children": [ { "name": "Chest", "template": "Items/{{(drop == "Point" ? "PointChest" : "BallChest")}}", "position": [0, 1.72, 0], "scale": 0.8 } ]""";
        return $$"""{ "name": "{{name}}", "template": "Prefabs/EnemyGrunt", "position": [{{F(x)}}, 0, {{F(z)}}], "set": [ { "path": "", "type": "Enemy", "fields": { {{fields}} } } ]{{chest}} }""";
    }

    public static (string, string)[] TwoLevels(params string[] actors) =>
        new[] { ("T_Reward", TestLevels.LevelJson("T_Reward", actors: actors)), ("T_Next", TestLevels.LevelJson("T_Next")) };

    /// <summary>Saved game data as an earlier run left it.</summary>
    public static IReadOnlyDictionary<string, string> Saved(string gameDataJson) =>
        new Dictionary<string, string> { [GameRule.PrefsGameData] = gameDataJson };

    /// <summary>Kills every enemy of the level (as the ball would) and completes the level by the first grab.</summary>
    public static void DefeatAllAndComplete(GameSceneRun run)
    {
        run.RunUntilPlaying();
        foreach (var e in run.Level.enemies) e.HitByCollision(e.GetPosition() - new Vector3(0, 0, 1), new Vector3(0, 0, 3));
        run.Frames(30);
        run.PressOnBall();
        run.Pointer.Release();
        run.Frames();
        Assert.True(run.Rule.isCompletedLevel);
    }

    /// <summary>Taps the centre of a UI element through the pointer: press in one frame, release in the next.</summary>
    public static void Tap(GameSceneRun run, Engine.UI.UiRect rect)
    {
        var r = rect.ScreenRect;
        run.Pointer.Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        run.Frames();
        run.Pointer.Release();
        run.Frames();
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
