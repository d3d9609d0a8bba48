/*
 * Runs the track preview headless with a fixed seed, steps past a warm-up, then records the time
 * and allocated bytes of each further step. A step counts as quiet when no segment was placed
 * during it and the loader, segment and cloud counts were at rest both before and after; otherwise
 * its bytes go to the busy total.
 */
using System.Diagnostics;
using Sprinter.Core;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Track;

namespace Sprinter.Bench;

/// <summary>
/// A steady track run headless (the track preview: real segments, obstacles, coins, clouds at the
/// ramping speed): update time per step and bytes allocated per step after warm-up, with the
/// steps that place a segment counted apart from the rest.
/// </summary>
public sealed class TrackBench : IBench
{
    public string name => "track";

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-track");
        var host = new HeadlessHost(dir);
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true, preview = "track", seed = 42 }, openFiles: false);
        const int warmUp = 1800, steps = 12000;
        for (int i = 0; i < warmUp; i++) host.Step();
        var tm = TrackManager.instance!;
        int placed = 0;
        // Read once, so the idle tests below hold for a theme whose cloud number stays the same
        // throughout the run.
        int clouds = tm.currentTheme!.cloudNumber;
        // Set after the warm-up, so only segments placed in measured steps are counted.
        tm.newSegmentCreated = _ => placed++;
        // Clears start-up garbage now, making a collection during the timed steps less likely.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[steps];
        long quietBytes = 0, busyBytes = 0;
        int quietSteps = 0, quietAllocating = 0;
        var sw = new Stopwatch();
        var meter = new StepAllocations();
        for (int i = 0; i < steps; i++)
        {
            int before = placed;
            bool idleBefore = AssetLoader.pendingCount == 0 && tm._spawnedSegments == TrackManager.k_DesiredSegmentCount && tm._parallaxRootChildren == clouds;
            // The meter is read outside the stopwatch's span, so its own cost does not enter the
            // step time.
            meter.Begin();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long bytes = meter.End();
            bool idleAfter = AssetLoader.pendingCount == 0 && tm._spawnedSegments == TrackManager.k_DesiredSegmentCount && tm._parallaxRootChildren == clouds;
            // Both checks are needed: a load begun in this step and still pending shows only
            // afterwards, one that finished in it only before.
            if (placed == before && idleBefore && idleAfter)
            {
                quietSteps++;
                quietBytes += bytes;
                if (bytes > 0) quietAllocating++;
            }
            else busyBytes += bytes;
        }
        Array.Sort(times);
        output.WriteLine($"  steady run: {steps} steps after {warmUp} warm-up, {tm.worldDistance:F0} units run, speed {tm.speed:F1}, {placed} segments placed");
        // With 12,000 sorted times, p50 is index 6000 and p99 index 11880.
        output.WriteLine($"  update ms/step      mean {times.Average():F4}  p50 {times[steps / 2]:F4}  p99 {times[(int)(steps * 0.99)]:F4}  max {times[^1]:F4}");
        // The floor of 1 on the divisor prints 0.00 rather than NaN when no step was quiet.
        output.WriteLine($"  steps with no load, placement or cloud: {quietSteps}, bytes {quietBytes} ({quietBytes / (double)Math.Max(1, quietSteps):F2} per step, {quietAllocating} steps allocated)");
        output.WriteLine($"  steps loading or placing segments, obstacles, pickups or clouds: {steps - quietSteps}, bytes {busyBytes} ({busyBytes / (double)Math.Max(1, placed):F0} per segment placed)");
        meter.Report(output);
        output.WriteLine($"  all steps: {(quietBytes + busyBytes) / (double)steps:F1} bytes per step on average");
    }
}
