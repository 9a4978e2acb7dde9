using System.Diagnostics;

namespace Dustline.Engine.Hosting;

/// <summary>
/// Time since the process started, for the start-up's debug marks: where the way to the first
/// menu spends its time.
/// </summary>
public static class LaunchClock
{
    /// <summary>Milliseconds since the process started.</summary>
    public static double Elapsed
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }

    /// <summary>Writes "start-up: WHAT at N ms" at debug level.</summary>
    public static void Mark(EngineLog log, string what)
    {
        if (log.MinimumLevel > LogLevel.Debug) return;
        log.Debug($"start-up: {what} at {Elapsed:0} ms");
    }
}
