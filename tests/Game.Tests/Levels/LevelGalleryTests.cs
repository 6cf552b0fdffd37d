/*
 * Runs the gallery tool as a separate process, then checks the PNG it writes against the default
 * level bundle. The tool's printed list must match the bundle's order, because cell i of the sheet
 * is then read as level i. Grid size is worked out from the image's own dimensions, and each cell
 * is cut out to test its picture and label. Last, the pictures are compared pairwise, so a level
 * drawn twice fails.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Rendering.Textures;
using Game.Tests.Support;

namespace Game.Tests.Levels;

/// <summary>The level gallery tool, run as designers run it, over the shipped bundle.</summary>
[Trait("Tier", "Window")]
public sealed class LevelGalleryTests : IDisposable
{
    // the sheet's layout: 540×960 windows shrunk by 3, a label strip under each, a gap around every cell
    const int ThumbWidth = 180, ThumbHeight = 320, LabelHeight = 24, Gap = 6;

    readonly string _out = Path.Combine(Path.GetTempPath(), "pg-gallery-" + Guid.NewGuid().ToString("N"), "levels.png");

    public void Dispose()
    {
        // Removes the unique parent folder, not just the image. A folder that was never created
        // raises DirectoryNotFoundException, an IOException, so a run that failed early still
        // disposes quietly.
        try { Directory.Delete(Path.GetDirectoryName(_out)!, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_sheet_shows_every_level_of_the_bundle_each_with_its_own_picture_and_a_label()
    {
        var names = LevelBundle.Load(LevelBundle.DefaultAssetName).levels.Select(l => l.templateName).ToList();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LevelGallery.dll"), "--out", _out }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a full pipe buffer would otherwise block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "the gallery did not finish in time");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        // it names every level it pictured, in bundle order
        var listed = stdout.Result.Split('\n').Select(l => l.Trim().Split(' ')).Where(w => w.Length == 2 && int.TryParse(w[0], out _))
            .Select(w => w[1]).ToList();
        Assert.Equal(names, listed);

        var sheet = Texture2D.LoadImage(_out);
        Assert.NotNull(sheet);
        int columns = (sheet!.Width - Gap) / (ThumbWidth + Gap);
        int rows = (sheet.Height - Gap) / (ThumbHeight + LabelHeight + Gap);
        // Integer division dropped any remainder above, so this equality proves the width holds
        // whole cells only.
        Assert.Equal(Gap + columns * (ThumbWidth + Gap), sheet.Width);
        // Rounds up for a partly filled last row: 8 levels in 3 columns give (8 + 2) / 3 = 3 rows.
        Assert.Equal((names.Count + columns - 1) / columns, rows);

        var thumbs = new List<Color[]>();
        for (int i = 0; i < names.Count; i++)
        {
            // Cells fill row by row: with 4 columns, i = 5 lands at x = 6 + 186 = 192, y = 6 + 350
            // = 356.
            int x = Gap + i % columns * (ThumbWidth + Gap), y = Gap + i / columns * (ThumbHeight + LabelHeight + Gap);
            var thumb = Cell(sheet, x, y, ThumbWidth, ThumbHeight);
            // a level has ground, enemies and a chain: many colours, not one fill
            Assert.True(thumb.Select(c => (int)(c.r * 8) * 64 + (int)(c.g * 8) * 8 + (int)(c.b * 8)).Distinct().Count() > 20,
                $"{names[i]}: its thumbnail is nearly one colour");
            var label = Cell(sheet, x, y + ThumbHeight, ThumbWidth, LabelHeight);
            Assert.True(label.Count(c => c.r > 0.7f && c.g > 0.7f && c.b > 0.7f) > 40, $"{names[i]}: no label under its thumbnail");
            thumbs.Add(thumb);
        }
        for (int i = 0; i < thumbs.Count; i++)
            for (int j = i + 1; j < thumbs.Count; j++)
                Assert.True(MeanDifference(thumbs[i], thumbs[j]) > 0.01f, $"{names[i]} and {names[j]} have the same picture");
    }

    // pixels of a rectangle given from the sheet's top left (texture rows run bottom-up)
    static Color[] Cell(Texture2D sheet, int x, int y, int w, int h)
    {
        var pixels = new Color[w * h];
        for (int dy = 0; dy < h; dy++)
            for (int dx = 0; dx < w; dx++)
                pixels[dy * w + dx] = sheet.GetPixel(x + dx, sheet.Height - 1 - (y + dy));
        return pixels;
    }

    /// <summary>
    /// Mean absolute difference per colour channel; both arrays must have the same non-zero length.
    /// </summary>
    static float MeanDifference(Color[] a, Color[] b)
    {
        float sum = 0f;
        for (int i = 0; i < a.Length; i++) sum += MathF.Abs(a[i].r - b[i].r) + MathF.Abs(a[i].g - b[i].g) + MathF.Abs(a[i].b - b[i].b);
        return sum / (3f * a.Length);
    }
}
