using System.Numerics;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.UI;
using Sprinter.Scenes;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Bench;

/// <summary>
/// Ten minutes of game time in one free run of the real game, headless: from the title through the
/// menu into a "Blue" run played by the autopilot, with the run state, its HUD and the music all
/// live. Reports the managed heap after a full collection before and after, and bytes allocated per
/// step. Lives are topped up after each hit, so the hit, stagger and restart stay in the picture
/// while the run never ends.
/// </summary>
public sealed class LongRunBench : IBench
{
    public string name => "longrun";

    const int k_Steps = 10 * 60 * 60;
    const int k_WarmUp = 60 * 60;

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-longrun");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var host = new HeadlessHost(dir);
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true, seed = 42 }, openFiles: false);
        host.Steps(2);
        if (!Press(host, "Accept") || !Press(host, "Start")) { output.WriteLine("  the title did not answer"); return; }
        if (!Until(host, () => FindButton("Run") is not null, 3000)) { output.WriteLine("  the menu never got ready"); return; }
        var profile = PlayerData.instance;
        profile.usedTheme = Math.Max(0, profile.themes.IndexOf("Blue"));
        profile.UpgradeConsumables.extraLifes = 3;
        var manager = GameManager.instance;
        Press(host, "SkipTutorial");
        if (!Until(host, () => FindButton("Run") is not null, 3000)) { output.WriteLine("  the menu never got ready"); return; }

        var track = TrackManager.instance!;
        var runner = track.characterController!;
        // Made before the runner first wakes, so its touches are in the input before the runner reads it.
        var pilot = new Engine.Scene.GameObject("Autopilot").AddComponent<RunAutopilot>();
        pilot.runner = runner;
        pilot.track = track;
        Press(host, "Run");
        var run = (GameState)manager.topState!;
        if (!Until(host, () => track.isMoving, 1000)) { output.WriteLine("  the run never started"); return; }

        int hits = 0;
        void Step()
        {
            host.Step();
            if (runner.currentLife < 3) { hits++; runner.currentLife = 3; }
        }
        for (int i = 0; i < k_WarmUp; i++) Step();
        long heapBefore = Heap();
        int behavioursBefore = World.current.behaviourCount, routinesBefore = World.current.routineCount;
        float distanceBefore = track.worldDistance;

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocatingSteps = 0;
        long maxStep = 0;
        var meter = new StepAllocations();
        for (int i = 0; i < k_Steps; i++)
        {
            meter.Begin();
            Step();
            long d = meter.End();
            if (d > 0) allocatingSteps++;
            if (d > maxStep) maxStep = d;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        long heapAfter = Heap();

        output.WriteLine($"  {k_Steps} steps (10 min of game time) after {k_WarmUp} warm-up; state {manager.topState?.GetName()}, finished {run.isFinished}");
        output.WriteLine($"  {track.worldDistance - distanceBefore:F0} units at speed {track.speed:F1}, score {track.score}, {pilot.swipes} swipes, {hits} hits, {runner.coins} coins");
        output.WriteLine($"  managed heap after full GC: before {heapBefore / 1024.0:F0} KiB, after {heapAfter / 1024.0:F0} KiB ({(heapAfter - heapBefore) / 1024.0:+0;-0} KiB)");
        output.WriteLine($"  behaviours {behavioursBefore} -> {World.current.behaviourCount}, routines {routinesBefore} -> {World.current.routineCount}");
        meter.Report(output);
        output.WriteLine($"  allocated {bytes / 1024.0:F0} KiB in all: {bytes / (double)k_Steps:F1} bytes per step, {allocatingSteps} steps allocated, largest step {maxStep} bytes");
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static bool Until(HeadlessHost host, Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps && !condition(); i++) host.Step();
        return condition();
    }

    static Button? FindButton(string name)
    {
        var list = new List<Button>();
        foreach (var scene in World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                list.Clear();
                root.GetComponentsInChildren(list);
                foreach (var b in list)
                    if (b.name == name && b.IsInteractable()) return b;
            }
        return null;
    }

    /// <summary>Clicks a usable button by name as the pointer would.</summary>
    static bool Press(HeadlessHost host, string buttonName)
    {
        var button = FindButton(buttonName);
        if (button is null) return false;
        UiSystem.current.Layout(host.script.screenWidth, host.script.screenHeight);
        var r = button.rectTransform.screenRect;
        host.script.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host.Steps(3);
        return true;
    }
}
