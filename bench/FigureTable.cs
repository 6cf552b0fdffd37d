using System.Globalization;
using System.Text.Json;

namespace Bench;

/// <summary>One measured figure: a dotted name ("physics.ratio.x1"), its value, its unit and a short note.</summary>
public sealed record Figure(string Name, double Value, string Unit, string Note);

/// <summary>
/// The run's headline figures, in the order they were added. Each measurement adds its own rows; the table is
/// printed at the end and, with <c>--json FILE</c>, written as a JSON array of the same rows.
/// </summary>
public sealed class FigureTable
{
    readonly List<Figure> _rows = new();

    public IReadOnlyList<Figure> Rows => _rows;

    public void Add(string name, double value, string unit, string note = "") => _rows.Add(new Figure(name, value, unit, note));

    public void Print(TextWriter w)
    {
        if (_rows.Count == 0) return;
        int nameWidth = Math.Max(6, _rows.Max(r => r.Name.Length));
        w.WriteLine();
        w.WriteLine("figures");
        w.WriteLine($"{"figure".PadRight(nameWidth)} {"value",12} {"unit",-6} note");
        foreach (var r in _rows)
            w.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1,12:0.0000} {2,-6} {3}", r.Name.PadRight(nameWidth), r.Value, r.Unit, r.Note));
    }

    public void WriteJson(string path)
    {
        var rows = _rows.Select(r => new Dictionary<string, object>
        {
            ["name"] = r.Name,
            ["value"] = double.IsFinite(r.Value) ? r.Value : 0.0,
            ["unit"] = r.Unit,
            ["note"] = r.Note,
        });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(new { figures = rows }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
