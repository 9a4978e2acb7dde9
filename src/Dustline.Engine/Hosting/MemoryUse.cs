using System.Diagnostics;

namespace Dustline.Engine.Hosting;

/// <summary>
/// One line on where the process's memory is: resident and peak resident, the managed heap (its
/// large-object part and what the collector holds committed) and the rest, which is native
/// (the window, the software renderer's copies of meshes and textures, the runtime itself).
/// </summary>
public static class MemoryUse
{
    public static string Describe()
    {
        var info = GC.GetGCMemoryInfo();
        long loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
        long managed = GC.GetTotalMemory(false);
        using var self = Process.GetCurrentProcess();
        long resident = self.WorkingSet64, peak = self.PeakWorkingSet64;
        long committed = info.TotalCommittedBytes;
        return $"resident {Mb(resident)} MB (peak {Mb(peak)}), managed heap {Mb(managed)} MB " +
               $"(large objects {Mb(loh)}, committed {Mb(committed)}), native and runtime about {Mb(Math.Max(0, resident - committed))} MB";
    }

    private static long Mb(long bytes) => bytes / (1024 * 1024);
}
