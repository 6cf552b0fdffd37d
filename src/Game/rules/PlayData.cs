/// <summary>The player's possessions, saved with <see cref="GameData"/>.</summary>
public sealed class PlayData
{
    /// <summary>A pending item; a ball item here becomes the selected ball when the game starts.</summary>
    public Item item = Item.None;
    /// <summary>A level template played instead of the bundle's level until a level is completed.</summary>
    public string extraLevelTemplateName = "";
    /// <summary>The player has once taken or declined a ball dropped by a chest.</summary>
    public bool hasEverObtainedDroppedItem;
    public int point;
    /// <summary>Bought balls, in order of purchase.</summary>
    public List<BallType> purchaseBalls = new();
    /// <summary>Balls from chests, each for one completed level.</summary>
    public List<BallType> trialBalls = new();
    public BallType selectedBall = BallType.Iron;
}
