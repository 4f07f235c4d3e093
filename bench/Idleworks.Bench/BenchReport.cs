using System.Diagnostics;
using System.Globalization;

namespace Idleworks.Bench;

/// <summary>
/// Times repeated runs of an action and prints median, 99th percentile and bytes allocated per run. Every case first
/// runs until its timing settles: the runtime compiles hot code again, optimised, only after it has run a while, and
/// a figure taken before that times code the game never runs for long.
/// </summary>
internal static class BenchReport
{
    /// <summary>Consecutive batches within this share of each other count as settled.</summary>
    const double SettledWithin = 0.03;
    const int MinSettleBatches = 4;
    /// <summary>Hot code is compiled again in the background a while after it got hot; two steady batches before that prove nothing.</summary>
    const double MinSettleSeconds = 1.5;
    const double MaxSettleSeconds = 20;

    public static void Measure(string name, int warmup, int runs, Action step, string unit = "frame") =>
        MeasureSettled(name, runs, step, unit, warmup);

    /// <summary>
    /// Warms up until the time per run settles, then measures <paramref name="runs"/> runs; returns the median wall time
    /// and the mean CPU time of a run in ms (NaN where the system does not tell it).
    /// </summary>
    public static (double Median, double Cpu) MeasureSettled(string name, int runs, Action step, string unit = "frame", int warmup = 0)
    {
        for (int i = 0; i < warmup; i++) step();
        int batch = Math.Max(5, runs / 10);
        Settle(() =>
        {
            for (int i = 0; i < batch; i++) step();
        });
        var samples = new double[runs];
        long allocated = 0;
        double cpu0 = ThreadCpu.Milliseconds();
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        double cpu = (ThreadCpu.Milliseconds() - cpu0) / runs;
        Array.Sort(samples);
        double median = samples[runs / 2];
        double p99 = samples[Math.Min(runs - 1, (int)(runs * 0.99))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-34} median {1,8:F4} ms  p99 {2,8:F4} ms  alloc {3,8:F1} B/{4}{5}  ({6} B in {7} {4}s)", name, median, p99, allocated / (double)runs, unit,
            double.IsNaN(cpu) ? "" : string.Format(CultureInfo.InvariantCulture, "  cpu {0:F4} ms/{1}", cpu, unit), allocated, runs));
        return (median, cpu);
    }

    /// <summary>
    /// Prints the cost of one operation from batches of <paramref name="count"/> of them, once the batch time settled:
    /// the median of a few batches, so one batch disturbed by the machine does not make the figure.
    /// </summary>
    public static void PerOperation(string name, int count, Action batch)
    {
        Settle(batch);
        const int batches = 5;
        var times = new double[batches];
        long bytes = 0;
        for (int b = 0; b < batches; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            batch();
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[b] = (t1 - t0) * 1e9 / Stopwatch.Frequency / count;
        }
        Array.Sort(times);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} {1,10:F1} ns/op  alloc {2} B total over {3} ops",
            name, times[batches / 2], bytes, count * batches));
    }

    /// <summary>Runs the batch until two batches in a row take about as long (or the time cap is reached).</summary>
    static void Settle(Action batch)
    {
        var clock = Stopwatch.StartNew();
        double previous = double.MaxValue;
        for (int i = 0; ; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            batch();
            double t = Stopwatch.GetTimestamp() - t0;
            if (i + 1 >= MinSettleBatches && clock.Elapsed.TotalSeconds >= MinSettleSeconds &&
                Math.Abs(t - previous) <= SettledWithin * Math.Min(t, previous)) return;
            if (clock.Elapsed.TotalSeconds > MaxSettleSeconds) return;
            previous = t;
        }
    }
}
