/*
 * Starts, ends and restarts runs in a headless game and checks what the track manager, runner,
 * enemy, camera and profile look like afterwards. A test builds a RunFixture, changes the profile,
 * the assets or the game mode first, and then calls StartRun, since set-up reads them there.
 * StartRun by default carries on until the track moves; with untilMoving false the test steps the
 * host itself and can look into loading, the countdown or a failed set-up. Time passes only
 * through host steps of 1/60 s, so waits are step counts. A timeToStart of -1 means no countdown
 * is showing, whether before, after or instead of a run.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.CharacterTests;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

/// <summary>Setting a run up and clearing it away.</summary>
public class RunSetupTests
{
    [Fact]
    public void The_countdown_runs_from_five_at_one_and_a_half_per_second_then_the_runner_goes()
    {
        using var f = new RunFixture();
        f.StartRun(untilMoving: false);
        int steps = 0;
        // The countdown reads below zero until set-up has its runner, so these steps are kept out
        // of the count that follows. The cap of 20 makes a set-up that never finishes fail on the
        // next line instead of looping for ever.
        while (f.tm.timeToStart < 0 && steps < 20) { f.host.Step(); steps++; }
        Assert.True(f.tm.isLoaded);
        Assert.False(f.player.isRunning);
        int countdown = 0;
        while (!f.tm.isMoving && countdown < 400) { f.host.Step(); countdown++; }
        // 5 / 1.5 s = 200 frames of 1/60 s.
        Assert.InRange(countdown, 199, 202);
        Assert.Equal(-1f, f.tm.timeToStart);
        Assert.True(f.player.isRunning);
        Assert.Equal(f.tm.minSpeed, f.tm.speed);
    }

    [Fact]
    public void Set_up_places_the_runner_loads_its_character_and_reports_the_start()
    {
        using var f = new RunFixture();
        // With no accessory picked, the start event must report "none".
        f.profile.usedAccessory = -1;
        f.StartRun();
        var character = f.player.character;
        Assert.NotNull(character);
        Assert.Equal(CharacterContent.k_Starter, character!.characterName);
        Assert.Same(f.body.transform, character.transform.parent);
        Assert.Same(f.tm, f.player.trackManager);
        Assert.True(f.tm.enabled);
        Assert.NotNull(Coin.coinPool);
        // The free-run value; a catch run gets 6 instead.
        Assert.Equal(4, f.tm.speedStep);
        var start = f.analytics.Last("game_start");
        Assert.NotNull(start);
        Assert.Equal("Test", start!["theme"]);
        Assert.Equal(CharacterContent.k_Starter, start["character"]);
        Assert.Equal("none", start["accessory"]);
    }

    /// <summary>
    /// The second Init runs on the already moved runner: 5 must become 2 again, which shows that
    /// the position is set outright and not added to the last one.
    /// </summary>
    [Fact]
    public void Init_puts_the_chased_runner_three_units_ahead()
    {
        using var f = new RunFixture();
        f.player.Init(true);
        Assert.Equal(5f, f.player.transform.position.Z);
        f.player.Init(false);
        Assert.Equal(2f, f.player.transform.position.Z);
        Assert.Equal(Vector3.Zero, f.body.transform.localPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_starts_with_the_extra_life_value_whatever_the_ceiling(int extraLifes)
    {
        using var f = new RunFixture();
        // The ceiling stays at 3 while the profile's value goes from 1 to 3, so a run that simply
        // filled lives up to the ceiling would fail the first two cases.
        f.player.maxLife = 3;
        f.profile.UpgradeConsumables.extraLifes = extraLifes;
        f.StartRun();
        Assert.Equal(extraLifes, f.player.currentLife);
    }

    [Fact]
    public void A_missing_character_leaves_the_track_manager_off_with_a_warning()
    {
        using var f = new RunFixture();
        f.profile.characters = new List<string> { "Nobody" };
        f.StartRun(untilMoving: false);
        // Four seconds: longer than the 20 steps allowed for loading plus the 200 of a countdown,
        // so a run that wrongly went ahead would be moving by now.
        f.host.Steps(240);
        Assert.Contains("Unable to load character Nobody.", f.warnings);
        Assert.False(f.tm.enabled);
        Assert.False(f.tm.isMoving);
        Assert.Equal(-1f, f.tm.timeToStart);
    }

    [Theory]
    [InlineData("theme")]
    [InlineData("character")]
    public void A_missing_theme_or_no_character_falls_back_with_one_warning(string missing)
    {
        using var f = new RunFixture();
        // The fallback theme has to be registered or the missing-theme case would have nothing to
        // fall back to. In the missing-character case it must stay unused, and the run keeps
        // "Test".
        f.AddTheme(TrackManager.k_PlainTheme);
        if (missing == "theme") f.profile.themes = new List<string> { "Nowhere" };
        else f.profile.characters.Clear();
        f.StartRun();
        Assert.Equal(missing == "theme" ? TrackManager.k_PlainTheme : "Test", f.tm.currentTheme!.themeName);
        Assert.Equal(CharacterContent.k_Starter, f.player.character!.characterName);
        // Assert.Single returns the only warning, so this checks both that there is just one and
        // that it names the right thing: the theme that was not found, or the starter character
        // put in for the empty list.
        Assert.Contains(missing == "theme" ? "Nowhere" : CharacterContent.k_Starter, Assert.Single(f.warnings));
    }

    [Fact]
    public void With_no_theme_to_run_on_nothing_of_the_run_stays_loaded()
    {
        using var f = new RunFixture();
        // The plain theme is not registered here, so the fallback fails too, and the warning
        // checked below names the plain theme.
        f.profile.themes = new List<string> { "Nowhere" };
        f.StartRun(untilMoving: false);
        f.host.Steps(240);
        Assert.Null(f.player.character);
        Assert.Empty(LiveObjects<Character.Character>());
        Assert.False(f.tm.enabled);
        Assert.Contains($"Unable to load theme {TrackManager.k_PlainTheme}.", f.warnings);
        Assert.Equal(-1f, f.tm.timeToStart);
    }

    /// <summary>Every live component of a type in the loaded scenes.</summary>
    static List<T> LiveObjects<T>() where T : Component
    {
        // One buffer serves all roots, which relies on GetComponentsInChildren replacing its
        // contents; if it appended, components of earlier roots would be added again. Switched-off
        // objects are included, so callers that want only active ones must filter.
        var all = new List<T>();
        var part = new List<T>();
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                root.GetComponentsInChildren(part, true);
                all.AddRange(part);
            }
        return all;
    }

    [Fact]
    public void A_run_ended_while_its_segments_load_leaves_the_next_a_full_window_and_nothing_behind()
    {
        using var f = new RunFixture();
        // Slow loads, so the run ends with its whole window still on the way.
        AssetLoader.completionDelaySteps = 30;
        f.StartRun(untilMoving: false);
        // Stops as soon as the manager is enabled, when segments have been asked for but none has
        // landed. Ending the run at that point leaves its loads to complete during the next one.
        for (int i = 0; i < 100 && !f.tm.enabled; i++) f.host.Step();
        f.host.Steps(2);
        Assert.True(f.tm.enabled);
        Assert.Empty(f.tm.segments);
        f.tm.End();

        // The next run fills its window and runs, while the first run's segments land and go back.
        AssetLoader.completionDelaySteps = 1;
        f.StartRun();
        Assert.Equal(TrackManager.k_DesiredSegmentCount, f.tm.segments.Count);
        float distance = f.tm.worldDistance;
        f.host.Steps(10);
        Assert.True(f.tm.worldDistance > distance);
        // Spare copies wait switched off in their pools.
        Assert.Equal(f.tm.segments.Count + f.tm.m_PastSegments.Count, LiveObjects<TrackSegment>().Count(s => s.gameObject.activeInHierarchy));
    }

    [Fact]
    public void A_jump_at_top_speed_covers_twice_the_distance_of_one_at_the_lowest()
    {
        // Each call has its own fixture, so the two jumps share no speed or distance. The fast
        // case is capped just above the lowest speed, so its longer jump comes from the speed
        // ratio of 1 and not from running faster.
        float JumpDistance(float maxSpeed)
        {
            using var f = new RunFixture();
            f.tm.maxSpeed = maxSpeed;
            f.StartRun();
            // A top speed a hair above the lowest is reached at once: speed ratio 1.
            f.host.Steps(3);
            float ratio = f.tm.speedRatio;
            f.SwipeAndStep(0, 60, 2);
            Assert.True(f.player.isJumping);
            float from = f.tm.worldDistance;
            // The cap of 600 steps, ten seconds, ends the loop even if the runner never lands.
            for (int i = 0; i < 600 && f.player.isJumping; i++) f.host.Step();
            // A ceiling of 1000 keeps the ratio within 0.01 of zero after a few steps, while
            // 5.0001 puts it within 0.01 of one. Without this check the two distances could be
            // compared at the wrong ratios.
            Assert.InRange(ratio, maxSpeed < 6f ? 0.99f : 0f, maxSpeed < 6f ? 1.01f : 0.01f);
            return f.tm.worldDistance - from;
        }
        float slow = JumpDistance(1000f);
        float fast = JumpDistance(5.0001f);
        Assert.Equal(RunnerRig.k_JumpLength, slow, 0.15f);
        Assert.Equal(2f * slow, fast, 0.2f);
    }

    [Fact]
    public void A_power_up_of_a_running_kind_restarts_its_timer_instead_of_stacking()
    {
        using var f = new RunFixture();
        f.StartRun();
        var first = new GameObject("Magnet").AddComponent<CoinMagnet>();
        f.player.UseConsumable(first);
        f.host.Steps(30);
        // Set by hand so that the timer is surely not zero beforehand. No step is taken after the
        // second magnet is used, so a restart reads exactly 0.
        first.m_SinceStart = 0.5f;
        var second = new GameObject("Magnet").AddComponent<CoinMagnet>();
        f.player.UseConsumable(second);
        Assert.Single(f.player.consumables);
        Assert.Same(first, f.player.consumables[0]);
        Assert.Equal(0f, first.m_SinceStart);
        Assert.True(second.destroyed);
    }

    [Fact]
    public void Left_over_power_ups_go_back_to_the_profile_once_per_kind()
    {
        using var f = new RunFixture();
        f.StartRun();
        // Emptied so that the counts below come only from what the inventory hands back.
        f.profile.consumables.Clear();
        var magnet = new GameObject("Magnet").AddComponent<CoinMagnet>();
        f.player.inventory = new Dictionary<ConsumableType, Consumable>
        {
            [ConsumableType.COIN_MAG] = magnet,
            [ConsumableType.EXTRALIFE] = new GameObject("Life").AddComponent<ExtraLife>(),
        };
        f.tm.ClearConsumableInventory();
        Assert.Empty(f.player.inventory);
        Assert.True(magnet.destroyed);
        Assert.Equal(1, f.profile.consumables[ConsumableType.COIN_MAG]);
        Assert.Equal(1, f.profile.consumables[ConsumableType.EXTRALIFE]);
        Assert.Equal(2, f.profile.consumables.Count);
    }

    [Fact]
    public void End_releases_the_run_and_puts_the_camera_back()
    {
        using var f = new RunFixture();
        // The camera must exist before the run starts, and its position is noted now because the
        // run hangs it on the runner and carries it along.
        var cam = RunnerRig.BuildCamera(CharacterInputController.k_StartingPosition, Color.white);
        var camStart = cam.transform.position;
        f.StartRun();
        f.host.Steps(60);
        Assert.Same(f.player.transform, cam.transform.parent);
        // Both references are taken before End, which clears the runner's character and empties
        // the segment list.
        var model = f.player.character!.gameObject;
        var segment = f.tm.segments[0].gameObject;
        f.tm.End();
        Assert.False(f.tm.isMoving);
        Assert.True(model.destroyed);
        // Back in its pool for the next run: switched off and hung nowhere.
        Assert.False(segment.destroyed);
        Assert.False(segment.activeSelf);
        Assert.Null(segment.transform.parent);
        Assert.Null(f.player.character);
        Assert.Empty(f.tm.segments);
        Assert.False(f.tm.enabled);
        Assert.False(f.player.gameObject.activeSelf);
        Assert.Null(cam.transform.parent);
        Assert.Equal(camStart, cam.transform.position);
    }

    [Fact]
    public void A_run_quit_in_its_countdown_leaves_no_countdown_or_set_up_to_the_next()
    {
        using var f = new RunFixture();
        f.StartRun(untilMoving: false);
        for (int i = 0; i < 100 && f.tm.timeToStart < 0; i++) f.host.Step();
        // Half a second at 1.5 per second takes the countdown from 5 to about 4.25, so a value
        // carried over to the next run would be told apart from a fresh one.
        f.host.Steps(30);
        Assert.InRange(f.tm.timeToStart, 0f, 5f);
        f.tm.End();
        // Until the next set-up has its runner, the screen has no countdown to show and nothing is ready.
        Assert.Equal(-1f, f.tm.timeToStart);
        Assert.False(f.tm.isLoaded);
        // Slow loads, so the runner is still on its way for a while.
        AssetLoader.completionDelaySteps = 10;
        f.StartRun(untilMoving: false);
        f.host.Steps(5);
        Assert.Null(f.player.character);
        Assert.Equal(-1f, f.tm.timeToStart);
        Assert.False(f.tm.isLoaded);
        // Stops on the very step that set-up completes, so the countdown must still show its full
        // length.
        for (int i = 0; i < 100 && !f.tm.isLoaded; i++) f.host.Step();
        Assert.NotNull(f.player.character);
        Assert.Equal(TrackManager.k_CountdownToStartLength, f.tm.timeToStart);
    }

    [Fact]
    public void A_continued_run_keeps_its_track_and_score_and_starts_with_two_seconds_of_blinking()
    {
        using var f = new RunFixture();
        f.StartRun();
        f.RunTo(f.tm.worldDistance + 10f);
        f.tm.StopMove();
        float distance = f.tm.worldDistance;
        int score = f.tm.score;
        var segment = f.tm.segments[0];
        int starts = f.analytics.Count("game_start");
        // Has to be set before StartRun: it makes set-up carry on with the stopped run, keeping
        // distance, score and segments and sending no second start event.
        f.tm.isRerun = true;
        f.StartRun();
        Assert.Equal(distance, f.tm.worldDistance, 1);
        Assert.True(f.tm.score >= score);
        Assert.Same(segment, f.tm.segments[0]);
        Assert.Equal(starts, f.analytics.Count("game_start"));
        Assert.True(f.body.invincible);
        // Two seconds are 120 steps; the five extra leave room for the step on which blinking
        // ends.
        f.host.Steps(125);
        Assert.False(f.body.invincible);
    }

    [Fact]
    public void A_catch_run_loads_the_enemy_ahead_and_goes_on_without_a_missing_life_bar()
    {
        using var f = new RunFixture();
        f.tm.GameMode = TrackManagerType.CatchMode;
        f.StartRun();
        var enemy = f.enemy;
        Assert.True(enemy.gameObject.activeSelf);
        Assert.Equal(CharacterContent.k_Enemy, enemy.character!.characterName);
        Assert.Same(enemy.characterCollider!.transform, enemy.character.transform.parent);
        // No EnemySlider is registered, so the bar fails to load; that costs a warning and leaves
        // LifeObject null, but the run still starts.
        Assert.Contains("Unable to load item EnemySlider EnemySlider.", f.warnings);
        Assert.Null(enemy.characterCollider.LifeObject);
        // The target tag marks the one being chased: the enemy here, the player's body in an
        // escape run.
        Assert.Equal(CharacterCollider.k_TargetTag, enemy.characterCollider.gameObject.tag);
        Assert.Equal("Untagged", f.body.gameObject.tag);
        Assert.True(enemy.isRunning);
        Assert.Equal(6, f.tm.speedStep);
    }

    [Fact]
    public void An_escape_run_hangs_the_players_life_bar_on_its_body()
    {
        using var f = new RunFixture();
        // Registered under the name set-up asks for, so that this bar does load.
        var bar = GameObject.CreateTemplate("PlayerSlider");
        bar.AddComponent<LifeIndicator>();
        AssetCatalogue.Register("PlayerSlider", bar);
        f.tm.GameMode = TrackManagerType.EscapeMode;
        f.StartRun();
        Assert.NotNull(f.body.LifeObject);
        Assert.Same(f.body.transform, f.body.LifeObject!.transform.parent);
        Assert.Equal(CharacterCollider.k_TargetTag, f.body.gameObject.tag);
        // An escape run starts the player at 5, three ahead of the usual 2, and the lead over the
        // distance run must still be there once the track moves.
        Assert.Equal(5f, f.player.transform.position.Z - f.tm.worldDistance - 0f, 1);
        var barObject = f.body.LifeObject.gameObject;
        f.tm.End();
        Assert.True(barObject.destroyed);
        Assert.False(f.enemy.gameObject.activeSelf);
    }

    [Fact]
    public void A_missing_enemy_stops_the_set_up()
    {
        using var f = new RunFixture();
        // A plain object under the enemy's name is no usable character, so loading it fails as if
        // it were missing.
        AssetCatalogue.Register(CharacterContent.k_Enemy, new object());
        f.tm.GameMode = TrackManagerType.CatchMode;
        f.StartRun(untilMoving: false);
        f.host.Steps(240);
        Assert.Contains("Unable to load character Devil Kid.", f.warnings);
        Assert.Contains("Devil Kid", f.tm.setUpProblem);
        Assert.False(f.tm.enabled);
    }

    // A chase run draws its theme among the plain one and, with a levelled character, its harder variants;
    // the run's seed picks which.
    [Theory]
    [InlineData(5, new[] { "Test" })]
    [InlineData(6, new[] { "Test", "Test_Lv1" })]
    [InlineData(21, new[] { "Test", "Test_Lv1", "Test_Lv2" })]
    public void Chase_themes_by_level(int level, string[] expected)
    {
        // Twelve seeds are tried and the names gathered in a sorted set. Comparing it with the
        // expected list demands both that each allowed theme is drawn at least once and that no
        // other is: level 5 gives only the plain one, 6 adds the first variant, and 21 has both.
        var seen = new SortedSet<string>();
        for (int i = 0; i < 12; i++)
        {
            using var f = new RunFixture();
            f.AddTheme("Test_Lv1");
            f.AddTheme("Test_Lv2");
            f.tm.trackSeed = i;
            f.profile.CharactersStats[CharacterContent.k_Starter] = new CharacterStats { level = level };
            f.tm.GameMode = TrackManagerType.EscapeMode;
            f.StartRun(untilMoving: false);
            f.host.Steps(10);
            seen.Add(f.tm.currentTheme!.themeName);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_free_run_never_draws_a_variant()
    {
        using var f = new RunFixture();
        f.AddTheme("Test_Lv1");
        // Level 30 is above the 21 that opens both variants in a chase, so only the free mode
        // keeps the variant out.
        f.profile.CharactersStats[CharacterContent.k_Starter] = new CharacterStats { level = 30 };
        f.StartRun();
        Assert.Equal("Test", f.tm.currentTheme!.themeName);
    }
}
