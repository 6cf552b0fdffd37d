/*
 * Checks the number scheme that ties items to balls. Values from 1000 to 1999 are balls, and
 * taking off 1000 gives the BallType, so 1010 becomes Dynamite; the rows just outside that range
 * must be refused.
 */
namespace Game.Tests.Content;

[Trait("Tier", "Unit")]
public class ItemExtensionTests
{
    [Theory]
    [InlineData(1010, true, BallType.Dynamite)]
    [InlineData(1020, true, BallType.Needle)]
    [InlineData(1100, true, BallType.Gold)]
    [InlineData(1000, true, BallType.Iron)]
    [InlineData(1999, true, (BallType)999)]
    [InlineData(2010, false, BallType.Iron)]
    [InlineData(0, false, BallType.Iron)]
    [InlineData(999, false, BallType.Iron)]
    [InlineData(-1, false, BallType.Iron)]
    public void Ball_items_are_the_thousand_group(int value, bool isBall, BallType ball)
    {
        // The cast accepts numbers with no named Item, so 1999 gives ball 999 unchecked. Iron is
        // the answer for 1000 and also for non-balls, so only IsBall tells the two apart.
        var item = (Item)value;
        Assert.Equal(isBall, item.IsBall());
        Assert.Equal(ball, item.ToBall());
    }

    [Fact]
    public void Each_ball_item_is_1000_plus_its_ball()
    {
        Assert.Equal(1000 + (int)BallType.Dynamite, (int)Item.DynamiteBall);
        Assert.Equal(1000 + (int)BallType.Needle, (int)Item.NeedleBall);
    }
}
