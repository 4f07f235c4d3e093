using System.Diagnostics;
using System.Globalization;

namespace Idleworks.Bench;

/// <summary>Times repeated runs of an action and prints median, 99th percentile and bytes allocated per run.</summary>
internal static class BenchReport
{
    public static void Measure(string name, int warmup, int runs, Action step, string unit = "frame")
    {
        for (int i = 0; i < warmup; i++) step();
        var samples = new double[runs];
        long allocated = 0;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(samples);
        double median = samples[runs / 2];
        double p99 = samples[Math.Min(runs - 1, (int)(runs * 0.99))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-34} median {1,8:F4} ms  p99 {2,8:F4} ms  alloc {3,8:F1} B/{4}", name, median, p99, allocated / (double)runs, unit));
    }

    /// <summary>Prints the cost of one operation from a batch of <paramref name="count"/> of them.</summary>
    public static void PerOperation(string name, int count, Action batch)
    {
        batch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        batch();
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double ns = (t1 - t0) * 1e9 / Stopwatch.Frequency / count;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} {1,10:F1} ns/op  alloc {2} B total over {3} ops", name, ns, bytes, count));
    }
}
