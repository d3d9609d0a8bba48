using System.Diagnostics;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Bench;

/// <summary>
/// The real game headless: the main scene with its run screen, a free run on "Blue" played by the
/// autopilot, death and new runs included. Reports step time, bytes per step, and the managed
/// heap over ten minutes of game time.
/// </summary>
public class GameBench : IBench
{
    readonly string m_Theme;
    readonly int m_Minutes;

    public GameBench() : this("game", "Blue", 10) { }

    protected GameBench(string name, string theme, int minutes)
    {
        this.name = name;
        m_Theme = theme;
        m_Minutes = minutes;
    }

    public string name { get; }
    public bool failed { get; private set; }

    const int k_StepsPerMinute = 3600;

    static string Counts()
    {
        int roots = 0;
        foreach (var scene in Sprinter.Engine.World.current.scenes) roots += scene.rootObjects.Count;
        return $"{roots}/{Sprinter.Engine.World.current.behaviourCount}/{Sprinter.Engine.Physics.Physics.activeColliderCount}/{Sprinter.Engine.World.current.routineCount}";
    }

    static bool Steady(out int rank)
    {
        rank = PlayerData.instance.rank;
        var tm = TrackManager.instance;
        // A chase decided (the enemy beaten, the player shot down) is a run ending.
        return GameManager.instance.topState is Sprinter.States.GameState { isFinished: false } && tm is not null && tm.isMoving
            && !tm.IsEnemyDead() && !tm.IsPlayerShotDown();
    }

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-" + name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var host = new HeadlessHost(dir);
        // Analytics to a file, as the game writes it: an in-memory recorder would grow by design.
        var analytics = new Sprinter.Services.JsonLinesAnalytics(Path.Combine(dir, "analytics.jsonl"));
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true, seed = 42, autopilot = true, analytics = analytics }, openFiles: false);
        var profile = PlayerData.instance;
        profile.licenceAccepted = true;
        profile.tutorialDone = true;
        profile.usedTheme = profile.themes.IndexOf(m_Theme);
        profile.Save();
        SceneManager.LoadScene("main");
        host.Steps(60);

        int runs = 0;
        void KeepRunning()
        {
            var top = GameManager.instance.topState;
            // A finished run is left to the autopilot, which waits for the game over or win pop-up
            // as a player must: leaving earlier, the ended run's last routine would open them over the next.
            if (top is Sprinter.States.LoadoutState loadout && CanRun()) { loadout.StartGame(true); runs++; }
            // A chase's run again opens the wheel first; the bench goes straight to the next chase,
            // once an advert shown at its game over has been sat out.
            else if (top is Sprinter.States.GameOverState && TrackManager.instance is { } tm && (tm.IsCatchMode() || tm.IsEscapeMode()))
            {
                if (Sprinter.UI.AdvertScreen.instance?.playing is not null) return;
                GameManager.instance.SwitchState("Game");
                runs++;
            }
            else if (top is Sprinter.States.GameOverState over) { over.RunAgain(); runs++; }
        }
        static bool CanRun() => Sprinter.Character.CharacterDatabase.loaded && ThemeDatabase.loaded;

        for (int i = 0; i < 600; i++) { KeepRunning(); host.Step(); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long heapBefore = GC.GetTotalMemory(true);
        var countsBefore = Counts();

        int measured = m_Minutes * k_StepsPerMinute;
        var times = new double[measured];
        var sw = new Stopwatch();
        var meter = new StepAllocations();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int steady = 0, steadyAllocating = 0, taken = 0, takenAllocating = 0;
        long steadyBytes = 0, takenBytes = 0, rankBytes = 0, replyBytes = 0;
        int ranks = 0, replies = 0;
        for (int i = 0; i < measured; i++)
        {
            KeepRunning();
            bool wasSteady = Steady(out int rank);
            bool wasRecording = Sprinter.Replays.ReplayRecorder.instance?.recording ?? false;
            int powerups = TrackManager.instance?.characterController?.consumables.Count ?? 0;
            long completed = Sprinter.Engine.Timing.MainThread.current.completed;
            meter.Begin();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long bytes = meter.End();
            // A step in a run under way is steady, placements, loads in flight, taking a power-up and
            // its running out (its icon, sound and effect) included; starting, ending and ranking up
            // (the profile is saved) are not.
            // A chase moves from its first step: the step its recording begins is its start, not steady.
            if (!wasSteady || !Steady(out int rankAfter)) continue;
            if (!wasRecording && Sprinter.Replays.ReplayRecorder.instance?.recording == true) continue;
            if (rankAfter != rank) { ranks++; rankBytes += bytes; continue; }
            // The online service's replies (a run's scores sent, a login) are handled in the step they
            // arrive in, whatever the run is doing: the game's work, but not the run's.
            if (Sprinter.Engine.Timing.MainThread.current.completed != completed) { replies++; replyBytes += bytes; continue; }
            if (TrackManager.instance?.characterController is { } runner
                && (runner.consumables.Count != powerups || RunBench.Taking(runner)))
            {
                taken++;
                takenBytes += bytes;
                if (bytes > 0) takenAllocating++;
            }
            else
            {
                steady++;
                steadyBytes += bytes;
                if (bytes > 0) steadyAllocating++;
            }
        }
        failed = steadyAllocating > 0 || takenAllocating > 0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        long heapAfter = GC.GetTotalMemory(true);
        var countsAfter = Counts();
        Array.Sort(times);
        var tm = TrackManager.instance;
        output.WriteLine($"  state {GameManager.instance.topState?.GetName()}, distance {tm?.worldDistance:F0}, score {tm?.score}, speed {tm?.speed:F1}, moving {tm?.isMoving}, lives {tm?.characterController?.currentLife}");
        output.WriteLine($"  {m_Minutes} minutes of game time on {m_Theme}: {measured} steps, {runs} runs started, best score {profile.highscores.FirstOrDefault().score}");
        output.WriteLine($"  step ms              mean {times.Average():F4}  p50 {times[measured / 2]:F4}  p99 {times[(int)(measured * 0.99)]:F4}  max {times[^1]:F3}");
        output.WriteLine($"  bytes allocated      {allocated / (double)measured:F1} per step on average (run starts and game overs included)");
        output.WriteLine($"  steady steps in a run, power-ups apart {steady}: {steadyBytes} bytes, {steadyAllocating} steps allocated");
        output.WriteLine($"  steady steps taking a power-up or ending one {taken}: {takenBytes} bytes, {takenAllocating} steps allocated");
        output.WriteLine($"  steps raising the rank (profile saved) {ranks}: {rankBytes} bytes; handling the online service's replies {replies}: {replyBytes} bytes; outside a moving run {measured - steady - taken - ranks - replies}");
        meter.Report(output);
        if (failed) output.WriteLine("  FAILED: a steady step allocated");
        output.WriteLine($"  live objects         {countsBefore} before, {countsAfter} after (roots, behaviours, volumes, routines)");
        output.WriteLine($"  managed heap         {heapBefore / 1024.0 / 1024.0:F1} MiB before, {heapAfter / 1024.0 / 1024.0:F1} MiB after");
    }
}
