/*
 * Runs ContentLinter in-process and compares its findings with what each change to the content
 * should give. Each broken case starts from a full temporary copy, applies one edit and looks for
 * a finding with the right file, object path, field and problem. Level cases edit the JSON tree of
 * BaseLevel and save it as LevelFile, while the others write or delete a file in the copy. The
 * geometric tests place enemies, bombs and ropes by hand and expect the linter to work out whether
 * the swinging ball, or a blast it sets off, can get to each enemy.
 */
using System.Text.Json.Nodes;
using ContentLint;
using Engine.Content;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The content linter over the shipped content and over copies of it broken one way at a time.</summary>
[Trait("Tier", "Scene")]
public class ContentLintTests
{
    [Fact]
    public void Shipped_content_has_no_findings()
    {
        var report = ContentLinter.Run(ContentPath.Root);

        // Zero findings would also come from a run that read nothing, so the file count has to
        // show first that the linter reached the content.
        Assert.True(report.FileCount > 50, $"only {report.FileCount} files linted");
        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
    }

    /// <summary>One way to break the content: what to change in a full copy, and the finding it must give.</summary>
    public sealed record Broken(string Kind, Action<TempContent> Break, string File, string ObjectPath, string Field, string Problem)
    {
        /// <summary>
        /// The test runner shows a row by its ToString, so this gives the short kind in place of
        /// the record's dump of every member.
        /// </summary>
        public override string ToString() => Kind;
    }

    const string Prefab = "Prefabs/Broken";

    /// <summary>
    /// The $$ prefix makes single braces plain JSON and double braces the inserted text. Both
    /// arguments are raw JSON arrays, so a case can put a mistake at any depth; the root is named
    /// Broken, which is why object paths start with it.
    /// </summary>
    static void WritePrefab(TempContent c, string components, string children = "[]") =>
        c.Write(Prefab, $$"""{ "name": "Broken", "components": {{components}}, "children": {{children}} }""");

    /// <summary>
    /// Serves both as the path EditLevel writes and as the file a finding must name, so it keeps
    /// forward slashes and its extension, unlike the names given to TempContent.Write.
    /// </summary>
    const string LevelFile = "LevelViews/Lint_01.json";

    /// <summary>A small whole level (pin at 4 m, chain 3 m, one enemy in reach), so the cases do not hang on the shipped levels.</summary>
    const string BaseLevel = """
        { "name": "Lint_01", "components": [ { "type": "LevelView" } ],
          "children": [
            { "name": "Ground", "template": "Prefabs/Ground" },
            { "name": "RopeSolver", "components": [ { "type": "RopeSolver" } ],
              "children": [ { "name": "Pendulum", "template": "Prefabs/Pendulum", "position": [0, 4, 0] } ] },
            { "name": "DragArea", "position": [0, 0.6, -4], "components": [ { "type": "DragArea", "fields": { "width": 6, "depth": 2 } } ] },
            { "name": "PullArrow", "components": [ { "type": "PullArrow", "fields": { "material": "Materials/PullArrow" } } ] },
            { "name": "CameraPoints", "children": [
              { "name": "Pin", "position": [0, 5.4, 0], "components": [ { "type": "CameraPoint" } ] },
              { "name": "Near", "position": [0, 0, -4], "components": [ { "type": "CameraPoint" } ] } ] },
            { "name": "Enemies", "children": [ { "name": "Enemy", "template": "Prefabs/Enemy", "position": [0.8, 0, 1.9] } ] }
          ] }
        """;

    /// <summary>The base level with a change made to its JSON tree, written beside the shipped levels.</summary>
    static void EditLevel(TempContent c, Action<JsonObject> edit)
    {
        // Parsed afresh for each call, so one case's edits cannot leak into another.
        var level = JsonNode.Parse(BaseLevel)!.AsObject();
        edit(level);
        // File.WriteAllText creates no folders, so the content must already hold LevelViews; a
        // copy from CopyOfContent brings it along.
        File.WriteAllText(Path.Combine(c.Root, LevelFile), level.ToJsonString());
    }

    /// <summary>
    /// Returns the live node, so changing the result changes the level. First throws when no child
    /// has the name, which makes a renamed object in BaseLevel fail loudly instead of leaving the
    /// case without its edit.
    /// </summary>
    static JsonObject Child(JsonObject node, string name) =>
        node["children"]!.AsArray().Select(n => n!.AsObject()).First(n => (string?)n["name"] == name);

    /// <summary>
    /// Remove finds the node by reference, which works because Child returns the very object held
    /// in the array.
    /// </summary>
    static void RemoveChild(JsonObject node, string name) => node["children"]!.AsArray().Remove(Child(node, name));

    /// <summary>
    /// The actor stands on the ground at y = 0, and x and z are metres from the pendulum's pin,
    /// which BaseLevel puts above the origin. BaseLevel's own enemy at (0.8, 1.9) is about 2.06 m
    /// out, inside the 3 m chain.
    /// </summary>
    static JsonObject EnemyAt(string name, double x, double z, string template = "Prefabs/Enemy") =>
        JsonNode.Parse($$"""{ "name": "{{name}}", "template": "{{template}}", "position": [{{x}}, 0, {{z}}] }""")!.AsObject();

    /// <summary>
    /// The blast radius goes in through a "set" override with an empty path, on the Bomb component
    /// of the template's root, so each case picks its own radius without touching the shared
    /// prefab.
    /// </summary>
    static JsonObject BombAt(string name, double x, double z, double radius) =>
        JsonNode.Parse($$"""
            { "name": "{{name}}", "template": "Prefabs/Bomb", "position": [{{x}}, 0.45, {{z}}],
              "set": [ { "path": "", "type": "Bomb", "fields": { "explosionSetting": { "explosionRadius": {{radius}} } } } ] }
            """)!.AsObject();

    /// <summary>
    /// Appends after the enemy that BaseLevel already has. A JsonNode can have only one parent and
    /// Add throws on a second, so pass newly made actors and never reuse one.
    /// </summary>
    static void AddEnemies(JsonObject level, params JsonObject[] actors)
    {
        var list = Child(level, "Enemies")["children"]!.AsArray();
        foreach (var a in actors) list.Add(a);
    }

    /// <summary>
    /// Each row's edit is a delegate that runs only inside the test, on that test's own copy. File,
    /// object path and field must match exactly, while the problem is only a part of the message.
    /// Some rows lean on shipped data: deleting Gold.png is reported at items[2] because Gold is
    /// the third ball in the shipped catalogue, so reordering that catalogue means changing the
    /// row.
    /// </summary>
    public static TheoryData<Broken> Cases => new()
    {
        new("unknown component", c => WritePrefab(c, """[ { "type": "NoSuchPart" } ]"""),
            "Prefabs/Broken.json", "Broken", "type", "unknown component type 'NoSuchPart'"),
        new("unknown field", c => WritePrefab(c, """[ { "type": "SphereCollider", "fields": { "radius": 0.5, "radios": 1 } } ]"""),
            "Prefabs/Broken.json", "Broken", "radios", "has no field 'radios'"),
        new("wrong type", c => WritePrefab(c, "[]", """[ { "name": "Ball", "components": [ { "type": "SphereCollider", "fields": { "radius": "big" } } ] } ]"""),
            "Prefabs/Broken.json", "Broken/Ball", "radius", "cannot read \"big\" as Single"),
        new("unknown object key", c => c.Write(Prefab, """{ "name": "Broken", "children": [ { "name": "Arm", "componets": [] } ] }"""),
            "Prefabs/Broken.json", "Broken/Arm", "componets", "no key 'componets'"),
        new("data asset wrong value", c => c.Write("DropItems/Point", """{ "item": "Diamond", "amount": 1 }"""),
            "DropItems/Point.json", "", "item", "'Diamond' is not a value of Item"),
        new("prefab that does not resolve", c => WritePrefab(c, "[]", """[ { "name": "Hat", "template": "Prefabs/NoHat" } ]"""),
            "Prefabs/Broken.json", "Broken/Hat", "template", "template 'Prefabs/NoHat' not found"),
        new("material that does not resolve", c => WritePrefab(c, """[ { "type": "MeshRenderer", "fields": { "material": "Materials/Chrome" } } ]"""),
            "Prefabs/Broken.json", "Broken", "material", "material 'Materials/Chrome' not found"),
        new("mesh that does not resolve", c => WritePrefab(c, """[ { "type": "MeshFilter", "fields": { "mesh": "Teapot" } } ]"""),
            "Prefabs/Broken.json", "Broken", "mesh", "Teapot"),
        new("bundle level that does not resolve", c => c.Write("LevelBundles/default", """{ "levels": [ { "templateName": "Level_01" }, { "templateName": "Level_99" } ] }"""),
            "LevelBundles/default.json", "levels[1]", "templateName", "template 'LevelViews/Level_99' not found"),
        new("sound that does not resolve", c => c.Write("SoundAssignments/default", """{ "list": [ { "sound": "Explosion", "audioClipName": "Kaboom", "volume": 0 } ] }"""),
            "SoundAssignments/default.json", "list[0]", "audioClipName", "no sound 'Sounds/Kaboom'"),
        new("icon that does not resolve", c => File.Delete(Path.Combine(c.Root, "Icons", "Balls", "Gold.png")),
            "BallCatalogs/default.json", "items[2]", "ballType", "no icon 'Icons/Balls/Gold.png'"),
        new("level without a drag area", c => EditLevel(c, l => RemoveChild(l, "DragArea")),
            LevelFile, "Lint_01", "DragArea", "no active DragArea"),
        new("level without a pull arrow", c => EditLevel(c, l => RemoveChild(l, "PullArrow")),
            LevelFile, "Lint_01", "PullArrow", "no active PullArrow"),
        new("level without a pendulum", c => EditLevel(c, l => RemoveChild(l, "RopeSolver")),
            LevelFile, "Lint_01", "Pendulum", "no active Pendulum"),
        new("level with bystanders only", c => EditLevel(c, l =>
            {
                // The bystander takes the enemy's exact place, so only the kind of actor differs
                // and reach cannot be the cause of the finding.
                RemoveChild(Child(l, "Enemies"), "Enemy");
                AddEnemies(l, EnemyAt("Onlooker", 0.8, 1.9, "Prefabs/Bystander"));
            }),
            LevelFile, "Lint_01", "Enemy", "no active enemy to defeat"),
        new("enemy out of reach", c => EditLevel(c, l => AddEnemies(l, EnemyAt("FarAway", 0, 8))),
            LevelFile, "Lint_01/Enemies/FarAway", "position", "counting enemy out of reach"),
        new("enemy past a blast that is never set off", c => EditLevel(c, l => AddEnemies(l, BombAt("LoneBomb", 0, 7, 3), EnemyAt("BehindBomb", 0, 8.5))),
            LevelFile, "Lint_01/Enemies/BehindBomb", "position", "counting enemy out of reach"),
        new("enemies overlapping at spawn", c => EditLevel(c, l => AddEnemies(l, EnemyAt("Twin", 1.0, 1.9))),
            LevelFile, "Lint_01/Enemies/Twin", "position", "enemy overlaps enemy 'Lint_01/Enemies/Enemy'"),
        new("bomb inside an enemy", c => EditLevel(c, l => AddEnemies(l, BombAt("Inside", 0.8, 1.9, 2))),
            LevelFile, "Lint_01/Enemies/Inside", "position", "blast overlaps enemy 'Lint_01/Enemies/Enemy'"),
        new("enemy colour close to the ground", c => EditLevel(c, l =>
                Child(l, "Ground")["set"] = JsonNode.Parse("""[ { "path": "Stage", "type": "MeshRenderer", "fields": { "material": { "shader": "Toon", "color": "#C9B2F2" } } } ]""")),
            LevelFile, "Lint_01/Enemies/Enemy", "colour", "below 40"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_copy_gives_a_finding_with_file_path_and_field(Broken broken)
    {
        // A full copy keeps the references between assets resolvable, so what the linter reports
        // comes from the one break made next.
        using var content = CopyOfContent();
        broken.Break(content);

        var report = ContentLinter.Run(content.Root);

        // Built only for the failure message; the match below cannot use record equality, because
        // the expected problem is just a fragment of the real one.
        var expected = new Finding(broken.File, broken.ObjectPath, broken.Field, broken.Problem);
        var match = report.Findings.FirstOrDefault(f =>
            f.File == broken.File && f.ObjectPath == broken.ObjectPath && f.Field == broken.Field && f.Problem.Contains(broken.Problem));
        Assert.True(match != null, $"expected {expected}\nfound:\n{string.Join("\n", report.Findings)}");
        // The fields matched above are checked again in the printed form, since that line is what
        // a person reads in the linter's output.
        var line = match!.ToString();
        Assert.Contains(broken.File, line);
        Assert.Contains($"object '{broken.ObjectPath}'", line);
        Assert.Contains($"field '{broken.Field}'", line);
        // the break is reported where it is; a file that uses the broken one may say so, naming it
        Assert.All(report.Findings, f => Assert.True(f.File == broken.File || f.Problem.Contains(Path.ChangeExtension(broken.File, null)), f.ToString()));
    }

    [Fact]
    public void A_blast_chain_reaches_what_the_ball_cannot()
    {
        using var content = CopyOfContent();
        // the ball sets off the near bomb, its blast the far one, and the far blast reaches the enemy behind it
        EditLevel(content, l => AddEnemies(l, BombAt("NearBomb", -1.2, 2, 2.5), BombAt("FarBomb", -1.2, 4.2, 2.5), EnemyAt("Behind", -1.2, 6.2)));

        var report = ContentLinter.Run(content.Root);

        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
    }

    [Fact]
    public void A_walker_counts_as_reached_where_its_walk_comes_closest()
    {
        using var content = CopyOfContent();
        EditLevel(content, l =>
        {
            // The spawn point is about 6.2 m from the pin, far beyond the 3 m chain, so the walk
            // set below is what must bring this enemy within reach.
            var walker = EnemyAt("Walker", -1.5, 6);
            walker["set"] = JsonNode.Parse("""[ { "path": "", "type": "Enemy", "fields": { "enableWalk": true, "walkingPoint1": [0, 0, -3.5], "walkingPoint2": [0, 0, 0] } } ]""");
            AddEnemies(l, walker);
        });

        var report = ContentLinter.Run(content.Root);

        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
    }

    [Theory]
    [InlineData(3.0, 4.0, 1)] // the prefab's chain does not reach an enemy 3.6 m out
    [InlineData(4.2, 5.2, 0)] // a level's own longer rope, with the pin raised to match, does
    public void Reach_follows_the_rope_length_a_level_sets(double rope, double pinHeight, int findings)
    {
        using var content = CopyOfContent();
        EditLevel(content, l =>
        {
            // Both rows keep the pin 1 m higher than the rope is long (4 - 3 and 5.2 - 4.2), so
            // the ball hangs at the same height and only its sideways reach changes.
            var pendulum = Child(Child(l, "RopeSolver"), "Pendulum");
            pendulum["position"] = new JsonArray(0, pinHeight, 0);
            // The rope's length is not a field of its own: it follows from the two control points,
            // with the ball placed straight below the pin at minus the rope length.
            pendulum["set"] = JsonNode.Parse($$"""
                [ { "path": "Rope", "type": "Rope", "fields": { "blueprint": { "resolution": 0.15, "particleRadius": 0.05, "particleMass": 0.02,
                    "path": { "controlPoints": [ { "name": "pin", "position": [0, 0, 0] }, { "name": "ball", "position": [0, -{{rope}}, 0] } ] } } } } ]
                """);
            // At 3.6 m this enemy lies between the two rope lengths, 3.0 and 4.2, so it alone
            // tells whether the level's override was used in place of the prefab's rope.
            AddEnemies(l, EnemyAt("Out", 0, 3.6));
        });

        var report = ContentLinter.Run(content.Root);

        Assert.True(report.Findings.Count == findings, string.Join("\n", report.Findings));
        // Makes sure the one finding for the short rope is about the added enemy and not a side
        // effect of moving the pin; with no findings it passes without checking anything.
        Assert.All(report.Findings, f => Assert.Contains("Lint_01/Enemies/Out", f.ToString()));
    }

    static TempContent CopyOfContent()
    {
        // Lists the top-level folder names at run time, so a new content folder is copied without
        // a change here.
        var folders = Directory.GetDirectories(ContentPath.Root).Select(Path.GetFileName).ToArray();
        return new TempContent(folders!);
    }
}
