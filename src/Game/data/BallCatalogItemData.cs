/// <summary>One ball on offer in the catalogue and its price in points.</summary>
public sealed class BallCatalogItemData
{
    BallType _ballType;
    int _price;

    public BallCatalogItemData() { }

    public BallCatalogItemData(BallType ballType, int price)
    {
        _ballType = ballType;
        _price = price;
    }

    public BallType ballType => _ballType;
    public int price => _price;
}
