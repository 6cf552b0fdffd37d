/*
 * Writes small JSON templates to a temporary content folder, loads them by path and checks the
 * objects built from them. TplTarget offers a field of each kind the tests bind and notes what it
 * saw in Awake; TplWhereEnabled notes its place when enabled. The constructor points
 * ContentPath.Root at the folder and registers both components, and Dispose undoes the
 * redirection, so a test only has to write its files before loading. TemplateCopyTests needs no
 * folder because it parses its template from a string.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class TplTarget : Component
{
    /// <summary>
    /// Filled from the JSON name "speed", without the underscore, as Inner._value is from "value".
    /// </summary>
    public float _speed;
    public int count;
    public string? label;
    public Vector3 offset;
    public Color tint;
    public List<Transform> points = new();
    public TplTarget? other;
    public GameObject? root;
    public Inner inner = new();
    public Mode mode;
    public int awakeCount;
    /// <summary>
    /// A copy taken during Awake. It would be 0 if the fields were bound only afterwards, which the
    /// final value of _speed could not reveal.
    /// </summary>
    public float speedAtAwake;
    public float speed => _speed;

    /// <summary>
    /// B is 5 and not 1, so a number in the JSON is shown to be read as the enum's value and not as
    /// its position.
    /// </summary>
    public enum Mode { A = 0, B = 5 }
    public sealed class Inner { public int _value; public string name = ""; }

    protected override void Awake() { awakeCount++; speedAtAwake = _speed; }
}

/// <summary>Remembers where it was and under whom when it was first enabled.</summary>
public sealed class TplWhereEnabled : Component
{
    public Vector3 positionAtEnable;
    public Transform? rootAtEnable;
    public int enables;
    protected override void OnEnable()
    {
        // The pose is overwritten on each enable, so a test must also see enables at 1 to know
        // that the values come from the first.
        enables++;
        positionAtEnable = Transform.Position;
        rootAtEnable = Transform.Root;
    }
}

[Trait("Tier", "Scene")]
public class TemplateTests : EngineTest
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the root from
    /// before the redirection.
    /// </summary>
    readonly string _oldRoot = ContentPath.Root;

    public TemplateTests()
    {
        ContentPath.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "T"));
        ComponentRegistry.Register(typeof(TplTarget));
        ComponentRegistry.Register(typeof(TplWhereEnabled));
        // Several tests use the same path, such as T/Part, for different content; unloading keeps
        // a template cached earlier from being served here.
        Resources.UnloadAll();
    }

    public override void Dispose()
    {
        ContentPath.Root = _oldRoot;
        Resources.UnloadAll();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// The name carries its subfolder, and only T is created, so names have to start with "T/".
    /// </summary>
    void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, name + ".json"), json);

    [Fact]
    public void An_instance_and_its_nested_instances_are_first_enabled_under_their_parent()
    {
        Write("T/Inner", """{ "name": "Inner", "position": [0, 1, 0], "components": [ { "type": "TplWhereEnabled" } ] }""");
        Write("T/Outer", """
        { "name": "Outer", "position": [1, 0, 0], "components": [ { "type": "TplWhereEnabled" } ],
          "children": [ { "name": "Nested", "template": "T/Inner" } ] }
        """);
        var level = new GameObject("Level");
        level.Transform.Position = new Vector3(0f, 0f, 10f);

        // The parent is passed in and not set afterwards: an instance enabled first and attached
        // later would have recorded (1, 0, 0) and a root other than Level.
        var go = Template.Load("T/Outer")!.Instantiate(level.Transform)!;

        var outer = go.GetComponent<TplWhereEnabled>()!;
        var inner = go.Transform.Find("Nested")!.GameObject.GetComponent<TplWhereEnabled>()!;
        Assert.Equal((1, new Vector3(1f, 0f, 10f), level.Transform), (outer.enables, outer.positionAtEnable, outer.rootAtEnable));
        // The nested node gives no position, so the inner template's own (0, 1, 0) applies: Level
        // (0, 0, 10) + Outer (1, 0, 0) + (0, 1, 0) = (1, 1, 10).
        Assert.Equal((1, new Vector3(1f, 1f, 10f), level.Transform), (inner.enables, inner.positionAtEnable, inner.rootAtEnable));
        Assert.Single(level.Transform.ChildList);
    }

    [Fact]
    public void Fields_and_references_are_bound_before_awake()
    {
        // References are written as paths from the object that holds the component, with "/" for
        // the template's root, and the field's type decides whether the object, its transform or a
        // component is stored. They point at children, so the children must exist before the
        // fields are bound.
        Write("T/Thing", """
        { "name": "Thing", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2, "tag": "Enemy",
          "components": [ { "type": "TplTarget", "fields": {
              "speed": 4.5, "count": 3, "label": "hi", "offset": [1, 0, 0], "tint": "#FF000080",
              "points": ["A", "B"], "other": "B", "root": "/", "inner": { "value": 7, "name": "n" }, "mode": "B" } } ],
          "children": [ { "name": "A", "position": [0, 1, 0] },
                        { "name": "B", "active": false, "components": [ { "type": "TplTarget", "fields": { "mode": 5 } } ] } ] }
        """);
        var go = Template.Load("T/Thing")!.Instantiate()!;
        var t = go.GetComponent<TplTarget>()!;
        Assert.Equal(4.5f, t.speedAtAwake);
        Assert.Equal(1, t.awakeCount);
        Assert.Equal((3, "hi", TplTarget.Mode.B), (t.count, t.label, t.mode));
        // The last pair of hex digits is alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.tint);
        Assert.Equal(new[] { "A", "B" }, t.points.Select(p => p.Name));
        // B is inactive, yet the path still finds it and its component.
        Assert.Same(go.Transform.Find("B")!.GameObject.GetComponent<TplTarget>(), t.other);
        Assert.Same(go, t.root);
        Assert.Equal((7, "n"), (t.inner._value, t.inner.name));
        Assert.Equal("Enemy", go.Tag);
        // A single number as scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // the inactive child's component is bound but not awake
        Assert.Equal(0, t.other!.awakeCount);
        Assert.Equal(TplTarget.Mode.B, t.other.mode);
    }

    [Fact]
    public void Nested_templates_are_instanced_and_overridden()
    {
        Write("T/Part", """{ "name": "Part", "children": [ { "name": "Tip", "components": [ { "type": "TplTarget", "fields": { "count": 1 } } ] } ] }""");
        // The "set" entry changes one component inside P1 only. P2 comes from the same template
        // and must keep count 1, so an override may not write into the shared template. The path
        // "P1/Tip" reaches from the outer template into the nested instance.
        Write("T/Whole", """
        { "name": "Whole", "children": [
            { "name": "P1", "template": "T/Part", "position": [5, 0, 0],
              "set": [ { "path": "Tip", "type": "TplTarget", "fields": { "count": 9 } } ] },
            { "name": "P2", "template": "T/Part" } ],
          "components": [ { "type": "TplTarget", "fields": { "other": "P1/Tip" } } ] }
        """);
        var go = Template.Load("T/Whole")!.Instantiate()!;
        var tip1 = go.Transform.Find("P1/Tip")!.GameObject.GetComponent<TplTarget>()!;
        var tip2 = go.Transform.Find("P2/Tip")!.GameObject.GetComponent<TplTarget>()!;
        Assert.Equal(9, tip1.count);
        Assert.Equal(1, tip2.count);
        Assert.Same(tip1, go.GetComponent<TplTarget>()!.other);
        Assert.Equal(new Vector3(5, 0, 0), go.Transform.Find("P1")!.Position);
    }

    [Theory]
    [InlineData("""{ "name": "R", "components": [ { "type": "NoSuchThing" } ] }""", "object 'R', field 'type'", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "R", "children": [ { "name": "C", "components": [ { "type": "TplTarget", "fields": { "count": "many" } } ] } ] }""", "object 'R/C', field 'count'", "cannot read")]
    [InlineData("""{ "name": "R", "components": [ { "type": "TplTarget", "fields": { "other": "Missing/Path" } } ] }""", "object 'R', field 'other'", "no object at path 'Missing/Path'")]
    [InlineData("""{ "name": "R", "components": [ { "type": "TplTarget", "fields": { "inner": { "valu": 1 } } } ] }""", "object 'R', field 'inner.valu'", "has no field 'valu'")]
    [InlineData("""{ "name": "R", "components": [ { "type": "TplTarget", "fields": { "offset": [1, 2] } } ] }""", "object 'R', field 'offset'", "array of 3 numbers")]
    [InlineData("""{ "name": "R", "children": [ { "name": "C", "template": "T/Nope" } ] }""", "object 'R/C', field 'template'", "not found")]
    [InlineData("""{ "name": "R", "components": [ """, "Content error in T/Bad.json", "invalid JSON")]
    [InlineData("""{ "name": "R", "children": [ { "name": "C", "template": "T/Bad" } ] }""", "object 'R/C', field 'template'", "the template contains itself (T/Bad.json → T/Bad.json)")]
    public void Bad_content_gives_one_error_naming_file_object_and_field(string json, string where, string what)
    {
        // The file is T/Bad in every case, which lets the last row refer to itself by that path.
        Write("T/Bad", json);
        var messages = new List<string>();
        Log.MessageReceived += (m, _, type) => { if (type == LogType.Error) messages.Add(m); };
        var tpl = Template.Load("T/Bad");
        // Some errors may show up on loading and others on building, so both are tried, and either
        // way the result must be null.
        var go = tpl?.Instantiate();
        Assert.Null(go);
        // Exactly one message is allowed: a failure deep in the tree must not be reported again by
        // each level above it.
        var msg = Assert.Single(messages);
        Assert.Contains("T/Bad.json", msg);
        Assert.Contains(where, msg);
        Assert.Contains(what, msg);
        // nothing half-built stays in the scene
        Assert.Empty(SceneGraph.Roots);
    }

    [Fact]
    public void Async_loads_complete_on_a_later_frame()
    {
        Write("T/Part", """{ "name": "Part" }""");
        var req = Resources.LoadAsync<Template>("T/Part");
        Assert.False(req.IsDone);
        // One frame is not enough and the second completes the request, so a caller has to wait on
        // IsDone and not count on the next frame.
        RunFrames(1);
        Assert.False(req.IsDone);
        RunFrames(1);
        Assert.True(req.IsDone);
        Assert.IsType<Template>(req.Asset);
        var missing = Resources.LoadAsync<Template>("T/Nope");
        RunFrames(2);
        Assert.True(missing.IsDone);
        // A missing asset also ends with IsDone true. Only the null Asset tells it from a success.
        Assert.Null(missing.Asset);
    }
}

/// <summary>
/// Copying relies on the template an object was built from, so an object made by hand gives null
/// and one logged error instead of an exception.
/// </summary>
[Trait("Tier", "Scene")]
public class TemplateCopyTests : EngineTest
{
    [Fact]
    public void Objects_built_from_templates_can_be_copied_and_others_cannot()
    {
        var tpl = Template.Parse("""{ "name": "Fx", "children": [ { "name": "Spark" } ] }""", "T/Fx", "T/Fx.json");
        var a = tpl.Instantiate()!;
        // The source is also the parent here, so the copy ends up inside the object it was made
        // from.
        var copy = GameObject.Instantiate(a, a.Transform)!;
        Assert.Equal("Fx", copy.Name);
        Assert.NotNull(copy.Transform.Find("Spark"));
        Assert.Same(a.Transform, copy.Transform.Parent);

        // Keeps the expected error off the console; ErrorCount still counts it.
        Log.ConsoleEnabled = false;
        Assert.Null(GameObject.Instantiate(new GameObject("plain")));
        Assert.Equal(1, Log.ErrorCount);
    }
}
