using System.Diagnostics;

namespace Wormfeed.Bench.Harness;

/// <summary>What a suite gets: options from the command line and helpers that measure and print comparably.</summary>
public sealed class BenchContext
{
    public bool Quick { get; init; }
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    public TextWriter Out { get; init; } = Console.Out;

    /// <summary>Frames measured per row (fewer with --quick).</summary>
    public int Frames(int full) => Quick ? Math.Max(10, full / 10) : full;

    /// <summary>Times <paramref name="body"/> <paramref name="samples"/> times after <paramref name="warmup"/> runs; also counts bytes allocated per sample on this thread.</summary>
    public static Sample Measure(int warmup, int samples, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Sample(times, (double)bytes / samples);
    }
}

/// <summary>Per-sample times in milliseconds and mean bytes allocated per sample.</summary>
public sealed class Sample
{
    public double[] Times { get; }
    public double BytesPerSample { get; }
    public Sample(double[] times, double bytes) { Times = times; BytesPerSample = bytes; Array.Sort(Times); }
    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);
    public double Min => Times.Length > 0 ? Times[0] : 0;
    public double Percentile(double p)
    {
        if (Times.Length == 0) return 0;
        double idx = p * (Times.Length - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return Times[lo] + (Times[hi] - Times[lo]) * (idx - lo);
    }
}
