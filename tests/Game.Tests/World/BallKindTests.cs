/*
 * Checks what sets the needle ball and the dynamite ball apart: sticking props to the ball, and
 * exploding on a hit. Bob spawns a pendulum ball without gravity and hooks it to BobDriver, and
 * Prop makes a loose crate that can be stuck. Some dynamite tests run the shipped template, while
 * others put DynamiteContent in place first so that the ball carries a CountingExplosive whose
 * recorded calls can be read back. That content has to exist before the ball is spawned and built,
 * and it is disposed when the test ends.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>Stands in for the dynamite a dynamite ball carries; records what it is asked.</summary>
public sealed class CountingExplosive : Component, IBallExplosive
{
    public int initialized;
    /// <summary>
    /// Starts at -1 so that a requested capacity of 0, as with no enemies, differs from no request
    /// at all.
    /// </summary>
    public int capacity = -1;
    public readonly List<Vector3> explosions = new();
    public void Initialize() => initialized++;
    public void SetDetectCapacity(int capacity) => this.capacity = capacity;
    public void Explode(Vector3 explodePosition) => explosions.Add(explodePosition);
}

[Trait("Tier", "Unit")]
public class BallKindTests : WorldTest
{
    /// <summary>
    /// Gravity is off so that the ball flies straight at the velocity a test gives it. Initialize
    /// comes before the driver is added, so no driven update meets an uninitialised bob. The ball
    /// kind is left to the caller, which must call BuildBall.
    /// </summary>
    MassiveBob Bob(Vector3 position)
    {
        var go = Spawn("Prefabs/PendulumBall");
        go.Transform.Position = position;
        var bob = go.GetComponent<MassiveBob>()!;
        bob.rigidbody!.UseGravity = false;
        bob.Initialize();
        go.AddComponent<BobDriver>().bob = bob;
        return bob;
    }

    /// <summary>
    /// The crate is a 0.6 cube, so at X = 2 its near face is at 1.7. Its mass of 2 matters later,
    /// because sticking changes it.
    /// </summary>
    static AttachableToNeedleBall Prop(Vector3 position)
    {
        var go = new GameObject("Crate");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        var a = go.AddComponent<AttachableToNeedleBall>();
        a.Initialize();
        return a;
    }

    /// <summary>
    /// The rows vary one condition at a time from the sticking case: first the number of sticks
    /// left, then the reach. Both failing rows must leave the prop loose, silent and without a
    /// joint.
    /// </summary>
    [Theory]
    [InlineData(1, 0.75f, true)]
    [InlineData(0, 0.75f, false)]   // no sticks left
    [InlineData(1, 0.3f, false)]    // the contact lies beyond the needles' reach
    public void The_needle_ball_sticks_a_prop_it_strikes(int count, float reach, bool sticks)
    {
        var bob = Bob(new Vector3(0f, 1f, 0f));
        bob.BuildBall(BallType.Needle, 0, count);
        var needle = (NeedleBall)bob.ball!;
        // The doubled dollar sign makes single braces literal JSON and double braces the inserted
        // value. The invariant culture keeps the decimal point, since a comma would break the JSON
        // on some machines.
        var fields = System.Text.Json.JsonDocument.Parse($$"""{ "radiusForAttachable": {{reach.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""").RootElement;
        // Binding replaces the reach that came with the template, so it must follow BuildBall,
        // which creates the needle ball, and precede the strike.
        FieldBinder.BindObject(needle, fields, new BindContext("test", needle.GameObject, needle.Transform, "NeedleBall", ""));
        var prop = Prop(new Vector3(2f, 1f, 0f));
        bob.rigidbody!.Velocity = new Vector3(5f, 0f, 0f);

        RunFrames(20);

        var joint = prop.GetComponent<FixedJoint>();
        Assert.Equal(sticks, prop.attached);
        Assert.Equal(sticks, needle.HasSoundEmmitEventOnThisFrame(out var sound));
        if (!sticks)
        {
            Assert.Null(joint);
            // A strike that does not stick must not use up a stick.
            Assert.Equal(count, needle.attachableCount);
            return;
        }
        Assert.Same(bob.rigidbody, joint!.ConnectedBody);
        // Sticking cuts the mass from 2 to 0.01, so the prop hardly weighs on the ball that
        // carries it.
        Assert.Equal(0.01f, prop.GetComponent<Rigidbody>()!.Mass, 4);
        Assert.Equal(GameLayers.Player, prop.GameObject.Layer);
        Assert.Equal(global::Sound.NeedleStick, sound!.type);
        Assert.Equal(0, needle.attachableCount);
        // Reporting the sound as emitted clears the pending event at once; no frame runs in
        // between.
        needle.OnSoundEmmit(0.5f);
        Assert.False(needle.HasSoundEmmitEventOnThisFrame(out _));

        // the prop rides along with the ball
        var offset = prop.Transform.Position - bob.Transform.Position;
        // The new velocity is at right angles to the strike, so a prop that was merely being
        // pushed ahead along X would be left behind and the offset would change.
        bob.rigidbody.Velocity = new Vector3(0f, 0f, 3f);
        RunFrames(30);
        var now = prop.Transform.Position - bob.Transform.Position;
        Assert.True(Vector3.Distance(offset, now) < 0.1f, $"offset {offset} became {now}");
    }

    [Fact]
    public void A_prop_is_attached_once_only()
    {
        var prop = Prop(new Vector3(1f, 0f, 0f));
        var ball = new GameObject("Needle").Transform;
        // The ball is at the origin and the prop at X = 1; attaching pulls it 0.3 closer, to 0.7.
        Assert.True(prop.TryAttach(ball, 0.45f, 0.3f, out var joint));
        Assert.NotNull(joint);
        Assert.Equal(0.7f, prop.Transform.Position.X, 4);   // moved onto the needles
        Assert.False(prop.TryAttach(ball, 0.45f, 0.3f, out var second));
        Assert.Null(second);
        // Counting the joints shows that the refused second attempt left no stray one on the prop.
        Assert.Single(prop.GameObject.GetComponentsInChildren<FixedJoint>());
    }

    /// <summary>
    /// Temporary content holding the real pendulum prefab and a cut-down dynamite ball. The ball's
    /// "." reference resolves to its own object, where the CountingExplosive sits, so the recorder
    /// receives the calls meant for the dynamite.
    /// </summary>
    sealed class DynamiteContent : IDisposable
    {
        readonly TempContent _content = new();
        public DynamiteContent()
        {
            var real = Path.Combine(AppContext.BaseDirectory, "content", "Prefabs", "PendulumBall.json");
            _content.Write("Prefabs/PendulumBall", File.ReadAllText(real));
            _content.Write("Balls/DynamiteBall", """
                { "name": "DynamiteBall",
                  "components": [ { "type": "DynamiteBall", "fields": { "dynamite": "." } }, { "type": "CountingExplosive" } ] }
                """);
        }
        public void Dispose() => _content.Dispose();
    }

    /// <summary>
    /// Thirteen per enemy gives 5 x 13 = 65 and 23 x 13 = 299, the last row under the cap; 30 x 13
    /// = 390 is cut to 300. No enemies gives 0, not a minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 65)]
    [InlineData(23, 299)]
    [InlineData(30, 300)]
    public void The_dynamite_reaches_thirteen_colliders_per_enemy_up_to_three_hundred(int enemies, int capacity)
    {
        using var content = new DynamiteContent();
        var bob = Bob(Vector3.Zero);
        bob.BuildBall(BallType.Dynamite, enemies, 0);
        var explosive = bob.ball!.self.GetComponent<CountingExplosive>()!;
        Assert.Equal(1, explosive.initialized);
        Assert.Equal(capacity, explosive.capacity);
    }

    [Fact]
    public void The_shipped_dynamite_ball_blows_up_what_is_around_it_and_sounds()
    {
        var bob = Bob(new Vector3(0f, 1f, 0f));
        bob.BuildBall(BallType.Dynamite, 2, 0);
        var dynamite = bob.ball!.self.GetComponent<Dynamite>()!;
        Assert.Same(dynamite, ((DynamiteBall)bob.ball).dynamite);
        var crate = Prop(new Vector3(2f, 1f, 0f)).GetComponent<Rigidbody>()!;
        RunFrames(1);

        bob.ball.OnHit();
        Assert.True(dynamite.HasSoundEmmitEventOnThisFrame(out var sound));
        Assert.Equal(global::Sound.Explosion, sound!.type);
        RunFrames(3);
        // The crate lies on the +X side of the ball, so a blast from the ball's centre must drive
        // it towards +X.
        Assert.True(crate.Velocity.X > 0.5f, $"crate pushed to {crate.Velocity}");
    }

    [Fact]
    public void The_dynamite_ball_explodes_at_once_then_at_most_every_half_second()
    {
        using var content = new DynamiteContent();
        var bob = Bob(new Vector3(0f, 2f, 0f));
        bob.BuildBall(BallType.Dynamite, 3, 0);
        var ball = (DynamiteBall)bob.ball!;
        var explosive = ball.GetComponent<CountingExplosive>()!;

        ball.OnHit();
        Assert.Equal(new[] { new Vector3(0f, 2f, 0f) }, explosive.explosions);
        // Time is fed by hand and RunFrames is not called, so BobDriver adds none. Steps of 0.125
        // are exact in binary: three make 0.375, and the fourth lands on 0.5 without rounding
        // error, which is enough for the second explosion.
        for (int i = 0; i < 3; i++) ball.ManualUpdate(0.125f);
        ball.OnHit();                       // 0.375 s later: too soon
        Assert.Single(explosive.explosions);
        ball.ManualUpdate(0.125f);
        ball.OnHit();
        Assert.Equal(2, explosive.explosions.Count);
    }
}
