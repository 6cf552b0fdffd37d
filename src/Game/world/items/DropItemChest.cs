using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;
using Engine.Sequences;
using Engine.Templates;
using RuduVud.Scripts.Utils;

/// <summary>
/// An item chest carried by an enemy: inert while its enemy lives, falls free when it dies, and at the end of the
/// level either throws out its point pickups or presents its ball on a small chain.
/// </summary>
public sealed class DropItemChest : Component
{
    public const string LayerName = "Item";
    const int MaxPointsPerChest = 100;
    const float ShowSeconds = 1f;

    int _amountRatio = 1;
    Chest? _chest;
    Rigidbody? _rigidbody;
    Template? _pendulumTemplate;

    Transform? _transform;
    Transform? _parentForInstantiate;
    Pendulum? _spawnedPendulum;
    readonly List<PointView> _spawnedPointViews = new();
    SequenceHandle? _openSequence;

    /// <summary>What the chest holds; the completion sequence may replace a ball by points.</summary>
    public DropItemData? dropItemData { get; set; }
    public Chest? chest => _chest;
    public Rigidbody? rigidbody => _rigidbody;
    public Pendulum? spawnedPendulum => _spawnedPendulum;
    public IReadOnlyList<PointView> spawnedPointViews => _spawnedPointViews;

    public void Initialize(Transform? parentForInstantiate, DropItemData dropItem)
    {
        _parentForInstantiate = parentForInstantiate;
        dropItemData = dropItem;
        _transform = Transform;
        _chest?.Initialize();
        PhysicsUtil.SetupPhysicsLayer(GameObject, LayerName);
        // under the level, not the chest: the chest's layer and its enemy's outline do not reach the spare
        _chest?.PrewarmFx(parentForInstantiate);
        // the pickups it throws out at the level's end are built with the level, not in the opening's frame: beneath
        // the enemies' spares, which a kill takes in play, and at the scale the chest will have under the level
        if (dropItem.item == Item.Point)
        {
            var scale = Transform.LossyScale / (parentForInstantiate?.LossyScale ?? Vector3.One);
            PointView.Prewarm(parentForInstantiate, Math.Min(dropItem.amount * _amountRatio, MaxPointsPerChest), scale, forLater: true);
        }
    }

    public void SetDropItemData(DropItemData dropItem) => dropItemData = dropItem;

    /// <summary>Kinematic exactly when off; the chest's colliders are on exactly when on.</summary>
    public void SetEnablePhysics(bool enable)
    {
        if (_rigidbody != null) _rigidbody.IsKinematic = !enable;
        _chest?.SetEnableCollider(enable);
    }

    public void SetParent(Transform? parent) => Transform.SetParent(parent, true);

    public void OpenAndDropPoint(Action? onCompleted)
    {
        if (_openSequence != null) StopSequence(_openSequence);
        _openSequence = StartSequence(CoOpenAndDropPoint(onCompleted));
    }

    public bool TryGetDropPointReferences(out IReadOnlyList<PointView> pointViews)
    {
        pointViews = _spawnedPointViews;
        return _spawnedPointViews.Count > 0;
    }

    IEnumerator<object?> CoOpenAndDropPoint(Action? onCompleted)
    {
        if (dropItemData == null || dropItemData.item != Item.Point)
        {
            DebugLog.EditorLog("Only Point can be dropped.", DebugLog.LogType.Normal);
            yield break;
        }
        var t = _transform ?? Transform;
        var views = new PointViewBuilder()
            .SetParent(_parentForInstantiate)
            .SetRandomPositionBox(_chest?.GetInnerSize() ?? Vector3.One)
            .SetScale(t.LocalScale)
            .SetMax(MaxPointsPerChest)
            .Build(_chest?.GetInnerPosition() ?? t.Position, dropItemData.amount * _amountRatio);
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            v.SetPhysicsDrag(10f);
            v.ChangePhysicsDragGradually(0f, 0.3f);
            v.Pop(1.6f);
        }
        _spawnedPointViews.AddRange(views);

        bool opened = false;
        if (_chest != null) _chest.Open(() => opened = true);
        else opened = true;
        while (!opened) yield return null;
        onCompleted?.Invoke();
    }

    /// <summary>Opens and presents the chest's ball on a small chain, which grows out of it to <paramref name="showPosition"/>.</summary>
    public IEnumerator<object?> CoOpenAndShowItemBall(Vector3 showPosition, Transform? ropeSolverForPendulumParent, Action? onComplete)
    {
        if (_pendulumTemplate == null)
        {
            Log.Warning("Pendulum prefab is not set.");
            yield break;
        }
        if (ropeSolverForPendulumParent == null)
        {
            Log.Warning("RopeSolver for pendulum parent is not set.");
            yield break;
        }
        if (dropItemData == null || !dropItemData.item.IsBall())
        {
            Log.Error("Only ball item is supported.");
            yield break;
        }
        DestroySpawnedItemView();

        var startScale = new Vector3(0.1f);
        var endScale = Vector3.One;
        var startPosition = _chest?.GetInnerPosition() ?? Transform.Position;
        var endPosition = showPosition;
        var startRotation = Quaternion.Identity;
        var endRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60f * MathF.PI / 180f)
                        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);

        var go = _pendulumTemplate.Instantiate(ropeSolverForPendulumParent, startPosition, Quaternion.Identity);
        _spawnedPendulum = go?.GetComponent<Pendulum>();
        if (_spawnedPendulum == null)
        {
            if (go != null) GameObject.Destroy(go);
            Log.Error($"[DropItemChest] {_pendulumTemplate.File}: the root object has no Pendulum.");
            yield break;
        }
        _spawnedPendulum.Initialize(0);
        _spawnedPendulum.SetupBall(dropItemData.item.ToBall(), 0);

        endPosition -= Vector3.Transform(_spawnedPendulum.GetBallPosition() - startPosition, endRotation);
        _spawnedPendulum.SetEnableBallPhysics(false);
        var chainT = _spawnedPendulum.Transform;
        chainT.LocalScale = startScale;

        bool opened = false;
        if (_chest != null) _chest.Open(() => opened = true);
        else opened = true;

        yield return new WaitForSeconds(0.2f);

        float time = 0f;
        while (time < ShowSeconds)
        {
            time += Time.DeltaTime;
            float a = MathUtil.Clamp01(InOutQuad(time));
            float b = MathUtil.Clamp01(time * time);
            chainT.LocalScale = startScale + (endScale - startScale) * a;
            chainT.Rotation = Quaternion.Lerp(startRotation, endRotation, a);
            chainT.Position = new Vector3(
                startPosition.X + (endPosition.X - startPosition.X) * a,
                startPosition.Y + (endPosition.Y - startPosition.Y) * b,
                startPosition.Z + (endPosition.Z - startPosition.Z) * a);
            yield return null;
        }
        while (!opened) yield return null;
        onComplete?.Invoke();
    }

    static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

    /// <summary>Removes the presentation chain and every pickup this chest threw out.</summary>
    public void DestroySpawnedItemView()
    {
        if (_spawnedPendulum != null && !_spawnedPendulum.IsDestroyed) GameObject.Destroy(_spawnedPendulum.GameObject);
        _spawnedPendulum = null;
        for (int i = 0; i < _spawnedPointViews.Count; i++)
        {
            var v = _spawnedPointViews[i];
            if (v != null && !v.IsDestroyed) GameObject.Destroy(v.GameObject);
        }
        _spawnedPointViews.Clear();
    }

    protected override void OnDestroy()
    {
        DestroySpawnedItemView();
        if (_openSequence != null) StopSequence(_openSequence);
        _openSequence = null;
    }
}
