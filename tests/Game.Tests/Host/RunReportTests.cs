/*
 * Checks the median throw count RunReport derives from its recorded levels, first on the property
 * and then in the JSON that Write puts in a temporary file.
 */
using System.Text.Json;
using Game.Host;

namespace Game.Tests.Host;

[Trait("Tier", "Unit")]
public class RunReportTests
{
    /// <summary>
    /// Nine levels give null because none is the tenth. After nine 9s, the tail 4, 1, 2 sorts to 1,
    /// 2, 4 with median 2, and 4, 1, 2, 6 has an even count, so the middle pair 2 and 4 averages to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], null)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, null)]
    [InlineData(new[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 3 }, 3.0)]
    [InlineData(new[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 4, 1, 2 }, 2.0)]
    [InlineData(new[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 4, 1, 2, 6 }, 3.0)]
    public void The_median_throws_are_taken_from_the_tenth_level_on(int[] throws, double? median)
    {
        var report = new RunReport();
        foreach (var t in throws) report.levels.Add(new RunReport.LevelRun { level = "L", completed = true, throws = t });
        Assert.Equal(median, report.medianThrowsFromLevel10);

        // the written report carries the figure
        var path = Path.Combine(Path.GetTempPath(), "pg-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            report.Write(path);
            var written = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("medianThrowsFromLevel10");
            if (median is double m) Assert.Equal(m, written.GetDouble());
            else Assert.Equal(JsonValueKind.Null, written.ValueKind);
        }
        finally { File.Delete(path); }
    }
}
