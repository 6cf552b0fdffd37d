/*
 * Parses the source files under tests, without compiling them, and reports each non-abstract class
 * with test methods that does not carry exactly one valid tier trait. HasTests picks the classes
 * and IsTierTrait the attributes, both by comparing source text.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests;

/// <summary>Every test class says its tier, so <c>--filter Tier=Unit</c> runs the fast tier alone.</summary>
[Trait("Tier", "Unit")]
public class TestTierTests
{
    static readonly string[] Tiers = { "Unit", "Scene", "Window" };
    /// <summary>
    /// Compared with the attribute name as written in the source, so a new kind of test attribute
    /// has to be added here for its classes to be checked.
    /// </summary>
    static readonly string[] TestAttributes = { "Fact", "Theory", "WindowFact", "LinuxFact" };

    [Fact]
    public void Every_test_class_carries_one_tier_trait()
    {
        var missing = new List<string>();
        var root = Path.Combine(SourceModel.RepoRoot, "tests");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file));
            foreach (var cls in tree.GetRoot().DescendantNodes().OfType<ClassDeclarationSyntax>())
            {
                // HasTests looks at a class's direct members only, so a nested class is judged on
                // its own methods and needs its own trait.
                if (cls.Modifiers.Any(m => m.IsKind(SyntaxKind.AbstractKeyword)) || !HasTests(cls)) continue;
                var tiers = cls.AttributeLists.SelectMany(l => l.Attributes).Where(IsTierTrait).ToList();
                if (tiers.Count != 1) missing.Add($"{rel}: {cls.Identifier} has {tiers.Count} tier traits");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    static bool HasTests(ClassDeclarationSyntax cls) =>
        cls.Members.OfType<MethodDeclarationSyntax>().Any(m =>
            m.AttributeLists.SelectMany(l => l.Attributes).Any(a => TestAttributes.Contains(a.Name.ToString())));

    static bool IsTierTrait(AttributeSyntax a)
    {
        if (a.Name.ToString() != "Trait" || a.ArgumentList is not { Arguments.Count: 2 } args) return false;
        // The argument text includes its quotes, so the tier must be written as a string literal;
        // a constant holding the same value does not match.
        return args.Arguments[0].ToString() == "\"Tier\"" && Tiers.Any(t => args.Arguments[1].ToString() == $"\"{t}\"");
    }
}
