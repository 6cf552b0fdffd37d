/*
 * Checks what the ball shop lists, when a purchase is accepted and what it changes. Each test
 * starts a RuleFixture from saved JSON or from a new record, then acts through ballShopUseCase and
 * reads the result back through the rule, the app events or the saved text. Shop and rule work on
 * the same game data, so a purchase shows in the rule at once but reaches the preferences only
 * with a later save.
 */
namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class BallShopTests
{
    /// <summary>
    /// Puts the checked fields of an item on one line, so that a single comparison covers list
    /// order and state together.
    /// </summary>
    static string Row(BallListItemViewData d) => $"{d.ballType} {d.price} locked={d.locked} buy={d.canPurchase} trial={d.trial}";

    [Fact]
    public void A_new_player_sees_iron_then_every_catalogue_ball_locked()
    {
        using var f = new RuleFixture();
        // Iron leads the list unlocked at price 0, and the other balls follow by rising price.
        Assert.Equal(new[]
        {
            "Iron 0 locked=False buy=False trial=False",
            "Dynamite 300 locked=True buy=False trial=False",
            "Needle 500 locked=True buy=False trial=False",
            "Gold 1000 locked=True buy=False trial=False",
        }, f.Rule.ballShopUseCase.GetBallList().Select(Row));
        Assert.False(f.Rule.ballShopUseCase.CanAnyPurchase());
        Assert.False(f.Rule.HasNotificationForSelectingBall());
    }

    [Fact]
    public void A_free_catalogue_ball_is_a_notification_for_a_new_player()
    {
        // A price of 0 is covered by 0 points, so the ball counts as purchasable and raises the
        // notification.
        using var f = new RuleFixture(catalog: new BallCatalogData(new[] { new BallCatalogItemData(BallType.Gold, 0) }));
        Assert.True(f.Rule.HasNotificationForSelectingBall());
    }

    [Fact]
    public void Points_equal_to_the_price_buy_the_ball_once()
    {
        // 500 points cover Needle at exactly 500 but not Gold at 1000.
        using var f = new RuleFixture(savedGameData: """{ "playData": { "point": 500 } }""");
        var shop = f.Rule.ballShopUseCase;
        Assert.True(shop.GetBallList().Single(b => b.ballType == BallType.Needle).canPurchase);
        Assert.False(shop.GetBallList().Single(b => b.ballType == BallType.Gold).canPurchase);
        Assert.True(f.Rule.HasNotificationForSelectingBall());

        Assert.True(shop.TryPurchaseBall(BallType.Needle));

        Assert.Equal(0, f.Rule.GetPlayerPoint());
        Assert.Equal(new[] { BallType.Needle }, f.Rule.GetPurchasedBalls());
        Assert.Equal(BallType.Iron, shop.GetPlayerSelectingBall()); // buying does not select
        // Index 2 is Needle, after Iron and Dynamite. Once bought it is neither locked nor
        // purchasable.
        Assert.Equal("Needle 500 locked=False buy=False trial=False", Row(shop.GetBallList()[2]));
        Assert.Equal(new[] { "purchase_Needle" }, f.AppEvents());

        Assert.False(shop.TryPurchaseBall(BallType.Needle));
        Assert.Equal(new[] { "purchase_Needle" }, f.AppEvents());
    }

    /// <summary>
    /// Each row has one reason for refusal: Gold costs 1000 and 999 is one short, Iron has no price
    /// to pay, and Dynamite at 300 is affordable but already owned through the 10 in purchaseBalls.
    /// </summary>
    [Theory]
    [InlineData(BallType.Gold, 999)]       // not enough points
    [InlineData(BallType.Iron, 5000)]      // never sold
    [InlineData(BallType.Dynamite, 5000)]  // already bought
    public void A_refused_purchase_changes_nothing(BallType ball, int points)
    {
        using var f = new RuleFixture(savedGameData: $$"""{ "playData": { "point": {{points}}, "purchaseBalls": [10] } }""");
        Assert.False(f.Rule.ballShopUseCase.TryPurchaseBall(ball));
        Assert.Equal(points, f.Rule.GetPlayerPoint());
        Assert.Equal(new[] { BallType.Dynamite }, f.Rule.GetPurchasedBalls());
        Assert.Empty(f.AppEvents());
    }

    [Fact]
    public void A_ball_on_trial_is_usable_and_not_for_sale()
    {
        using var f = new RuleFixture(savedGameData: """{ "playData": { "point": 0, "trialBalls": [10] } }""");
        Assert.Equal("Dynamite 300 locked=False buy=False trial=True", Row(f.Rule.ballShopUseCase.GetBallList()[1]));
        // Holding a ball covers trial balls, while having purchased it does not; code that must
        // tell the two apart has to ask the second question.
        Assert.True(f.Rule.IsPlayerAlreadyHasBall(BallType.Dynamite));
        Assert.False(f.Rule.IsPlayerAlreadyPurchasedBall(BallType.Dynamite));
        // With 0 points nothing can be bought, so here the notification comes from the trial ball
        // alone.
        Assert.True(f.Rule.HasNotificationForSelectingBall());
    }

    [Fact]
    public void Iron_is_never_counted_as_a_held_ball()
    {
        using var f = new RuleFixture();
        // Iron is selected by default, yet this check answers false, so it cannot be used to
        // decide whether Iron may be played.
        Assert.False(f.Rule.IsPlayerAlreadyHasBall(BallType.Iron));
    }

    [Fact]
    public void Before_the_game_data_is_handed_over_the_shop_is_empty()
    {
        using var f = new RuleFixture();
        // Built by hand and not yet initialized, unlike the instance inside the fixture's rule.
        var shop = new BallShopUseCase(f.Rule, f.Catalog);
        Assert.Empty(shop.GetBallList());
        Assert.False(shop.CanAnyPurchase());
        Assert.False(shop.TryPurchaseBall(BallType.Dynamite));

        var other = new GameData { playData = { point = 9999 } };
        shop.Initialize(other);
        // The first record handed over stays in use. The second has 0 points and would refuse the
        // purchase, yet 300 is taken from the 9999 of the first.
        shop.Initialize(new GameData());
        Assert.True(shop.TryPurchaseBall(BallType.Dynamite));
        Assert.Equal(9999 - 300, other.playData.point);
    }

    [Fact]
    public void A_purchase_is_saved_with_the_next_save()
    {
        using var f = new RuleFixture(savedGameData: """{ "playData": { "point": 300 } }""");
        f.Rule.ballShopUseCase.TryPurchaseBall(BallType.Dynamite);
        // The purchase has changed only the data in memory; StartLevel below writes it.
        Assert.DoesNotContain("\"purchaseBalls\":[10]", f.Saved);
        f.Rule.SetupLevel();
        f.Rule.StartLevel();
        Assert.Contains("\"purchaseBalls\":[10]", f.Saved);
    }
}
