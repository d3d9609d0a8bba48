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

    /// <summary>
    /// A newcomer who does exactly what each prompt says, the moment it shows, and then makes the
    /// same move at the same distance for the lesson's other obstacles, passes every lesson at the
    /// first try: no obstacle hit, no life lost. No prompt hides the obstacle it is about. A knock
    /// taken between two lessons is not held against the next one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_the_move_the_moment_each_prompt_shows_passes_every_lesson_first_time(bool knockBetweenLessons)
    {
        using var game = new GameFixture();
        game.ToMenu(tutorialDone: false);
        game.Press("Run");
        var run = game.run;
        var runner = game.track.characterController!;
        var body = runner.characterCollider!;
        var counter = run.tutorialValidatedObstacles!;
        int lives = runner.currentLife;
        // Obstacles met in each lesson until it was passed: three clean ones are all it takes.
        var movesPerLesson = new List<int>();
        int moves = 0;
        var prompts = new List<int>();
        var counts = new List<string>();
        var hits = new List<string>();
        bool waiting = false, wasHit = false;
        // The distance the last prompt came at, and the lesson it taught.
        float learnt = 0f;
        int learntLevel = -1;
        Sprinter.Obstacles.Obstacle? handled = null;
        Assert.True(game.StepUntil(() =>
        {
            if (knockBetweenLessons && counter.text == "Passed!" && counts.Count > 0 && counts[^1] != "Passed!") body.tutorialHitObstacle = true;
            if (body.tutorialHitObstacle && !wasHit && counter.text != "Passed!") hits.Add($"lesson {runner.currentTutorialLevel} at {game.track.worldDistance:F1} lane {runner.currentLane} y {body.transform.localPosition.Y:F2} next {NextObstacle(game)?.name} {NextObstacle(game)?.transform.position} runner {runner.transform.position.Z}");
            wasHit = body.tutorialHitObstacle;
            if (counts.Count == 0 || counts[^1] != counter.text)
            {
                counts.Add(counter.text);
                if (counter.text == "Passed!") { movesPerLesson.Add(moves); moves = 0; }
            }
            int level = runner.currentTutorialLevel;
            if (level > 2 || !game.host.script.idle) return run.finishTuto!.activeSelf;
            var next = NextObstacle(game);
            if (next is null) return false;
            float ahead = next.transform.position.Z - runner.transform.position.Z;
            bool prompt = AudioListener.pause && runner.tutorialWaitingForValidation;
            if (prompt && !waiting)
            {
                prompts.Add(level);
                var panel = new[] { run.sideSlideTuto, run.upSlideTuto, run.downSlideTuto }[level]!;
                Assert.True(panel.activeSelf);
                AssertPanelClearOf(game, panel, next);
                learnt = ahead;
                learntLevel = level;
                handled = next;
                if (counter.text != "Passed!") moves++;
                Move(game, level, next, true);
            }
            else if (!prompt && learntLevel == level && handled != next && ahead <= learnt && game.track.isMoving)
            {
                handled = next;
                if (counter.text != "Passed!") moves++;
                Move(game, level, next, false);
            }
            waiting = prompt;
            return run.finishTuto!.activeSelf;
        }, 20000), $"prompts {string.Join(",", prompts)}; counts {string.Join(",", counts)}; hits {string.Join(", ", hits)}");
        Assert.True(hits.Count == 0, $"prompts {string.Join(",", prompts)}; counts {string.Join(",", counts)}; hits {string.Join(", ", hits)}");
        Assert.Equal(new[] { 0, 1, 2 }, prompts);
        Assert.Equal(new[] { 3, 3, 3 }, movesPerLesson);
        Assert.Equal(lives, runner.currentLife);
        var lesson = new[] { "1/3", "2/3", "Passed!" };
        Assert.Equal(new[] { "0/3" }.Concat(lesson).Concat(new[] { "0/3" }).Concat(lesson).Concat(new[] { "0/3" }).Concat(lesson).ToArray(), counts.ToArray());
    }

    /// <summary>
    /// The lesson's move. For a lane change the player steps to the nearest free lane, as many
    /// presses as it takes; a prompt wants a step even when the runner's own lane is free.
    /// </summary>
    static void Move(GameFixture game, int level, Sprinter.Obstacles.Obstacle next, bool prompted)
    {
        var keys = new List<KeyCode>();
        if (level == 1) keys.Add(KeyCode.Up);
        else if (level == 2) keys.Add(KeyCode.Down);
        else
        {
            var runner = game.track.characterController!;
            var blocked = new bool[3];
            foreach (var o in ObstaclesAt(game, next.transform.position.Z)) blocked[(int)MathF.Round(o.transform.position.X / game.track.laneOffset) + 1] = true;
            int lane = runner.currentLane, target = -1;
            for (int d = prompted ? 1 : 0; d < 3 && target < 0; d++)
                foreach (int t in new[] { lane - d, lane + d })
                    if (t >= 0 && t < 3 && !blocked[t]) { target = t; break; }
            for (int i = lane; i != target; i += Math.Sign(target - lane)) keys.Add(target < lane ? KeyCode.Left : KeyCode.Right);
        }
        foreach (var k in keys) game.host.script.PressKey(k);
    }

    static List<Sprinter.Obstacles.Obstacle> ObstaclesAt(GameFixture game, float z)
    {
        var all = new List<Sprinter.Obstacles.Obstacle>();
        foreach (var segment in game.track.segments)
        {
            var found = new List<Sprinter.Obstacles.Obstacle>();
            segment.gameObject.GetComponentsInChildren(found);
            foreach (var o in found) if (MathF.Abs(o.transform.position.Z - z) < 0.5f) all.Add(o);
        }
        return all;
    }

    /// <summary>The obstacle nearest ahead of the runner.</summary>
    static Sprinter.Obstacles.Obstacle? NextObstacle(GameFixture game)
    {
        float z = game.track.characterController!.transform.position.Z;
        Sprinter.Obstacles.Obstacle? best = null;
        foreach (var segment in game.track.segments)
        {
            var found = new List<Sprinter.Obstacles.Obstacle>();
            segment.gameObject.GetComponentsInChildren(found);
            foreach (var o in found)
                if (o.transform.position.Z > z && (best is null || o.transform.position.Z < best.transform.position.Z)) best = o;
        }
        return best;
    }

    static void AssertPanelClearOf(GameFixture game, Sprinter.Engine.Scene.GameObject panel, Sprinter.Obstacles.Obstacle obstacle)
    {
        int w = game.host.script.screenWidth, h = game.host.script.screenHeight;
        Sprinter.Engine.UI.UiSystem.current.Layout(w, h);
        var card = panel.GetComponent<Sprinter.Engine.UI.RectTransform>()!.screenRect;
        var seen = OnScreen.Bounds(obstacle.gameObject, Sprinter.Engine.Rendering.Camera.main!, w, h);
        Assert.True(OnScreen.Area(card.Intersect(seen)) == 0f, $"the {panel.name} prompt {card} covers the {obstacle.name} at {seen}");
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
