/*
 * Checks how the game manager moves between states and what it reports when the game is quit. The
 * bare tests build states with State, hand them to Manager, and compare the Enter and Exit lines
 * written to the shared m_Log with the errors OnLog gathers in m_Errors. The first state is
 * entered while Manager runs, so a test clears m_Log before the calls it means to check. Tests
 * that need a real run use a GameFixture, with its own host and analytics, in place of m_Host and
 * m_Analytics.
 */
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Services;
using Sprinter.States;

namespace Sprinter.Game.Tests.Core;

public class GameManagerTests : IDisposable
{
    readonly HeadlessHost m_Host;
    /// <summary>
    /// One list shared by the states that State makes, so the order of calls across different
    /// states can be compared, not just the calls of one.
    /// </summary>
    readonly List<string> m_Log = new();
    readonly List<string> m_Errors = new();
    readonly AnalyticsRecorder m_Analytics = new();

    public GameManagerTests()
    {
        m_Host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "sprinter-tests", Guid.NewGuid().ToString("N")));
        GameBoot.Use(new GameOptions { analytics = m_Analytics });
        Log.messageReceived += OnLog;
    }

    public void Dispose() => Log.messageReceived -= OnLog;

    /// <summary>
    /// Keeps errors only: an empty m_Errors says nothing about messages of other levels.
    /// </summary>
    void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) m_Errors.Add(message); }

    sealed class RecordingState : AState
    {
        public string stateName = "";
        public List<string>? log;
        public int ticks;
        public Action? onTick;

        public override void Enter(AState? from) => log!.Add($"{stateName}.Enter({Name(from)})");
        public override void Exit(AState to) => log!.Add($"{stateName}.Exit({Name(to)})");
        /// <summary>
        /// Counts before the callback runs, so a tick that switches the state away is still
        /// counted.
        /// </summary>
        public override void Tick() { ticks++; onTick?.Invoke(); }
        public override string GetName() => stateName;
        static string Name(AState? s) => s?.GetName() ?? "none";
    }

    /// <summary>
    /// The object stays inactive until the states are assigned, because activating it starts the
    /// manager, which enters states[0] before this method returns. Added to an active object, the
    /// component could start with no states set.
    /// </summary>
    GameManager Manager(params AState[] states)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var m = go.AddComponent<GameManager>();
        m.states = states;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Name and log have to be set before the state reaches Manager: Enter writes to the log at
    /// once and would throw on a null one.
    /// </summary>
    RecordingState State(string name)
    {
        var s = new GameObject(name).AddComponent<RecordingState>();
        s.stateName = name;
        s.log = m_Log;
        return s;
    }

    [Fact]
    public void Start_up_enters_the_first_state_once_and_makes_the_profile()
    {
        var loadout = State("Loadout");
        var m = Manager(loadout, State("Game"), State("GameOver"));
        Assert.Equal(new[] { "Loadout.Enter(none)" }, m_Log);
        Assert.Same(loadout, m.topState);
        Assert.Single(m.stateStack);
        Assert.Same(m, GameManager.instance);
        Assert.NotNull(PlayerData.instance);
    }

    [Fact]
    public void Switching_exits_the_top_then_enters_the_new_state_and_replaces_it()
    {
        var game = State("Game");
        var m = Manager(State("Loadout"), game, State("GameOver"));
        m_Log.Clear();
        m.SwitchState("Game");
        Assert.Equal(new[] { "Loadout.Exit(Game)", "Game.Enter(Loadout)" }, m_Log);
        Assert.Same(game, m.topState);
        Assert.Single(m.stateStack);

        // Switching to the state already on top is not skipped: it exits and enters again, with
        // itself as the other state both times.
        m_Log.Clear();
        m.SwitchState("Game");
        Assert.Equal(new[] { "Game.Exit(Game)", "Game.Enter(Game)" }, m_Log);
        Assert.Single(m.stateStack);
    }

    [Fact]
    public void Push_and_pop_stack_states_and_a_pop_never_goes_below_one()
    {
        var m = Manager(State("Loadout"), State("Game"));
        m.PushState("Game");
        Assert.Equal(2, m.stateStack.Count);
        m_Log.Clear();
        m.PopState();
        Assert.Equal(new[] { "Game.Exit(Loadout)", "Loadout.Enter(Game)" }, m_Log);
        m_Log.Clear();
        // Loadout is the last state left, so this pop logs an error and calls neither Exit nor
        // Enter.
        m.PopState();
        Assert.Empty(m_Log);
        Assert.Equal(new[] { "Can't pop states, only one in stack." }, m_Errors);
        Assert.Single(m.stateStack);
    }

    /// <summary>
    /// The second name differs from a registered state only in case, so it holds the lookup to an
    /// exact match. Two errors are expected because SwitchState and PushState each log one.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("loadout")]
    public void An_unknown_name_logs_one_error_and_tells_no_state(string name)
    {
        var m = Manager(State("Loadout"), State("Game"));
        m_Log.Clear();
        m.SwitchState(name);
        m.PushState(name);
        Assert.Empty(m_Log);
        Assert.Equal(new[] { "Can't find the state named " + name, "Can't find the state named " + name }, m_Errors);
        Assert.Single(m.stateStack);
    }

    [Fact]
    public void An_empty_state_list_registers_nothing_and_ticks_nothing()
    {
        var m = Manager();
        m_Host.Steps(3);
        Assert.Null(m.topState);
        Assert.Null(m.FindState("Loadout"));
        Assert.Empty(m_Errors);
    }

    [Fact]
    public void Only_the_top_state_ticks_and_a_state_entered_during_a_tick_ticks_from_the_next_frame()
    {
        var loadout = State("Loadout");
        var game = State("Game");
        var m = Manager(loadout, game);
        // The switch happens inside Loadout's own tick. Step 1 gives Loadout 1 tick and Game 0,
        // though Game is on top by then; the next two steps give Game 2 and leave Loadout at 1.
        loadout.onTick = () => m.SwitchState("Game");
        m_Host.Step();
        Assert.Equal(1, loadout.ticks);
        Assert.Equal(0, game.ticks);
        m_Host.Steps(2);
        Assert.Equal(1, loadout.ticks);
        Assert.Equal(2, game.ticks);
    }

    /// <summary>
    /// A GameState by type whose Enter does nothing, so it can sit on top of a bare manager without
    /// the setup of a real run.
    /// </summary>
    sealed class QuietTutorial : GameState
    {
        public override void Enter(AState? from) { }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Quitting_during_a_run_reports_a_forced_exit_and_during_the_tutorial_not(bool tutorialDone, bool forced)
    {
        using var game = new GameFixture();
        game.ToMenu(tutorialDone);
        game.Press("Run");
        game.host.Steps(30);
        Assert.IsType<GameState>(game.manager.topState);
        Assert.Equal(!tutorialDone, game.run.isTutorialRun);
        game.host.Quit();
        Assert.Equal(forced, game.analytics.Last("user_end_session")!["force_exit"]);
    }

    [Fact]
    public void Quitting_the_game_during_a_run_keeps_the_power_ups_it_took_and_did_not_use()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        var character = Sprinter.Character.CharacterDatabase.GetCharacter(profile.usedCharacterName)!;
        var stats = character.CreateDefaultCharacterStats();
        // Two are owned and one is marked for use. Starting the run takes that one out of the
        // profile (2 to 1), and quitting before it is used must put it back, so the file on disk
        // reads 2 again.
        profile.consumables[Sprinter.Consumables.ConsumableType.COIN_MAG] = 2;
        stats.usedConsumables.Add(Sprinter.Consumables.ConsumableType.COIN_MAG);
        profile.AddCharacterStats(character.characterName, stats);
        game.Press("Run");
        Assert.True(game.UntilMoving());
        // Taken into the run: one left at home, one in the runner's pocket.
        Assert.Equal(1, profile.consumables[Sprinter.Consumables.ConsumableType.COIN_MAG]);
        game.host.Quit();
        Assert.Equal(2, game.Disk().consumables[Sprinter.Consumables.ConsumableType.COIN_MAG]);
    }

    [Theory]
    [InlineData("tutorial")]
    [InlineData("loadout")]
    public void Quitting_from_elsewhere_is_not_a_forced_exit(string top)
    {
        AState first = top == "tutorial" ? new GameObject("Game").AddComponent<QuietTutorial>() : State("Loadout");
        Manager(first);
        m_Host.Steps(30);
        m_Host.Quit();
        var data = m_Analytics.Last("user_end_session")!;
        Assert.Equal(false, data["force_exit"]);
        // 30 steps at 60 a second make 0.5 seconds; the margin leaves room for rounding in the
        // summed frame times.
        Assert.InRange((float)data["timer"]!, 0.49f, 0.51f);
        Assert.Equal(1, m_Analytics.Count("user_end_session"));
    }
}
