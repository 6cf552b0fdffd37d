using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>
/// Events of play allocate nothing once a first level has warmed the code up: each event is played in a first
/// level, the level is removed, and the same event in a second, freshly built level is measured, with the physics
/// structure it changes (shapes, joints) brought up to date inside the measurement.
/// </summary>
[Trait("Tier", "Scene")]
public sealed class EventAllocationTests : LevelWorldTest
{
    static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    LevelView Level(params string[] actors) => Level(false, actors);

    // the shop variant pops point pickups out of a fallen enemy: pooled objects taken from spares built with the level
    LevelView Level(bool shop, params string[] actors)
    {
        var template = Engine.Templates.Template.Parse(LevelJson("T", actors: actors), "LevelViews/Test", "LevelViews/Test.json");
        var level = template.InstantiateOrThrow(null).GetComponent<LevelView>()!;
        level.shop = shop;
        level.Initialize(false);
        level.ManualStart();
        level.pendulum!.SetupBall(BallType.Iron, 0);
        level.pendulum.InitializeBallPainter(); // what the level's set-up does before play
        RunFrames(20);
        return level;
    }

    void Remove(LevelView level)
    {
        GameObject.DestroyImmediate(level.GameObject);
        RunFrames(2);
    }

    static void FirstHit(LevelView level)
    {
        var enemy = level.enemies[0];
        var at = enemy.Transform.Position - Vector3.UnitZ;
        enemy.HitByCollision(at, Vector3.UnitZ * 8f);
        enemy.PlayHitFx(at);
        level.pendulum!.massiveBob!.meshPainter!.Paint(Color.Red, level.pendulum.GetBallPosition() + Vector3.UnitZ);
        Physics.SyncStructure();
    }

    static Bomb BombOf(LevelView level) => level.Transform.Find("Bomb")!.GameObject.GetComponent<Bomb>()!;

    static void Blast(Bomb bomb)
    {
        bomb.Hit(new Vector3(0f, 0f, -4f));
        Physics.SyncStructure();
    }

    [Fact]
    public void The_first_hit_of_a_level_kills_the_enemy_and_paints_the_ball_without_allocating()
    {
        var warm = Level(Enemy(1f, 2f));
        FirstHit(warm);
        Assert.True(warm.enemies[0].dead);
        RunFrames(10);
        Remove(warm);

        var level = Level(Enemy(1f, 2f));
        long bytes = Allocated(() => FirstHit(level));
        Assert.True(level.enemies[0].dead);
        Assert.True(level.pendulum!.massiveBob!.meshPainter!.initialized);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_kill_that_pops_point_pickups_allocates_nothing()
    {
        var warm = Level(true, Enemy(1f, 2f));
        FirstHit(warm);
        Assert.True(warm.enemies[0].TryGetPointViewReferences(out _));
        RunFrames(30);
        Remove(warm);

        var level = Level(true, Enemy(1f, 2f));
        var enemy = level.enemies[0];
        long bytes = Allocated(() => FirstHit(level));
        Assert.True(enemy.TryGetPointViewReferences(out var pickups));
        Assert.Equal(Math.Min(enemy.point, 20), pickups.Count);
        Assert.Equal(0, bytes);

        // the pickups are simulated: they pop up out of the body and come down again
        var start = pickups[0].Transform.Position;
        RunFrames(10);
        Assert.True(pickups[0].Transform.Position.Y > start.Y + 0.1f, $"the pickup stayed at {pickups[0].Transform.Position}");
        Assert.False(pickups[0].rigidbody!.IsKinematic);
    }

    [Fact]
    public void A_blast_among_enemies_turns_them_to_ragdolls_without_allocating()
    {
        string[] actors = { Bomb(0f, 4f), Enemy(1.5f, 4f, name: "A"), Enemy(-1.5f, 4f, name: "B"), Enemy(0f, 5.5f, name: "C") };
        var warm = Level(actors);
        Blast(BombOf(warm));
        RunFrames(10);
        Remove(warm);

        var level = Level(actors);
        var bomb = BombOf(level);
        long bytes = Allocated(() => Blast(bomb));
        Assert.All(level.enemies, e => Assert.True(e.dead, $"{e.Name} survived the blast"));
        Assert.Equal(0, bytes);
    }
}
