/// <summary>Helpers on <see cref="Item"/>.</summary>
public static class ItemExtension
{
    /// <summary>True for the ball group, 1000 to 1999.</summary>
    public static bool IsBall(this Item item) => Math.Floor((int)item / 1000.0) == 1.0;

    /// <summary>The ball of a ball item, else <see cref="BallType.Iron"/>.</summary>
    public static BallType ToBall(this Item item) => item.IsBall() ? (BallType)((int)item - 1000) : BallType.Iron;
}
