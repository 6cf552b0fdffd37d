/*
 * Compiles src/Engine once into a shared SourceModel and checks its folders: FolderGraph looks for
 * loops at two depths, and each declared namespace is compared with its file's path. Both tests
 * reach the model through Engine, which first requires a compile without errors.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests;

/// <summary>The engine's folders are its subsystems: folder = namespace, and no two folders use each other in a loop.</summary>
[Trait("Tier", "Scene")]
public class EngineFolderTests
{
    static readonly Lazy<SourceModel> _engine =
        new(() => new SourceModel(Path.Combine(SourceModel.RepoRoot, "src/Engine"), "Engine", OutputKind.DynamicallyLinkedLibrary, "Game"));

    static SourceModel Engine
    {
        get
        {
            var model = _engine.Value;
            Assert.Empty(model.Errors());
            return model;
        }
    }

    static string Folder(string path, int depth)
    {
        var parts = path.Split('/');
        // The file name is left out: Rendering/Pipeline/A.cs gives Rendering at depth 1 and
        // Rendering/Pipeline at 2, and a file at the root gives an empty string.
        return string.Join('/', parts.Take(Math.Min(depth, parts.Length - 1)));
    }

    [Theory]
    [InlineData(1)] // subsystems
    [InlineData(2)] // their subfolders (Rendering/Pipeline, Platform/Ads, ...)
    public void No_loop_between_engine_folders(int depth)
    {
        var loops = new FolderGraph(Engine.Uses(), p => Folder(p, depth)).Loops();
        Assert.True(loops.Count == 0, string.Join("\n", loops));
    }

    [Fact]
    public void Every_engine_file_declares_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var tree in Engine.Compilation.SyntaxTrees)
        {
            if (tree.FilePath == "ImplicitUsings.g.cs") continue;
            // Rendering/Pipeline/A.cs must declare Engine.Rendering.Pipeline; a root file has no
            // parts left after the empty one is removed, so it must declare plain Engine.
            var expected = "Engine" + string.Concat(Folder(tree.FilePath, 9).Split('/', StringSplitOptions.RemoveEmptyEntries).Select(p => "." + p));
            foreach (var ns in tree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
                if (ns.Name.ToString() != expected) wrong.Add($"{tree.FilePath}: {ns.Name} (folder says {expected})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
