/*
 * Checks props that hold still until struck, glued stacks and lethal objects, with the physics
 * world running. The string helpers write actor JSON, BuildLevel creates and initialises the
 * level, and the tests then either throw a projectile and run frames or call a collision handler
 * directly. The direct calls use Hit, which fills a Collision by reflection so that the impulse
 * can be given exactly. Hit stop flags raised by a blow stay up until the late update, so they are
 * read before it.
 */
using System.Numerics;
using System.Reflection;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Level;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Props;

/// <summary>Fixed props, glue and lethal objects on the real physics world.</summary>
[Trait("Tier", "Scene")]
public class PropTests : LevelWorldTest
{
    /// <summary>
    /// An empty breakImpulse leaves the fields block out of the JSON, so FixedProp keeps its own
    /// default, with which a rock does not free it.
    /// </summary>
    static string FixedCrate(string name, Vector3 at, float mass = 2f, string breakImpulse = "") =>
        $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
          { "type": "Rigidbody", "fields": { "mass": {{mass}} } },
          { "type": "BoxCollider", "fields": { "size": [0.8, 0.8, 0.8] } },
          { "type": "FixedProp"{{(breakImpulse.Length == 0 ? "" : $$""", "fields": { "breakImpulse": {{breakImpulse}} }""")}} } ] }
        """;

    static T On<T>(LevelView level, string name) where T : class =>
        level.Transform.Find(name)!.GameObject.GetComponent<T>()!;

    [Fact]
    public void A_fixed_prop_holds_against_a_heavy_blow_until_the_ball_touches_it_then_flies()
    {
        var level = BuildLevel(LevelJson("T", actors: FixedCrate("Crate", new Vector3(0f, 1.2f, 4f))));
        var prop = On<FixedProp>(level, "Crate");
        var body = On<Rigidbody>(level, "Crate");
        // The JSON does not ask for a kinematic body, so it is the prop's setup that holds it in
        // place.
        Assert.True(body.IsKinematic);
        Assert.Contains(prop, level.hitStopTargets);
        RunFrames(2);

        // The rock covers the 1.6 from x -2 to the crate's side at -0.4 in at most 0.2 s at 8
        // units a second, so it has struck well before the 30 frames end.
        Projectile(new Vector3(-2f, 1.2f, 4f), new Vector3(8f, 0f, 0f), 200f, 0.3f);
        RunFrames(30);
        Assert.True(body.IsKinematic, "a rock never frees a prop without a break impulse");
        Assert.False(prop.hitStopNow);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.2f, 4f), body.Position) < 1e-4f);

        Projectile(new Vector3(0f, 1.2f, 2.5f), new Vector3(0f, 0f, 3f), 8f, 0.3f, ball: true);
        RunFrames(30);
        Assert.False(body.IsKinematic);
        Assert.True(prop.loose);
        Assert.True(prop.hitStopNow, "the hit asks for a hit stop until the level's late update");
        // The level's late update clears the request, so code that reacts to hit stops has to read
        // it earlier in the frame.
        level.ManualLateUpdate();
        Assert.False(prop.hitStopNow);
        // pushed away from the ball with at least 50 units on a 2 kg prop, and falling
        Assert.True(body.Position.Z > 5f, $"prop at {body.Position}");
    }

    /// <summary>
    /// Builds a Collision without a physics step. Reflection with the NonPublic flag reaches
    /// setters and a buffer that ordinary test code cannot. The collider's object tells the prop
    /// who struck it, and a sphere is added if that object has no collider yet.
    /// </summary>
    static Collision Hit(GameObject other, Vector3 impulse, Vector3 point)
    {
        var c = new Collision();
        void Set(string name, object? value) =>
            typeof(Collision).GetProperty(name)!.SetValue(c, value, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, null, null);
        var collider = other.GetComponent<Collider>() ?? other.AddComponent<SphereCollider>();
        Set(nameof(Collision.Collider), collider);
        Set(nameof(Collision.Impulse), impulse);
        Set(nameof(Collision.ContactCount), 1);
        var buffer = (ContactPoint[])typeof(Collision).GetProperty("ContactBuffer", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(c)!;
        // The array element is changed in place, so the point lands in the collision's own buffer;
        // ContactCount has to be 1 for it to count as a contact.
        buffer[0].Point = point;
        return c;
    }

    /// <summary>
    /// The comparison is strict: 40 against 40 holds and 40.01 frees. With an infinite threshold no
    /// finite blow is enough.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f, false)]
    [InlineData(40.01f, 40f, true)]
    [InlineData(1000f, float.PositiveInfinity, false)]
    public void A_blow_strictly_above_the_break_impulse_frees_the_prop(float blow, float breakImpulse, bool frees)
    {
        var level = BuildLevel(LevelJson("T", actors: FixedCrate("Crate", new Vector3(0f, 0.4f, 4f))));
        var prop = On<FixedProp>(level, "Crate");
        Fields.Set(prop, "breakImpulse", breakImpulse);
        RunFrames(1);
        // The rock has no ball tag, so the impulse has to pass the threshold; a touch by the ball
        // would free the prop without it.
        var rock = new GameObject("Rock");
        prop.OnCollisionEnter(Hit(rock, new Vector3(0f, 0f, blow), new Vector3(0f, 0.4f, 3.6f)));
        Assert.Equal(frees, prop.loose);
        Assert.Equal(frees, prop.hitStopNow);
    }

    /// <summary>
    /// The push is the larger of 50 and 5 % of the impulse: 100 gives 5 and is raised to 50, 1000
    /// gives exactly 50, and 2000 gives 100. A zero impulse has no direction to push in and only
    /// loosens the prop.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]          // loose, not pushed
    [InlineData(100f, 50f)]       // a touch pushes at least 50
    [InlineData(1000f, 50f)]
    [InlineData(2000f, 100f)]     // a hard hit pushes 5 % of it
    public void A_hit_pushes_the_prop_with_5_percent_of_the_impulse_and_at_least_50(float impulse, float push)
    {
        var level = BuildLevel(LevelJson("T", actors: FixedCrate("Crate", new Vector3(0f, 2f, 4f), mass: 4f)));
        var prop = On<FixedProp>(level, "Crate");
        var body = On<Rigidbody>(level, "Crate");
        body.UseGravity = false;
        RunFrames(1);
        prop.Hit(new Vector3(0f, 0f, -impulse), body.WorldCenterOfMass);
        Assert.True(prop.hitStopNow);
        Assert.False(body.IsKinematic);
        // The push acts as an impulse, so the speed is push / mass: 100 / 4 = 25 units a second in
        // the hardest case.
        Assert.Equal(-push / 4f, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X, 3);
        // a second hit on a loose prop through a collision does nothing more
        var v = body.Velocity;
        // Even the ball with an impulse of 500 changes nothing here, because the prop is already
        // loose; otherwise a long contact could push it again and again.
        prop.OnCollisionEnter(Hit(new GameObject("Ball") { Tag = Pendulum.Tag }, new Vector3(0f, 0f, 500f), body.Position));
        Assert.Equal(v, body.Velocity);
    }

    [Fact]
    public void A_prop_without_a_body_ignores_collisions_and_a_hit_only_asks_for_a_hit_stop()
    {
        var level = BuildLevel(LevelJson("T", actors: """
            { "name": "Fence", "position": [0, 0.5, 4], "components": [ { "type": "BoxCollider" }, { "type": "FixedProp" } ] }
            """));
        var prop = On<FixedProp>(level, "Fence");
        // Without a Rigidbody there is nothing to free, so the handler ignores even the ball.
        prop.OnCollisionEnter(Hit(new GameObject("Ball") { Tag = Pendulum.Tag }, Vector3.UnitZ, Vector3.Zero));
        Assert.False(prop.hitStopNow);
        // The direct call still raises the hit stop, but loose stays false as no body was
        // released.
        prop.Hit(Vector3.UnitZ * 100f, Vector3.Zero);
        Assert.True(prop.hitStopNow);
        Assert.False(prop.loose);
    }

    /// <summary>
    /// Middle is authored kinematic and without gravity so that a test can see Glue override both.
    /// Label has no body and sits between two crates to show that it is passed over. Top hangs in
    /// the air as the fixed anchor as long as firstKinematic is true.
    /// </summary>
    static string GluedStack(float breakForce, string firstKinematic = "true") =>
        $$"""
        { "name": "Stack", "position": [0, 0, 5], "components": [ { "type": "Glue", "fields": { "breakForce": {{breakForce}}, "text": "crates hang off the top one" } } ],
          "children": [
            { "name": "Top", "position": [0, 3, 0], "components": [ { "type": "Rigidbody", "fields": { "mass": 10, "isKinematic": {{firstKinematic}} } }, { "type": "BoxCollider" } ] },
            { "name": "Label", "position": [0, 2.5, 0] },
            { "name": "Middle", "position": [0, 2, 0], "components": [ { "type": "Rigidbody", "fields": { "mass": 10, "isKinematic": true, "useGravity": false } }, { "type": "BoxCollider" } ] },
            { "name": "Bottom", "position": [0, 1, 0], "components": [ { "type": "Rigidbody", "fields": { "mass": 10 } }, { "type": "BoxCollider" } ] }
          ] }
        """;

    [Fact]
    public void Glue_joins_each_body_child_to_the_previous_one_with_a_locked_joint()
    {
        var level = BuildLevel(LevelJson("T", actors: GluedStack(1000f)));
        var stack = level.Transform.Find("Stack")!;
        Rigidbody Body(string n) => stack.Find(n)!.GameObject.GetComponent<Rigidbody>()!;
        // The joint sits on the later body and points back to the earlier one, so the first body
        // of the chain has none.
        Assert.Null(stack.Find("Top")!.GameObject.GetComponent<ConfigurableJoint>());
        Assert.Null(stack.Find("Label")!.GameObject.GetComponent<Joint>());
        var middle = stack.Find("Middle")!.GameObject.GetComponent<ConfigurableJoint>()!;
        var bottom = stack.Find("Bottom")!.GameObject.GetComponent<ConfigurableJoint>()!;
        Assert.Same(Body("Top"), middle.ConnectedBody);
        Assert.Same(Body("Middle"), bottom.ConnectedBody);   // the child without a body does not break the chain
        foreach (var j in new[] { middle, bottom })
        {
            Assert.Equal(1000f, j.BreakForce);
            // With an infinite torque limit, a joint can break by force alone.
            Assert.Equal(float.PositiveInfinity, j.BreakTorque);
            Assert.All(new[] { j.XMotion, j.YMotion, j.ZMotion, j.AngularXMotion, j.AngularYMotion, j.AngularZMotion },
                m => Assert.Equal(ConfigurableJointMotion.Locked, m));
        }
        Assert.True(Body("Top").IsKinematic, "the first body keeps its settings");
        // A kinematic body would hold itself up and never load the joint, so Glue makes the bodies
        // after the first one dynamic, with gravity.
        Assert.False(Body("Middle").IsKinematic);
        Assert.True(Body("Middle").UseGravity);
        var glue = stack.GameObject.GetComponent<Glue>()!;
        // The memo text is exposed as UTF-8 bytes and has to be decoded before it can be compared.
        Assert.Equal("crates hang off the top one", System.Text.Encoding.UTF8.GetString(glue.TextBytesForEditorMemo));
        Assert.Equal(IMemoSerializable.MessageType.Info, glue.messageType);
    }

    /// <summary>
    /// The upper joint carries Middle and Bottom, 2 × 10 kg × 9.81, about 196 N. That lies below
    /// 1000 and above 60.
    /// </summary>
    [Theory]
    [InlineData(1000f, true)]   // two 10 kg crates weigh about 200 N
    [InlineData(60f, false)]
    public void A_glued_stack_holds_its_weight_and_comes_apart_above_its_break_force(float breakForce, bool holds)
    {
        var level = BuildLevel(LevelJson("T", actors: GluedStack(breakForce)));
        var stack = level.Transform.Find("Stack")!;
        RunFrames(90);
        var bottom = stack.Find("Bottom")!.GameObject;
        // A joint that breaks is removed from its object, so its presence tells whether the stack
        // held.
        Assert.Equal(holds, bottom.GetComponent<ConfigurableJoint>() != null);
        float y = bottom.GetComponent<Rigidbody>()!.Position.Y;
        // The root is at height 0, so Bottom starts at y 1; the band allows the locked joints a
        // little give under load.
        if (holds) Assert.InRange(y, 0.95f, 1.05f);
        else Assert.True(y < 0.6f, $"the bottom crate fell to the ground, at {y}");
    }

    /// <summary>
    /// The trigger collider lets the log pass through the enemy without being slowed, and with
    /// gravity off it keeps its height and its set speed.
    /// </summary>
    static string Log(string name, Vector3 at) =>
        $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
          { "type": "Rigidbody", "fields": { "mass": 30, "useGravity": false } },
          { "type": "SphereCollider", "fields": { "radius": 0.4, "isTrigger": true } },
          { "type": "LethalObject" } ] }
        """;

    /// <summary>
    /// The limit itself counts: exactly 1 kills and 0.99 does not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    public void A_lethal_object_kills_an_enemy_it_touches_at_a_speed_of_1_or_more(float speed, bool kills)
    {
        var level = BuildLevel(LevelJson("T", actors: new[] { Enemy(0f, 4f, name: "Target"), Log("Log", new Vector3(-1.2f, 0.8f, 4f)) }));
        var enemy = EnemyNamed(level, "Target");
        var log = On<Rigidbody>(level, "Log");
        RunFrames(2);
        log.Velocity = new Vector3(speed, 0f, 0f);
        // 45 frames are 0.75 s, which takes the log from x -1.2 to about -0.45 at either speed.
        RunFrames(45);
        // Without this check the harmless case could also pass because the log never got to the
        // enemy.
        Assert.True(log.Position.X > -0.6f, "the log reached the enemy");
        Assert.Equal(kills, enemy.dead);
        if (kills) Assert.True(enemy.hitStopNow, "killed as by a collision: with its hit feedback");
    }

    [Fact]
    public void A_lethal_object_does_nothing_before_its_initialisation_nor_to_a_defeated_enemy()
    {
        // The enemy and the log are made by hand instead of through BuildLevel, so the test
        // decides when the lethal object is initialised.
        var enemyGo = Spawn("Prefabs/EnemyGrunt");
        enemyGo.Transform.Position = new Vector3(0f, 0f, 4f);
        var enemy = enemyGo.GetComponent<Enemy>()!;
        enemy.Initialize(enemyGo.Transform, 50f);
        var go = new GameObject("Log");
        go.Transform.Position = new Vector3(0f, 0.8f, 4f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var lethal = go.AddComponent<LethalObject>();
        RunFrames(1);
        body.Velocity = new Vector3(3f, 0f, 0f);
        // The speed of 3 is above the limit and the enemy is alive, so the missing Initialize is
        // what keeps this contact harmless.
        lethal.OnTriggerEnter(enemyGo.GetComponent<Collider>()!);
        Assert.True(enemy.alive, "not initialised yet");

        lethal.Initialize();
        lethal.Initialize();   // idempotent
        // An explosion kills without raising hitStopNow. The flag is therefore still down, and a
        // second strike by the log would show up in it.
        enemy.HitByExplosion(10f, new Vector3(0f, 0.5f, 3f), 3f);
        Assert.True(enemy.dead);
        Assert.False(enemy.hitStopNow);
        lethal.OnTriggerEnter(enemyGo.GetComponent<Collider>()!);
        Assert.False(enemy.hitStopNow, "a defeated enemy is not struck again");
    }
}
