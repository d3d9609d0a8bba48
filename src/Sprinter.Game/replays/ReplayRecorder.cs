using Sprinter.Character;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.States;
using Sprinter.Track;
using InputState = Sprinter.Engine.Input.Input;

namespace Sprinter.Replays;

/// <summary>
/// Records every run (not the tutorial): from the step after the track first moves, the input of
/// each step, until the run state is left; then the replay is kept in the data folder. It updates
/// after every other behaviour of the main scene, so it sees the step's input as the runner did,
/// the autopilot's swipes included. A re-simulation records too, to read off where the run ended.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    static readonly WorldLocal<ReplayRecorder> s_Instance = new();
    public static ReplayRecorder? instance => s_Instance.value;

    public TrackManager? track;

    Replay? m_Replay;
    GhostRunner? m_Ghost;
    GameState? m_Run;
    int m_Step;
    bool m_PointerDown;
    System.Numerics.Vector2 m_PointerAt;
    int m_Width, m_Height;
    // The figures as they stood at the last step of the run, read when it ends.
    int m_Score, m_Coins, m_Premium;
    float m_Distance;
    bool m_Lost, m_Won, m_Finished;
    // The step the runner went down at, for the death replay; -1 while it stands.
    int m_DeathStep = -1;
    /// <summary>The death replay goes on a little past the fall, so the fall itself is seen.</summary>
    public const int k_DeathReplayTail = 40;
    string m_DeathObstacle = "";

    /// <summary>The replay of the last run that ended, kept on disk or not.</summary>
    public Replay? last { get; private set; }
    public bool recording => m_Replay is not null;
    /// <summary>Steps recorded so far in the run being recorded.</summary>
    public int step => m_Step;

    /// <summary>Called when a run's replay is complete (the death replay and the ghost's board listen).</summary>
    public event Action<Replay>? finished;

    protected override void Awake() => s_Instance.value = this;

    protected override void Update()
    {
        var tm = track;
        if (tm is null || !GameManagerReady(out var top)) return;
        if (m_Replay is null)
        {
            if (top is GameState run && !run.isTutorialRun && tm.isLoaded && tm.isMoving && !tm.isRerun) Begin(run, tm);
            else return;
        }
        Capture(InputState.current);
        if (top != m_Run) { Finish(); return; }
        Note(tm);
        // The ghost is ready before its first recorded step, and plays it with this one.
        m_Ghost?.StepWithRun();
        if (m_Lost && m_DeathStep < 0) m_DeathStep = m_Step;
        else if (!m_Lost) m_DeathStep = -1;
        if (m_DeathStep >= 0 && m_Step == m_DeathStep + k_DeathReplayTail) OfferDeathReplay();
    }

    /// <summary>The run so far, ending just after the fall, for the window to play again slowed.</summary>
    void OfferDeathReplay()
    {
        var show = GameBoot.options.showDeathReplay;
        if (show is null || !ReplaySettings.deathReplay) return;
        var r = m_Replay!;
        var sofar = new Replay
        {
            gameVersion = r.gameVersion, contentVersion = r.contentVersion, startedAt = r.startedAt, seed = r.seed,
            fixedTrack = r.fixedTrack, mode = r.mode, runOption = r.runOption, character = r.character, theme = r.theme,
            themeRun = r.themeRun, accessory = r.accessory, equipped = new(r.equipped), screenWidth = r.screenWidth,
            screenHeight = r.screenHeight, heldSwipe = r.heldSwipe, profile = r.profile, stepCount = m_Step, events = new(r.events),
        };
        show(sofar);
    }

    static bool GameManagerReady(out AState? top)
    {
        GameManager? manager = GameManager.instance;
        top = manager?.topState;
        return manager is not null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        m_Replay?.events.Add(new ReplayEvent { step = m_Step, kind = ReplayEventKind.Focus, a = hasFocus ? 1 : 0 });
    }

    void Begin(GameState run, TrackManager tm)
    {
        var profile = PlayerData.instance;
        var runner = tm.characterController!;
        var option = ReplayRunOptions.Name(run.currentModifier);
        m_Run = run;
        m_Replay = new Replay
        {
            gameVersion = ReplayFile.gameVersion,
            contentVersion = ContentVersion.k_Current,
            startedAt = Engine.Platform.Device.now,
            seed = tm.runSeed,
            fixedTrack = GameBoot.options.seed != -1 || ReplayRunOptions.FixesTrack(option),
            mode = tm.GameMode,
            runOption = option,
            character = profile.usedCharacterName,
            theme = profile.usedThemeName,
            themeRun = tm.currentTheme?.themeName ?? "",
            accessory = AccessoryName(runner, profile.usedAccessory),
            adsMode = Services.AdvertSimulator.ParseMode(GameBoot.options.adsMode),
            profile = ProfileAsRunBegan(profile, runner),
            // A swipe begun in the countdown and ended after it moves the runner, so the replay
            // starts with it held. The runner, set up anew for each run, updates after the recorder:
            // it has not yet read this step's touches.
            heldSwipe = runner.swipeStart,
        };
        m_Replay.events.Capacity = 4096;
        if (runner.inventory is not null)
            foreach (var kind in runner.inventory.Keys) m_Replay.equipped.Add(kind);
        m_Step = 0;
        m_DeathStep = -1;
        var frame = InputState.current;
        m_Width = m_Replay.screenWidth = frame.screenWidth;
        m_Height = m_Replay.screenHeight = frame.screenHeight;
        m_PointerDown = frame.pointerDown;
        m_PointerAt = frame.pointerPosition;
        if (m_Replay.fixedTrack && ReplaySettings.ghost && GameBoot.options.ghostFor?.Invoke(m_Replay) is { } ghost)
            m_Ghost = GhostRunner.Follow(ghost, tm);
    }

    /// <summary>The ghost racing this run, if there is one.</summary>
    public GhostRunner? ghost => m_Ghost;

    static string AccessoryName(CharacterInputController runner, int index)
    {
        var accessories = runner.character?.accessories;
        return accessories is not null && index >= 0 && index < accessories.Length ? accessories[index].accessoryName : "";
    }

    /// <summary>The save as it stands, with the power-ups the run took from it counted again, as the menu had them.</summary>
    static byte[] ProfileAsRunBegan(PlayerData profile, CharacterInputController runner)
    {
        var bytes = SaveFile.ToBytes(profile);
        if (runner.inventory is null || runner.inventory.Count == 0) return bytes;
        if (SaveFile.TryLoad(bytes, out var copy, out _, out _) != SaveFile.ReadOutcome.Read) return bytes;
        foreach (var kind in runner.inventory.Keys)
        {
            copy.consumables.TryGetValue(kind, out int n);
            copy.consumables[kind] = n + 1;
        }
        return SaveFile.ToBytes(copy);
    }

    void Capture(InputFrame frame)
    {
        var events = m_Replay!.events;
        if (frame.screenWidth != m_Width || frame.screenHeight != m_Height)
        {
            m_Width = frame.screenWidth;
            m_Height = frame.screenHeight;
            events.Add(new ReplayEvent { step = m_Step, kind = ReplayEventKind.Screen, a = m_Width, b = m_Height });
        }
        for (int i = 0; i < frame.touchCount; i++) events.Add(ReplayEvent.Touch(m_Step, frame.touches[i]));
        for (int i = 0; i < frame.keysPressedCount; i++)
            events.Add(new ReplayEvent { step = m_Step, kind = ReplayEventKind.Key, a = (int)frame.keysPressed[i] });
        // Hovering changes nothing in a run: the pointer counts when it goes down, comes up or drags.
        bool moved = frame.pointerDown && frame.pointerPosition != m_PointerAt;
        if (frame.pointerPressed || frame.pointerReleased || frame.pointerDown != m_PointerDown || moved)
        {
            int flags = (frame.pointerDown ? 1 : 0) | (frame.pointerPressed ? 2 : 0) | (frame.pointerReleased ? 4 : 0);
            events.Add(new ReplayEvent { step = m_Step, kind = ReplayEventKind.Pointer, a = flags, position = frame.pointerPosition });
            m_PointerDown = frame.pointerDown;
            m_PointerAt = frame.pointerPosition;
        }
        m_Step++;
    }

    void Note(TrackManager tm)
    {
        m_Score = tm.score;
        m_Distance = tm.worldDistance;
        var runner = tm.characterController;
        if (runner is null) return;
        m_Coins = runner.coins;
        m_Premium = runner.premium;
        // A sprint over its line is done, not lost: no death to replay, nothing that hit the runner.
        m_Finished = m_Run?.currentModifier.IsRunFinished(m_Run) == true;
        m_Lost = !m_Finished && (runner.currentLife <= 0 || tm.IsPlayerShotDown());
        m_Won = tm.IsEnemyDead();
        m_DeathObstacle = runner.characterCollider?.deathData.obstacleType ?? "";
    }

    /// <summary>
    /// Ends the recording here, as if the run state had been left: a re-simulation whose input has
    /// run out calls it, since a run may be left without input (the autopilot gives it up directly).
    /// </summary>
    public void Finish()
    {
        if (m_Replay is null) return;
        m_Ghost?.Stop();
        m_Ghost = null;
        var replay = m_Replay;
        var outcome = m_Won ? ReplayOutcome.Won
            : m_Finished ? ReplayOutcome.Finished
            : m_Lost ? ReplayOutcome.Lost
            : ReplayOutcome.Quit;
        replay.stepCount = m_Step;
        replay.result = new ReplayResult(m_Score, m_Distance, m_Coins, m_Premium, outcome, m_Lost ? m_DeathObstacle : "");
        m_Replay = null;
        m_Run = null;
        last = replay;
        if (GameBoot.options.recordReplays) ReplayStore.Keep(replay);
        finished?.Invoke(replay);
    }
}
