/// <summary>
/// Range checks of a saved <see cref="GameData"/> that was read: every value out of its range, or unknown to this
/// version, is put back to the nearest valid value (or the default), and the field is named in the result.
/// </summary>
public static class GameDataRepair
{
    public const float MinFps = 1f;
    public const float MaxFps = 1000f;
    /// <summary>The largest level index: one below the largest int, so the level number (index + 1) fits as well.</summary>
    public const int MaxLevelIndex = int.MaxValue - 1;

    /// <summary>Repairs <paramref name="data"/> in place; adds the name of every repaired field to <paramref name="repaired"/>.</summary>
    public static void Repair(GameData data, List<string> repaired)
    {
        if (data.levelIndex is < 0 or > MaxLevelIndex) { data.levelIndex = Math.Clamp(data.levelIndex, 0, MaxLevelIndex); repaired.Add("levelIndex"); }
        if (!float.IsFinite(data.minFps)) { data.minFps = GameData.DefaultMinFps; repaired.Add("minFps"); }
        else if (data.minFps is < MinFps or > MaxFps) { data.minFps = Math.Clamp(data.minFps, MinFps, MaxFps); repaired.Add("minFps"); }

        var p = data.playData ??= new PlayData();
        if (!IsKnownItem(p.item)) { p.item = Item.None; repaired.Add("playData.item"); }
        if (p.extraLevelTemplateName == null) { p.extraLevelTemplateName = ""; repaired.Add("playData.extraLevelTemplateName"); }
        if (p.point < 0) { p.point = 0; repaired.Add("playData.point"); }
        p.purchaseBalls ??= new List<BallType>();
        p.trialBalls ??= new List<BallType>();
        if (KeepKnownOnce(p.purchaseBalls)) repaired.Add("playData.purchaseBalls");
        if (KeepKnownOnce(p.trialBalls)) repaired.Add("playData.trialBalls");
        if (!Enum.IsDefined(p.selectedBall)) { p.selectedBall = BallType.Iron; repaired.Add("playData.selectedBall"); }
    }

    // The category markers are not items a player can hold.
    static bool IsKnownItem(Item item) => Enum.IsDefined(item) && item is not (Item.TYPE_BALL or Item.TYPE_COMMON);

    /// <summary>Drops unknown and repeated balls, keeping the first of each in order; true when anything was dropped.</summary>
    static bool KeepKnownOnce(List<BallType> balls)
    {
        int kept = 0;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (!Enum.IsDefined(b) || balls.IndexOf(b, 0, kept) >= 0) continue;
            balls[kept++] = b;
        }
        if (kept == balls.Count) return false;
        balls.RemoveRange(kept, balls.Count - kept);
        return true;
    }

    /// <summary>The level index after one more finished level: it stops at the largest value instead of wrapping.</summary>
    public static int NextLevelIndex(int levelIndex) => levelIndex < MaxLevelIndex ? Math.Max(0, levelIndex) + 1 : MaxLevelIndex;
}
