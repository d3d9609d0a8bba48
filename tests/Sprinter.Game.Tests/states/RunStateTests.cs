/*
 * Plays runs on the real scene and checks GameState around its turning points: death and the
 * second chance, a failed start, pause and focus loss, the hearts, the countdown and steering from
 * the HUD. Running brings a run to the point where the track moves, and UntilPopup steps on until
 * the game-over popup opens. Tests that need an autopilot or a broken setup build the fixture
 * themselves, since those must be in place before the run starts. After that each test acts
 * through buttons, keys, focus changes or queued input frames, and reads the state back from the
 * track, the runner, the profile and the HUD.
 */
using System.Numerics;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Timing;
using Sprinter.States;

namespace Sprinter.Game.Tests.States;

/// <summary>
/// The run's ending, second chance, pause and hearts, on the real scene. Without an autopilot the
/// runner keeps to the middle lane and loses its one life at the first obstacle there.
/// </summary>
public class RunStateTests
{
    /// <summary>
    /// The extra-life level is written before Run is pressed, because the runner's starting lives
    /// come from it: level 2 starts with two lives.
    /// </summary>
    static GameFixture Running(int extraLifes = 1)
    {
        var game = new GameFixture();
        game.ToMenu();
        game.profile.UpgradeConsumables.extraLifes = extraLifes;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        return game;
    }

    /// <summary>
    /// Fails when the popup has not opened within 6000 steps, so a run that never ends cannot hang
    /// the test.
    /// </summary>
    static void UntilPopup(GameFixture game) => Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));

    [Fact]
    public void A_low_score_death_opens_the_popup_with_no_advert()
    {
        using var game = Running();
        UntilPopup(game);
        // A precondition more than a result: the missing advert means something only while the
        // score is below the threshold.
        Assert.True(game.track.score < GameState.m_minScoreToShowAd);
        Assert.False(game.run.adsForLifeButton!.activeSelf);
        Assert.False(game.run.pauseButton!.gameObject.activeSelf);
        Assert.Equal(0, game.analytics.Count("ad_start"));
        Assert.Equal(0, game.analytics.Count("ad_offer"));
        // Giving up is the way on.
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
    }

    /// <summary>
    /// The price is two gems. Owning 2 with 1 collected leaves 0 owned, and the run's count stops
    /// at 0 instead of going to -1; owning 5 with 3 collected leaves 3 and 1. Owning 1 is too few,
    /// and nothing is taken.
    /// </summary>
    [Theory]
    // gems owned, gems the run collected → usable, gems owned after, run's gems after
    [InlineData(1, 0, false, 1, 0)]
    [InlineData(2, 1, true, 0, 0)]
    [InlineData(5, 3, true, 3, 1)]
    public void The_gem_second_chance_costs_two_and_floors_the_runs_gems(int owned, int collected, bool usable, int ownedAfter, int collectedAfter)
    {
        using var game = Running();
        game.profile.premium = owned;
        var runner = game.track.characterController!;
        UntilPopup(game);
        // Set once the popup is open, so that gems picked up on the way to the obstacle cannot
        // change the numbers of the case.
        runner.premium = collected;
        // FindButton gives null for a button that is in sight but disabled, so this asks whether
        // the offer can be pressed. Its visibility is checked separately further down.
        Assert.Equal(usable, game.FindButton("PremiumForLife") is not null);
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), game.run.premiumCurrencyOwned!.text);
        // Without the gems the offer stays in sight, greyed, with the reason beside it.
        Assert.Equal(!usable, game.run.notEnoughPremium!.activeInHierarchy);
        if (!usable)
        {
            Assert.True(game.run.premiumForLifeButton!.gameObject.activeInHierarchy);
            Assert.Equal(Sprinter.UI.Skin.disabled, game.run.premiumForLifeButton.colors.disabledColor);
            return;
        }
        game.Press("PremiumForLife");
        Assert.Equal(ownedAfter, game.profile.premium);
        Assert.Equal(collectedAfter, runner.premium);
        Assert.True(game.run.GameoverSelectionDone);

        // The control again (as after an advertised second chance) changes nothing.
        game.run.PremiumForLife();
        Assert.Equal(ownedAfter, game.profile.premium);

        // The next loss skips the popup.
        Assert.True(game.StepUntil(() => game.manager.topState is GameOverState || game.run.gameOverPopup!.activeSelf, 6000));
        Assert.IsType<GameOverState>(game.manager.topState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_second_chance_the_runner_stands_through_the_countdown_on_a_still_track(bool diesSliding)
    {
        using var game = Running();
        game.profile.premium = 2;
        var runner = game.track.characterController!;
        // The slide is started again from within the condition whenever it has run out, so the
        // fatal hit finds the runner sliding wherever the obstacle stands.
        Assert.True(game.StepUntil(() =>
        {
            if (diesSliding && !runner.isSliding) runner.Slide();
            return game.run.gameOverPopup!.activeSelf;
        }, 6000));
        // The hit that ended the run ended its slide too.
        Assert.False(runner.isSliding);

        game.Press("PremiumForLife");
        var anim = runner.character!.animationController!;
        float distance = game.track.worldDistance;
        int steps = 0;
        // A negative timeToStart means the countdown is over. The cap of 600 steps keeps a stuck
        // countdown from looping forever; the check after the loop that the track moves would then
        // fail.
        while (game.track.timeToStart >= 0f && steps++ < 600)
        {
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Start"), $"not at the start line after {steps} steps");
            Assert.False(anim.IsInTransition(0));
            Assert.False(game.track.isMoving);
            // Compared for exact equality at each step, so even a small creep of the track during
            // the countdown is caught.
            Assert.Equal(distance, game.track.worldDistance);
            game.host.Step();
        }
        Assert.False(runner.isSliding);
        Assert.True(game.track.isMoving);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("runStart"));
    }

    [Fact]
    public void A_second_chance_goes_on_from_a_clear_track_at_the_start_multiplier()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // The autopilot joins before Run is pressed, because without it the runner would be lost
        // at the first obstacle, before the multiplier could reach 2.
        var pilot = game.Autopilot();
        game.Press("Run");
        Assert.True(game.UntilMoving());
        // Long enough for the multiplier to grow; then the runner runs into whatever comes.
        Assert.True(game.StepUntil(() => game.track.multiplier >= 2, 3000));
        pilot.enabled = false;
        game.profile.premium = 2;
        UntilPopup(game);
        var body = game.track.characterController!.characterCollider!;
        // Taken before the second chance is bought, while the obstacle still stands. The collider
        // that was hit may sit on a child, so the obstacle is looked for among its parents.
        var hit = body.lastHit!.GetComponentInParent<Sprinter.Obstacles.Obstacle>()!.gameObject;
        Assert.True(hit.activeInHierarchy);

        game.Press("PremiumForLife");
        game.host.Steps(2);
        Assert.True(game.track.timeToStart > 0f);
        // The track goes on from the start speed, and the HUD says so from the first count.
        Assert.Equal("x 1", game.run.multiplierText!.text);
        // The runner stands on the track, not inside what it ran into, and nothing blocks it right ahead.
        Assert.False(hit.activeInHierarchy);
        Assert.Equal(0f, body.transform.localPosition.Y);
        var root = game.track.characterController!.transform;
        var found = new Collider[8];
        // The query fills the buffer from the front and returns how many it found, so only the
        // first n entries count. The layer mask limits it to obstacles, and the box is turned with
        // the runner so that it lies along the track on a bend too.
        int n = Physics.OverlapBoxNonAlloc(root.TransformPoint(new Vector3(0f, 1f, 2f)), new Vector3(1.6f, 1f, 3.5f), found, root.rotation,
            1 << Sprinter.Character.CharacterCollider.k_ObstacleLayerIndex);
        Assert.DoesNotContain(found.Take(n), c => c.enabled && c.gameObject.activeInHierarchy);
        // What the enemy reads of the track went with the obstacles: no record stands where they were.
        var back = Quaternion.Inverse(root.rotation);
        foreach (var segment in game.track.segments)
            foreach (var record in segment.ListObstacleData ?? new())
            {
                segment.GetPointAt(record.ObstaclePositionPercent, out var at, out _);
                // Turning the offset back by the runner's rotation makes Z the distance ahead.
                // With no rotation, a runner at 100 and a record at 103 give 3, which lies between
                // -1 and 5 and fails.
                float along = Vector3.Transform(at - root.position, back).Z;
                Assert.False(along > -1f && along < 5f, $"a record {along} ahead of the runner outlived its obstacle");
            }

        Assert.True(game.UntilMoving());
        game.host.Steps(30);
        // Once the run is going again, the HUD must follow the live multiplier and not stay on the
        // countdown's value.
        Assert.Equal("x " + game.track.multiplier, game.run.multiplierText.text);
    }

    [Theory]
    [InlineData("runner")]
    [InlineData("place")]
    public void A_run_with_nothing_to_run_with_says_so_and_goes_back_to_the_menu(string missing)
    {
        using var game = new GameFixture();
        game.ToMenu();
        // The profile names a runner that the database does not hold, so loading the character
        // fails. The other case empties the places instead.
        if (missing == "runner") game.profile.characters = new List<string> { "Nobody" };
        // Not even the plain place to fall back on.
        else Sprinter.Track.ThemeDatabase.dictionnary!.Clear();
        game.loadout.StartGame(true);
        Assert.True(game.StepUntil(() => game.manager.topState is LoadoutState, 600));
        var banner = Sprinter.Engine.World.current.FindObjectOfType<Sprinter.UI.NoticeBanner>()!;
        Assert.True(game.StepUntil(() => banner.shown is not null, 10));
        Assert.StartsWith("The run could not start: " + (missing == "runner" ? "the runner Nobody" : "no place"), banner.shown);
        // The failed start must leave no half-open run behind: the track is off and the run's HUD
        // is hidden.
        Assert.False(game.track.enabled);
        Assert.False(game.run.canvas!.activeSelf);
    }

    [Fact]
    public void Pausing_after_the_run_has_ended_does_nothing()
    {
        using var game = Running();
        // isFinished turns true before the popup opens, and this test acts in that gap. A pause
        // here would freeze time and could keep the popup from ever coming.
        Assert.True(game.StepUntil(() => game.run.isFinished, 6000));
        // Both ways into a pause are tried, the direct call and the loss of focus.
        game.run.Pause(true);
        game.host.SetFocus(false);
        game.host.Steps(2);
        Assert.False(game.run.pauseMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // The run-lost routine still reaches the popup.
        UntilPopup(game);
    }

    [Fact]
    public void A_second_pause_does_not_stack_and_resume_runs_on()
    {
        using var game = Running();
        game.Key(KeyCode.Escape);
        Assert.True(game.run.pauseMenu!.activeSelf);
        Assert.False(game.run.wholeUI!.activeSelf);
        Assert.False(game.track.isMoving);
        // Focus lost while paused: the remembered motion is kept.
        game.host.SetFocus(false);
        game.host.SetFocus(true);
        game.host.Steps(2);
        Assert.True(game.run.pauseMenu.activeSelf);
        // The host goes on stepping while the game is paused, so an equal distance after 30 steps
        // shows that the track is held still.
        float d = game.track.worldDistance;
        game.host.Steps(30);
        Assert.Equal(d, game.track.worldDistance);

        game.Press("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // The first pause has already stopped the track. If a second one noted the motion afresh
        // it would note false, and Resume would leave the runner standing.
        Assert.True(game.track.isMoving);
        Assert.True(game.run.wholeUI.activeSelf);
        Assert.True(game.run.pauseButton!.gameObject.activeSelf);
        game.host.Steps(10);
        Assert.True(game.track.worldDistance > d);
    }

    [Fact]
    public void The_arrow_keys_that_walk_the_pause_menu_move_nobody_then_or_after()
    {
        using var game = Running();
        var runner = game.track.characterController!;
        int lane = runner.currentLane;
        game.Key(KeyCode.Escape);
        Assert.True(game.run.pauseMenu!.activeSelf);
        game.Key(KeyCode.Left);
        game.Key(KeyCode.Up);
        game.Key(KeyCode.Down);
        game.Press("Resume");
        // Gives a key press that was stored during the pause time to take effect, so that a
        // delayed move would be seen as well.
        game.host.Steps(30);
        Assert.True(game.track.isMoving);
        Assert.Equal(lane, runner.currentLane);
        Assert.False(runner.isJumping);
        Assert.False(runner.isSliding);
        // And the keys steer again once the run goes on.
        game.Key(KeyCode.Left);
        // The runner started in the middle lane, so there is a free lane to the left to move into.
        Assert.Equal(lane - 1, runner.currentLane);
    }

    [Fact]
    public void Losing_focus_pauses_with_the_menu()
    {
        using var game = Running();
        game.host.SetFocus(false);
        game.host.Steps(1);
        Assert.True(game.run.pauseMenu!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        // Getting the focus back must not resume the run by itself; the player does that from the
        // menu.
        game.host.SetFocus(true);
        game.host.Steps(5);
        Assert.True(game.run.pauseMenu.activeSelf);
        Assert.False(game.track.isMoving);
    }

    /// <summary>
    /// The row shows one slot more than the level, up to three: level 1 gives one filled heart and
    /// one empty slot, level 2 two and one, and level 3 three filled hearts.
    /// </summary>
    [Theory]
    // extra-life level → hearts shown, of them filled at the start (the rest are empty slots)
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    public void Hearts_follow_the_extra_life_level(int level, int shown, int white)
    {
        using var game = Running(level);
        game.host.Steps(2);
        var hearts = game.run.lifeRectTransform!;
        int visible = 0, lit = 0;
        for (int i = 0; i < GameState.k_MaxLives; i++)
        {
            var heart = hearts.GetChild(i).gameObject;
            if (!heart.activeSelf) continue;
            visible++;
            var picture = heart.GetComponent<Sprinter.Engine.UI.Image>()!.picture;
            // A visible heart must carry one of the two known pictures, or the count of filled
            // ones below would quietly pass over a wrong one.
            Assert.True(picture == game.run.lifeHeart || picture == game.run.emptyLifeSlot);
            if (picture == game.run.lifeHeart) lit++;
        }
        Assert.Equal(shown, visible);
        Assert.Equal(white, lit);
        Assert.Equal(level, game.track.characterController!.currentLife);

        // Extra lives taken in the run up to the most: every life had shows as a heart.
        game.track.characterController.currentLife = GameState.k_MaxLives;
        game.host.Steps(2);
        for (int i = 0; i < GameState.k_MaxLives; i++)
        {
            var heart = hearts.GetChild(i).gameObject;
            Assert.True(heart.activeSelf);
            Assert.Same(game.run.lifeHeart, heart.GetComponent<Sprinter.Engine.UI.Image>()!.picture);
        }
    }

    [Fact]
    public void Every_countdown_shows_a_still_track_at_the_start_multiplier()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Autopilot();
        var track = game.track;
        // Waits for a countdown, lets two steps pass so the HUD can refresh, and checks that the
        // count is still going. It is used for the first run and again after an abandoned one,
        // where speed, score or multiplier could be left over.
        void CountdownIsFresh()
        {
            Assert.True(game.StepUntil(() => track.timeToStart >= 0f, 600));
            game.host.Steps(2);
            Assert.True(track.timeToStart > 0f);
            Assert.False(track.isMoving);
            Assert.Equal(track.minSpeed, track.speed);
            Assert.Equal("x 1", game.run.multiplierText!.text);
            Assert.Equal("0", game.run.scoreText!.text);
        }

        game.Press("Run");
        CountdownIsFresh();
        // A run long enough for the multiplier to grow, left from the pause menu.
        Assert.True(game.StepUntil(() => track.multiplier >= 2, 3000));
        game.Key(KeyCode.Escape);
        game.Press("Quit");
        Assert.False(track.isMoving);
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null));
        game.Press("Run");
        CountdownIsFresh();
    }

    /// <summary>
    /// The second case is the control: the same drag begun in the middle of the screen moves the
    /// runner from lane 1 to lane 2, which shows that the drag is long enough to steer.
    /// </summary>
    [Theory]
    [InlineData("Pause", 1)]
    [InlineData("", 2)]
    public void A_drag_that_starts_on_a_HUD_button_does_not_steer(string startOn, int laneAfter)
    {
        using var game = Running();
        var runner = game.track.characterController!;
        var script = game.host.script;
        var from = new System.Numerics.Vector2(script.screenWidth / 2f, script.screenHeight / 2f);
        if (startOn.Length > 0)
        {
            // The layout is run first because screenRect is read from it, and the drag must start
            // at the button's real centre.
            Sprinter.Engine.UI.UiSystem.current.Layout(script.screenWidth, script.screenHeight);
            var r = game.FindButton(startOn)!.rectTransform.screenRect;
            from = new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }
        // The mouse pressed there, dragged 200 pixels right over three steps and let go, as the desktop reports it.
        for (int i = 0; i <= 4; i++)
        {
            // The offsets are 0, about 67, about 133, 200 and 200 pixels: the last frame lets go
            // where the drag stopped.
            var p = from + new System.Numerics.Vector2(Math.Min(i, 3) * 200f / 3f, 0f);
            var frame = script.NewFrame();
            frame.pointerPosition = p;
            frame.pointerPressed = i == 0;
            frame.pointerDown = i < 4;
            frame.pointerReleased = i == 4;
            var phase = i == 0 ? Sprinter.Engine.Input.TouchPhase.Began : i == 4 ? Sprinter.Engine.Input.TouchPhase.Ended : Sprinter.Engine.Input.TouchPhase.Moved;
            // Pointer and touch count Y from opposite edges, so it is turned over: on a screen 720
            // high, a pointer at 100 is a touch at 620.
            frame.AddTouch(new Sprinter.Engine.Input.Touch { position = new System.Numerics.Vector2(p.X, script.screenHeight - p.Y), phase = phase });
            script.Enqueue(frame);
        }
        // Eight steps take in the five queued frames and leave three for the lane change to
        // register.
        game.host.Steps(8);
        Assert.Equal(laneAfter, runner.currentLane);
        // The drag was let go away from the Pause button, so it must not count as a click on it
        // either.
        Assert.False(game.run.pauseMenu!.activeSelf);
        Assert.True(game.track.isMoving);
    }
}
