/*
 * Builds a content root beside an outside folder, joins them with symbolic links and checks which
 * asset paths load. The constructor lays out the files and links before it points the content root
 * at them, and the theory then loads one path per case. Each case expects either a template and no
 * warning, or null and exactly one warning. Creating links can need extra rights on Windows.
 */
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Content;

/// <summary>Symbolic links inside the content folder: a link that leads out of it is refused like a path that does.</summary>
[Trait("Tier", "Unit")]
public sealed class ContentLinkTests : EngineTest
{
    readonly string _base = Path.Combine(Path.GetTempPath(), "pg-links-" + Guid.NewGuid().ToString("N"));
    readonly string _oldRoot = ContentPath.Root;
    readonly string _root;
    readonly string _outside;

    public ContentLinkTests()
    {
        _root = Path.Combine(_base, "content");
        _outside = Path.Combine(_base, "outside");
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        Directory.CreateDirectory(_outside);
        // The target is valid JSON, so a refusal comes from where it lies and not from its
        // content.
        File.WriteAllText(Path.Combine(_outside, "Secret.json"), """{ "name": "Secret" }""");
        File.WriteAllText(Path.Combine(_root, "Prefabs", "Real.json"), """{ "name": "Real" }""");
        File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "FileOut.json"), Path.Combine(_outside, "Secret.json"));
        // A relative target counts from the link's own folder: up from Prefabs and content to the
        // base, then into outside.
        File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "RelativeOut.json"), "../../outside/Secret.json");
        Directory.CreateSymbolicLink(Path.Combine(_root, "FolderOut"), _outside);
        File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "Inside.json"), Path.Combine(_root, "Prefabs", "Real.json"));
        // The two links point at each other, so following them never reaches a file. LoopA is
        // created while its target does not exist yet, which a symbolic link allows.
        File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "LoopA.json"), Path.Combine(_root, "Prefabs", "LoopB.json"));
        File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "LoopB.json"), Path.Combine(_root, "Prefabs", "LoopA.json"));
        ContentPath.Root = _root;
        Resources.UnloadAll();
    }

    public override void Dispose()
    {
        ContentPath.Root = _oldRoot;
        Resources.UnloadAll();
        // The recursive delete removes the links themselves and does not descend through them.
        try { Directory.Delete(_base, true); } catch (IOException) { }
        base.Dispose();
    }

    [Theory]
    [InlineData("Prefabs/FileOut", false)]
    [InlineData("Prefabs/RelativeOut", false)]
    [InlineData("FolderOut/Secret", false)]
    [InlineData("Prefabs/LoopA", false)]
    [InlineData("Prefabs/Inside", true)]
    [InlineData("Prefabs/Real", true)]
    public void A_link_is_followed_before_the_confinement_check(string path, bool loads)
    {
        var template = Resources.Load<Template>(path);
        Assert.Equal(loads, template != null);
        Assert.Equal(loads ? 0 : 1, Log.WarningCount);
    }
}
