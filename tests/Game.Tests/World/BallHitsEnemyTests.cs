/*
 * Throws an iron ball at a spawned enemy and checks the whole chain of results: the enemy dies,
 * its ragdoll hips come free and are pushed along, and the ball's decal texture takes on paint.
 * The ball is built before its painter starts, because painting cannot begin until a ball exists.
 * From then on BobDriver feeds the ball its updates while RunFrames advances the scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Game.Tests.World;

[Trait("Tier", "Scene")]
public class BallHitsEnemyTests : WorldTest
{
    [Fact]
    public void A_swinging_ball_knocks_the_enemy_over_and_wears_its_colour()
    {
        var level = new GameObject("Level");
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(level.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);

        var enemyGo = Spawn("Prefabs/Enemy", level.Transform);
        enemyGo.Transform.Position = new Vector3(3f, 0f, 0f);
        var enemy = enemyGo.GetComponent<Enemy>()!;
        enemy.Initialize(level.Transform, 50f);

        var bob = Spawn("Prefabs/PendulumBall").GetComponent<MassiveBob>()!;
        bob.Transform.Position = new Vector3(0f, 0.9f, 0f);
        bob.rigidbody!.UseGravity = false;
        bob.Initialize();
        bob.BuildBall(BallType.Iron, 1, 0);
        bob.InitializePainter();
        bob.GameObject.AddComponent<BobDriver>().bob = bob;
        enemy.SetLookTarget(bob.Transform);
        RunFrames(2);

        enemy.ragdollSwitcher!.TryGetRootBody(out var hips);
        bob.rigidbody.Velocity = new Vector3(7f, 0f, 0f);
        RunFrames(40);

        Assert.True(enemy.dead, "not dead");
        Assert.False(hips!.IsKinematic);
        // The enemy was placed at X = 3, so passing 3.3 takes a real push along the flight.
        Assert.True(hips.Position.X > 3.3f, $"hips only pushed to {hips.Position}");
        var decal = (Texture2D)bob.ball!.meshRenderer!.Material.GetTexture(MassiveBob.IDDecalTex)!;
        int painted = 0;
        // Unpainted texels have alpha 0 and drop out here; blue above green then picks out the
        // enemy's paint.
        foreach (var p in decal.GetPixels())
            if (p.a > 0.5f && p.b > p.g) painted++;
        Assert.True(painted > 100, $"{painted} texels in the enemy's colour");
    }
}
