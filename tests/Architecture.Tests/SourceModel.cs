using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests;

/// <summary>
/// One source project compiled again with Roslyn against the built assemblies beside the tests, so every name in
/// its files resolves to the symbol the compiler chose; each use of a type declared in the same project becomes an
/// edge from the using file to the declaring file.
/// </summary>
public sealed class SourceModel
{
    // the SDK's implicit usings for a plain project
    const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    public readonly string Root;
    public readonly CSharpCompilation Compilation;

    public SourceModel(string root, string assemblyName, OutputKind kind, params string[] leaveOut)
    {
        Root = root;
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(ImplicitUsings, Options, "ImplicitUsings.g.cs") };
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/") || rel.StartsWith("obj/")) continue;
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), Options, rel));
        }
        var references = new List<MetadataReference>();
        foreach (var path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (name == assemblyName || Array.IndexOf(leaveOut, name) >= 0) continue;
            references.Add(MetadataReference.CreateFromFile(path));
        }
        Compilation = CSharpCompilation.Create(assemblyName, trees, references,
            new CSharpCompilationOptions(kind, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    SourceModel(string root, CSharpCompilation compilation)
    {
        Root = root;
        Compilation = compilation;
    }

    /// <summary>The same project with one more file (path relative to the project) — to show a check catches it.</summary>
    public SourceModel With(string path, string text) =>
        new(Root, Compilation.AddSyntaxTrees(CSharpSyntaxTree.ParseText(text, Options, path)));

    /// <summary>Uses made by one file only.</summary>
    public List<Use> UsesIn(string path) => FindUses(path);

    static readonly CSharpParseOptions Options = new(LanguageVersion.Preview);

    /// <summary>The repository's folder, found from the test's own location.</summary>
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PendulumGame.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Compiler errors; the edges are only trustworthy when there are none.</summary>
    public IEnumerable<string> Errors()
    {
        foreach (var d in Compilation.GetDiagnostics())
            if (d.Severity == DiagnosticSeverity.Error) yield return d.ToString();
    }

    /// <summary>A use of a type declared in this project: the using file, where, and the declaring file.</summary>
    public readonly record struct Use(string File, int Line, string Name, string DeclaringFile);

    /// <summary>Every use, in any file, of a type (or a member of a type) declared in another file of the project.</summary>
    public List<Use> Uses() => _uses ??= FindUses();

    List<Use>? _uses;

    List<Use> FindUses(string? only = null)
    {
        var uses = new List<Use>();
        foreach (var tree in Compilation.SyntaxTrees)
        {
            if (tree.FilePath == "ImplicitUsings.g.cs" || (only != null && tree.FilePath != only)) continue;
            var model = Compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                ISymbol? symbol = node switch
                {
                    SimpleNameSyntax name => Resolve(model.GetSymbolInfo(name)),
                    // target-typed new() and collection expressions name no type
                    ImplicitObjectCreationExpressionSyntax or CollectionExpressionSyntax => model.GetTypeInfo(node).ConvertedType,
                    _ => null,
                };
                var type = DeclaringType(symbol);
                if (type == null) continue;
                foreach (var reference in type.DeclaringSyntaxReferences)
                {
                    var declaring = reference.SyntaxTree.FilePath;
                    if (declaring == tree.FilePath) continue;
                    var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    uses.Add(new Use(tree.FilePath, line, node.ToString(), declaring));
                }
            }
        }
        return uses;
    }

    /// <summary>A <c>using</c> of a namespace: the files of this project that declare its types (empty for outside namespaces).</summary>
    public readonly record struct Import(string File, int Line, string Namespace, List<string> DeclaringFiles);

    /// <summary>Every namespace a file imports, with where that namespace's types are declared in the project.</summary>
    public List<Import> Imports()
    {
        var imports = new List<Import>();
        foreach (var tree in Compilation.SyntaxTrees)
        {
            var model = Compilation.GetSemanticModel(tree);
            foreach (var u in tree.GetRoot().DescendantNodes().OfType<UsingDirectiveSyntax>())
            {
                if (u.Alias != null || !u.StaticKeyword.IsKind(SyntaxKind.None) || u.Name == null) continue;
                if (model.GetSymbolInfo(u.Name).Symbol is not INamespaceSymbol ns) continue;
                var files = new List<string>();
                foreach (var type in ns.GetTypeMembers())
                    foreach (var r in type.DeclaringSyntaxReferences) files.Add(r.SyntaxTree.FilePath);
                var line = u.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                imports.Add(new Import(tree.FilePath, line, ns.ToDisplayString(), files));
            }
        }
        return imports;
    }

    static ISymbol? Resolve(SymbolInfo info) =>
        info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);

    static INamedTypeSymbol? DeclaringType(ISymbol? symbol)
    {
        switch (symbol)
        {
            case null: return null;
            case IAliasSymbol alias: return DeclaringType(alias.Target);
            case INamedTypeSymbol named: return Outermost(named.OriginalDefinition);
            case IArrayTypeSymbol array: return DeclaringType(array.ElementType);
            case IMethodSymbol { ReducedFrom: { } reduced }: return DeclaringType(reduced);
            case INamespaceSymbol or ILocalSymbol or IParameterSymbol or ILabelSymbol or IRangeVariableSymbol or ITypeParameterSymbol:
                return null;
            default: return symbol.ContainingType == null ? null : Outermost(symbol.ContainingType.OriginalDefinition);
        }
    }

    // a nested type lives where its outer type lives
    static INamedTypeSymbol Outermost(INamedTypeSymbol t)
    {
        while (t.ContainingType != null) t = t.ContainingType;
        return t;
    }
}
