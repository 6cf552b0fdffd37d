using System.Collections.Generic;
using System.Numerics;
using Engine.Rope;
using Engine.Scene;
using Engine.Templates;

/// <summary>Root of one level: finds and initialises the level's actors and drives them each frame of play.</summary>
public sealed class LevelView : Component
{
    // an infinite or zero force, or an endless wait, would leave a level that cannot be won
    [ContentRange(0.001, 100000)] float _hitForce = 50f;
    [ContentRange(0.001, 100000)] float _throwBallForce = 50f;
    [ContentRange(0, 60)] public float completeFxWaitTime;
    /// <summary>The shop variant: defeated enemies yield points and drop point chests. Set by the presenter before Initialize.</summary>
    public bool shop { get; set; } = true;

    readonly List<Vector3> _cameraPoints = new();
    readonly List<IActorOnLevel> _allViews = new();
    Transform? _transform;

    public IReadOnlyList<Vector3> cameraPoints => _cameraPoints;
    public Pendulum pendulum { get; private set; } = null!;
    public Enemy[] enemies { get; private set; } = System.Array.Empty<Enemy>();
    public DragArea dragArea { get; private set; } = null!;
    public IHitStopTarget[] hitStopTargets { get; private set; } = System.Array.Empty<IHitStopTarget>();
    public TutorialFingerMarker[] tutorialFingerMarkers { get; private set; } = System.Array.Empty<TutorialFingerMarker>();
    public PullArrow pullArrow { get; private set; } = null!;
    public RopeSolver? ropeSolver { get; private set; }
    public OutlineSwitcher[] outlineSwitchers { get; private set; } = System.Array.Empty<OutlineSwitcher>();
    public float throwBallForce => _throwBallForce;
    public float hitForce => _hitForce;

    /// <summary>
    /// The parts every level needs that <see cref="Initialize"/> did not find on active objects ("DragArea, Pendulum"),
    /// or null when the level is whole. A level with missing parts is left uninitialised and cannot be played.
    /// </summary>
    public string? missingParts { get; private set; }

    public void Initialize(bool isTutorial)
    {
        _transform = Transform;
        var go = GameObject;

        foreach (var s in Collect<ActiveSwitcherForTutorial>()) s.SetActiveTutorial(isTutorial);

        var cameraPointList = Collect<CameraPoint>();
        var attachables = Collect<AttachableToNeedleBall>();
        dragArea = go.GetComponentInChildren<DragArea>()!;
        ropeSolver = go.GetComponentInChildren<RopeSolver>();
        pendulum = go.GetComponentInChildren<Pendulum>()!;
        pullArrow = go.GetComponentInChildren<PullArrow>()!;
        enemies = Collect<Enemy>().ToArray();
        outlineSwitchers = Collect<OutlineSwitcher>().ToArray();

        missingParts = MissingParts();
        if (missingParts != null) return;

        _cameraPoints.Clear();
        foreach (var p in cameraPointList) _cameraPoints.Add(p.Transform.Position);

        dragArea.Initialize();
        pullArrow.Initialize();
        pendulum.Initialize(enemies.Length);

        var lookTarget = pendulum.GetComponentInChildren<MassiveBob>()?.Transform;
        foreach (var e in enemies)
        {
            e.shop = shop;
            e.Initialize(_transform, _hitForce);
            if (lookTarget != null) e.SetLookTarget(lookTarget);
        }
        ReserveForDroppedChests();
        foreach (var o in outlineSwitchers) o.Initialize();
        foreach (var a in attachables) a.Initialize();

        var requiringInit = Collect<IActorRequiringInitializationOnLevel>();
        var bombs = Collect<Bomb>();
        var fixedProps = Collect<FixedProp>();
        tutorialFingerMarkers = Collect<TutorialFingerMarker>().ToArray();
        hitStopTargets = Collect<IHitStopTarget>().ToArray();
        _allViews.AddRange(Collect<IActorOnLevel>());

        foreach (var r in requiringInit) r.Initialize();
        foreach (var b in bombs) b.Initialize();
        foreach (var f in fixedProps) f.Initialize();
    }

    string? MissingParts()
    {
        string? missing = null;
        void Need(bool found, string name)
        {
            if (!found) missing = missing == null ? name : missing + ", " + name;
        }
        Need(dragArea != null, nameof(DragArea));
        Need(pullArrow != null, nameof(PullArrow));
        Need(pendulum != null, nameof(Pendulum));
        return missing;
    }

    List<T> Collect<T>() where T : class
    {
        var list = new List<T>();
        GameObject.GetComponentsInChildren(list);
        return list;
    }

    // a dead enemy's chests move up to the enemy's parent: room for all of them there, made with the level
    void ReserveForDroppedChests()
    {
        for (int i = 0; i < enemies.Length; i++)
        {
            var parent = enemies[i].Transform.Parent;
            if (parent == null) continue;
            int chests = 0;
            bool first = true;
            for (int j = 0; j < enemies.Length && first; j++)
            {
                if (enemies[j].Transform.Parent != parent) continue;
                if (j < i) first = false;
                else chests += enemies[j].dropItemChestCount;
            }
            if (first && chests > 0) parent.ReserveChildren(chests);
        }
    }

    public void ManualStart()
    {
        for (int i = 0; i < _allViews.Count; i++) _allViews[i].ManualStart();
    }

    public void ManualUpdate(float deltaTime)
    {
        for (int i = 0; i < _allViews.Count; i++) _allViews[i].ManualUpdate(deltaTime);
    }

    public void ManualLateUpdate()
    {
        for (int i = 0; i < _allViews.Count; i++) _allViews[i].ManualLateUpdate();
    }

    public void ManualFixedUpdate(float deltaTime)
    {
        for (int i = 0; i < _allViews.Count; i++) _allViews[i].ManualFixedUpdate(deltaTime);
    }

    public void Dispose() { }

    public bool DefeatEnemiesAll()
    {
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            if (!e.ignoreDefeatTarget && e.alive) return false;
        }
        return true;
    }

    /// <summary>The chests dropped by defeated enemies, enemy by enemy, in a new list.</summary>
    public List<DropItemChest> GetDroppedItemChests()
    {
        var list = new List<DropItemChest>();
        for (int i = 0; i < enemies.Length; i++)
            if (enemies[i].TryGetDropItemChestReferences(out var chests)) list.AddRange(chests);
        return list;
    }

    public int AggregatePointFromDefeatEnemies()
    {
        int sum = 0;
        for (int i = 0; i < enemies.Length; i++) sum += enemies[i].GetPoint();
        return sum;
    }
}
