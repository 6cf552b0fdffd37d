/*
 * Checks src/Game against the layer ranks that LayerList reads from the architecture document. The
 * game is compiled once into a shared SourceModel; UpwardUses and UpwardImports turn its uses and
 * imports into one message per breach, and an empty list passes. The theories add a small probe
 * file to that model to show that each check flags a bad reference and lets a good one through.
 * Further tests compare the document with the folders on disk and look for loops between
 * subfolders, which the ranks of top folders cannot show.
 */
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests;

/// <summary>The game's top folders are layers: a file uses only types declared in folders of a lower layer.</summary>
[Trait("Tier", "Scene")]
public class LayerTests
{
    static readonly Lazy<SourceModel> _game = new(() => new SourceModel(Path.Combine(SourceModel.RepoRoot, "src/Game"), "Game", OutputKind.ConsoleApplication));
    static readonly Lazy<Dictionary<string, int>> _ranks =
        new(() => LayerList.Read(Path.Combine(SourceModel.RepoRoot, "docs/ARCHITECTURE.md")));

    static SourceModel Game
    {
        get
        {
            var model = _game.Value;
            // Names that fail to compile may resolve to nothing and drop out of the uses, so an
            // empty result means something only without errors.
            Assert.Empty(model.Errors());
            return model;
        }
    }

    static string? TopFolder(string path)
    {
        var slash = path.IndexOf('/');
        // A file directly under src/Game gives an empty name, which can have no rank because the
        // layer list accepts only names of one or more letters.
        return slash < 0 ? "" : path[..slash];
    }

    static List<string> UpwardUses(IEnumerable<SourceModel.Use> uses)
    {
        var ranks = _ranks.Value;
        var found = new List<string>();
        foreach (var use in uses)
        {
            var from = TopFolder(use.File)!;
            var to = TopFolder(use.DeclaringFile)!;
            if (from == to) continue;
            if (!ranks.TryGetValue(from, out var fromRank)) { found.Add($"{use.File}: not in a layer folder"); continue; }
            // Equal rank is a breach too: folders that share a line in the list may not use each
            // other. A target folder without a rank is reported as well.
            if (!ranks.TryGetValue(to, out var toRank) || toRank >= fromRank)
                found.Add($"{use.File}:{use.Line} {from}/ uses {use.Name} of {use.DeclaringFile}");
        }
        // Naming a type twice on one line, or using several types from an unranked folder's file,
        // produces the same text, which is reported once.
        return found.Distinct().ToList();
    }

    // a using of a namespace whose every type lives in a higher layer is a reach upward too, even before it is used
    static List<string> UpwardImports(IEnumerable<SourceModel.Import> imports)
    {
        var ranks = _ranks.Value;
        var found = new List<string>();
        foreach (var import in imports)
        {
            // A namespace with no types declared in the game has no declaring files and is not
            // judged; nor is a file whose folder has no rank.
            if (import.DeclaringFiles.Count == 0 || !ranks.TryGetValue(TopFolder(import.File)!, out var fromRank)) continue;
            var from = TopFolder(import.File);
            // A namespace may be spread over several layers, so one declaring file in the same
            // folder or a lower one is enough to allow the import.
            bool reachable = import.DeclaringFiles.Any(f => TopFolder(f) == from || (ranks.TryGetValue(TopFolder(f)!, out var r) && r < fromRank));
            if (!reachable) found.Add($"{import.File}:{import.Line} {from}/ imports {import.Namespace}, declared only above it");
        }
        return found;
    }

    [Fact]
    public void No_game_file_imports_a_namespace_declared_only_in_higher_layers()
    {
        var upward = UpwardImports(Game.Imports());
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Theory]
    [InlineData("data/Probe.cs", "using Tamvo.HyperCasual;\nclass Probe { }", true)]   // the publishing layer's namespace
    [InlineData("scene/Probe.cs", "using Tamvo.HyperCasual;\nclass Probe { }", false)]
    [InlineData("data/Probe.cs", "using Engine.Core;\nclass Probe { }", false)]        // outside the game
    public void A_using_of_a_higher_namespace_is_caught(string path, string code, bool flagged)
    {
        // With returns a new model and leaves the shared one unchanged, so probes cannot affect
        // other tests.
        var probe = Game.With(path, code);
        Assert.Empty(probe.Errors());
        // Only the probe's own imports count, so a breach elsewhere in the game cannot decide this
        // case.
        var upward = UpwardImports(probe.Imports().FindAll(i => i.File == path));
        Assert.Equal(flagged, upward.Count > 0);
    }

    [Fact]
    public void The_layer_list_names_every_top_folder_of_the_game_and_only_those()
    {
        var root = Path.Combine(SourceModel.RepoRoot, "src/Game");
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj" or "content")).ToHashSet();
        // A missing or renamed heading yields an empty list; this check names that cause before
        // the comparison below fails with a plain difference.
        Assert.True(_ranks.Value.Count >= 8, "layer list not found under " + LayerList.Heading);
        // Both sides are sorted, so only the names matter here, not their order in the document.
        Assert.Equal(folders.Order(), _ranks.Value.Keys.Order());
        // A source file at the root would belong to no layer.
        Assert.Empty(Directory.GetFiles(root, "*.cs"));
    }

    [Fact]
    public void No_game_file_uses_a_type_of_its_own_or_a_higher_layer_folder()
    {
        var upward = UpwardUses(Game.Uses());
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Theory]
    [InlineData("data/Probe.cs", "class Probe { GameScene? _scene; }", "GameScene")]            // field of a higher type
    [InlineData("data/Probe.cs", "class Probe { int _n = AutoplayBot.MaxThrowsPerLevel; }", "AutoplayBot")]   // a constant: gone from the built code
    [InlineData("rules/Probe.cs", "static class Probe { static object F() => new LevelView(); }", "LevelView")]
    [InlineData("world/Probe.cs", "class Probe { IActorOnLevel? _a; int _l = GameLayers.Player; DebugParameters? _d; }", null)] // own folder and lower layers
    [InlineData("data/Probe.cs", "class Probe { BallType _t = BallType.Dynamite; }", null)] // enum member, not the Dynamite class
    [InlineData("data/Probe.cs", "class Probe { Dynamite? _d; }", "Dynamite")]
    public void A_wrong_reference_is_caught_and_a_right_one_is_not(string path, string code, string? flagged)
    {
        var probe = Game.With(path, code);
        Assert.Empty(probe.Errors());
        var upward = UpwardUses(probe.UsesIn(path));
        // The spaces around the name make it match whole: GameScene would not match a message
        // about a longer name that starts with it.
        if (flagged == null) Assert.Empty(upward);
        else Assert.Contains(upward, u => u.Contains(" uses " + flagged + " "));
    }

    [Fact]
    public void No_loop_between_the_subfolders_of_a_game_layer()
    {
        // a layer's own files (not in a subfolder) are a node of their own, e.g. world/ holds the actor interfaces
        static string? SubFolder(string path)
        {
            // world/tutorial/FingerView.cs gives world/tutorial, world/A.cs gives world, and
            // deeper folders count towards their second level.
            var parts = path.Split('/');
            return parts.Length <= 2 ? parts[0] : parts[0] + "/" + parts[1];
        }
        var loops = new FolderGraph(Game.Uses(), SubFolder).Loops();
        Assert.True(loops.Count == 0, string.Join("\n", loops));
    }
}
