/*
 * Reduces a picture to a few numbers that rendering tests can compare with thresholds. Of scans
 * the pixels once and keeps the picture, so that Near can later count pixels close to a given
 * colour. MeanDifference stands apart and compares two pictures block by block.
 */
using Engine.Core;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

/// <summary>Coarse facts about a picture, to tell a drawn scene from a blank or broken frame.</summary>
internal sealed class ImageStats
{
    readonly Texture2D _image;

    ImageStats(Texture2D image) => _image = image;

    public int DistinctColours { get; private init; }
    public float LumaStdDev { get; private init; }
    public float DarkFraction { get; private init; }
    public float SaturatedFraction { get; private init; }

    public static ImageStats Of(Texture2D t)
    {
        var px = t.Pixels;
        // Holds one packed 15-bit key per colour, with channels scaled to 0 to 31; 0.50 and 0.51
        // both become 15 and count as one colour.
        var colours = new HashSet<int>();
        double sum = 0, sum2 = 0;
        int dark = 0, saturated = 0;
        foreach (var c in px)
        {
            // 5 bits a channel: shading steps count, noise does not
            colours.Add(((int)(c.r * 31) << 10) | ((int)(c.g * 31) << 5) | (int)(c.b * 31));
            float l = Luma(c);
            sum += l; sum2 += l * l;
            if (l < 0.18f) dark++;
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            // Saturation is the channel spread relative to the brightest channel: (0.9, 0.3, 0.3)
            // gives 0.67 and counts, (0.9, 0.6, 0.6) gives 0.33 and does not. The floor of 0.3
            // keeps out near-black pixels, whose ratio means little, and avoids dividing by zero.
            if (max > 0.3f && (max - min) / max > 0.5f) saturated++;
        }
        // The deviation below is the root of the mean square less the squared mean. On a flat
        // picture rounding can push that slightly under zero, hence the clamp.
        double mean = sum / px.Length;
        return new ImageStats(t)
        {
            DistinctColours = colours.Count,
            LumaStdDev = (float)Math.Sqrt(Math.Max(0, sum2 / px.Length - mean * mean)),
            DarkFraction = (float)dark / px.Length,
            SaturatedFraction = (float)saturated / px.Length,
        };
    }

    /// <summary>Share of pixels within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public float Near(Color c, float tolerance)
    {
        // The comparison is strict, so a tolerance of 0 matches nothing.
        int n = 0;
        foreach (var p in _image.Pixels)
            if (MathF.Abs(p.r - c.r) < tolerance && MathF.Abs(p.g - c.g) < tolerance && MathF.Abs(p.b - c.b) < tolerance) n++;
        return (float)n / _image.Pixels.Length;
    }

    /// <summary>Mean absolute channel difference of two same-sized pictures, compared in 8×8 blocks (tolerates resampling).</summary>
    public static float MeanDifference(Texture2D a, Texture2D b)
    {
        const int block = 8;
        double total = 0;
        int blocks = 0;
        // Only whole blocks are compared: a width of 540 gives 67 blocks, and the last 4 columns
        // are left out. The pictures must be at least 8 pixels each way, or there is no block to
        // average.
        for (int by = 0; by + block <= a.Height; by += block)
            for (int bx = 0; bx + block <= a.Width; bx += block)
            {
                Color ma = default, mb = default;
                for (int y = by; y < by + block; y++)
                    for (int x = bx; x < bx + block; x++)
                    {
                        var pa = a.GetPixel(x, y); var pb = b.GetPixel(x, y);
                        ma.r += pa.r; ma.g += pa.g; ma.b += pa.b;
                        mb.r += pb.r; mb.g += pb.g; mb.b += pb.b;
                    }
                // The block values are sums over 64 pixels, so dividing by 3 · 64 brings the
                // result to 0 to 1; a white block against a black one gives 1. Opposite
                // differences inside a block cancel out.
                total += (MathF.Abs(ma.r - mb.r) + MathF.Abs(ma.g - mb.g) + MathF.Abs(ma.b - mb.b)) / (3f * block * block);
                blocks++;
            }
        return (float)(total / blocks);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1. Pure blue gives only 0.07 and thus counts as
    /// dark.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
