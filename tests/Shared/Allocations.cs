namespace Dustline.Testing;

/// <summary>
/// Counts the bytes a piece of steady-state work allocates on this thread. A collection started by
/// other tests running in parallel can shift the count by up to one allocation quantum (~8 KB), so
/// the work is measured a few times and the smallest count is reported: a real per-frame
/// allocation shows in every attempt.
/// </summary>
internal static class Allocations
{
    public static long Steady(Action work, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
