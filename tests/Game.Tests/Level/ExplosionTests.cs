/*
 * Sets off blasts in small levels, either through Bomb.Hit, by a projectile that strikes the bomb,
 * or with an Exploder that needs no bomb. Deaths are checked right after the blast, while pushes
 * are checked only after further frames, because the force acts in the next physics step.
 * Positions and velocities are therefore noted before a blast and compared afterwards. The strike
 * test counts explosions by the bomb's sound events, looking once after each frame.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>The shipped bomb in a level: what sets it off, and what its blast does to enemies and bodies around it.</summary>
[Trait("Tier", "Scene")]
public class ExplosionTests : LevelWorldTest
{
    static Rigidbody Body(LevelView level, string name) =>
        level.Transform.Find(name)!.GameObject.GetComponent<Rigidbody>()!;

    [Fact]
    public void The_blast_kills_the_enemies_inside_its_radius_and_pushes_the_bodies_there_away()
    {
        // The inner enemy and crate stand 2 units from the bomb on opposite sides, and the outer
        // ones 6.5 units away along the ground, so the blast radius has to end between those
        // distances.
        var bombAt = new Vector3(0f, 0.45f, 4f);
        var level = BuildLevel(LevelJson("T", actors: new[]
        {
            Bomb(bombAt.X, bombAt.Z),
            Enemy(2f, 4f, name: "Inside"),
            Enemy(0f, 10.5f, name: "Outside"),
            Crate("CrateIn", new Vector3(-2f, 0.3f, 4f)),
            Crate("CrateOut", new Vector3(-6.5f, 0.3f, 4f)),
        }));
        RunFrames(30); // everything settles on the ground
        var bomb = level.Transform.Find("Bomb")!.GameObject.GetComponent<Bomb>()!;
        var inside = EnemyNamed(level, "Inside");
        var outside = EnemyNamed(level, "Outside");
        var crateIn = Body(level, "CrateIn");
        var crateOut = Body(level, "CrateOut");
        inside.ragdollSwitcher!.TryGetRootBody(out var hips);
        var hipsStart = hips!.Position;
        var crateInStart = crateIn.Position;
        var crateOutStart = crateOut.Position;

        bomb.Hit(new Vector3(0f, 0f, -4f));
        // No frame has run since the hit, so the kill must happen inside the call itself and not
        // wait for physics.
        Assert.True(inside.dead);
        Assert.True(outside.alive);
        // an explosion raises no hit feedback from the enemy
        Assert.False(inside.hitStopNow);
        Assert.False(inside.HasEventOnThisFrame(out _));

        RunFrames(1);
        // the push is a continuous force over the next step, away from the bomb, with nothing beyond the radius
        Assert.True(crateIn.Velocity.X < -0.3f, $"inner crate velocity {crateIn.Velocity}");
        Assert.True(crateOut.Velocity.Length() < 0.05f, $"outer crate velocity {crateOut.Velocity}");
        RunFrames(30);
        Assert.True(crateIn.Position.X < crateInStart.X, "the inner crate slid away");
        Assert.True(Vector3.Distance(crateOutStart, crateOut.Position) < 0.02f);
        // The enemy stands at x = 2 and the inner crate at x = -2, so a push away from the bomb
        // moves them in opposite directions.
        Assert.True(hips.Position.X > hipsStart.X + 0.1f, $"hips from {hipsStart} to {hips.Position}");
        Assert.True(outside.alive);
        Assert.False(level.DefeatEnemiesAll());
    }

    [Fact]
    public void A_shipped_bomb_going_off_plays_its_explosion_effect()
    {
        var level = BuildLevel(LevelJson("T", actors: Bomb(0f, 4f)));
        RunFrames(10);
        var bomb = level.Transform.Find("Bomb")!.GameObject.GetComponent<Bomb>()!;
        var effects = new List<RuduVud.Scripts.Views.FxView>();
        level.GameObject.GetComponentsInChildren(effects);
        Assert.DoesNotContain(effects, e => e.playing);   // nothing shows before the blast

        bomb.Hit(new Vector3(0f, 0f, -4f));
        RunFrames(3);
        effects.Clear();
        level.GameObject.GetComponentsInChildren(effects);
        // Exactly one effect may play, so a blast that showed its effect twice would fail as well.
        var fx = Assert.Single(effects, e => e.playing);
        Assert.True(fx.particles.Sum(p => p.ParticleCount) >= 40, "fire and sparks are out");
    }

    [Fact]
    public void A_second_blast_still_pushes_a_dead_enemy_ragdoll()
    {
        var level = BuildLevel(LevelJson("T", actors: Enemy(2f, 4f, name: "Victim")));
        var victim = level.enemies[0];
        RunFrames(10);
        // An exploder without a bomb can go off more than once, which the shipped bomb cannot, so
        // the same one gives both blasts.
        var exploder = new Exploder(new Exploder.Setting(), null, Exploder.DefaultDetectCapacity);
        exploder.ExplodeAround(new Vector3(0f, 0.5f, 4f));
        Assert.True(victim.dead);
        RunFrames(90); // lies still on the ground
        victim.ragdollSwitcher!.TryGetRootBody(out var hips);
        var bodies = victim.ragdollSwitcher.GetRigidbodies();
        float Middle() => bodies.Average(b => b.Position.X);   // of the whole body: a limb may lie across the hips
        float before = Middle();
        // The centre lies 0.8 to the left of the hips and a little below them, so the push goes
        // towards positive x, the direction the middle is compared in.
        exploder.ExplodeAround(hips!.Position + new Vector3(-0.8f, -0.2f, 0f));
        RunFrames(20);
        Assert.True(Middle() > before + 0.05f, $"the body's middle went from x = {before} to {Middle()}");
    }

    [Theory]
    [InlineData(2.99f, false)]
    [InlineData(3f, true)]
    public void A_bomb_struck_at_3_or_more_explodes_exactly_once(float speed, bool explodes)
    {
        var level = BuildLevel(LevelJson("T", actors: new[] { Bomb(0f, 5f), Enemy(2.5f, 5f, name: "Near") }));
        var bombBody = Body(level, "Bomb");
        var bomb = bombBody.GameObject.GetComponent<Bomb>()!;
        // floating still in the air, so the strike is the only relative motion
        bombBody.UseGravity = false;
        bombBody.Transform.Position = new Vector3(0f, 1.2f, 5f);
        RunFrames(2);
        Assert.Equal(Vector3.Zero, bombBody.Velocity);
        var renderer = bombBody.GameObject.GetComponent<Engine.Rendering.Components.MeshRenderer>()!;
        var unlit = renderer.Material.GetColor("_BaseColor");

        int explosions = 0;
        // Has to run after every single frame, because the sound event is asked for frame by frame
        // and one raised in between could be missed. The total carries over from the first strike
        // to the second.
        void Count()
        {
            if (bomb.HasSoundEmmitEventOnThisFrame(out var e))
            {
                Assert.Equal(global::Sound.Explosion, e!.type);
                explosions++;
                bomb.OnSoundEmmit(1f);
            }
        }
        Projectile(new Vector3(-1.2f, 1.2f, 5f), new Vector3(speed, 0f, 0f));
        for (int i = 0; i < 60; i++) { RunFrames(1); Count(); }

        Assert.Equal(explodes, bomb.isHitAlready);
        Assert.Equal(explodes ? 1 : 0, explosions);
        var near = EnemyNamed(level, "Near");
        Assert.Equal(explodes, near.dead);
        var colour = renderer.Material.GetColor("_BaseColor");
        Assert.Equal(explodes ? new Engine.Core.Color(0.2f, 0.2f, 0.2f, 1f) : unlit, colour);

        // a fast strike afterwards sets off the bomb the slow one left whole, and nothing more of one that went off
        bombBody.UseGravity = true;
        // Starts from where the bomb is now, since the first strike may have moved it, and at 12
        // is well above the limit of 3.
        Projectile(bombBody.Position + new Vector3(-1.2f, 0f, 0f), new Vector3(12f, 0f, 0f));
        for (int i = 0; i < 120; i++) { RunFrames(1); Count(); }
        // Both cases end at one explosion: the strike at 2.99 gives 0 and the fast one adds 1,
        // while the strike at 3 gives 1 and the fast one adds 0.
        Assert.Equal(1, explosions);
        Assert.True(bomb.isHitAlready);
    }
}
