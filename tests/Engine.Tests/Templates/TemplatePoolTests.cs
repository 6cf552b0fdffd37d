/*
 * Exercises the pool behind a template: Get hands out an instance, Release puts it back as an
 * inactive spare, and Prewarm builds spares ahead of need. Idle spares stay in the scene under
 * their parent, so they can be destroyed there while the pool still counts them, and the last test
 * covers that. IdleCount and object identity show whether an instance was reused or newly built.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

[Trait("Tier", "Unit")]
public class TemplatePoolTests : EngineTest
{
    /// <summary>
    /// Each call parses a new template, so every test begins with an empty pool of its own.
    /// </summary>
    static Template Spark() => Template.Parse(
        """{ "name": "Spark", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": 2, "components": [ { "type": "TplTarget" } ], "children": [ { "name": "Glow" } ] }""",
        "T/Spark", "T/Spark.json");

    /// <summary>
    /// The type has to be registered before a Spark is built, since the JSON refers to the
    /// component by name.
    /// </summary>
    public TemplatePoolTests() => ComponentRegistry.Register(typeof(TplTarget));

    [Fact]
    public void A_released_instance_comes_back_under_the_new_parent_with_a_fresh_pose()
    {
        var pool = Spark().Pool;
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var go = pool.Get(a)!;
        var fresh = (go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale);
        Assert.Equal(1, go.GetComponent<TplTarget>()!.awakeCount);

        // All three parts of the pose are spoilt, so that Get has to restore each; the scale goes
        // from 2 to 0.8.
        go.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        go.Transform.LocalScale *= 0.4f;
        Assert.True(TemplatePool.Release(go));
        Assert.False(go.ActiveSelf);
        Assert.Same(a, go.Transform.Parent);   // it waits where it was
        Assert.True(TemplatePool.Release(go)); // a second release keeps one entry
        Assert.Equal(1, pool.IdleCount);

        var again = pool.Get(b);
        Assert.Same(go, again);
        Assert.Equal(0, pool.IdleCount);
        Assert.True(go.ActiveSelf);
        Assert.Same(b, go.Transform.Parent);
        // The comparison is exact, so the pose must be set again from the template's values and
        // not worked back from the spoilt one.
        Assert.Equal(fresh, (go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
        Assert.Equal(1, go.GetComponent<TplTarget>()!.awakeCount);   // reused, not rebuilt

        Assert.NotSame(go, pool.Get(null));   // nothing idle: a new one
    }

    [Fact]
    public void Spares_built_for_later_are_handed_out_after_those_kept_before_and_after_them()
    {
        var pool = Spark().Pool;
        var now = new GameObject("Now").Transform;
        var later = new GameObject("Later").Transform;
        pool.Prewarm(now, 2);
        pool.Prewarm(later, 3, forLater: true);
        pool.Prewarm(now, 1);
        Assert.Equal(6, pool.IdleCount);
        var forLater = new HashSet<GameObject>();
        // The spares under Later are noted before any Get, because Get(null) moves an instance out
        // from under its parent.
        for (int i = 0; i < later.ChildCount; i++) forLater.Add(later.GetChild(i).GameObject);
        Assert.Equal(3, forLater.Count);

        var order = new List<string>();
        for (int i = 0; i < 6; i++) order.Add(forLater.Contains(pool.Get(null)!) ? "later" : "now");
        // The third "now" spare was built after the "later" ones and is still handed out before
        // them, so build order alone does not decide.
        Assert.Equal(new[] { "now", "now", "now", "later", "later", "later" }, order);
    }

    [Fact]
    public void Objects_not_made_by_a_pool_are_not_taken()
    {
        var tpl = Spark();
        // Coming from the same template is not enough: an instance made directly never went
        // through the pool, so Release returns false and keeps nothing.
        Assert.False(TemplatePool.Release(tpl.InstantiateOrThrow(null)));
        Assert.False(TemplatePool.Release(new GameObject("plain")));
        Assert.Equal(0, tpl.Pool.IdleCount);
    }

    [Theory]
    [InlineData("the instance itself")]
    [InlineData("its parent")]
    [InlineData("the whole scene")]
    public void Destroyed_idle_instances_leave_the_pool(string destroyed)
    {
        var pool = Spark().Pool;
        var parent = new GameObject("Level").Transform;
        pool.Prewarm(parent, 3);
        Assert.Equal(3, pool.IdleCount);
        var first = parent.GetChild(0).GameObject;
        Assert.False(first.ActiveSelf);

        switch (destroyed)
        {
            // Destroy takes effect at the end of a frame, so the count is read after one. Only one
            // of three spares is gone, hence 2 and the early return past the checks for an empty
            // pool.
            case "the instance itself": GameObject.Destroy(first); RunFrames(1); Assert.Equal(2, pool.IdleCount); return;
            case "its parent": GameObject.Destroy(parent.GameObject); RunFrames(1); break;
            // Handles "the whole scene", where the reset removes the spares without a frame being
            // run.
            default: SceneGraph.Reset(); break;
        }
        Assert.Equal(0, pool.IdleCount);
        var next = pool.Get(null)!;
        Assert.False(next.IsDestroyed);
        Assert.NotSame(first, next);
    }
}
