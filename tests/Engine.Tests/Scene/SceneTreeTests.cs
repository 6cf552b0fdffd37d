/*
 * Checks the scene tree through small hand-built hierarchies: when component callbacks run, how
 * activity passes from parent to child, what reparenting does to a pose, and in which order
 * components are found. Probe records its callbacks in a list, so the tests can compare exact
 * sequences, while Marker only gives the searches something to find. Callbacks tied to a frame
 * appear only after RunFrames; the others are expected as soon as the triggering call returns.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Trait("Tier", "Unit")]
public class SceneTreeTests : EngineTest
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public static readonly List<string> Global = new();
        protected override void Awake() { Calls.Add("Awake"); Global.Add(Name + ".Awake"); }
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    sealed class Marker : Component { }

    [Fact]
    public void Lifecycle_runs_in_order_and_destruction_is_deferred_to_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        // Start waits for the first frame and runs just before the first Update, unlike Awake and
        // OnEnable, which ran inside AddComponent.
        RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);

        p.Enabled = false;
        RunFrames(1);
        p.Enabled = true;
        // Destroy only marks the object, so the coming frame still gives it an Update before
        // OnDisable and OnDestroy.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.Equal(1, p.Calls.Count(c => c == "Start"));
        RunFrames(1);
        Assert.True(go.IsDestroyed);
        // Skip(4) drops Awake, OnEnable, Start and Update from the first frame. The frame spent
        // disabled adds no Update, and enabling again does not repeat Start.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "OnDisable", "OnDestroy" }, p.Calls.Skip(4));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_inactive_objects_do_not_wake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // Awake was held back while the parent was inactive; activating the parent delivers it
        // together with OnEnable, without a frame in between.
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", p.Calls[^1]);
        RunFrames(2);
        Assert.DoesNotContain("Update", p.Calls);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Engine.Core.MathUtil.Euler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 0, 0);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertNear(new Vector3(5, 0, 0), b.Transform.Position);
        // The parent's scale is 2, so a child that keeps world scale 1 needs a local scale of 1 /
        // 2 = 0.5.
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), b.Transform.LocalScale);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // parent turned 90° about Y and scaled ×2: local +X maps to world -Z × 2
        AssertNear(new Vector3(1, 2, 1), c.Transform.Position);
        // The way back undoes the steps in reverse: (1,2,1) - (1,2,3) = (0,0,-2), turned back to
        // (2,0,0), divided by 2 gives (1,0,0).
        AssertNear(new Vector3(1, 0, 0), a.Transform.InverseTransformPoint(c.Transform.Position));
    }

    [Fact]
    public void Components_are_found_depth_first_with_or_without_inactive_objects()
    {
        var root = new GameObject("root");
        var a = Child(root, "a"); var a1 = Child(a, "a1"); var b = Child(root, "b");
        // Markers are added in an order unlike the tree's, so the expected order can only come
        // from walking the hierarchy.
        foreach (var g in new[] { b, a1, root, a }) g.AddComponent<Marker>();
        a.SetActive(false);

        var active = root.GetComponentsInChildren<Marker>();
        Assert.Equal(new[] { "root", "b" }, active.Select(m => m.Name));
        var all = root.GetComponentsInChildren<Marker>(includeInactive: true);
        Assert.Equal(new[] { "root", "a", "a1", "b" }, all.Select(m => m.Name));
        Assert.Same(root.Transform.Find("a/a1"), a1.Transform);
        // The search starts at an inactive object, so neither its own marker nor the one on a1
        // below it counts.
        Assert.Null(a.GetComponentInChildren<Marker>());
    }

    static GameObject Child(GameObject parent, string name)
    {
        var g = new GameObject(name);
        g.Transform.SetParent(parent.Transform, false);
        return g;
    }

    /// <summary>
    /// Rotations bring rounding, so points are compared by distance and not exactly; a NaN distance
    /// fails too.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
