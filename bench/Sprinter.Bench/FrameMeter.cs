/*
 * Runs a host through unmeasured steps, then times each further step and prints the spread along
 * with the bytes the calling thread allocated.
 */
using System.Diagnostics;
using Sprinter.Engine.Hosting;

namespace Sprinter.Bench;

/// <summary>Steps a host after warm-up and reports time and bytes allocated per step.</summary>
public static class FrameMeter
{
    public static void Measure(TextWriter output, GameHost host, int warmUpSteps, int steps, bool render = false)
    {
        for (int i = 0; i < warmUpSteps; i++) Step(host, render);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[steps];
        var sw = new Stopwatch();
        // Read once the array and stopwatch exist, so neither is counted; allocations on other
        // threads are not seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            Step(host, render);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        output.WriteLine($"  steps measured      {steps} (after {warmUpSteps} warm-up)");
        // With 6000 sorted times, p50 is index 3000 and p99 index 5940. At least one step is
        // needed: an empty array has no average or last entry.
        output.WriteLine($"  update ms/step      mean {times.Average():F4}  p50 {times[steps / 2]:F4}  p99 {times[(int)(steps * 0.99)]:F4}  max {times[^1]:F4}");
        output.WriteLine($"  bytes allocated     {bytes} total, {bytes / (double)steps:F2} per step");
    }

    static void Step(GameHost host, bool render)
    {
        host.Step();
        if (render) host.Render(1280, 720);
    }
}
