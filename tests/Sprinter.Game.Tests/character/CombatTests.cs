/*
 * Plays real runs to check shots, the damage they do, the life bar and its pop-ups, the firing
 * schedule and the reuse of pooled shots. Fight sets up the stats, lives and mode before it starts
 * the run, and its Steps advances the game while recording each flight. The mode decides the
 * sides: in catch mode the player shoots at the enemy, otherwise the enemy shoots at the player.
 * Waits are counted in steps, 60 to a second, so tests must step through Fight rather than the
 * host for flights to be recorded.
 */
using Sprinter.Character;
using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>Shots and health bars on bare segments, with the enemy's decisions held back so it keeps its lane unless told.</summary>
public class CombatTests
{
    sealed class Fight : IDisposable
    {
        public readonly RunFixture f = new();
        // A pooled shot flies again as a later shot: each flight is the copy and its life.
        public readonly HashSet<(GameObject shot, int life)> fired = new();

        public Fight(TrackManagerType mode, int damage = 1, int lives = 1)
        {
            CombatContent.Register();
            f.enemy.m_lastMovement = f.enemy.decisionClock;
            f.profile.CharactersStats[CharacterContent.k_Starter] = new CharacterStats { damage = damage, speed = 1, frequency = 1 };
            f.profile.UpgradeConsumables.extraLifes = lives;
            f.tm.GameMode = mode;
            f.StartRun();
            f.host.Steps(2);
        }

        public SpawnPoint shooter => (f.tm.IsCatchMode() ? f.player : f.enemy).spawnPoint!;
        public LifeIndicator bar => (f.tm.IsCatchMode() ? f.enemy : f.player).characterCollider!.LifeObject!;

        /// <summary>Steps, noting every shot that leaves the launcher.</summary>
        public void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Resetting the enemy's last decision before each step keeps it from ever being
                // due to change lane, which would make hits depend on chance.
                f.enemy.m_lastMovement = f.enemy.decisionClock;
                f.host.Step();
                // A shot is seen again on each step of its flight; the set keeps one entry per
                // copy and life, so its count is the number of shots fired.
                foreach (var b in shooter.bullets) fired.Add((b, b.GetComponent<Bullet>()!.life));
            }
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The life must match too: a copy that is active again on a later flight no longer counts as
    /// this one.
    /// </summary>
    static bool InFlight((GameObject shot, int life) flight)
        => flight.shot.activeSelf && flight.shot.GetComponent<Bullet>()!.life == flight.life;

    /// <summary>
    /// Each further point of damage is worth less. Going from 5 to 10 adds 4 (0.8 a point) and from
    /// 10 to 20 adds 7 (0.7 a point), so 12 gives 9 + 2 × 0.7 = 10.4. From 80 to 100 only 2 are
    /// added, and beyond 100 nothing, so 150 stays at 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 5f)]
    [InlineData(10f, 9f)]
    [InlineData(12f, 10.4f)]
    [InlineData(20f, 16f)]
    [InlineData(40f, 27f)]
    [InlineData(60f, 34f)]
    [InlineData(80f, 38f)]
    [InlineData(100f, 40f)]
    [InlineData(150f, 40f)]
    public void Damage_counts_less_in_each_higher_bracket(float raw, float effective)
    {
        using var f = new RunFixture();
        var bar = new GameObject("Bar").AddComponent<LifeIndicator>();
        Assert.Equal(effective, bar.EffectiveDamage(raw), 4);
    }

    [Fact]
    public void A_shot_in_the_targets_lane_costs_its_bracketed_damage_and_shows_both_popups()
    {
        using var fight = new Fight(TrackManagerType.CatchMode, damage: 12);
        var bar = fight.bar;
        float start = bar.Life;
        Assert.Equal(CombatContent.k_EnemyStartLife, start);
        Assert.Equal(1f, bar.LifeSlider!.value);
        // The first shot leaves 4 s after the track starts and flies 3 units to the enemy.
        fight.Steps(60 * 5);
        var shot = Assert.Single(fight.fired);
        Assert.False(InFlight(shot));
        Assert.Equal(start - 10.4f, bar.Life, 3);
        Assert.Equal((start - 10.4f) / start, bar.LifeSlider.value, 3);
        Assert.True(bar.LifeText!.gameObject.activeSelf);
        // The pop-up shows the raw damage of 12, while the bar lost the bracketed 10.4.
        Assert.Equal("-12", bar.LifeText.text);
        Assert.Equal("+60", bar.ScoreText!.text);
        // The pop-ups go after 1.5 s.
        fight.Steps(100);
        Assert.False(bar.LifeText.gameObject.activeSelf);
        Assert.False(bar.ScoreText.gameObject.activeSelf);
    }

    [Fact]
    public void A_shot_beside_the_target_flies_on_and_goes_after_3_5_s()
    {
        using var fight = new Fight(TrackManagerType.CatchMode);
        fight.f.player.ChangeSpecificLane(0);
        fight.Steps(60 * 4 + 10);
        var shot = Assert.Single(fight.fired);
        Assert.True(InFlight(shot));
        // The shot left about 10 steps ago. After 180 more it is some 3.2 s old and still flying;
        // the next 30 take it past 3.5 s (210 steps).
        fight.Steps(60 * 3);
        Assert.True(InFlight(shot));
        fight.Steps(30);
        Assert.False(InFlight(shot));
        Assert.Empty(fight.shooter.bullets);
        Assert.Equal(fight.bar.m_StartLife, fight.bar.Life);
    }

    [Fact]
    public void A_shot_that_leaves_exactly_nothing_knocks_the_target_out()
    {
        using var fight = new Fight(TrackManagerType.CatchMode);
        // The shooter's damage is 1, so one hit brings life to exactly 0, which must already count
        // as dead.
        fight.bar.m_Life = 1f;
        fight.Steps(60 * 5);
        Assert.Equal(0f, fight.bar.Life);
        Assert.True(fight.f.tm.IsEnemyDead());
        Assert.False(fight.f.enemy.isRunning);
        Assert.False(fight.f.tm.isMoving);

        // A shot still flying when the target fell scores nothing and takes nothing more.
        int score = fight.f.tm.score;
        // Launched by hand, because the run has stopped and the shot must meet a target that is
        // already down.
        fight.shooter.LaunchProjectile();
        fight.Steps(60);
        Assert.Empty(fight.shooter.bullets);
        Assert.Equal(score, fight.f.tm.score);
        Assert.Equal(0f, fight.bar.Life);
    }

    [Fact]
    public void In_escape_mode_the_enemy_keeps_its_one_firing_schedule_through_the_players_hits_until_a_pause()
    {
        using var fight = new Fight(TrackManagerType.EscapeMode, lives: 3);
        var f = fight.f;
        // One schedule: a shot 4 s after the start, then one every 4.953 s.
        fight.Steps(60 * 4 + 5);
        int first = fight.fired.Count;
        fight.Steps((int)(60 * 4.953f * 4));
        int before = fight.fired.Count - first;
        Assert.Equal(4, before);

        // A barricade in the player's lane: a hit, and the track starts again after the hit.
        f.Obstacle(1.5f, 0f, 2f);
        Assert.True(StepUntil(fight, () => !f.tm.isMoving, 120));
        Assert.Equal(2, f.player.currentLife);
        Assert.True(StepUntil(fight, () => f.tm.isMoving, 600));
        fight.Steps(60 * 4 + 5);
        first = fight.fired.Count;
        fight.Steps((int)(60 * 4.953f * 4));
        // The restart falls anywhere within an interval, so the count may be one off. A second
        // schedule running beside the first would give about 8 shots, well outside 3 to 5.
        Assert.InRange(fight.fired.Count - first, before - 1, before + 1);

        // A pause stops every schedule and takes the shots in flight away.
        f.tm.StopMove();
        f.tm.OnPause();
        Assert.Empty(fight.shooter.bullets);
        int paused = fight.fired.Count;
        // 12 s spans more than two firing intervals, so a schedule that survived the pause would
        // show.
        fight.Steps(60 * 12);
        Assert.Equal(paused, fight.fired.Count);
    }

    [Fact]
    public void A_shot_that_struck_and_flies_again_from_the_pool_starts_as_a_new_one()
    {
        using var fight = new Fight(TrackManagerType.CatchMode, damage: 12);
        var shooter = fight.shooter;
        var bar = fight.bar;
        fight.Steps(60 * 5);
        var first = Assert.Single(fight.fired);
        Assert.False(InFlight(first));
        float afterOne = bar.Life;

        // The stats go up between the two shots: the copy flying again must read them afresh.
        fight.f.profile.CharactersStats[CharacterContent.k_Starter].damage = 40;
        fight.f.profile.CharactersStats[CharacterContent.k_Starter].speed = 9;
        var copy = first.shot;
        var bullet = copy.GetComponent<Bullet>()!;
        Assert.False(copy.destroyed);
        // The wait ends on the very step the copy leaves again, which the position check below
        // relies on: a step later it would have moved off the launcher.
        Assert.True(StepUntil(fight, () => copy.activeSelf && shooter.bullets.Contains(copy), 60 * 6));

        Assert.Equal(first.life + 1, bullet.life);
        Assert.Equal(shooter.transform.position, copy.transform.position);
        Assert.Equal(Bullet.k_BaseSpeed + Bullet.k_SpeedPerStat * 9, bullet.m_Speed);
        Assert.Equal(40f, bullet.m_damage);
        Assert.Same(shooter, bullet.launcher);
        Assert.True(copy.transform.Find("Trail")!.GetComponent<Sprinter.Engine.Rendering.ParticleSystem>()!.isPlaying);
        Assert.Single(shooter.bullets, copy);

        int life = bullet.life;
        Assert.True(StepUntil(fight, () => !InFlight((copy, life)), 60 * 2));
        // The new damage of 40 is worth 27 after the brackets, taken from what the first hit left.
        Assert.Equal(afterOne - 27f, bar.Life, 3);
        Assert.Equal("-40", bar.LifeText!.text);
        Assert.Empty(shooter.bullets);
    }

    [Fact]
    public void While_the_player_is_knocked_the_enemy_stands_instead_of_running_on_the_spot()
    {
        // With three lives the hit costs one and the run goes on, so the track can start again
        // later.
        using var fight = new Fight(TrackManagerType.CatchMode, lives: 3);
        var f = fight.f;
        var enemy = f.enemy.character!.animationController!;
        fight.Steps(60);
        Assert.True(enemy.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        f.Obstacle(1.5f, 0f, 2f);
        Assert.True(StepUntil(fight, () => !f.tm.isMoving, 120));
        fight.Steps(20);
        // The track must still be standing here, or the Idle check would say nothing about the
        // knock.
        Assert.False(f.tm.isMoving);
        Assert.True(enemy.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(StepUntil(fight, () => f.tm.isMoving, 600));
        fight.Steps(20);
        Assert.True(enemy.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    /// <summary>
    /// Tests the condition before each step, so it may take none, and once more after the last;
    /// going through Fight keeps the enemy in its lane and the flights recorded.
    /// </summary>
    static bool StepUntil(Fight fight, Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) fight.Steps(1);
        return condition();
    }
}
