namespace Nerith.Tests.Shared;

/// <summary>
/// Bytes a steady-state pass allocates on this thread, as the quietest of several passes: an allocation in the
/// code under test shows in every pass, while a one-off of the runtime's own (a method compiled again after
/// other tests ran it) lands in one pass at most.
/// </summary>
public static class SteadyAllocation
{
    public static long Quietest(Action pass, int passes = 3)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
