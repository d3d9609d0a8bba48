using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.Replays;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Verify;

/// <summary>
/// A replay played again by the real game, headless: a fresh world in a scratch data folder holding
/// the profile as the run began, the run started from the menu with the replay's mode, run option
/// and seed on the replay's own date, then the recorded input step by step from the moment the
/// track first moves. No window and no sound. The caller steps it (to watch or seek) or runs it
/// to its end (to check it). Dispose removes the scratch folder.
/// </summary>
public sealed class ReplaySimulation : IDisposable
{
    // The menu, the loads and the countdown take a few hundred steps; beyond this the run is not coming.
    const int k_MaxStepsToStart = 60 * 60;
    // Steps between looks at a caller's stop signal: a few milliseconds of work.
    const int k_StepsBetweenLooks = 120;

    readonly string m_Dir;
    bool m_Started;

    public GameHost host { get; }
    public ReplayInput input { get; }
    public Replay replay => input.replay;
    /// <summary>The replay step the next game step plays (0 until the track first moves).</summary>
    public int step => input.step;
    /// <summary>Why the run could not be set up or played, once something went wrong.</summary>
    public string? problem { get; private set; }
    /// <summary>Where the replayed run ended, once it has.</summary>
    public Replay? played => m_Started ? ReplayRecorder.instance?.last : null;

    /// <param name="makeHost">The host to play it in: headless by default, or one that draws and sounds (watching).</param>
    public ReplaySimulation(Replay replay, Func<IInputSource, GameHost>? makeHost = null)
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        var idle = new ScriptedInput();
        host = makeHost?.Invoke(idle) ?? new HeadlessHost();
        Device.persistentDataPath = m_Dir;
        input = new ReplayInput(replay, host.SetFocus);
        host.input = input;
        // This week's track and anything else read from the date sees the day the run was played.
        Device.clock = new ManualClock(replay.startedAt);
        if (SaveFile.TryLoad(replay.profile, out _, out _, out var why) != SaveFile.ReadOutcome.Read)
        {
            problem = $"the profile it holds cannot be read ({why})";
            return;
        }
        File.WriteAllBytes(Path.Combine(m_Dir, PlayerData.k_FileName), replay.profile);
        GameBoot.Start(new GameOptions { dataDir = m_Dir, headless = true, recordReplays = false, missionSeed = 1, adsMode = replay.adsMode.ToString() }, openFiles: false);
        // Nothing of a replayed run goes to a leaderboard.
        Device.isNetworkReachable = static () => false;
        SceneManager.LoadScene("main");
    }

    /// <summary>Sets the run up and steps until the track first moves; false (with <see cref="problem"/>) when it never does.</summary>
    public bool Start()
    {
        if (m_Started) return problem is null;
        m_Started = true;
        if (problem is not null) return false;
        if (!StepUntil(MenuReady))
        {
            problem = "the game's menu never got ready to run";
            return false;
        }
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout")!;
        var modifier = ReplayRunOptions.Make(replay.runOption, replay.seed)!;
        TrackManager.instance!.trackSeed = replay.seed;
        loadout.ChangeGameMode((int)replay.mode);
        loadout.SetModifier(modifier);
        loadout.StartGame(true);
        if (!StepUntil(static () => GameManager.instance.topState is GameState && TrackManager.instance!.isMoving))
        {
            problem = $"the run never started (is the character '{replay.character}' in this game?)";
            return false;
        }
        var theme = TrackManager.instance!.currentTheme?.themeName ?? "";
        if (theme != replay.themeRun)
        {
            problem = $"the run drew the theme '{theme}', not the recorded '{replay.themeRun}'";
            return false;
        }
        // The countdown played without input; a swipe the player held into the run is picked up here.
        TrackManager.instance!.characterController!.swipeStart = replay.heldSwipe;
        input.Arm();
        return true;
    }

    static bool MenuReady()
    {
        GameManager? manager = GameManager.instance;
        return manager?.topState is LoadoutState { runButton.interactable: true };
    }

    bool StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < k_MaxStepsToStart && !condition(); i++) host.Step();
        return condition();
    }

    /// <summary>Steps on until the replay step <paramref name="target"/> is next (or the replay ends).</summary>
    public void StepTo(int target)
    {
        if (!Start()) return;
        while (input.step < target && !input.done) host.Step();
    }

    /// <summary>
    /// Plays the replay to its end; the result of the run as the game played it, or null with
    /// <see cref="problem"/>. Throws OperationCanceledException when <paramref name="ct"/> is
    /// signalled (it is looked at every two seconds of the run).
    /// </summary>
    public ReplayResult? RunToEnd(CancellationToken ct = default)
    {
        if (!Start()) return null;
        for (int i = 0; !input.done && played is null; i++)
        {
            if (i % k_StepsBetweenLooks == 0) ct.ThrowIfCancellationRequested();
            host.Step();
        }
        // The run ends where its input ends, however it was left.
        if (played is null) ReplayRecorder.instance?.Finish();
        if (played is null)
        {
            problem = "the run never began to be recorded";
            return null;
        }
        return played.result;
    }

    public void Dispose()
    {
        using (host.world.Enter()) OnlineManager.Reset();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
