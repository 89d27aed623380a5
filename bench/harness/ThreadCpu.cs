namespace Wormfeed.Bench.Harness;

/// <summary>
/// CPU time this process's threads have used (Linux, from /proc), split into the main thread, the
/// software GL's raster threads ("llvmpipe-N") and the rest. Unlike wall time it hardly moves with
/// the machine's load, so it tells apart two variants' work on a busy machine. Milliseconds.
/// </summary>
public readonly record struct ThreadCpu(double Main, double Raster, double Other)
{
    public static ThreadCpu Now()
    {
        double main = 0, raster = 0, other = 0;
        try
        {
            int pid = Environment.ProcessId;
            double tick = 1000.0 / 100;   // USER_HZ
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                string stat;
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
                catch (IOException) { continue; }
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < open) continue;
                string comm = stat[(open + 1)..close];
                var f = stat[(close + 2)..].Split(' ');
                // After the name: state is field 3; utime and stime are fields 14 and 15.
                double ms = (long.Parse(f[11]) + long.Parse(f[12])) * tick;
                if (Path.GetFileName(dir) == pid.ToString()) main += ms;
                else if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
                else other += ms;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new ThreadCpu(main, raster, other);
    }

    public static ThreadCpu operator -(ThreadCpu a, ThreadCpu b) => new(a.Main - b.Main, a.Raster - b.Raster, a.Other - b.Other);
}
