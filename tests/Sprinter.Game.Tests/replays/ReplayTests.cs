using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Replays;
using Sprinter.Track;
using Sprinter.Verify;

namespace Sprinter.Game.Tests.Replays;

/// <summary>Runs recorded in the real game, then played again by the headless checker.</summary>
public class ReplayTests
{
    /// <summary>Where the run stood between two steps, as the replay counts them.</summary>
    readonly record struct Moment(int step, int score, float distance, Vector3 runner, Vector3 body, int coins, int life);

    static Moment Now(int step)
    {
        var tm = TrackManager.instance!;
        var runner = tm.characterController!;
        return new Moment(step, tm.score, tm.worldDistance, runner.transform.position, runner.characterCollider!.collider.bounds.center, runner.coins, runner.currentLife);
    }

    /// <summary>
    /// A run on this theme played with swipes (or the arrow keys) until it is lost, then given up
    /// through the pop-up's button; its replay, and where it stood at every step on the way.
    /// Drawn, it is drawn after every step, as in the window.
    /// </summary>
    static Replay RecordLostRun(GameFixture game, string theme, bool keys, List<Moment> trace, bool drawn = false)
    {
        game.ToMenu(theme: theme);
        // Straight to the run: the chase's wheel is not what is recorded.
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        return LoseAndGiveUp(game, keys, trace, drawn);
    }

    /// <summary>The run under way played with swipes (or the arrow keys) until it is lost, then given up; its replay.</summary>
    static Replay LoseAndGiveUp(GameFixture game, bool keys, List<Moment> trace, bool drawn = false)
    {
        var centre = new Vector2(640, 360);
        var swipes = new[] { new Vector2(-80, 0), new Vector2(0, 80), new Vector2(80, 0), new Vector2(0, -80), new Vector2(80, 0) };
        var arrows = new[] { KeyCode.Left, KeyCode.Up, KeyCode.Right, KeyCode.Down, KeyCode.Right };
        var recorder = ReplayRecorder.instance!;
        for (int i = 0; !game.run.isFinished && i < 400; i++)
        {
            if (keys) game.host.script.PressKey(arrows[i % arrows.Length]);
            else game.host.script.Swipe(centre, centre + swipes[i % swipes.Length]);
            for (int s = 0; s < 40; s++)
            {
                trace.Add(Now(recorder.step));
                game.host.Step();
                if (drawn) game.host.Render(1280, 720);
            }
        }
        Assert.True(game.StepUntil(() => game.FindButton("GiveUp") is not null, 600));
        game.Press("GiveUp");
        Assert.True(game.StepUntil(() => recorder.last is not null, 60));
        return recorder.last!;
    }

    [Theory]
    [InlineData("Blue", false)]
    [InlineData("Escape Mode", true)]
    [InlineData("Catch Mode", false)]
    public void A_recorded_run_plays_again_to_the_same_score_distance_coins_and_death(string theme, bool keys)
    {
        using var game = new GameFixture(seed: 7);
        var replay = RecordLostRun(game, theme, keys, new List<Moment>());
        var runner = game.track.characterController!;

        Assert.Equal(ReplayOutcome.Lost, replay.result.outcome);
        Assert.Equal(game.track.score, replay.result.score);
        Assert.Equal(runner.coins, replay.result.coins);
        Assert.Equal(runner.characterCollider!.deathData.obstacleType ?? "", replay.result.deathObstacle);
        Assert.Equal(theme switch { "Blue" => TrackManagerType.FreeRun, "Catch Mode" => TrackManagerType.CatchMode, _ => TrackManagerType.EscapeMode }, replay.mode);
        Assert.Contains(replay.events, e => e.kind == ReplayEventKind.Touch);
        Assert.Contains(replay.events, e => e.kind == ReplayEventKind.Pointer);
        Assert.True(replay.result.distance > 10f);

        // Through the file, as the checker command reads it.
        var again = ReplayFile.TryRead(ReplayFile.ToBytes(replay), out var problem);
        Assert.Null(problem);
        var played = ReplayCheck.Run(again!, out problem);
        Assert.Null(problem);
        Assert.Equal(replay.result, played);
    }

    [Fact]
    public void A_second_run_of_a_session_plays_back_as_it_was_run()
    {
        // Run again on the same seed: the track must not hang on how the first run ended.
        using var game = new GameFixture(seed: 3);
        var first = RecordLostRun(game, "Blue", keys: false, new List<Moment>());
        var recorder = ReplayRecorder.instance!;
        Assert.True(game.StepUntil(() => game.FindButton("RunAgain") is not null, 600));
        game.Press("RunAgain");
        Assert.True(game.StepUntil(() => recorder.recording, 900));
        var second = LoseAndGiveUp(game, keys: true, new List<Moment>());
        Assert.NotSame(first, second);
        Assert.Equal(second.result, ReplayCheck.Run(second, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_replay_whose_input_or_result_was_changed_does_not_pass_the_check()
    {
        using var game = new GameFixture(seed: 7);
        var replay = RecordLostRun(game, "Blue", keys: false, new List<Moment>());

        var boasted = ReplayFile.TryRead(ReplayFile.ToBytes(replay), out _)!;
        boasted.result = boasted.result with { score = boasted.result.score + 1000 };
        Assert.Null(ReplayCheck.Run(boasted, out var problem));
        Assert.Contains("does not play back to its own result", problem);

        // Without its swipes the runner meets the track differently.
        var edited = ReplayFile.TryRead(ReplayFile.ToBytes(replay), out _)!;
        edited.events.RemoveAll(e => e.kind == ReplayEventKind.Touch);
        Assert.Null(ReplayCheck.Run(edited, out problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_second_chance_bought_by_watching_an_advert_plays_back_to_the_same_end()
    {
        using var game = new GameFixture(seed: 7, adsMode: "simulated");
        game.ToMenu();
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        var recorder = ReplayRecorder.instance!;
        var centre = new Vector2(640, 360);
        void RunUntilLost()
        {
            for (int i = 0; !game.run.isFinished && i < 400; i++)
            {
                game.host.script.Swipe(centre, centre + new Vector2(i % 2 == 0 ? -80 : 80, 0));
                game.host.Steps(40);
            }
        }

        RunUntilLost();
        Assert.True(game.StepUntil(() => game.FindButton("AdsForLife") is not null, 600));
        game.Press("AdsForLife");
        // The advert plays out on screen and is closed, all through the pointer the replay records.
        Assert.True(game.StepUntil(() => game.FindButton("CloseAdvert") is not null, (int)(Sprinter.UI.AdvertScreen.k_AdSeconds * 60) + 60));
        game.Press("CloseAdvert");
        Assert.True(game.StepUntil(() => game.track.isMoving, 900));
        Assert.True(game.track.isRerun);
        RunUntilLost();
        Assert.True(game.StepUntil(() => recorder.last is not null, 600));

        var replay = ReplayFile.TryRead(ReplayFile.ToBytes(recorder.last!), out var problem);
        Assert.Null(problem);
        Assert.Equal(Sprinter.Services.AdsMode.Simulated, replay!.adsMode);
        Assert.Equal(ReplayOutcome.Lost, replay.result.outcome);
        var played = ReplayCheck.Run(replay, out problem);
        Assert.Null(problem);
        Assert.Equal(replay.result, played);
    }

    [Fact]
    public void A_swipe_begun_in_the_countdown_and_ended_after_it_plays_back_as_the_runner_took_it()
    {
        // The countdown lasts as long every time: counted once, then the finger goes down on its last step.
        int countdown;
        using (var dry = new GameFixture(seed: 7))
        {
            dry.ToMenu();
            dry.loadout.StartGame(true);
            countdown = Enumerable.Range(1, 900).First(_ => { dry.host.Step(); return dry.track.isMoving; });
        }
        using var game = new GameFixture(seed: 7);
        game.ToMenu();
        game.loadout.StartGame(true);
        var script = game.host.script;
        var centre = new Vector2(640, 360);
        game.host.Steps(countdown - 1);
        Assert.False(game.track.isMoving);
        script.Enqueue(script.TouchFrame(centre, Vector2.Zero, TouchPhase.Began));
        game.host.Step();
        var recorder = ReplayRecorder.instance!;
        Assert.True(game.track.isMoving);
        Assert.False(recorder.recording);
        var runner = game.track.characterController!;
        int laneBefore = runner.currentLane;
        script.Enqueue(script.TouchFrame(centre + new Vector2(80, 0), new Vector2(80, 0), TouchPhase.Moved));
        script.Enqueue(script.TouchFrame(centre + new Vector2(80, 0), Vector2.Zero, TouchPhase.Ended));
        game.host.Steps(2);
        Assert.Equal(laneBefore + 1, runner.currentLane);
        Assert.Equal(2, recorder.step);

        var replay = LoseAndGiveUp(game, keys: false, new List<Moment>());
        Assert.Equal(centre, replay.heldSwipe);
        using (var sim = new ReplaySimulation(ReplayFile.TryRead(ReplayFile.ToBytes(replay), out _)!))
        {
            sim.StepTo(2);
            using (sim.host.world.Enter())
                Assert.Equal(laneBefore + 1, TrackManager.instance!.characterController!.currentLane);
        }
        Assert.Equal(replay.result, ReplayCheck.Run(replay, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void Seeking_stands_where_the_game_stood_there_though_the_seek_draws_nothing()
    {
        // Played in a window, drawn after every step; sought headless, never drawn.
        using var game = new GameFixture(seed: 11);
        var trace = new List<Moment>();
        var replay = RecordLostRun(game, "Blue", keys: false, trace, drawn: true);

        using var sim = new ReplaySimulation(replay);
        // Up to the fall: the trace ends where the swiping did.
        int fall = trace[^1].step;
        foreach (int step in new[] { fall / 4, fall / 2, fall * 3 / 4, fall })
        {
            var there = trace.Find(m => m.step == step);
            Assert.Equal(step, there.step);
            sim.StepTo(step);
            Assert.Null(sim.problem);
            using (sim.host.world.Enter())
                Assert.Equal(there, Now(sim.step));
        }
    }

    [Fact]
    public void A_seek_in_the_background_stands_where_the_game_stood_and_leaves_the_asking_world_alone()
    {
        using var game = new GameFixture(seed: 11);
        var trace = new List<Moment>();
        var replay = RecordLostRun(game, "Blue", keys: false, trace);
        var live = Sprinter.Engine.World.current;
        int liveSteps = game.host.stepCount;
        var liveTrack = TrackManager.instance;
        int asking = Environment.CurrentManagedThreadId, madeOn = asking;
        Sprinter.Engine.World? currentWhenMade = live;
        Sprinter.Engine.Hosting.GameHost MakeHost(IInputSource input)
        {
            madeOn = Environment.CurrentManagedThreadId;
            currentWhenMade = Sprinter.Engine.World.currentOrNull;
            return new Sprinter.Engine.Hosting.GameHost(input, null, null);
        }

        int middle = replay.stepCount / 2;
        var seek = ReplaySeek.From(replay, middle, MakeHost);
        using var sim = seek.Take();
        seek.Dispose();
        Assert.NotNull(sim);
        Assert.Null(seek.problem);
        // Made first on a thread of its own, which had no world before it.
        Assert.NotEqual(asking, madeOn);
        Assert.Null(currentWhenMade);
        Assert.Same(live, Sprinter.Engine.World.current);
        Assert.Same(liveTrack, TrackManager.instance);
        Assert.Equal(liveSteps, game.host.stepCount);
        using (sim!.host.world.Enter())
            Assert.Equal(trace.Find(m => m.step == middle), Now(sim.step));

        // Handed over and stepped on, it comes back further on.
        using (var onward = ReplaySeek.Onward(sim, middle + 90))
        {
            Assert.Same(sim, onward.Take());
            Assert.Equal(1f, onward.progress);
        }
        using (sim.host.world.Enter())
            Assert.Equal(trace.Find(m => m.step == middle + 90), Now(sim.step));
        Assert.Same(live, Sprinter.Engine.World.current);

        // Stopped before it gets there, a fresh one gives nothing back.
        using var gate = new ManualResetEventSlim();
        using var stopped = ReplaySeek.From(replay, replay.stepCount, input => { gate.Wait(); return MakeHost(input); });
        stopped.Cancel();
        gate.Set();
        Assert.Null(stopped.Take());
        Assert.True(stopped.done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_offers_the_run_up_to_just_after_the_fall_for_the_death_replay_unless_turned_off(bool on)
    {
        using var game = new GameFixture(seed: 7);
        var offered = new List<Replay>();
        Sprinter.Core.GameBoot.options.showDeathReplay = offered.Add;
        ReplaySettings.deathReplay = on;
        var replay = RecordLostRun(game, "Blue", keys: false, new List<Moment>());
        if (!on)
        {
            Assert.Empty(offered);
            return;
        }
        var death = Assert.Single(offered);
        Assert.True(death.stepCount < replay.stepCount);
        // What it plays is the run itself: the same swipes up to there, and the runner down at its end.
        Assert.Equal(replay.events.TakeWhile(e => e.step < death.stepCount), death.events);
        using var sim = new ReplaySimulation(death);
        sim.StepTo(death.stepCount);
        using (sim.host.world.Enter())
            Assert.True(TrackManager.instance!.characterController!.currentLife <= 0);

        // The setting outlives the game.
        game.host.world.MakeCurrent();
        ReplaySettings.deathReplay = false;
        using var again = game.Restart();
        Assert.False(ReplaySettings.deathReplay);
    }

    [Fact]
    public void On_a_fixed_track_the_ghost_runs_the_best_run_step_for_step_and_the_gap_is_the_difference()
    {
        using var game = new GameFixture(seed: 7);
        var trace = new List<Moment>();
        var best = RecordLostRun(game, "Blue", keys: false, trace);
        Assert.True(best.fixedTrack);
        Sprinter.Core.GameBoot.options.ghostFor = ReplayGhost.For;

        // The next run on the same seed, with no swipes at all.
        Assert.True(game.StepUntil(() => game.FindButton("Loadout") is not null, 300));
        game.Press("Loadout");
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null, 600));
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        game.host.Step();
        var ghost = ReplayRecorder.instance!.ghost;
        Assert.NotNull(ghost);
        // It is set up beside the run while the run goes on, then catches up.
        Assert.True(game.Await(() => ghost!.ready));
        for (int i = 0; i < 150; i++) game.host.Step();
        int step = ReplayRecorder.instance!.step;
        var then = trace.Find(m => m.step == step);
        Assert.Equal(step, then.step);
        Assert.Equal((then.distance, then.distance - game.track.worldDistance), (game.track.worldDistance + ghost!.gap, ghost.gap));
        // On this straight track it stands the gap ahead of the runner's place on the track.
        game.track.currentSegment!.GetPointAtInWorldUnit(game.track.currentSegmentDistance, out var here, out _);
        Assert.Equal(here.Z + ghost.gap, ghost.transform.position.Z, 3);
    }

    /// <summary>A ghost that stands still at a distance, in a lane: where the ghost runner is drawn is all that is looked at.</summary>
    sealed class StandingGhost(float distance, Vector2 offset) : IGhost
    {
        public float distance { get; set; } = distance;
        public Vector2 offset { get; } = offset;
        public bool ready => true;
        public void Step() { }
        public void Dispose() { }
    }

    [Fact]
    public void The_ghost_stands_on_the_track_at_its_distance_and_in_its_lane_where_the_track_turns()
    {
        using var game = new GameFixture(seed: 7);
        game.ToMenu();
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        game.host.Steps(30);
        var tm = game.track;
        // The segment after the runner's turned by 30 degrees about its start: a bend ahead.
        var next = tm.segments[1];
        next.GetPointAt(0f, out var bend, out _);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        next.transform.rotation = turn * next.transform.rotation;
        next.transform.position = bend + Vector3.Transform(next.transform.position - bend, turn);
        float toBend = tm.currentSegment!.worldLength - tm.currentSegmentDistance;
        var lane = new Vector2(1.5f, 0.4f);
        var standing = new StandingGhost(tm.worldDistance + toBend + 6f, lane);
        var ghost = GhostRunner.Follow(standing, tm);
        var view = ghost.GetComponent<Sprinter.Engine.Rendering.MeshRenderer>()!;

        void Expect(TrackSegment segment, float along)
        {
            ghost.Place();
            segment.GetPointAtInWorldUnit(along, out var on, out var facing);
            Assert.True(view.enabled);
            Assert.True(Vector3.Distance(on + Vector3.Transform(new Vector3(lane, 0f), facing), ghost.transform.position) < 1e-3f, $"{ghost.transform.position} is off the track");
            Assert.True(Quaternion.Dot(facing, ghost.transform.rotation) > 0.9999f);
        }

        Expect(next, 6f);
        Assert.Equal(toBend + 6f, ghost.gap, 3);
        // Behind the runner, on a segment it has left.
        tm.characterController!.CheatInvincible(true);
        Assert.True(game.StepUntil(() => tm.m_PastSegments.Count > 0, 1200));
        standing.distance = tm.worldDistance - tm.currentSegmentDistance - 2f;
        Expect(tm.m_PastSegments[^1], tm.m_PastSegments[^1].worldLength - 2f);
        // Far ahead of anything laid it is not drawn.
        standing.distance = tm.worldDistance + 10_000f;
        ghost.Place();
        Assert.False(view.enabled);
    }

    [Fact]
    public void Every_sprint_without_a_seed_runs_the_same_track_and_its_replay_is_on_a_fixed_track()
    {
        using var game = new GameFixture(seed: -1);
        game.ToMenu();
        game.loadout.SetModifier(new Sprinter.Core.LimitedLengthRun(500f));
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        game.host.Step();
        Assert.Equal(Sprinter.Core.LimitedLengthRun.k_TrackSeed, game.track.runSeed);
        game.run.QuitToLoadout();
        Assert.True(game.StepUntil(() => ReplayRecorder.instance!.last is not null, 10));
        var replay = ReplayRecorder.instance!.last!;
        Assert.True(replay.fixedTrack);
        Assert.Equal("free-sprint-500-500", replay.trackKey);
        // The next plain run draws its own track again.
        Assert.Equal(-1, game.track.trackSeed);
    }
}
