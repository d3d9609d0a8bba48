using System.Diagnostics;
using System.Globalization;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Replays;
using Sprinter.Track;
using Sprinter.Verify;

namespace Sprinter.Bench;

/// <summary>
/// Replays of real runs played by the autopilot in the whole game, headless, on "Blue": the size of
/// a replay per minute of play, and the time to seek to the end of a ten-minute run by playing it
/// again headless from the start (what the watching screen does on every seek). A run that lasts
/// longer is cut at ten minutes, where its replay ends.
/// </summary>
public sealed class ReplayBench : IBench
{
    public string name => "replay";

    const int k_Steps = 10 * 60 * 60;

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-replay");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Replay? longest = null;
        long bytes = 0;
        double minutes = 0;
        int runs = 0;
        {
            // A profile on the free run's theme first: the autopilot runs what the menu shows.
            _ = new HeadlessHost(dir);
            GameBoot.Use(new GameOptions { dataDir = dir });
            PlayerData.Create();
            var profile = PlayerData.instance;
            profile.usedTheme = Math.Max(0, profile.themes.IndexOf("Blue"));
            profile.Save();

            var host = new HeadlessHost(dir);
            GameBoot.Start(new GameOptions { dataDir = dir, headless = true, seed = 42, autopilot = true, recordReplays = false }, openFiles: false);
            var recorder = (ReplayRecorder?)null;
            Replay? seen = null;
            for (int i = 0; i < 4 * k_Steps && (longest is null || longest.stepCount < k_Steps); i++)
            {
                host.Step();
                recorder ??= ReplayRecorder.instance;
                if (recorder is null) continue;
                if (recorder.recording && recorder.step >= k_Steps) recorder.Finish();
                var last = recorder.last;
                if (last is null || last == seen) continue;
                seen = last;
                runs++;
                bytes += ReplayFile.ToBytes(last).Length;
                minutes += last.seconds / 60.0;
                if (longest is null || last.stepCount > longest.stepCount) longest = last;
            }
        }
        if (longest is null) { output.WriteLine("  no run was recorded"); return; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {runs} runs, {minutes:F1} minutes of play: {bytes / Math.Max(minutes, 1e-9):F0} bytes per minute of play on disk"));
        int size = ReplayFile.ToBytes(longest).Length;
        // Kept, so that it can be watched: sprinter replay play FILE.
        var kept = Path.Combine(Path.GetTempPath(), "sprinter-bench-replay" + ReplayFile.k_Extension);
        File.WriteAllBytes(kept, ReplayFile.ToBytes(longest));
        output.WriteLine($"  the longest run is kept as {kept}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  longest run {longest.seconds / 60.0:F1} minutes, {longest.events.Count} input events, {size} bytes ({size / (longest.seconds / 60.0):F0} bytes per minute)"));

        var watch = Stopwatch.StartNew();
        using (var sim = new ReplaySimulation(longest))
        {
            sim.Start();
            double setUp = watch.Elapsed.TotalSeconds;
            sim.StepTo(longest.stepCount);
            double total = watch.Elapsed.TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  seek to the end of it: {total:F2} s ({setUp:F2} s to set the run up, {total - setUp:F2} s for {longest.stepCount} steps, {(total - setUp) * 1e6 / longest.stepCount:F1} us per step)"));
            if (sim.problem is not null) output.WriteLine($"  the replay did not play: {sim.problem}");
        }
        var check = ReplayCheck.Run(longest, out var problem);
        output.WriteLine(check is null ? $"  check: refused, {problem}" : $"  check: {check.Value.Line()}");
        output.WriteLine(FreshCheck(kept));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same replay checked by `sprinter replay check` in a process of its own, as a server or a
    /// player opening a file does: start-up, content and the whole run, before any code is warm.
    /// </summary>
    static string FreshCheck(string file)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "sprinter.dll"), "replay", "check", file }) info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
        p.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) return $"  in a fresh process: refused ({stderr.Result.Trim()})";
        return string.Create(CultureInfo.InvariantCulture, $"  in a fresh process: `sprinter replay check` {seconds:F2} s, start to exit ({line})");
    }
}
