using Sprinter.Core;
using Sprinter.Engine.Platform;
using Sprinter.States;

namespace Sprinter.Game.Tests.CoreTests;

/// <summary>The run options of the menu, each played through its selector and the run button.</summary>
public class ModifierTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 2)]
    [InlineData(366, 52)]
    public void The_week_seed_is_the_day_of_the_year_in_sevens(int dayOfYear, int seed)
    {
        var date = new DateTime(2024, 1, 1).AddDays(dayOfYear - 1);
        Assert.Equal(dayOfYear, date.DayOfYear);
        Assert.Equal(seed, new SeededRun(date).seed);
    }

    /// <summary>The menu with the run option of that label chosen and the run started.</summary>
    static GameFixture RunWith(string option, int extraLifes, bool autopilot = false)
    {
        var game = new GameFixture();
        game.ToMenu();
        if (autopilot) game.Autopilot();
        game.profile.UpgradeConsumables.extraLifes = extraLifes;
        var label = game.Find<Sprinter.Engine.UI.Text>("Option")!;
        for (int i = 0; i < 4 && label.text != option; i++) game.Press("RunOptions/Next");
        Assert.Equal(option, label.text);
        game.Press("Run");
        Assert.IsType<GameState>(game.manager.topState);
        return game;
    }

    static void EndsInTheMenuWithoutGameOver(GameFixture game)
    {
        Assert.True(game.StepUntil(() => game.manager.topState is LoadoutState || game.run.gameOverPopup!.activeSelf, 600));
        Assert.IsType<LoadoutState>(game.manager.topState);
        var disk = game.Disk();
        Assert.Equal(0, disk.MatchPlayed);
        Assert.Empty(disk.highscores);
        Assert.False(disk.IsToSendScore);
    }

    [Fact]
    public void Single_life_holds_a_three_life_runner_to_one_from_the_first_frame()
    {
        using var game = RunWith("Single life", 3);
        var runner = game.track.characterController!;
        Assert.True(game.StepUntil(() => game.track.isLoaded && runner.character is not null, 600));
        game.host.Step();
        Assert.Equal(1, runner.currentLife);
        Assert.True(game.StepUntil(() => runner.currentLife == 0, 6000));
        float distance = game.track.worldDistance;
        int score = game.track.score;
        EndsInTheMenuWithoutGameOver(game);
        // With no game over screen, the menu says how the run went.
        var result = game.loadout.runResult!;
        Assert.True(result.gameObject.activeSelf);
        Assert.Equal($"One life: {MathF.Floor(distance):0} m", result.title!.text);
        Assert.StartsWith($"Score {score} ", result.detail!.text);
    }

    [Fact]
    public void The_sprint_ends_at_500_units_as_a_finish_back_in_the_menu()
    {
        using var game = RunWith("500 m sprint", 3, autopilot: true);
        var offered = new List<Sprinter.Replays.Replay>();
        GameBoot.options.showDeathReplay = offered.Add;
        var runner = game.track.characterController!;
        Assert.True(game.UntilMoving());
        // Below 500 the run goes on (the autopilot may lose a life, not all).
        Assert.True(game.StepUntil(() => game.track.worldDistance >= 500f || runner.currentLife == 0, 8000));
        Assert.True(game.track.worldDistance >= 500f, $"lost at {game.track.worldDistance}");
        int lives = runner.currentLife;
        Assert.True(lives > 0);
        // Over the line the run stops with the runner on its feet: its lives kept, no knock-out, no death to replay.
        game.host.Steps(2);
        Assert.True(game.run.isFinished);
        Assert.False(game.track.isMoving);
        Assert.Equal(lives, runner.currentLife);
        Assert.False(runner.character!.animationController!.GetBool(Sprinter.Engine.Animation.Animator.StringToHash("Dead")));
        Assert.False(runner.characterCollider!.koParticle?.gameObject.activeSelf ?? false);
        int score = game.track.score;
        EndsInTheMenuWithoutGameOver(game);
        Assert.Empty(offered);
        var recorder = Sprinter.Replays.ReplayRecorder.instance!;
        Assert.True(game.StepUntil(() => recorder.last is not null, 60));
        Assert.Equal(Sprinter.Replays.ReplayOutcome.Finished, recorder.last!.result.outcome);
        // Back in the menu the sprint says how it went: the distance done, the score and the time.
        var result = game.loadout.runResult!;
        Assert.True(result.gameObject.activeSelf);
        Assert.Equal("500 m done!", result.title!.text);
        var m = System.Text.RegularExpressions.Regex.Match(result.detail!.text, @"^Score (\d+)   ·   Time (\d+):(\d\d)$");
        Assert.True(m.Success, result.detail.text);
        Assert.Equal(score, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // 500 units at 5 rising to 10 a second: well over a minute, under two.
        int seconds = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 55, 100);
        Assert.Null(game.FindButton("Run"));
        game.Key(Sprinter.Engine.Input.KeyCode.Return);
        Assert.False(result.gameObject.activeSelf);
        Assert.NotNull(game.FindButton("Run"));
    }

    [Fact]
    public void The_sprint_time_runs_from_the_start_to_the_line_stops_after_a_knock_included()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.loadout.SetModifier(new LimitedLengthRun(60f));
        game.Press("Run");
        game.track.invincible = true;
        Assert.True(game.UntilMoving());
        int steps = 0;
        game.host.Steps(60);
        steps += 60;
        // Stopped for three seconds, as a knock stops the runner, then off again from the lowest speed.
        game.track.characterController!.StopMoving();
        game.track.StopMove();
        game.host.Steps(180);
        steps += 180;
        game.track.StartMove(true);
        while (!game.run.isFinished && steps < 3000) { game.host.Step(); steps++; }
        Assert.True(game.StepUntil(() => game.loadout.runResult!.gameObject.activeSelf, 600));
        var m = System.Text.RegularExpressions.Regex.Match(game.loadout.runResult!.detail!.text, @"Time (\d+):(\d\d)$");
        Assert.True(m.Success, game.loadout.runResult.detail.text);
        int shown = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, steps / 60 - 1, steps / 60 + 1);
    }

    [Fact]
    public void This_weeks_track_serves_its_run_and_the_next_run_draws_its_own()
    {
        // No seed on the command line: a normal run draws its track from the clock.
        var game = new GameFixture(seed: -1);
        using (game)
        {
            Device.clock = new ManualClock(new DateTime(2025, 1, 7, 12, 0, 0));
            game.ToMenu();
            var label = game.Find<Sprinter.Engine.UI.Text>("Option")!;
            while (label.text != "This week's track") game.Press("RunOptions/Next");
            game.Press("Run");
            Assert.Equal(1, game.track.trackSeed);
            Assert.IsType<SeededRun>(game.run.currentModifier);
            Assert.IsType<Modifier>(game.loadout.currentModifier);
            Assert.True(game.UntilMoving());
            game.Key(Sprinter.Engine.Input.KeyCode.Escape);
            game.Press("Quit");

            // Back in the menu the option reads normal again, and so is the next run.
            Assert.Equal("Normal run", label.text);
            Assert.Equal(typeof(Modifier), game.loadout.currentModifier.GetType());
            Assert.True(game.StepUntil(() => game.FindButton("Run") is not null));
            game.Press("Run");
            Assert.Equal(typeof(Modifier), game.run.currentModifier.GetType());
            Assert.Equal(-1, game.track.trackSeed);
        }
    }
}
