using System.Globalization;

namespace Dustline.RenderBench;

/// <summary>
/// Processor time of each thread of this process, read from /proc (Linux only), so a run can say
/// how much of a frame the main thread spends and how much the software renderer's own threads do.
/// </summary>
internal static class ThreadTimes
{
    /// <summary>Processor milliseconds of every thread by id, with its name; empty where /proc is missing.</summary>
    public static Dictionary<int, (string Name, double Ms)> Read()
    {
        var result = new Dictionary<int, (string, double)>();
        const string dir = "/proc/self/task";
        if (!Directory.Exists(dir)) return result;
        double tick = 1000.0 / 100; // clock ticks are 1/100 s on every Linux we run on
        foreach (var task in Directory.EnumerateDirectories(dir))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name sits in parentheses and may hold spaces; the fields after it are plain.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = stat[(open + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                double ms = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * tick;
                result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, ms);
            }
            catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // A thread that ended while being read.
            }
        }
        return result;
    }

    /// <summary>
    /// Milliseconds a frame between two readings: the main thread, the renderer's rasterizer threads
    /// (named "llvmpipe-N" by Mesa's software renderer) and the rest.
    /// </summary>
    public static (double Main, double Rasterizers, double Other) PerFrame(
        Dictionary<int, (string Name, double Ms)> before, Dictionary<int, (string Name, double Ms)> after, int mainId, int frames)
    {
        double main = 0, raster = 0, other = 0;
        foreach (var (id, (name, ms)) in after)
        {
            double d = ms - (before.TryGetValue(id, out var b) ? b.Ms : 0);
            if (id == mainId) main += d;
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += d;
            else other += d;
        }
        frames = Math.Max(1, frames);
        return (main / frames, raster / frames, other / frames);
    }
}
