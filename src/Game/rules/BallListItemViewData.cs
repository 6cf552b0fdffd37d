/// <summary>One entry of the ball selector's list.</summary>
public sealed class BallListItemViewData
{
    public BallType ballType;
    public int price;
    /// <summary>Neither bought nor on trial.</summary>
    public bool locked;
    /// <summary>Locked and affordable.</summary>
    public bool canPurchase;
    public bool trial;

    public BallListItemViewData(BallType ballType, int price, bool locked, bool canPurchase, bool trial)
    {
        this.ballType = ballType;
        this.price = price;
        this.locked = locked;
        this.canPurchase = canPurchase;
        this.trial = trial;
    }
}
