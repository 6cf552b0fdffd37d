/*
 * Reduces the CPU ticks and allocated bytes of a group of frames to a few statistics, all computed
 * in the constructor from sorted lists.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Median, 99th percentile, maximum and mean of one group of frames.</summary>
public readonly struct Summary
{
    public readonly int Frames;
    public readonly double CpuMedianMs, CpuP99Ms, CpuMaxMs;
    public readonly long BytesMedian, BytesP99, BytesMax;
    public readonly double BytesMean;

    /// <summary>
    /// Sorts both lists in place, so a caller that needs frame order must copy them first. With no
    /// ticks every figure stays 0; otherwise bytes must not be empty either.
    /// </summary>
    public Summary(List<long> cpuTicks, List<long> bytes)
    {
        Frames = cpuTicks.Count;
        if (Frames == 0) return;
        double toMs = 1000.0 / Stopwatch.Frequency;
        cpuTicks.Sort();
        bytes.Sort();
        CpuMedianMs = Median(cpuTicks) * toMs;
        CpuP99Ms = P99(cpuTicks) * toMs;
        CpuMaxMs = cpuTicks[^1] * toMs;
        BytesMax = bytes[^1];
        // The cast drops the half that an even count can produce.
        BytesMedian = (long)Median(bytes);
        BytesP99 = P99(bytes);
        BytesMean = bytes.Average();
    }

    static double Median(List<long> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    /// <summary>Nearest rank: the smallest value at or above 99 % of the frames.</summary>
    static long P99(List<long> sorted) => sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
}
