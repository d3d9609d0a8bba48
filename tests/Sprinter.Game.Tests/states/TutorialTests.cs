using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Timing;

namespace Sprinter.Game.Tests.States;

/// <summary>The first lesson of the tutorial on the real scene: its pause, its counter, a hit, focus loss.</summary>
public class TutorialTests
{
    /// <summary>The tutorial run up to the first lesson's freeze before its first obstacle, answered with a lane change.</summary>
    static (GameFixture game, Sprinter.Scenes.RunAutopilot pilot) FirstLessonAnswered()
    {
        var game = new GameFixture();
        game.ToMenu(tutorialDone: false);
        var pilot = game.Autopilot();
        game.Press("Run");
        Assert.Equal(1, game.Disk().ftueLevel);
        var runner = game.track.characterController!;
        Assert.True(game.StepUntil(() => AudioListener.pause && runner.tutorialWaitingForValidation, 3000));
        Assert.True(game.run.sideSlideTuto!.activeSelf);
        Assert.Equal("0/3", game.run.tutorialValidatedObstacles!.text);
        Assert.False(game.run.pauseMenu!.activeSelf);
        // The move may need a second try while the autopilot's own touch is still on the glass.
        for (int i = 0; i < 3 && AudioListener.pause; i++) game.Key(KeyCode.Left);
        Assert.False(AudioListener.pause);
        Assert.False(game.run.sideSlideTuto.activeSelf);
        return (game, pilot);
    }

    [Fact]
    public void A_hit_obstacle_is_passed_without_counting_and_costs_no_life()
    {
        var (game, pilot) = FirstLessonAnswered();
        using var _ = game;
        var runner = game.track.characterController!;
        var counter = game.run.tutorialValidatedObstacles!;
        Assert.True(game.StepUntil(() => counter.text == "1/3", 2000));

        // Nobody steers until the runner hits one (obstacles in other lanes may pass cleanly first).
        pilot.runner = null;
        Assert.True(game.StepUntil(() => runner.characterCollider!.tutorialHitObstacle || counter.text == "Passed!", 6000));
        Assert.NotEqual("Passed!", counter.text);
        string atHit = counter.text;
        // Once it is behind, the flag is cleared and the counter has not moved.
        Assert.True(game.StepUntil(() => !runner.characterCollider!.tutorialHitObstacle, 2000));
        Assert.Equal(atHit, counter.text);
        Assert.Equal(1, runner.currentLife);
        Assert.Equal(0, runner.currentTutorialLevel);

        // The clean passes still missing finish the lesson, one count each.
        pilot.runner = runner;
        var seen = new List<string> { atHit };
        Assert.True(game.StepUntil(() =>
        {
            if (seen[^1] != counter.text) seen.Add(counter.text);
            return counter.text == "Passed!";
        }, 6000));
        var expected = new List<string>();
        for (int n = atHit[0] - '0'; n < 3; n++) expected.Add($"{n}/3");
        expected.Add("Passed!");
        Assert.Equal(expected, seen);
        Assert.Equal(1, game.track.currentZone);
    }

    [Fact]
    public void Focus_loss_in_a_lesson_is_lifted_next_frame_unless_a_move_is_awaited()
    {
        var (game, _) = FirstLessonAnswered();
        using var __ = game;
        game.host.SetFocus(false);
        game.host.Steps(2);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.track.isMoving);
    }
}
