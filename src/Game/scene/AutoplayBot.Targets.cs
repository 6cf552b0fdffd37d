using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

// What the bot throws at: counting enemies, bombs by the enemies their blast (and the blasts it sets off) would
// take, and props (any loose or held body of the level that is no enemy, ball or bomb: crates, fixed props, glued
// towers, breakables, a lethal log) by the enemies standing where the knocked prop would go. A target missed twice is set aside until nothing else is left.
public sealed partial class AutoplayBot
{
    /// <summary>Throws at one target that leave it standing before the bot tries another.</summary>
    public const int MissesBeforeSwitch = 2;
    // enemies this close to a prop are what knocking it over can take
    const float PropReach = 1.6f;
    // a prop moved this far from where it stood has been knocked and is spent as a target
    const float PropKnocked = 0.5f;
    // a knocked prop hits less surely than the ball or a blast
    const float PropWorth = 0.6f;

    readonly List<Bomb> _bombs = new();
    readonly List<Rigidbody> _props = new();
    readonly Dictionary<Rigidbody, Vector3> _propStarts = new();
    readonly Dictionary<Component, int> _misses = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Bomb> _chain = new();
    bool[] _taken = System.Array.Empty<bool>();

    /// <summary>Targets the bot set aside in the level being played after missing each <see cref="MissesBeforeSwitch"/> times.</summary>
    public int targetsSwitched { get; private set; }

    void CollectTargets(LevelView level)
    {
        _bombs.Clear();
        _props.Clear();
        _propStarts.Clear();
        _misses.Clear();
        targetsSwitched = 0;
        level.GameObject.GetComponentsInChildren(_bombs);
        _bodies.Clear();
        level.GameObject.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies)
        {
            var go = body.GameObject;
            if (go.GetComponentInParent<Enemy>() != null || go.GetComponentInParent<Pendulum>() != null
                || go.GetComponentInParent<Bomb>() != null) continue;
            _props.Add(body);
            _propStarts[body] = body.Transform.Position;
        }
        if (_taken.Length < level.enemies.Length) _taken = new bool[level.enemies.Length];
        if (_props.Count > 0) Log.Info($"[AutoplayBot] {level.Name}: {_props.Count} props");
    }

    bool IsAlive(Component? target) => target switch
    {
        Enemy e => e.alive,
        Bomb b => !b.isHitAlready,
        // a breakable that broke may leave its first piece standing where it was
        Rigidbody r => _propStarts.TryGetValue(r, out var start) && Vector3.Distance(r.Transform.Position, start) < PropKnocked
            && r.GetComponent<Breakable>() is not { broken: true },
        _ => false,
    };

    /// <summary>After a throw: the target it was aimed at still stands, so it counts one more miss.</summary>
    void CountMiss(Component? target)
    {
        if (target == null || !IsAlive(target)) return;
        int misses = _misses.GetValueOrDefault(target) + 1;
        _misses[target] = misses;
        if (misses == MissesBeforeSwitch)
        {
            targetsSwitched++;
            Log.Info($"[AutoplayBot] {target.Name} {PositionOf(target)} missed {misses} times; trying another target");
        }
    }

    /// <summary>
    /// The target worth most (the enemies it takes, less a little for distance and much for lying beyond the chain's
    /// reach), leaving out targets already missed twice; when every target has been, they all get a new chance.
    /// </summary>
    bool ChooseTarget(LevelView level)
    {
        var best = BestTarget(level, skipMissed: true);
        if (best == null && _misses.Count > 0)
        {
            Log.Info("[AutoplayBot] every target was missed twice; trying them all again");
            _misses.Clear();
            best = BestTarget(level, skipMissed: false);
        }
        if (best == null) return false;
        if (best != _target)
        {
            _target = best;
            _targetPrev = PositionOf(best);
            _targetVelocity = Vector3.Zero;
        }
        _missesOnTarget = _misses.GetValueOrDefault(best);
        return true;
    }

    Component? BestTarget(LevelView level, bool skipMissed)
    {
        var pin = Flat(level.pendulum.GetPinPosition());
        float reach = level.pendulum.GetRopeLength() * ReachRopeLengths;
        Component? best = null;
        float bestScore = float.NegativeInfinity;
        void Consider(Component c, float worth)
        {
            if (worth <= 0f || (skipMissed && _misses.GetValueOrDefault(c) >= MissesBeforeSwitch)) return;
            float d = Vector3.Distance(Flat(PositionOf(c)), pin);
            float score = worth - 0.1f * d - 2f * MathF.Max(0f, d - reach);
            if (score > bestScore) { bestScore = score; best = c; }
        }
        foreach (var e in level.enemies)
            if (e.alive && !e.ignoreDefeatTarget) Consider(e, 1f);
        foreach (var b in _bombs)
            if (!b.isHitAlready) Consider(b, BlastTakes(level, b));
        foreach (var p in _props)
            if (IsAlive(p)) Consider(p, PropWorth * EnemiesNear(level, Flat(p.Transform.Position), PropReach));
        return best;
    }

    /// <summary>Counting enemies the blast of <paramref name="bomb"/> takes, with the bombs it sets off in turn.</summary>
    int BlastTakes(LevelView level, Bomb bomb)
    {
        var enemies = level.enemies;
        System.Array.Clear(_taken, 0, enemies.Length);
        _chain.Clear();
        _chain.Add(bomb);
        int taken = 0;
        for (int i = 0; i < _chain.Count; i++)
        {
            var at = Flat(_chain[i].Transform.Position);
            float r = _chain[i].explosionRadius;
            for (int k = 0; k < enemies.Length; k++)
            {
                var e = enemies[k];
                if (_taken[k] || e.dead || e.ignoreDefeatTarget || Vector3.Distance(Flat(e.GetPosition()), at) >= r) continue;
                _taken[k] = true;
                taken++;
            }
            foreach (var other in _bombs)
                if (!other.isHitAlready && !_chain.Contains(other) && Vector3.Distance(Flat(other.Transform.Position), at) < r)
                    _chain.Add(other);
        }
        return taken;
    }

    static int EnemiesNear(LevelView level, Vector3 flatPoint, float radius)
    {
        int n = 0;
        foreach (var e in level.enemies)
            if (e.alive && !e.ignoreDefeatTarget && Vector3.Distance(Flat(e.GetPosition()), flatPoint) < radius) n++;
        return n;
    }
}
