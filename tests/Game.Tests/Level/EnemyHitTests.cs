using System.Numerics;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>The shipped enemy in a level: the ball's first touch kills it, and the push grows with the ball's speed.</summary>
[Trait("Tier", "Scene")]
public class EnemyHitTests : LevelWorldTest
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.2f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(4.99f, 0.998f)]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    public void The_first_touch_kills_and_the_push_grows_with_the_speed_up_to_full_at_5(float speed, float scale)
    {
        var level = BuildLevel(LevelJson("T", hitForce: 40f, actors: Enemy(1f, 3f)));
        var enemy = level.enemies[0];
        RunFrames(3);
        Assert.True(enemy.alive);
        var bodies = enemy.ragdollSwitcher!.GetRigidbodies();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        // the ball comes from the back left, higher up; only the horizontal direction counts
        var from = enemy.Transform.Position + new Vector3(-1.5f, 0.9f, -1.5f);
        var d = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        enemy.HitByCollision(from, new Vector3(0.6f, -0.8f, 0f) * speed);

        Assert.True(enemy.dead);
        Assert.True(level.DefeatEnemiesAll());
        var expected = 40f * scale * (d + scale * Vector3.UnitY);
        foreach (var b in bodies)
        {
            Assert.False(b.IsKinematic);
            var impulse = b.Velocity * b.Mass;
            Assert.True(Vector3.Distance(expected, impulse) < 1e-3f + 1e-3f * expected.Length(), $"{b.Name}: impulse {impulse}, expected {expected}");
        }
        // it asks for a hit stop, a strong pulse and the hit sound
        Assert.True(enemy.hitStopNow);
        Assert.True(enemy.HasEventOnThisFrame(out var haptics));
        Assert.Equal(HitHapticsEventData.Type.Strong, haptics!.type);
        Assert.True(enemy.HasSoundEmmitEventOnThisFrame(out var sound));
        Assert.Equal(global::Sound.HitOnEnemy, sound!.type);

        // a second touch on the dead enemy does nothing
        var before = new List<Vector3>();
        foreach (var b in bodies) before.Add(b.Velocity);
        enemy.HitByCollision(from, Vector3.UnitX * 10f);
        for (int i = 0; i < bodies.Count; i++) Assert.Equal(before[i], bodies[i].Velocity);
        Assert.False(enemy.HasEventOnThisFrame(out _));
    }

    [Fact]
    public void The_ragdoll_of_a_killed_enemy_falls_and_flies_the_way_it_was_pushed()
    {
        var level = BuildLevel(LevelJson("T", actors: Enemy(0f, 3f)));
        var enemy = level.enemies[0];
        RunFrames(3);
        enemy.ragdollSwitcher!.TryGetRootBody(out var hips);
        var start = hips!.Position;
        enemy.HitByCollision(enemy.Transform.Position - Vector3.UnitZ, Vector3.UnitZ * 8f);
        RunFrames(40);
        Assert.True(hips.Position.Z > start.Z + 1f, $"hips from {start} to {hips.Position}");
        Assert.True(hips.Position.Y > -0.2f, "fell through the ground");
    }
}
