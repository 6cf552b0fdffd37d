/// <summary>The saved game data: progress, the smoothed frame rate and the player's possessions.</summary>
public sealed class GameData
{
    public const float DefaultMinFps = 25f;

    /// <summary>Levels finished (completed or skipped); never wraps.</summary>
    public int levelIndex;
    /// <summary>Smoothed frame rate of past levels; chooses the quality setting.</summary>
    public float minFps = DefaultMinFps;
    public PlayData playData = new();
}
