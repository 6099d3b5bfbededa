namespace Trackwright.Engine.Tests.Core;

/// <summary>
/// Bytes a warm piece of code allocates on this thread. The runtime itself may allocate now and then on the
/// thread it is compiling for (a method moving up a tier mid-loop), so the work runs in a few windows and the
/// quietest one counts: anything the code allocates itself shows in every window.
/// </summary>
internal static class Allocations
{
    public static long Quietest(int windows, Action window)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
