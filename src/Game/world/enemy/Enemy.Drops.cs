using System.Collections.Generic;
using System.Numerics;

// What a defeated enemy leaves behind: the chests it carries fall free, and (with the shop) its points pop out of
// its body as pickups. Both live under the level root once it is dead, so the enemy removes them itself.
public sealed partial class Enemy
{
    const float PointScatterRadius = 0.3f;

    DropItemChest[] _dropItemChests = System.Array.Empty<DropItemChest>();
    readonly List<PointView> _pointViews = new();

    /// <summary>The shop variant (handed down by the level): points and point chests exist only with it.</summary>
    public bool shop { get; set; } = true;
    public DropItemData? dropItemData => _dropItemData;
    public int point => _point;

    const int MaxPointViews = 20;

    // kept from the set-up: the pickups pop in play, mid-swing
    PointViewBuilder? _pointViewBuilder;

    void SetupDropItems()
    {
        if (shop)
        {
            int n = Math.Min(_point, MaxPointViews);
            PointView.Prewarm(_parentForInstantiate, n, Transform.LossyScale);
            _pointViewBuilder = new PointViewBuilder();
            if (_pointViews.Capacity < n) _pointViews.Capacity = n;
        }

        var found = new List<DropItemChest>();
        GameObject.GetComponentsInChildren(found, true);
        bool inUse = _dropItemData != null && _dropItemData.IsValid()
                     && (shop || _dropItemData.item != Item.Point);
        if (!inUse)
        {
            foreach (var c in found) c.GameObject.SetActive(false);
            _dropItemChests = System.Array.Empty<DropItemChest>();
            return;
        }
        foreach (var c in found)
        {
            c.Initialize(_parentForInstantiate, _dropItemData!);
            c.SetEnablePhysics(false);
        }
        _dropItemChests = found.ToArray();
    }

    void OnDeadDropItems()
    {
        var parent = Transform.Parent;
        for (int i = 0; i < _dropItemChests.Length; i++)
        {
            _dropItemChests[i].SetEnablePhysics(true);
            _dropItemChests[i].SetParent(parent);
        }
        if (!shop) return;

        Vector3 at = _ragdollSwitcher != null && _ragdollSwitcher.TryGetRootBody(out var root) && root != null
            ? root.Position
            : Transform.Position + Vector3.UnitY;
        int first = _pointViews.Count;
        (_pointViewBuilder ??= new PointViewBuilder())
            .SetRandomPositionSphere(PointScatterRadius)
            .SetParent(_parentForInstantiate)
            .SetScale(Transform.LossyScale)
            .SetMax(MaxPointViews)
            .BuildInto(at, _point, _pointViews);
        for (int i = first; i < _pointViews.Count; i++) _pointViews[i].Pop(1f);
    }

    public bool TryGetDropItemChestReferences(out DropItemChest[] dropItemChests)
    {
        if (IsDroppedChest())
        {
            dropItemChests = (DropItemChest[])_dropItemChests.Clone();
            return true;
        }
        dropItemChests = System.Array.Empty<DropItemChest>();
        return false;
    }

    public bool IsDroppedChest() => dead && _dropItemChests.Length > 0;

    /// <summary>Chests the enemy lets fall when it dies.</summary>
    public int dropItemChestCount => _dropItemChests.Length;

    public bool TryGetPointViewReferences(out IReadOnlyList<PointView> pointViews)
    {
        pointViews = _pointViews;
        return _pointViews.Count > 0;
    }

    /// <summary>The enemy's points once it is dead and its pickups came out; 0 otherwise (so none without the shop).</summary>
    public int GetPoint() => dead && _pointViews.Count > 0 ? _point : 0;

    protected override void OnDestroy()
    {
        for (int i = 0; i < _dropItemChests.Length; i++)
        {
            var c = _dropItemChests[i];
            if (c != null && !c.IsDestroyed) Engine.Scene.GameObject.Destroy(c.GameObject);
        }
        for (int i = 0; i < _pointViews.Count; i++)
        {
            var v = _pointViews[i];
            if (v != null && !v.IsDestroyed) Engine.Scene.GameObject.Destroy(v.GameObject);
        }
        _pointViews.Clear();
    }
}
