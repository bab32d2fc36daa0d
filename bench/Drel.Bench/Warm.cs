using System.Runtime;

namespace Drel.Bench;

/// <summary>
/// The warm-up before a measured row. The runtime first compiles code unoptimised and swaps in the
/// optimised code from a background thread once calls have been counted, and it starts counting
/// only when no new method has been compiled for a while; a row measured too soon times the
/// unoptimised code (the customers' step came out about five times too dear).
/// </summary>
static class Warm
{
    /// <summary>
    /// Runs <paramref name="pass"/> until a whole pass, and a pause after it for the queued
    /// optimisations, compiles no method; at least <paramref name="minPasses"/>, at most
    /// <paramref name="maxPasses"/>. Returns the passes run.
    /// </summary>
    public static int Up(Action pass, int minPasses = 2, int maxPasses = 15)
    {
        var passes = 0;
        long before;
        do
        {
            before = JitInfo.GetCompiledMethodCount(currentThread: false);
            pass();
            passes++;
            SpinWait.SpinUntil(static () => false, 200);
        } while (passes < maxPasses && (passes < minPasses || JitInfo.GetCompiledMethodCount(currentThread: false) != before));
        return passes;
    }
}
