/*
 * Pays out a finished level in steps whose order matters. Owned balls are swapped first, because
 * the totalling and both cut scenes read each chest's dropItemData afterwards. Points are credited
 * to the rule before anything moves, so the flying pickups and the counter only show a result that
 * already stands. The ball offer comes last and learns through a callback whether the player took
 * the ball.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Sequences;

// The rewards of a completed level: balls the player already has become points, the level's points are totalled,
// every pickup flies into the counter, and the first ball chest presents its ball for the player to take or leave.
public sealed partial class Presenter
{
    const float ChestOpenTimeout = 5f;
    const float CollectTargetMinDistance = 10f;
    const float MaxCollectDelay = 0.5f;
    const float ItemShowDistance = 2.15f;

    /// <summary>The chest whose ball is being offered, while its cut scene runs.</summary>
    public DropItemChest? offeredChest { get; private set; }

    public void ConvertDroppedTrialBallToPointItemIfAlreadyHave(List<DropItemChest> dropItemChests)
    {
        // The substitute is fetched once and given to each chest that needs it; without a valid
        // one the chests keep their balls.
        var substitute = _rule?.GetSubstitutedChestContentData();
        if (substitute == null || !substitute.IsValid())
        {
            Log.Warning("宝箱の中身の代用データがありません");
            return;
        }
        var selected = _rule!.GetCurrentSelectedBall();
        bool selectedIsTrial = _rule.IsPlayerAlreadyHasTrialBall(selected);
        for (int i = 0; i < dropItemChests.Count; i++)
        {
            var chest = dropItemChests[i];
            var item = chest.dropItemData?.item ?? Item.None;
            if (!item.IsBall()) continue;
            var ball = item.ToBall();
            // the trial ball in use can be won again, which renews its trial
            if (ball == selected && selectedIsTrial) continue;
            // From here on the chest reads as the substitute: if that is a point item,
            // AggregatePoint counts its amount, and the chest is no longer a candidate for the
            // ball offer.
            if (_rule.IsPlayerAlreadyHasBall(ball)) chest.SetDropItemData(substitute);
        }
    }

    public void AggregatePoint(List<DropItemChest> droppedChests)
    {
        if (_rule == null || _level == null) return;
        // Points from enemies and from chests are reported in separate calls. Ball chests add
        // nothing here, as they are settled after the offer.
        _rule.PlayerObtainedPoint(_level.AggregatePointFromDefeatEnemies());
        for (int i = 0; i < droppedChests.Count; i++)
        {
            var data = droppedChests[i].dropItemData;
            if (data == null || data.item != Item.Point) continue;
            _rule.PlayerObtainedPoint(data.amount);
            if (!string.IsNullOrEmpty(data.extraLevelTemplateName)) _rule.SetNextExtraLevel(data.extraLevelTemplateName);
        }
    }

    public IEnumerator<object?> CoExecuteObtainedDropItemPointSequenceOnCompletedLevel(List<DropItemChest> dropItemChests)
    {
        var counter = _vc.ui.pointCounter;
        // Skipping the show loses no points, since AggregatePoint credits them beforehand.
        if (counter != null && counter.isActive && _rule != null && _rule.GetPlayerPointOnCurrentLevel() > 0)
            yield return CoPlayCutSceneOfCollectPointAll(dropItemChests);
    }

    public IEnumerator<object?> CoPlayCutSceneOfCollectPointAll(List<DropItemChest> dropItemChests)
    {
        var pointChests = new List<DropItemChest>();
        int completedOpenChestCount = 0;
        for (int i = 0; i < dropItemChests.Count; i++)
        {
            var chest = dropItemChests[i];
            if (chest.dropItemData?.item != Item.Point) continue;
            // Each chest raises the shared count from its own callback, and the loop below
            // compares it with the number of chests opened. With no point chest, 0 equals 0 and
            // there is no wait.
            chest.OpenAndDropPoint(() => completedOpenChestCount++);
            pointChests.Add(chest);
        }

        float timeout = ChestOpenTimeout;
        while (pointChests.Count != completedOpenChestCount)
        {
            timeout -= Time.DeltaTime;
            // A chest that never calls back delays the sequence by about five seconds of game
            // time; then the pickups that can be found are collected anyway.
            if (timeout < 0f) break;
            yield return null;
        }

        var counter = _vc.ui.pointCounter!;
        var ray = _vc.CalcRayToUiView(counter.GetUiPosition());
        var camera = _cameraView.main;
        // The pickups fly to a point in the world behind the counter as the camera sees it. A near
        // plane of 0.3 gives a distance of 10, one of 12 gives 12, so the point is not placed
        // nearer than the near plane distance.
        var collectPosition = ray.GetPoint(MathF.Max(camera.NearClipPlane, CollectTargetMinDistance));

        PointView? last = null;
        // CollectAll returns null for a list without live views, and the fallback then keeps the
        // view found earlier.
        for (int i = 0; i < pointChests.Count; i++)
            if (pointChests[i].TryGetDropPointReferences(out var views)) last = CollectAll(views, collectPosition) ?? last;
        if (_level != null)
            foreach (var enemy in _level.enemies)
                if (enemy.TryGetPointViewReferences(out var views)) last = CollectAll(views, collectPosition) ?? last;

        if (last != null)
        {
            Log.Info($"[Presenter] pickups fly to the counter, frame {Time.FrameCount}");
            while (last.collecting) yield return null;
        }

        // The level's points are added to the player's total only for display here: 120 held and
        // 30 won count up to 150.
        counter.SetValueWithAnimation(_rule!.GetPlayerPoint() + _rule.GetPlayerPointOnCurrentLevel());
        while (counter.animating) yield return null;
    }

    static PointView? CollectAll(IReadOnlyList<PointView> views, Vector3 collectPosition)
    {
        PointView? last = null;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v == null || v.IsDestroyed) continue;
            // A random delay of up to half a second staggers the pickups instead of moving them as
            // one block.
            v.Collect(collectPosition, GameRandom.Range(0f, MaxCollectDelay));
            last = v;
        }
        return last;
    }

    public IEnumerator<object?> CoExecuteObtainedDropItemBallSequenceOnCompletedLevel(List<DropItemChest> dropItemChests)
    {
        DropItemChest? ballChest = null;
        // The search ends at the first ball chest, so at most one ball is offered per level.
        for (int i = 0; i < dropItemChests.Count && ballChest == null; i++)
        {
            var item = dropItemChests[i].dropItemData?.item ?? Item.None;
            if (item != Item.None && item.IsBall()) ballChest = dropItemChests[i];
        }
        if (ballChest == null)
        {
            yield return new WaitForSeconds(1f);
            yield break;
        }

        bool obtained = false;
        // The flag stays false unless the window calls back, so closing it without taking the
        // ball, or having no window at all, ends in PlayerDeclinesTrialBall.
        yield return CoPlayCutSceneOfObtainedBallFromDropItemChest(ballChest, () => obtained = true);
        if (_rule == null) yield break;
        if (obtained)
        {
            var data = ballChest.dropItemData!;
            _rule.PlayerObtainTrialBall(data.item.ToBall());
            _rule.SetNextExtraLevel(data.extraLevelTemplateName);
        }
        else _rule.PlayerDeclinesTrialBall();
    }

    public IEnumerator<object?> CoPlayCutSceneOfObtainedBallFromDropItemChest(DropItemChest chest, System.Action onGet)
    {
        offeredChest = chest;
        _level?.pendulum.ReleasePin();

        // The ball is shown on the line from the camera through the UI marker, 2.15 units along
        // it, so it appears at the marker's place on screen.
        var ray = _vc.CalcRayToUiView(ViewController.GetUiPosition(_vc.ui.itemShowPosition));
        var showPosition = ray.GetPoint(ItemShowDistance);
        yield return chest.CoOpenAndShowItemBall(showPosition, _level?.ropeSolver?.Transform, null);

        var window = _vc.ui.obtainWindow;
        if (window != null) yield return window.CoOpen(onGet, null);
        yield return new WaitForSeconds(0.1f);
        offeredChest = null;
    }
}
