/*
 * Checks jumping, shadow, inventory, collision and sliding for a player and an enemy that share
 * one simulated run. A test builds its own RunFixture, starts the run where it needs one, and then
 * advances the world frame by frame through the host, so results show up only after a step. Where
 * a check needs things to stay in place, the track is stopped before an obstacle is put at a
 * runner's current position. JumpLength measures a jump already under way, and EnemyObstacle sets
 * a trigger box over the enemy.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>The controller's and collision body's rules that no swipe reaches: the enemy, the shadow, the inventory.</summary>
public class RunnerRulesTests
{
    /// <summary>
    /// Measures a jump as the track distance covered until isJumping clears, so the jump must
    /// already have begun: a runner on the ground gives 0. The loop gives up after 600 frames
    /// without failing by itself; the caller's comparison of lengths then has to catch a jump that
    /// never ends.
    /// </summary>
    static float JumpLength(RunFixture f, CharacterInputController runner)
    {
        float from = f.tm.worldDistance;
        for (int i = 0; i < 600 && runner.isJumping; i++)
        {
            f.host.Step();
            // The arc never takes a runner into the ground.
            Assert.True(runner.characterCollider!.transform.localPosition.Y >= 0f);
        }
        return f.tm.worldDistance - from;
    }

    [Fact]
    public void The_enemys_jump_lands_at_1_08_of_its_length_the_players_at_1()
    {
        using var f = new RunFixture();
        f.tm.GameMode = TrackManagerType.CatchMode;
        f.tm.maxSpeed = 1000f;
        f.StartRun();
        // The enemy's jump is followed to its landing before the player's begins. Each measurement
        // takes its own starting distance, so the ground covered by the first does not count in
        // the second.
        f.enemy.Jump();
        float enemy = JumpLength(f, f.enemy);
        f.SwipeAndStep(0, 60, 2);
        Assert.True(f.player.isJumping);
        float player = JumpLength(f, f.player);
        float length = RunnerRig.k_JumpLength;
        // A landing is only noticed at the end of a frame, so the measured distance can miss the
        // exact length by part of a frame's travel. The 0.1 allows for that.
        Assert.Equal(length, player, 0.1f);
        Assert.Equal(length * 1.08f, enemy, 0.1f);
    }

    [Fact]
    public void A_jump_ends_on_the_frame_the_track_stops_and_the_body_sinks_back()
    {
        using var f = new RunFixture();
        f.StartRun();
        f.SwipeAndStep(0, 60, 10);
        // The body must be clearly off the ground here, or the later check for height 0 would pass
        // without any sinking.
        Assert.True(f.body.transform.localPosition.Y > 0.3f);
        f.tm.StopMove();
        // One frame is enough to clear the jump flag, but the height gets ten more to come down:
        // the two do not end together.
        f.host.Step();
        Assert.False(f.player.isJumping);
        f.host.Steps(10);
        Assert.Equal(0f, f.body.transform.localPosition.Y, 3);
    }

    [Fact]
    public void The_blob_shadow_lies_on_an_obstacle_below_or_just_above_the_ground()
    {
        using var f = new RunFixture();
        f.StartRun();
        var shadow = f.player.blobShadow!.transform;
        // It only shows: it lies where it is drawn.
        f.host.Step();
        f.host.Render(1280, 720);
        Assert.Equal(CharacterInputController.k_ShadowGroundOffset, shadow.position.Y, 4);
        Assert.Equal(f.bodyPosition.Z, shadow.position.Z, 3);

        // A flat box on the obstacle layer under the runner catches the shadow on its top.
        f.tm.StopMove();
        var slab = new GameObject("Slab") { layer = CharacterCollider.k_ObstacleLayerIndex };
        var box = slab.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 0.2f, 3f);
        // The slab's centre lies 0.5 below the body and it is 0.2 high, so its top is at -0.5 +
        // 0.1 = -0.4 from the body. The shadow is expected there plus its usual ground offset.
        slab.transform.position = f.bodyPosition + new Vector3(0, -0.5f, 0);
        f.host.Step();
        f.host.Render(1280, 720);
        Assert.Equal(f.bodyPosition.Y - 0.4f + CharacterInputController.k_ShadowGroundOffset, shadow.position.Y, 3);
    }

    [Fact]
    public void The_inventory_gives_a_power_up_only_when_it_holds_one()
    {
        using var f = new RunFixture();
        f.StartRun();
        var magnet = new GameObject("Magnet").AddComponent<CoinMagnet>();
        magnet.duration = 5f;
        f.player.inventory = new Dictionary<ConsumableType, Consumable> { [ConsumableType.COIN_MAG] = magnet };
        // Asking for a type that is not in the dictionary must neither throw nor start anything.
        f.player.UseInventory(ConsumableType.EXTRALIFE);
        Assert.Empty(f.player.consumables);
        f.player.UseInventory(ConsumableType.COIN_MAG);
        Assert.Same(magnet, Assert.Single(f.player.consumables));
        // Using an item moves it rather than copying it: its entry leaves the inventory, and the
        // same object is hung under the runner and switched off while it counts as an active
        // consumable.
        Assert.Empty(f.player.inventory);
        Assert.Same(f.player.transform, magnet.transform.parent);
        Assert.False(magnet.gameObject.activeSelf);
        f.player.CleanConsumable();
        Assert.Empty(f.player.consumables);
        Assert.True(magnet.destroyed);
    }

    /// <summary>
    /// Builds a trigger box that overlaps the enemy's body. The box reaches from 0 to 2 in height
    /// and is 0.4 deep; set 0.2 ahead, its near face lies exactly at the body's position. That
    /// position is read once, at the call, so stop the track first or the two may drift apart.
    /// </summary>
    static GameObject EnemyObstacle(RunFixture f, ObstacleType type)
    {
        var go = new GameObject("Hammer") { layer = CharacterCollider.k_ObstacleLayerIndex };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.8f, 2f, 0.4f);
        box.center = new Vector3(0, 1f, 0);
        var o = go.AddComponent<TestBarricade>();
        o.TypeObstacle = type;
        go.transform.position = f.enemy.characterCollider!.transform.position + new Vector3(0, 0, 0.2f);
        return go;
    }

    // The enemy runs through obstacles, except the hammer and the ball; only in catch mode do they cost it health.
    [Theory]
    [InlineData(TrackManagerType.CatchMode, ObstacleType.HammerObstacle, true, 495f)]
    [InlineData(TrackManagerType.CatchMode, ObstacleType.SimpleBarricade, false, 495f)]
    [InlineData(TrackManagerType.EscapeMode, ObstacleType.Ball, true, 500f)]
    [InlineData(TrackManagerType.EscapeMode, ObstacleType.AllLaneObstacle, false, 500f)]
    public void The_enemy_and_obstacles(TrackManagerType mode, ObstacleType type, bool staysActive, float life)
    {
        using var f = new RunFixture();
        f.tm.GameMode = mode;
        f.StartRun();
        var bar = new GameObject("Bar").AddComponent<LifeIndicator>();
        f.enemy.characterCollider!.LifeObject = bar;
        f.tm.StopMove();
        var obstacle = EnemyObstacle(f, type);
        f.host.Step();
        var barricade = obstacle.GetComponent<TestBarricade>()!;
        // An enabled box means the enemy left the obstacle alone, and then no impact is counted; a
        // disabled one goes with exactly one impact. Health is a separate matter: in catch mode
        // both the hammer and the barricade take 5, from 500 to 495.
        Assert.Equal(staysActive, obstacle.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(staysActive ? 0 : 1, barricade.impacts);
        Assert.Equal(life, bar.Life);
        Assert.Equal(1, f.player.currentLife);
    }

    [Fact]
    public void An_obstacle_that_empties_the_enemys_bar_stops_it()
    {
        using var f = new RunFixture();
        f.tm.GameMode = TrackManagerType.CatchMode;
        f.StartRun();
        var bar = new GameObject("Bar").AddComponent<LifeIndicator>();
        // With 5 left, a single hit of 5 brings the bar to exactly 0, which must already count as
        // dead.
        bar.m_Life = 5f;
        f.enemy.characterCollider!.LifeObject = bar;
        f.tm.StopMove();
        EnemyObstacle(f, ObstacleType.SimpleBarricade);
        f.host.Step();
        Assert.True(bar.IsDead());
        Assert.False(f.enemy.isRunning);

        // Another one walking into the beaten enemy leaves both as they are.
        var late = EnemyObstacle(f, ObstacleType.SimpleBarricade).GetComponent<TestBarricade>()!;
        f.host.Step();
        Assert.Equal(0, late.impacts);
        Assert.Equal(0f, bar.Life);
    }

    [Fact]
    public void Sliding_halves_the_box_and_standing_up_restores_it_exactly()
    {
        using var f = new RunFixture();
        var box = f.body.collider;
        box.size = new Vector3(0.37f, 1.13f, 0.41f);
        box.center = new Vector3(0.01f, 0.57f, -0.02f);
        f.body.Slide(true);
        // The box shrinks from the top and its underside stays put. Height 1.13 becomes 0.565 and
        // the centre drops from 0.57 to 0.2875, so the bottom is at 0.005 before and after.
        Assert.Equal(1.13f * 0.5f, box.size.Y, 5);
        Assert.Equal(0.57f - 1.13f * 0.25f, box.center.Y, 5);
        f.body.Slide(false);
        // The size is compared without tolerance, so a slide may leave no rounding drift behind in
        // it.
        Assert.Equal(new Vector3(0.37f, 1.13f, 0.41f), box.size);
        Assert.Equal(0.57f, box.center.Y, 5);
    }
}
