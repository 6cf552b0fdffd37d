namespace Architecture.Tests;

/// <summary>Which folder uses which, from the file-level uses of a <see cref="SourceModel"/>, with an example use per edge.</summary>
public sealed class FolderGraph
{
    readonly Dictionary<string, Dictionary<string, SourceModel.Use>> _edges = new();

    /// <param name="folderOf">the folder a file (path relative to the project) belongs to, or null to leave it out</param>
    public FolderGraph(IEnumerable<SourceModel.Use> uses, Func<string, string?> folderOf)
    {
        foreach (var use in uses)
        {
            var from = folderOf(use.File);
            var to = folderOf(use.DeclaringFile);
            if (from == null || to == null || from == to) continue;
            if (!_edges.TryGetValue(from, out var targets)) _edges[from] = targets = new();
            targets.TryAdd(to, use);
        }
    }

    public IEnumerable<(string From, string To, SourceModel.Use Example)> Edges()
    {
        foreach (var (from, targets) in _edges)
            foreach (var (to, use) in targets)
                yield return (from, to, use);
    }

    /// <summary>Each loop found, as the folders around it with an example use per step; empty when the graph has none.</summary>
    public List<string> Loops()
    {
        var loops = new List<string>();
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        void Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            if (_edges.TryGetValue(node, out var targets))
                foreach (var next in targets.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    if (state.GetValueOrDefault(next) == 1)
                    {
                        var start = path.IndexOf(next);
                        var steps = new List<string>();
                        for (int i = start; i < path.Count; i++)
                        {
                            var to = i + 1 < path.Count ? path[i + 1] : next;
                            var u = _edges[path[i]][to];
                            steps.Add($"{path[i]} -> {to} ({u.File}:{u.Line} {u.Name})");
                        }
                        loops.Add(string.Join("; ", steps));
                    }
                    else if (state.GetValueOrDefault(next) == 0) Visit(next);
                }
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
        }
        foreach (var node in _edges.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (state.GetValueOrDefault(node) == 0) Visit(node);
        return loops;
    }
}
