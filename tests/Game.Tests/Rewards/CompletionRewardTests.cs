/*
 * Checks what is credited for a finished level by running the whole game scene. Each test
 * describes its enemies with Enemy and passes them through TwoLevels to a GameSceneRun;
 * DefeatAllAndComplete then hits every enemy and completes the level with a grab. From there
 * RunUntil steps frames until a condition holds, up to a limit, and the player's total is read
 * once run.Ended has its entry. Whatever has to be known from before the defeat, such as a pool's
 * idle count or a chest still carried, must be taken between RunUntilPlaying and
 * DefeatAllAndComplete.
 */
using System.Numerics;
using Game.Tests.Level;
using static Game.Tests.Rewards.RewardLevels;

namespace Game.Tests.Rewards;

/// <summary>What a completed level pays, played through the real scene with the shipped enemy and chest templates.</summary>
[Trait("Tier", "Scene")]
public class CompletionRewardTests
{
    [Fact]
    public void An_enemy_worth_30_pops_20_pickups_that_fly_into_the_counter_which_counts_up_to_30()
    {
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Big", 0f, 2f, point: 30)));
        run.RunUntilPlaying();
        // the pickups come from spares built with the level, not built in the middle of a swing
        var pool = PointView.LoadTemplate()!.Pool;
        int spares = pool.IdleCount;
        Assert.True(spares >= 20, $"{spares} spare pickups");
        DefeatAllAndComplete(run);
        // Exactly 20 spares are gone: one built on demand would leave more idle, and one already
        // returned would too.
        Assert.Equal(spares - 20, pool.IdleCount);
        var enemy = run.Level.enemies[0];
        Assert.True(enemy.TryGetPointViewReferences(out var pickups));
        Assert.Equal(20, pickups.Count);
        // The cap of 20 limits only what is seen; the enemy is still worth its 30, and that is
        // what gets paid.
        Assert.Equal(30, enemy.GetPoint());

        var counter = run.Presenter.viewController.ui.pointCounter!;
        run.RunUntil(() => pickups[0].collecting, 300, "the pickups' flight");
        Assert.Equal(30, run.Rule.GetPlayerPointOnCurrentLevel());
        // saved at once with the completion, so a game killed during the end sequence keeps the level's points
        var saved = GameDataJson.Read(Engine.Core.Preferences.GetString(GameRule.PrefsGameData, ""))!;
        Assert.Equal((30, 1), (saved.playData.point, saved.levelIndex));
        run.RunUntil(() => counter.DisplayValue == 30, 300, "the counter at 30");
        // only the last pickup sent is waited for: one sent earlier with a longer delay may land a moment later
        run.RunUntil(() => pickups.All(p => !p.collecting), 60, "every pickup's landing");
        // All pickups share one target, so where the first one landed serves as the reference for
        // the rest.
        var target = pickups[0].Transform.Position;
        Assert.All(pickups, p =>
        {
            Assert.False(p.GameObject.ActiveSelf);
            Assert.True(Vector3.Distance(target, p.Transform.Position) < 1e-4f, $"landed at {p.Transform.Position}, not {target}");
        });
        // the spot is where the counter's icon is seen, 10 units into the scene
        var camera = run.Camera.Transform.Position;
        Assert.InRange(Vector3.Distance(camera, target), 10f, 10.5f);
        // Projects the landing spot back to the screen, which ties the point in the scene to the
        // icon in the UI without repeating how the game works it out.
        var onScreen = run.ScreenOf(target);
        var icon = counter.GetUiPosition();
        Assert.True(Vector2.Distance(onScreen, new Vector2(icon.X, icon.Y)) < 2f, $"seen at {onScreen}, icon at {icon}");

        run.RunUntil(() => run.Ended.Count == 1, 600, "the level's end");
        Assert.Equal(30, run.Rule.GetPlayerPoint());
    }

    [Fact]
    public void A_bystander_that_does_not_count_still_yields_its_points()
    {
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Target", -1f, 2f), Enemy("Bystander", 1f, 2f, point: 15, ignoreDefeatTarget: true)));
        DefeatAllAndComplete(run);
        // The target brings the default 10 points and the bystander 15. The sum is checked on the
        // level first and then, after the end sequence, as the player's credit.
        Assert.Equal(25, run.Level.AggregatePointFromDefeatEnemies());
        run.RunUntil(() => run.Ended.Count == 1, 900, "the level's end");
        Assert.Equal(25, run.Rule.GetPlayerPoint());
    }

    [Fact]
    public void A_point_chest_falls_with_its_enemy_opens_and_pays_its_amount_on_top_of_the_enemy()
    {
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Carrier", 0f, 2f, point: 10, drop: "Point")));
        run.RunUntilPlaying();
        var enemy = run.Level.enemies[0];
        // Taken while the chest is still a child of its enemy; after the defeat it has another
        // parent and this search would not find it.
        var chest = enemy.GetComponentInChildren<DropItemChest>()!;
        Assert.True(chest.rigidbody!.IsKinematic); // carried: no physics while its enemy lives
        Assert.Empty(run.Level.GetDroppedItemChests());
        // spares for the enemy's 10 pickups and the chest's 100 are built with the level, not as the chest opens
        var pool = PointView.LoadTemplate()!.Pool;
        int spares = pool.IdleCount;
        Assert.True(spares >= 110, $"{spares} spare pickups");
        // and so is the effect of its opening
        var fxPool = Engine.Templates.Template.Load("Fx/ChestOpen")!.Pool;
        int fxSpares = fxPool.IdleCount;
        Assert.True(fxSpares >= 1, $"{fxSpares} spare opening effects");

        DefeatAllAndComplete(run);
        Assert.False(chest.rigidbody.IsKinematic);
        Assert.NotSame(enemy.Transform, chest.Transform.Parent);
        Assert.Equal(new[] { chest }, run.Level.GetDroppedItemChests());

        run.RunUntil(() => chest.spawnedPointViews.Count > 0, 300, "the chest's pickups");
        Assert.Equal(100, chest.spawnedPointViews.Count);
        // 10 spares went to the enemy's pickups and 100 to the chest's, so none was built late and
        // none has come back yet.
        Assert.Equal(spares - 110, pool.IdleCount);
        Assert.Equal(fxSpares - 1, fxPool.IdleCount);
        // Thrown pickups are visible with their trail off; the trail is switched on when a pickup
        // is collected.
        Assert.All(chest.spawnedPointViews, v => Assert.True(v.GameObject.ActiveSelf && !v.trail!.ActiveSelf));
        run.RunUntil(() => run.Ended.Count == 1, 900, "the level's end");
        Assert.Equal(110, run.Rule.GetPlayerPoint());
    }

    [Fact]
    public void A_ball_chest_holding_a_ball_already_bought_pays_the_substitute_points_and_offers_nothing()
    {
        // The 10 in the save is the dynamite ball, as the last check reads it back, so the chest
        // holds something the player owns.
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Carrier", 0f, 2f, point: 10, drop: "DynamiteBall")),
            savedPrefs: Saved("""{ "playData": { "purchaseBalls": [10] } }"""));
        DefeatAllAndComplete(run);
        var window = run.Presenter.viewController.ui.obtainWindow!;
        bool offered = false;
        // The condition runs again and again while frames pass, so it also records the window's
        // state. Looking only at the end would miss a window that had opened and closed in
        // between.
        run.RunUntil(() => { offered |= window.shown; return run.Ended.Count == 1; }, 900, "the level's end");
        Assert.False(offered);
        // 10 from the enemy and the common data's substitute (100 points) for the ball
        Assert.Equal(110, run.Rule.GetPlayerPoint());
        Assert.Equal(new[] { BallType.Dynamite }, run.Rule.GetPurchasedBalls());
    }

    [Fact]
    public void A_ball_chest_holding_the_trial_ball_in_use_stays_a_ball_and_taking_it_renews_the_trial()
    {
        // The 20 in the save is the needle ball, here both on trial and selected. Unlike a bought
        // ball, a trial ball is not replaced by points.
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Carrier", 0f, 2f, point: 10, drop: "NeedleBall")),
            savedPrefs: Saved("""{ "playData": { "trialBalls": [20], "selectedBall": 20, "hasEverObtainedDroppedItem": true } }"""));
        DefeatAllAndComplete(run);
        var window = run.Presenter.viewController.ui.obtainWindow!;
        // Waits for waiting and not merely for shown, because the window ignores taps while it
        // fades in.
        run.RunUntil(() => window.waiting, 900, "the offer");
        Assert.Equal(Item.NeedleBall, run.Presenter.offeredChest!.dropItemData!.item);
        Assert.NotNull(run.Presenter.offeredChest.spawnedPendulum);
        Tap(run, window.getButton!.GetComponent<Engine.UI.UiRect>()!);
        run.RunUntil(() => run.Ended.Count == 1, 300, "the level's end");

        Assert.Equal(BallType.Needle, run.Rule.GetCurrentSelectedBall());
        // Still a single entry: taking the same ball again does not list it twice.
        Assert.Equal(new[] { BallType.Needle }, run.Rule.GetTrialBalls());
        // Only the enemy's 10 points; the substitute's 100 would have made it 110.
        Assert.Equal(10, run.Rule.GetPlayerPoint());
    }

    [Fact]
    public void Of_two_ball_chests_only_the_first_is_opened_and_offered_and_declining_keeps_the_iron_ball()
    {
        // Both enemies are worth nothing, which leaves the two chests as the only rewards.
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("First", -1f, 2f, point: 0, drop: "DynamiteBall"), Enemy("Second", 1f, 2f, point: 0, drop: "NeedleBall")));
        DefeatAllAndComplete(run);
        var chests = run.Level.GetDroppedItemChests();
        Assert.Equal(2, chests.Count);
        var window = run.Presenter.viewController.ui.obtainWindow!;
        run.RunUntil(() => window.waiting, 900, "the offer");
        Assert.Same(chests[0], run.Presenter.offeredChest);
        Assert.NotNull(chests[0].spawnedPendulum);
        Assert.Null(chests[1].spawnedPendulum);
        // The lid opens by turning about its X axis, so a rotation whose X part is still zero to
        // four decimals has not begun to open.
        Assert.Equal(0f, chests[1].chest!.cap!.LocalRotation.X, 4); // its lid stays shut

        Tap(run, window.closeButton!.GetComponent<Engine.UI.UiRect>()!);
        run.RunUntil(() => run.Ended.Count == 1, 300, "the level's end");
        Assert.Equal(BallType.Iron, run.Rule.GetCurrentSelectedBall());
        Assert.Empty(run.Rule.GetTrialBalls());
        // Declining counts as well: the flag is set even though no ball was kept.
        Assert.True(run.Rule.HasPlayerEverObtainedDroppedItem());
    }

    [Fact]
    public void With_the_counter_switched_off_no_pickups_fly_but_the_points_are_still_credited()
    {
        using var run = new GameSceneRun(RewardLevels.TwoLevels(Enemy("Carrier", 0f, 2f, point: 10, drop: "Point")));
        run.RunUntilPlaying();
        // Switched off once the level runs but before it is completed, so the end sequence already
        // finds it inactive.
        run.Presenter.viewController.ui.pointCounter!.SetActive(false);
        DefeatAllAndComplete(run);
        var chest = run.Level.GetDroppedItemChests()[0];
        var enemy = run.Level.enemies[0];
        Assert.True(enemy.TryGetPointViewReferences(out var pickups));
        var pickup = pickups[0];
        bool flew = false;
        // Collecting goes back to false on landing, so the flag gathers it during the wait; a
        // check after the end could not tell a finished flight from none.
        run.RunUntil(() => { flew |= pickup.collecting; return run.Ended.Count == 1; }, 900, "the level's end");
        Assert.False(flew);
        Assert.Empty(chest.spawnedPointViews); // the chest was never opened
        // 10 from the enemy and 100 from the unopened chest: the credit depends neither on the
        // pickups nor on the opening.
        Assert.Equal(110, run.Rule.GetPlayerPoint());
    }
}
