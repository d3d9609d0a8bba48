/*
 * Runs the real runner on a bare track and checks what contact with obstacles, coins and gems does
 * to lives, counts, animation state and the track's movement. Each test builds a RunFixture, sets
 * profile or tutorial options, calls StartRun, then places things ahead of the runner and advances
 * by RunTo or by counted steps. Options come before StartRun and placing comes after it, because
 * placing measures from where the runner stands. Step counts stand for time at 60 steps a second.
 */
using Sprinter.Character;
using Sprinter.Content;
using Sprinter.Engine.Rendering;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>Jumps, slides, hits, deaths and pickups in a headless run steered by swipes.</summary>
public class RunnerCollisionTests
{
    // The jump starts 1.5 units before the barrier, the middle of its arc.
    const float k_Lead = RunnerRig.k_JumpLength * 0.5f;

    [Fact]
    public void A_jump_clears_a_low_barrier_and_a_slide_passes_under_a_high_bar()
    {
        using var f = new RunFixture();
        f.StartRun();
        Assert.Equal(1, f.player.currentLife);
        // Obstacles are placed relative to where the runner is now, so start plus the same number
        // is the track distance at which it reaches them.
        float start = f.tm.worldDistance;
        var low = f.Obstacle(10f, 0f, 0.5f, allLanes: true);
        var high = f.Obstacle(20f, 0.7f, 2.0f, allLanes: true);

        // The jump runs from about 8.5 to 11.5 units past the start, centred on the barrier at 10,
        // so by 14 the runner must be down.
        f.RunTo(start + 10f - k_Lead);
        f.SwipeAndStep(0, 60, 2);
        Assert.True(f.player.isJumping);
        f.RunTo(start + 14f);
        Assert.False(f.player.isJumping);

        f.RunTo(start + 20f - k_Lead);
        f.SwipeAndStep(0, -60, 2);
        Assert.True(f.player.isSliding);
        f.RunTo(start + 24f);

        Assert.Equal(0, low.impacts + high.impacts);
        Assert.Equal(1, f.player.currentLife);
        Assert.True(f.tm.isMoving);
        // The slide is over and the body is standing again, exactly as before.
        Assert.False(f.player.isSliding);
        // A slide changes the collider to pass a bar whose underside is at 0.7. Left that way, it
        // would let later high obstacles miss the runner.
        Assert.Equal(RunnerRig.k_BodySize, f.body.collider.size);
        Assert.Equal(RunnerRig.k_BodyCenter, f.body.collider.center);
    }

    [Fact]
    public void Running_into_a_barrier_without_dodging_is_a_hit()
    {
        using var f = new RunFixture();
        f.StartRun();
        var low = f.Obstacle(6f, 0f, 0.5f);
        // RunTo also returns once the track stops, so a hit ends it near 6 units and the 8 is just
        // a limit.
        f.RunTo(f.tm.worldDistance + 8f);
        Assert.Equal(1, low.impacts);
        Assert.False(f.tm.isMoving);
    }

    /// <summary>A bobbing barrier six units ahead of the runner in a started run; its moving plank.</summary>
    static Sprinter.Engine.Scene.Transform BobbingPlank(RunFixture f)
    {
        // The barrier must be registered before Get can find it, and the run started before the
        // runner's position is used for placing.
        Sprinter.Content.Track.ObstacleAssets.Register();
        f.StartRun();
        var barrier = Sprinter.Engine.Scene.SceneObject.Instantiate((Sprinter.Engine.Scene.GameObject)Sprinter.Engine.Assets.AssetCatalogue.Get("BobbingBarrier")!);
        barrier.transform.position = f.player.transform.position + new System.Numerics.Vector3(0, 0, 6f);
        return barrier.transform.Find("Plank")!;
    }

    [Fact]
    public void A_bobbing_barrier_that_is_hit_stops_bobbing()
    {
        using var f = new RunFixture();
        var plank = BobbingPlank(f);
        // The plank is only seen: it stands where it is drawn.
        float Drawn() { f.host.Render(1280, 720); return plank.localPosition.Y; }
        float y = Drawn();
        f.host.Steps(20);
        Assert.NotEqual(y, Drawn());

        f.RunTo(f.tm.worldDistance + 8f);
        Assert.False(f.tm.isMoving);
        // Read without rendering, right after the hit; the render 40 steps later must leave the
        // plank at this height.
        y = plank.localPosition.Y;
        f.host.Steps(40);
        Assert.Equal(y, Drawn());
    }

    [Fact]
    public void A_moving_part_that_carries_a_volume_moves_on_every_step_drawn_or_not()
    {
        using var f = new RunFixture();
        var plank = BobbingPlank(f);
        // The runner meets this one, so contacts must see where it is at each step.
        plank.gameObject.AddComponent<Sprinter.Engine.Physics.BoxCollider>();
        // Nothing is rendered between the two readings, so the change must come from the steps
        // alone.
        float y = plank.localPosition.Y;
        f.host.Steps(20);
        Assert.NotEqual(y, plank.localPosition.Y);
    }

    [Fact]
    public void A_hit_costs_one_life_blinks_for_two_seconds_and_ignores_a_second_obstacle_meanwhile()
    {
        using var f = new RunFixture();
        // Set before StartRun, as the run takes its number of lives from the profile when it
        // begins.
        f.profile.UpgradeConsumables.extraLifes = 3;
        f.StartRun();
        Assert.Equal(3, f.player.currentLife);
        var first = f.Obstacle(3f, 0f, 0.5f);
        f.RunTo(f.tm.worldDistance + 5f);
        Assert.Equal(1, first.impacts);
        Assert.Equal(2, f.player.currentLife);
        Assert.False(f.tm.isMoving);
        Assert.True(f.body.invincible);

        // A second obstacle right on the runner while it blinks.
        var second = f.Obstacle(0f, 0f, 1.5f);
        var blinks = new List<float>();
        // 110 steps are about 1.83 s, so the loop ends inside the two seconds of blinking. The 15
        // steps after it bring the total to 125, about 2.08 s, just past them.
        for (int i = 0; i < 110; i++)
        {
            f.host.Step();
            blinks.Add(Shader.GetGlobalFloat("_BlinkingValue"));
        }
        Assert.Equal(0, second.impacts);
        Assert.True(second.GetComponent<Engine.Physics.BoxCollider>()!.enabled);
        Assert.Equal(2, f.player.currentLife);
        int toggles = 0;
        for (int i = 1; i < blinks.Count; i++) if (blinks[i] != blinks[i - 1]) toggles++;
        // One change every 0.1 s and a little (7 frames): about 15 in 110 frames.
        Assert.InRange(toggles, 13, 17);

        f.host.Steps(15);
        Assert.False(f.body.invincible);
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlinkingValue"));
    }

    /// <summary>
    /// The block reaches from the ground to 1.8, so a slide cannot pass under it and the second
    /// case is hit mid-slide.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_holds_the_track_for_the_whole_hit_animation_even_mid_slide(bool sliding)
    {
        using var f = new RunFixture();
        f.profile.UpgradeConsumables.extraLifes = 3;
        f.StartRun();
        var block = f.Obstacle(2f, 0f, 1.8f);
        if (sliding)
        {
            f.SwipeAndStep(0, -60, 2);
            Assert.True(f.player.isSliding);
        }
        for (int i = 0; i < 200 && block.impacts == 0; i++) f.host.Step();
        Assert.Equal(1, block.impacts);
        Assert.False(f.player.isSliding);
        Assert.Equal(RunnerRig.k_BodySize, f.body.collider.size);

        int stopped = 0;
        // Counts the steps the track stands still: 0.8 s is 48 steps. A track that never restarts
        // leaves the loop at 200 and fails the upper bound.
        for (; stopped < 200 && !f.tm.isMoving; stopped++) f.host.Step();
        // The hit animation lasts 0.8 s: the run goes on only once it is over.
        Assert.InRange(stopped, (int)(CharacterAnimation.k_HitLength * 60), 80);
    }

    [Fact]
    public void The_last_life_lost_records_how_the_run_ended()
    {
        using var f = new RunFixture();
        f.StartRun();
        // The coin lies before the barricade, so it is collected first and the death record must
        // show one coin.
        f.Pickup(2f, premium: false);
        var barricade = f.Obstacle(5f, 0f, 0.5f);
        f.RunTo(f.tm.worldDistance + 7f);
        Assert.Equal(0, f.player.currentLife);
        Assert.False(f.body.invincible);
        var death = f.body.deathData;
        Assert.Equal(nameof(TestBarricade), death.obstacleType);
        Assert.Equal(CharacterContent.k_Starter, death.character);
        Assert.Equal("Test", death.themeUsed);
        Assert.Equal(1, death.coins);
        Assert.Equal(f.tm.worldDistance, death.worldDistance);
        Assert.Equal(f.tm.score, death.score);
        Assert.Equal(1, barricade.impacts);

        // Something walking into the fallen runner changes nothing: no life below none, the same record.
        var late = f.Obstacle(0f, 0f, 1.5f);
        f.host.Steps(5);
        Assert.Equal(0, late.impacts);
        Assert.Equal(0, f.player.currentLife);
        Assert.Equal(nameof(TestBarricade), f.body.deathData.obstacleType);
        Assert.Same(barricade.GetComponent<Engine.Physics.Collider>(), f.body.lastHit);
    }

    [Fact]
    public void A_thing_on_the_obstacle_layer_without_an_obstacle_is_released_and_counts_as_a_hit()
    {
        using var f = new RunFixture();
        f.profile.UpgradeConsumables.extraLifes = 2;
        f.StartRun();
        var plain = f.Obstacle(3f, 0f, 0.5f);
        var go = plain.gameObject;
        // Destroys the component and not its object, so the box stays on the obstacle layer with
        // no Obstacle to tell of the hit.
        Engine.Scene.SceneObject.Destroy(plain);
        f.RunTo(f.tm.worldDistance + 5f);
        Assert.True(go.destroyed);
        Assert.Equal(1, f.player.currentLife);
    }

    [Fact]
    public void In_the_tutorial_a_hit_costs_no_life_but_is_noted()
    {
        using var f = new RunFixture();
        f.tm.isTutorial = true;
        f.tm.tutorialThemeData = f.theme;
        f.StartRun();
        var barricade = f.Obstacle(3f, 0f, 0.5f);
        f.RunTo(f.tm.worldDistance + 5f);
        Assert.Equal(1, barricade.impacts);
        Assert.Equal(1, f.player.currentLife);
        Assert.True(f.body.tutorialHitObstacle);
    }

    [Fact]
    public void Coins_and_gems_raise_the_profile_and_the_run_counts()
    {
        using var f = new RunFixture();
        f.StartRun();
        int coins = f.profile.coins, gems = f.profile.premium;
        var pool = Coin.coinPool!;
        f.Pickup(2f, premium: false);
        f.Pickup(3f, premium: false);
        var gem = f.Pickup(4f, premium: true);
        f.Pickup(4f, premium: false, lane: 0);
        // Taken after the pickups are placed, because each plain coin comes out of the pool. The
        // gem is a separate instance, destroyed rather than returned.
        int free = pool.freeCount;
        f.RunTo(f.tm.worldDistance + 6f);
        Assert.Equal(coins + 2, f.profile.coins);
        Assert.Equal(gems + 1, f.profile.premium);
        Assert.Equal(2, f.player.coins);
        Assert.Equal(1, f.player.premium);
        Assert.True(gem.destroyed);
        // The two coins taken went back to the pool; the one in the other lane is still out.
        Assert.Equal(free + 2, pool.freeCount);
    }

    [Fact]
    public void A_magnetised_coin_leaves_the_magnet_list_before_it_returns_to_the_pool()
    {
        using var f = new RunFixture();
        f.StartRun();
        // The runner stays in lane 1 and would pass a coin in lane 0; being in magnetCoins is what
        // draws it in.
        var coin = f.Pickup(6f, premium: false, lane: 0);
        f.body.magnetCoins.Add(coin);
        // The pull brings it in from the other lane and it is collected.
        f.host.Steps(40);
        Assert.Empty(f.body.magnetCoins);
        Assert.False(coin.activeSelf);
        Assert.Equal(1, f.player.coins);
    }

    [Fact]
    public void Coins_still_pulled_in_when_a_run_is_left_are_not_paid_in_the_next()
    {
        using var f = new RunFixture();
        f.StartRun();
        var coin = f.Pickup(30f, premium: false, lane: 0);
        // Hung on the runner with its world position kept, the coin is like one half pulled in
        // when the run is left.
        coin.transform.SetParent(f.player.transform, true);
        f.body.magnetCoins.Add(coin);
        f.tm.End();
        int coins = f.profile.coins;

        f.StartRun();
        f.host.Steps(120);
        Assert.Empty(f.body.magnetCoins);
        Assert.False(coin.activeInHierarchy && coin.transform.parent == f.player.transform);
        Assert.Equal(0, f.player.coins);
        Assert.Equal(coins, f.profile.coins);
    }

    [Fact]
    public void The_enemy_ignores_coins_and_runs_through_obstacles()
    {
        using var f = new RunFixture();
        f.StartRun();
        var enemy = f.enemy;
        // The fixture leaves the enemy inactive, so the test switches it on and sets it up by
        // hand: track manager, Init, then Begin.
        enemy.gameObject.SetActive(true);
        enemy.trackManager = f.tm;
        enemy.Init(false);
        enemy.Begin();
        // Well away from the player, so only the enemy meets what is placed here.
        enemy.transform.position += new System.Numerics.Vector3(0, 0, 20);
        var barricade = f.Obstacle(0f, 0f, 1f);
        // The obstacle, and the coin after it, are moved from the spot the fixture gave them onto
        // the enemy, so one step is enough for contact.
        barricade.transform.position = enemy.characterCollider!.transform.position;
        var coin = f.Pickup(0f, premium: false);
        coin.transform.position = enemy.characterCollider.transform.position + new System.Numerics.Vector3(0, 0.5f, 0);
        int coins = f.profile.coins;
        f.host.Step();
        Assert.Equal(1, barricade.impacts);
        Assert.Equal(coins, f.profile.coins);
        Assert.True(coin.activeSelf);
        Assert.Equal(1, f.player.currentLife);
    }

    [Fact]
    public void A_second_spell_of_invincibility_holds_the_longer_and_one_stopped_with_the_body_does_not_hold_the_next()
    {
        using var f = new RunFixture();
        f.StartRun();
        var body = f.body;
        body.SetInvincible(2f);
        f.host.Steps(60);
        // Taken a second in: three more seconds, not the first spell's one left.
        body.SetInvincible(3f);
        // The second spell starts at 1 s. 150 steps are 2.5 s into it, when the first would be
        // long over; 60 more make 3.5 s, past its end.
        f.host.Steps(150);
        Assert.True(body.invincible);
        f.host.Steps(60);
        Assert.False(body.invincible);
        Assert.Equal(0f, Shader.GetGlobalFloat(Shader.BlinkingValueId));

        body.SetInvincible(2f);
        f.host.Step();
        // Switching the body off cuts the 2 s spell short with nearly all of it left. If that
        // still counted, the body would be invincible after the 70 steps below, about 1.17 s, when
        // the new 1 s spell must be over.
        body.gameObject.SetActive(false);
        f.host.Step();
        body.gameObject.SetActive(true);
        body.SetInvincible(1f);
        Assert.True(body.invincible);
        f.host.Steps(70);
        Assert.False(body.invincible);
    }
}
