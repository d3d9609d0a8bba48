using System.Diagnostics;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Scenes;
using Sprinter.Track;

namespace Sprinter.Bench;

/// <summary>
/// A steady run headless with the runner on the track, played by the autopilot (the run preview):
/// update time per step and bytes allocated per step over ten minutes after warm-up. Steps that
/// place something (segments, obstacles, pickups, clouds) and steps that take a power-up (until its
/// effect is on the runner) or see one run out are reported apart from the quiet ones but are steady
/// all the same; steps that start a new run or raise the player's rank (which saves the profile) are
/// counted apart.
/// </summary>
public sealed class RunBench : IBench
{
    public string name => "run";
    public bool failed { get; private set; }

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-run");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var host = new HeadlessHost(dir);
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true, preview = "run", seed = 42 }, openFiles: false);
        const int warmUp = 1800, steps = 10 * 3600;
        for (int i = 0; i < warmUp; i++) host.Step();
        var tm = TrackManager.instance!;
        var runner = tm.characterController!;
        var autopilot = Sprinter.Engine.World.current.FindObjectOfType<RunAutopilot>()!;
        int placed = 0;
        tm.newSegmentCreated = _ => placed++;
        int swipesBefore = autopilot.swipes;
        int runs = 0;
        bool wasLoaded = runner.character is not null;
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[steps];
        long quietBytes = 0, busyBytes = 0, placingBytes = 0, powerupBytes = 0, rankBytes = 0;
        int quietSteps = 0, quietAllocating = 0, hits = 0, placingSteps = 0, placingAllocating = 0;
        int powerupSteps = 0, powerupAllocating = 0, rankSteps = 0;
        int lives = runner.currentLife;
        var sw = new Stopwatch();
        var meter = new StepAllocations();
        for (int i = 0; i < steps; i++)
        {
            int before = placed;
            int rank = PlayerData.instance.rank, taken = runner.consumables.Count;
            int clouds = tm.currentTheme?.cloudNumber ?? 0;
            bool idleBefore = Idle(tm, clouds);
            meter.Begin();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long bytes = meter.End();
            bool loaded = runner.character is not null;
            bool runChanged = loaded != wasLoaded;
            if (loaded && !wasLoaded) runs++;
            wasLoaded = loaded;
            if (runner.currentLife < lives) hits++;
            lives = runner.currentLife;
            if (PlayerData.instance.rank != rank)
            {
                rankSteps++;
                rankBytes += bytes;
            }
            else if (loaded && !runChanged && (runner.consumables.Count != taken || Taking(runner)))
            {
                powerupSteps++;
                powerupBytes += bytes;
                if (bytes > 0) powerupAllocating++;
            }
            else if (placed == before && idleBefore && Idle(tm, clouds) && loaded)
            {
                quietSteps++;
                quietBytes += bytes;
                if (bytes > 0) quietAllocating++;
            }
            else if (loaded && !runChanged)
            {
                // Placing segments, obstacles, pickups and clouds in a run under way, loads in flight
                // included: all from pools.
                placingSteps++;
                placingBytes += bytes;
                if (bytes > 0) placingAllocating++;
            }
            else busyBytes += bytes;
        }
        Array.Sort(times);
        output.WriteLine($"  steady run with runner and autopilot: {steps} steps after {warmUp} warm-up, {tm.worldDistance:F0} units in the last run, speed {tm.speed:F1}");
        output.WriteLine($"  {autopilot.swipes - swipesBefore} swipes, {hits} hits, {runs} new runs, {placed} segments placed");
        output.WriteLine($"  update ms/step      mean {times.Average():F4}  p50 {times[steps / 2]:F4}  p99 {times[(int)(steps * 0.99)]:F4}  max {times[^1]:F4}");
        output.WriteLine($"  steps with no load or placement: {quietSteps}, bytes {quietBytes} ({quietBytes / (double)Math.Max(1, quietSteps):F2} per step, {quietAllocating} steps allocated)");
        output.WriteLine($"  steps placing in a run under way: {placingSteps}, bytes {placingBytes} ({placingAllocating} steps allocated)");
        output.WriteLine($"  steps taking a power-up or ending one: {powerupSteps}, bytes {powerupBytes} ({powerupAllocating} steps allocated)");
        output.WriteLine($"  steps raising the rank (profile saved): {rankSteps}, bytes {rankBytes}");
        output.WriteLine($"  steps starting or ending a run: {steps - quietSteps - placingSteps - powerupSteps - rankSteps}, bytes {busyBytes}");
        meter.Report(output);
        output.WriteLine($"  all steps: {(quietBytes + busyBytes + placingBytes + powerupBytes + rankBytes) / (double)steps:F1} bytes per step on average");
        failed = quietAllocating > 0 || placingAllocating > 0 || powerupAllocating > 0;
        if (failed) output.WriteLine("  FAILED: a steady step allocated");
    }

    /// <summary>
    /// A power-up just taken is still starting: its effect lands on the runner a step or two after
    /// it was picked up. Those steps belong to taking it, as the step of the pick-up does.
    /// </summary>
    internal static bool Taking(Sprinter.Character.CharacterInputController runner)
    {
        var list = runner.consumables;
        for (int i = 0; i < list.Count; i++)
            if (list[i].timeActive < 0.25f) return true;
        return false;
    }

    static bool Idle(TrackManager tm, int clouds)
        => AssetLoader.pendingCount == 0 && tm._spawnedSegments == TrackManager.k_DesiredSegmentCount && tm._parallaxRootChildren == clouds;
}
