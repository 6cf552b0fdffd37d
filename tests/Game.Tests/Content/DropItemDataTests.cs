/*
 * Fixes when a DropItemData counts as valid: a new record has Item.None and is not valid, although
 * its amount is already 1, and giving it an item is enough.
 */
namespace Game.Tests.Content;

[Trait("Tier", "Unit")]
public class DropItemDataTests
{
    [Fact]
    public void A_record_left_at_its_defaults_is_not_valid()
    {
        var d = new DropItemData();
        Assert.Equal(Item.None, d.item);
        Assert.Equal(1, d.amount);
        Assert.Equal("", d.extraLevelTemplateName);
        Assert.False(d.IsValid());
    }

    [Theory]
    [InlineData(Item.Point)]
    [InlineData(Item.DynamiteBall)]
    public void Any_item_makes_it_valid(Item item) => Assert.True(new DropItemData(item).IsValid());
}
