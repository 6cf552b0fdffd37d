/*
 * Runs ContentLint.dll as a child process through GameProcess and checks what a caller sees of it.
 * The shipped content must give exit code 0 with its count on standard error, a broken copy 1 with
 * its finding on standard output, and an unknown option 2. ContentLintTests covers the single
 * checks in-process.
 */
using Engine.Content;
using Game.Tests.Host;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The linter as CI runs it: a process whose exit code and lines tell the result.</summary>
[Trait("Tier", "Window")]
public class ContentLintProcessTests
{
    static GameProcess Lint(string content) => GameProcess.RunDll("ContentLint.dll", new[] { "--content", content });

    [Fact]
    public void Shipped_content_exits_0_and_a_broken_copy_exits_1_with_one_line_naming_file_object_and_field()
    {
        var clean = Lint(ContentPath.Root);
        Assert.True(clean.ExitCode == 0, clean.Out + clean.Err);
        Assert.Contains("0 errors", clean.Err);

        // The copy takes every top-level content folder, so references still resolve and the
        // prefab added below is the only thing to report; Assert.Single relies on that.
        using var copy = new TempContent(Directory.GetDirectories(ContentPath.Root).Select(d => Path.GetFileName(d)).ToArray());
        copy.Write("Prefabs/Broken", """{ "name": "Broken", "components": [ { "type": "NoSuchPart" } ] }""");
        var broken = Lint(copy.Root);
        Assert.True(broken.ExitCode == 1, broken.Out + broken.Err);
        var line = Assert.Single(broken.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("error: Prefabs/Broken.json: object 'Broken', field 'type': unknown component type 'NoSuchPart'", line);
    }

    [Fact]
    public void An_unknown_option_is_refused_with_exit_2()
    {
        var run = GameProcess.RunDll("ContentLint.dll", new[] { "--contnet", "x" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown option '--contnet'", run.Err);
    }
}
