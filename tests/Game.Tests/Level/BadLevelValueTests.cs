/*
 * Feeds malformed level templates to the loader and checks how the mistake is reported. The theory
 * puts each broken level ahead of a good one in a two-level bundle, runs the game scene until play
 * begins, and reads the captured log to see that only the good level started and that a single
 * error names the place. A separate test loads two templates that refer to each other and inspects
 * the thrown ContentException directly.
 */
using Engine.Core;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>
/// Level templates with a bad value: each gives one content error naming the file, the object path and the field,
/// the level is skipped and the next one plays.
/// </summary>
[Trait("Tier", "Scene")]
public class BadLevelValueTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File. The log check looks for this text, so it
    /// must match the name T_Broken that the cases give their level.
    /// </summary>
    const string File = "LevelViews/T_Broken.json";

    static string WithActor(string actor) => LevelJson("T_Broken", actors: actor);
    /// <summary>
    /// The replacement relies on LevelJson writing the throw force exactly as this text. If that
    /// default or its spacing changes, Replace finds nothing, the level stays valid and the throw
    /// force cases fail.
    /// </summary>
    static string Root(string fields) => LevelJson("T_Broken").Replace("\"throwBallForce\": 50", fields);

    /// <summary>
    /// Each path starts at the level's root object and goes down to the object holding the bad
    /// value; a mistake on the root itself gives just T_Broken. The two large positions differ:
    /// 1e39 is beyond the float maximum of about 3.4e38, while 1e30 fits in a float and must be
    /// refused for its size.
    /// </summary>
    public static TheoryData<string, string, string, string> BadLevels => new()
    {
        // case, level JSON, object path, field
        { "template is a number", WithActor("""{ "name": "Bad", "template": 5 }"""), "T_Broken/Bad", "template" },
        { "fractional layer", WithActor("""{ "name": "Bad", "layer": 1.5 }"""), "T_Broken/Bad", "layer" },
        { "numeric tag", WithActor("""{ "name": "Bad", "tag": 7 }"""), "T_Broken/Bad", "tag" },
        { "set is an object", WithActor("""{ "name": "Bad", "template": "Prefabs/Crate", "set": { "path": "" } }"""), "T_Broken/Bad", "set" },
        { "infinite position", WithActor("""{ "name": "Bad", "position": ["Infinity", 0, 0] }"""), "T_Broken/Bad", "position" },
        { "position beyond float", WithActor("""{ "name": "Bad", "position": [0, 1e39, 0] }"""), "T_Broken/Bad", "position" },
        { "huge position", WithActor("""{ "name": "Bad", "position": [1e30, 0, 0] }"""), "T_Broken/Bad", "position" },
        { "NaN rotation", WithActor("""{ "name": "Bad", "rotation": ["NaN", 0, 0] }"""), "T_Broken/Bad", "rotation" },
        { "zero scale", WithActor("""{ "name": "Bad", "scale": 0 }"""), "T_Broken/Bad", "scale" },
        { "negative scale", WithActor("""{ "name": "Bad", "scale": [1, -1, 1] }"""), "T_Broken/Bad", "scale" },
        { "NaN mass", WithActor("""{ "name": "Bad", "components": [ { "type": "Rigidbody", "fields": { "mass": "NaN" } } ] }"""), "T_Broken/Bad", "mass" },
        { "negative drag width", LevelJson("T_Broken", dragWidth: -4.5f), "T_Broken/DragArea", "width" },
        { "infinite throw force", Root("\"throwBallForce\": \"Infinity\""), "T_Broken", "throwBallForce" },
        { "zero throw force", Root("\"throwBallForce\": 0"), "T_Broken", "throwBallForce" },
        { "level contains itself", WithActor("""{ "name": "Again", "template": "LevelViews/T_Broken" }"""), "T_Broken/Again", "template" },
        { "component is not an object", WithActor("""{ "name": "Bad", "components": [ 3 ] }"""), "T_Broken/Bad", "components" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_value_gives_one_content_error_naming_file_path_and_field_and_the_next_level_plays(
        string what, string json, string path, string field)
    {
        // The capture is set up before the scene so that errors logged while the first level loads
        // are caught.
        using var log = new LogCapture();
        using var run = new GameSceneRun(new[] { ("T_Broken", json), ("T_Good", LevelJson("T_Good", actors: Enemy(0f, 7f))) });
        run.RunUntilPlaying();

        Assert.Equal(new[] { "T_Good" }, run.Started);
        // Only errors that mention the broken file are counted, since the presenter logs its own
        // general error for the same failure, which is checked separately below.
        var errors = log.Of(LogType.Error).Where(m => m.Contains(File)).ToList();
        Assert.True(errors.Count == 1, $"{what}: {errors.Count} errors name the file: {string.Join(" | ", errors)}");
        var error = errors[0];
        Assert.Contains($"object '{path}'", error);
        Assert.Contains($"field '{field}'", error);
        // This compares whole messages, not parts of them, so the presenter's text must match
        // exactly.
        Assert.Contains("[Presenter] Levelがロードできません", log.Of(LogType.Error));
        Assert.Empty(log.Of(LogType.Exception));
        // nothing of the broken level is left
        Assert.Equal(1, run.Presenter.level!.Transform.Parent!.ChildCount);
    }

    /// <summary>
    /// Neither template names itself, so the cycle shows only when the chain is followed: A brings
    /// in B through ToB, and B brings in A again through ToA.
    /// </summary>
    [Fact]
    public void A_template_that_contains_itself_is_reported_as_a_cycle_in_its_own_file()
    {
        using var content = new TempContent();
        content.Write("Prefabs/A", """{ "name": "A", "children": [ { "name": "ToB", "template": "Prefabs/B" } ] }""");
        content.Write("Prefabs/B", """{ "name": "B", "children": [ { "name": "ToA", "template": "Prefabs/A" } ] }""");
        var a = Engine.Templates.Template.Load("Prefabs/A")!;
        // Load returns the template without complaint; the nested references are followed on
        // instantiation, and that is where the exception comes.
        var e = Assert.Throws<Engine.Content.ContentException>(() => a.InstantiateOrThrow(null));
        Assert.Equal("Prefabs/A.json", e.File);
        // The error points at the child of A that leads into the cycle, not at ToA inside B where
        // the loop closes.
        Assert.Equal("A/ToB", e.ObjectPath);
        Assert.Equal("template", e.Field);
        Assert.Contains("contains itself (Prefabs/A.json → Prefabs/B.json → Prefabs/A.json)", e.Problem);
    }
}
