using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// The layer order of <c>src/Game</c>, read from its one written place: the numbered list under "## Layers of src/Game"
/// in docs/ARCHITECTURE.md, bottom layer first. Folders named on the same line share a rank.
/// </summary>
public static partial class LayerList
{
    public const string Heading = "## Layers of `src/Game`";

    /// <summary>Folder name → rank (0 = bottom).</summary>
    public static Dictionary<string, int> Read(string architectureDoc)
    {
        var ranks = new Dictionary<string, int>();
        bool inSection = false;
        int rank = 0;
        foreach (var line in File.ReadLines(architectureDoc))
        {
            if (line.StartsWith("## ")) { inSection = line.Trim() == Heading; continue; }
            if (!inSection || !NumberedLine().IsMatch(line)) continue;
            var head = line.Split('—')[0];
            foreach (Match m in FolderName().Matches(head)) ranks[m.Groups[1].Value] = rank;
            rank++;
        }
        return ranks;
    }

    [GeneratedRegex(@"^\d+\.\s")]
    private static partial Regex NumberedLine();

    [GeneratedRegex(@"`([a-z]+)/`")]
    private static partial Regex FolderName();
}
