/*
 * Drops shipped prefabs into small JSON levels, lets the physics run for a number of frames, and
 * checks how each prop behaves at rest and when it is hit. Most tests follow one path: At writes
 * the actor entry, BuildLevel turns the JSON into a level, RunFrames lets things settle,
 * Projectile sends a ball in, and more frames pass before the asserts. The state at rest is
 * checked before the ball is launched, so that a later change can be put down to the hit. One test
 * reads the shipped level bundle instead, and another plays a whole game scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Level;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Props;

/// <summary>The shipped props and decorations as a level designer drops them in, on the real physics world.</summary>
[Trait("Tier", "Scene")]
public class ShippedPropTests : LevelWorldTest
{
    static readonly string[] Prefabs =
        { "FixedBarrel", "FixedFence", "GluedCrates", "SwingingLog", "Chicken", "Coin", "PinwheelSign", "RandomDecor", "Vase", "GlassPane" };

    /// <summary>
    /// With $$ a single brace is literal JSON and a doubled one holds a value, so At("Log",
    /// "SwingingLog", (0, 0, 2)) yields the template "Prefabs/SwingingLog" at position [0, 0, 2].
    /// The name is what the tests later pass to Find.
    /// </summary>
    static string At(string name, string prefab, Vector3 p) =>
        $$"""{ "name": "{{name}}", "template": "Prefabs/{{prefab}}", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}] }""";

    [Fact]
    public void Every_prop_builds_cleanly_in_a_level_and_stands_still_until_touched()
    {
        // The capture has to open before BuildLevel, because the messages the two asserts look for
        // are those logged while the props are being built.
        using var log = new LogCapture();
        // Ten props stand in a row from x = -6 to -6 + 9 * 1.8 = 10.2. Each prefab name doubles as
        // the actor name, which the Find in the loop below depends on.
        var actors = Prefabs.Select((p, i) => At(p, p, new Vector3(-6f + i * 1.8f, 0f, 6f))).ToArray();
        var level = BuildLevel(LevelJson("T", actors: actors));
        Assert.Empty(log.Of(LogType.Warning));
        Assert.Empty(log.Of(LogType.Error));
        var bodies = new List<Rigidbody>();
        foreach (var p in Prefabs) level.Transform.Find(p)!.GameObject.GetComponentsInChildren(bodies);
        // ToList reads the positions now. A lazy Select would read them after the 120 frames and
        // compare each body with itself.
        var start = bodies.Select(b => b.Position).ToList();
        RunFrames(120);
        // nothing falls over, slides or swings by itself
        for (int i = 0; i < bodies.Count; i++)
            Assert.True(Vector3.Distance(start[i], bodies[i].Position) < 0.03f, $"{bodies[i].Name} moved from {start[i]} to {bodies[i].Position}");
    }

    [Fact]
    public void Several_shipped_levels_use_the_props_and_the_first_one_places_the_finger()
    {
        var users = new List<string>();
        foreach (var entry in LevelBundle.Load(LevelBundle.DefaultAssetName).levels)
        {
            var level = LevelData.ResourcesLoadTemplate(entry.templateName!)!.InstantiateOrThrow(null).GetComponent<LevelView>()!;
            level.Initialize(entry.isTutorial);
            var props = new List<Component>();
            level.GameObject.GetComponentsInChildren(props);
            // One matching component is enough, and the name is added once per level, so
            // users.Count counts levels and not props.
            if (props.Any(c => c is FixedProp or Glue or LethalObject or Breakable or SoundEmitterObject or AutoRotator or ItemRotator or ActiveRandomSwitcher))
                users.Add(entry.templateName!);
            // The marker check applies to each entry flagged as tutorial, wherever it stands in
            // the list.
            if (entry.isTutorial) Assert.NotEmpty(level.tutorialFingerMarkers);
            GameObject.Destroy(level.GameObject);
        }
        Assert.True(users.Count >= 3, "levels with props: " + string.Join(", ", users));
    }

    [Fact]
    public void The_ball_tears_the_glued_crates_apart()
    {
        var level = BuildLevel(LevelJson("T", actors: At("Stack", "GluedCrates", new Vector3(0f, 0f, 3f))));
        RunFrames(30);
        var stack = level.Transform.Find("Stack")!;
        var joints = new List<ConfigurableJoint>();
        stack.GameObject.GetComponentsInChildren(joints);
        // Fixes the starting count at two, so that fewer than two after the hit can only mean that
        // a joint went.
        Assert.Equal(2, joints.Count);
        Projectile(new Vector3(0f, 1.1f, 1.5f), new Vector3(0f, 0f, 7f), 8f, 0.5f, ball: true);
        RunFrames(60);
        // Emptied so that joints found before the hit cannot be counted a second time.
        joints.Clear();
        stack.GameObject.GetComponentsInChildren(joints);
        Assert.True(joints.Count < 2, "a glue joint broke");
        var top = stack.Find("Top")!.GameObject.GetComponent<Rigidbody>()!;
        // Either outcome will do: the crate dropped below 1.2, or it was pushed more than 0.6 past
        // the stack's z of 3.
        Assert.True(top.Position.Y < 1.2f || top.Position.Z > 3.6f, $"the top crate came down, at {top.Position}");
    }

    [Fact]
    public void The_ball_knocks_a_shipped_barrel_loose_and_away()
    {
        var level = BuildLevel(LevelJson("T", actors: new[] { At("Barrel", "FixedBarrel", new Vector3(0f, 0f, 3f)) }));
        var barrel = level.Transform.Find("Barrel")!.GameObject;
        RunFrames(10);
        // Proves the barrel is still held before the hit; otherwise the loose check below could
        // pass without the ball's doing.
        Assert.True(barrel.GetComponent<Rigidbody>()!.IsKinematic);
        Projectile(new Vector3(0f, 0.5f, 1.8f), new Vector3(0f, 0f, 5f), 8f, 0.5f, ball: true);
        RunFrames(40);
        Assert.True(barrel.GetComponent<FixedProp>()!.loose);
        Assert.True(barrel.GetComponent<Rigidbody>()!.Position.Z > 3.5f);
    }

    [Fact]
    public void The_ball_swings_the_log_into_the_enemy_behind_it()
    {
        var level = BuildLevel(LevelJson("T", actors: new[] { At("Log", "SwingingLog", new Vector3(0f, 0f, 2f)), Enemy(0f, 3.2f, name: "Behind") }));
        var enemy = EnemyNamed(level, "Behind");
        var log = level.Transform.Find("Log/Log")!.GameObject.GetComponent<Rigidbody>()!;
        RunFrames(30);
        // The enemy stands 1.2 behind the log. Finding it alive after 30 quiet frames ties its
        // later defeat to the swing.
        Assert.True(enemy.alive, "a log at rest harms nobody");
        // The ball flies at the height where the log hangs: the pivot at 3.3 less the 2.25 length
        // checked below gives 1.05. It travels along +Z, towards the enemy.
        Projectile(new Vector3(0f, 1.05f, 0.6f), new Vector3(0f, 0f, 6f), 8f, 0.5f, ball: true);
        RunFrames(60);
        Assert.True(enemy.dead, $"the log swung to {log.Position} at {log.Velocity}");
        // it swings on its ropes, about the beam
        Assert.True(Math.Abs(Vector3.Distance(log.Position, new Vector3(0f, 3.3f, 2f)) - 2.25f) < 0.1f, $"log at {log.Position}");
    }

    [Fact]
    public void A_defeated_enemy_silences_the_chicken_it_carries_and_not_the_others()
    {
        var level = BuildLevel(LevelJson("T", actors: new[] { At("Chicken", "Chicken", new Vector3(2f, 0f, 3f)), Enemy(0f, 3f, name: "Farmer") }));
        var chicken = level.Transform.Find("Chicken")!.GameObject.GetComponent<SoundEmitterObject>()!;
        Assert.Equal(global::Sound.ChickenCry, chicken.sound);

        // a chicken carried by an enemy falls silent when the enemy is defeated
        var farmer = EnemyNamed(level, "Farmer");
        var pet = Spawn("Prefabs/Chicken", farmer.Transform);
        var petEmitter = pet.GetComponent<SoundEmitterObject>()!;
        farmer.Initialize(level.Transform, 50f);
        // Started by hand so that the emitter is known to be on before the hit; the False after
        // the hit would otherwise prove nothing.
        petEmitter.ManualStart();
        Assert.True(petEmitter.enable);
        farmer.HitByCollision(Vector3.Zero, new Vector3(0f, 0f, 5f));
        Assert.False(petEmitter.enable);
        // The control case: this chicken is not a child of the farmer, so the defeat must not
        // reach it.
        Assert.True(chicken.enable, "the free chicken goes on");
    }

    [Fact]
    public void In_play_the_chicken_clucks_again_and_again_through_the_sound_player()
    {
        using var run = new GameSceneRun(new[] { ("Level_C", LevelJson("Level_C", actors: new[] { Enemy(0.8f, 1.9f), At("Chicken", "Chicken", new Vector3(-1.7f, 0f, 2.3f)) })) });
        run.RunUntilPlaying();
        var chicken = run.Level.Transform.Find("Chicken")!.GameObject.GetComponent<SoundEmitterObject>()!;
        run.Frames(120);
        Assert.False(chicken.requestingPlaySound);   // silent before play: the level is not driven yet
        Assert.True(chicken.intervalTimer > 0f);
        run.PressOnBall();
        int clucks = 0;
        // A latch that keeps one long pause from being counted on every frame. It is set when a
        // reset is counted and released once the timer falls below 1: a timer of 3 counts once,
        // and the next count needs a fresh reset.
        bool wasWaiting = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            run.Frames();
            // each answered request resets the timer to the clip, 0.1 s and a pause of 1.5 to 4 s
            if (!chicken.requestingPlaySound && chicken.intervalTimer > 1.5f && !wasWaiting) { clucks++; wasWaiting = true; }
            if (chicken.intervalTimer < 1f) wasWaiting = false;
        }
        run.Pointer.Release();
        // The loop lasts 12 s at 60 frames a second. The shortest cycle is over 1.6 s, which
        // allows about 7 clucks, and the longest is 4.1 s plus the clip, which still leaves at
        // least 2 for a short clip.
        Assert.InRange(clucks, 2, 8);
    }

    [Theory]
    [InlineData("Vase", "Vase/Body", 28)]
    [InlineData("GlassPane", "GlassPane/Glass", 40)]
    public void The_shipped_breakables_shatter_under_the_ball_and_their_shards_fly(string prefab, string body, int maxCount)
    {
        var level = BuildLevel(LevelJson("T", actors: At(prefab, prefab, new Vector3(0f, 0f, 3f))));
        var breakable = level.Transform.Find(body)!.GameObject.GetComponent<Breakable>()!;
        // Mass and centre are both taken while the body is whole, as the references for the
        // shards' total mass and their spread.
        float mass = breakable.GetComponent<Rigidbody>()!.Mass;
        RunFrames(20);
        Assert.False(breakable.broken, "it stands until touched");
        var centre = breakable.Transform.Position;
        Projectile(new Vector3(0f, centre.Y, 1.6f), new Vector3(0f, 0f, 6f), 8f, 0.5f, ball: true);
        RunFrames(30);
        Assert.True(breakable.broken);
        // The upper limit leaves room for one piece over maxCount: 8 to 29 for the vase, 8 to 41
        // for the pane.
        Assert.InRange(breakable.pieces.Count, 8, maxCount + 1);
        Assert.Equal(mass, breakable.pieces.Sum(p => p.GameObject.GetComponent<Rigidbody>()!.Mass), 3);
        // the caps of the cuts show the inside's own colour
        Assert.Contains(breakable.pieces, p => p.Transform.Find("Cap") != null);
        // Measures the farthest shard by its centre of mass, so the result follows where the
        // shard's matter is and not where its transform has its origin.
        float spread = breakable.pieces.Max(p => Vector3.Distance(p.GameObject.GetComponent<Rigidbody>()!.WorldCenterOfMass, centre));
        Assert.True(spread > 0.5f, $"the shards stayed within {spread} of the middle");
    }
}
