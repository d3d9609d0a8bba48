/*
 * Runs a real game through GameFixture and checks what a power-up does to the runner, the track,
 * the HUD and the sound source from the moment it is used until it has ended. Carrying starts a
 * run with a stocked inventory, so a test can use items from the strip, while Pick hands the
 * runner a pooled copy and skips the inventory. Active, Icon and Shown read the resulting state
 * back. The tests count 60 host steps to a second of power-up time, so where an assertion stands
 * between the steps matters.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Game.Tests.States;

/// <summary>
/// Power-ups carried into a free run and used from the strip with the keys and the mouse: the
/// effect, its icon, sound and particles while it lasts, and everything gone again when it ends.
/// </summary>
public class PowerupRunTests
{
    /// <summary>A free run with the given kinds equipped and owned once each; obstacles cannot end it.</summary>
    static GameFixture Carrying(params ConsumableType[] kinds)
    {
        var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        var character = CharacterDatabase.GetCharacter(profile.characters[profile.usedCharacter])!;
        var stats = character.CreateDefaultCharacterStats();
        foreach (var kind in kinds)
        {
            // A kind needs both entries: the owned count in the profile and its place among the
            // character's used consumables. Both are written before Run is pressed, because the
            // run's inventory is filled from them.
            profile.consumables[kind] = 1;
            stats.usedConsumables.Add(kind);
        }
        profile.AddCharacterStats(character.characterName, stats);
        // This flag belongs to the track and is separate from the collider's invincible, which the
        // tests still expect to be false when no invincibility power-up is running.
        game.track.invincible = true;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        return game;
    }

    /// <summary>
    /// Fails when the kind is missing and also when it is there twice, so each call checks as well
    /// that a power-up did not stack.
    /// </summary>
    static Consumable Active(GameFixture game, ConsumableType kind)
        => Assert.Single(game.track.characterController!.consumables, c => c.GetConsumableType() == kind);

    // A power-up's effect on the runner; one that ended waits switched off in its pool.
    static bool Shown(Component? effect) => SceneObject.IsAlive(effect) && effect!.gameObject.activeInHierarchy;

    /// <summary>
    /// Gives null when the zone shows no icon and fails on more than one, so a leftover icon cannot
    /// hide behind a new one.
    /// </summary>
    static PowerupIcon? Icon(GameFixture game)
    {
        var list = new List<PowerupIcon>();
        game.run.powerupZone!.gameObject.GetComponentsInChildren(list);
        return list.Count == 0 ? null : Assert.Single(list);
    }

    [Theory]
    [InlineData(ConsumableType.COIN_MAG, 25f)]
    [InlineData(ConsumableType.SCORE_MULTIPLAYER, 10f)]
    [InlineData(ConsumableType.INVINCIBILITY, 20f)]
    public void A_timed_power_up_from_the_strip_lasts_its_upgraded_time_with_icon_sound_and_sparks(ConsumableType kind, float seconds)
    {
        using var game = Carrying(kind);
        // The upgrades are set with the run already going, so the expected 25 and 20 seconds hold
        // only if the duration is read from the profile when the item is used. The doubler has no
        // upgrade here and is expected at 10.
        game.profile.UpgradeConsumables.durationMagnet = 25f;
        game.profile.UpgradeConsumables.durationInvincibility = 20f;
        var runner = game.track.characterController!;
        var body = runner.characterCollider!;
        var slot = game.run.inventoryContainer!.inventoryConsumables[0];
        Assert.True(slot.gameObject.activeInHierarchy);
        Assert.Equal(kind, slot.type);
        Assert.NotNull(slot.icon!.picture);

        game.Key(KeyCode.Alpha1);
        var c = Active(game, kind);
        Assert.Equal(seconds, c.duration);
        Assert.False(slot.gameObject.activeInHierarchy);
        Assert.Empty(runner.inventory!);
        Assert.Same(c.activatedSound, runner.powerupSource!.clip);
        Assert.True(runner.powerupSource.isPlaying);
        // The sound, the slot and the inventory change with the key press itself. The icon and the
        // particles get four more steps, since the effect is loaded asynchronously.
        game.host.Steps(4);
        var icon = Icon(game);
        Assert.NotNull(icon);
        Assert.Same(c.icon, icon!.icon!.picture);
        Assert.NotNull(c.m_ParticleSpawned);
        Assert.Same(body.transform, c.m_ParticleSpawned!.transform.parent);

        switch (kind)
        {
            case ConsumableType.SCORE_MULTIPLAYER:
                // Integer division makes this a test for an even number: a multiplier of 2 gives 1
                // and passes, while 3 also gives 1, and 1 * 2 is not 3.
                int plain = game.track.multiplier / 2;
                Assert.Single(game.track.modifyMultiply);
                Assert.Equal(plain * 2, game.track.multiplier);
                // A second doubler only starts the first one's time again.
                game.host.Steps(60 * 4);
                var second = SceneObject.Instantiate(ConsumableDatabase.GetConsumbale(kind)!);
                runner.UseConsumable(second);
                Assert.Single(runner.consumables);
                // About four seconds had passed, so a value near zero shows that the running copy
                // was restarted. The step counts after the switch rely on this, as they measure
                // the full duration from here.
                Assert.Equal(0f, c.timeActive, 2);
                Assert.Single(game.track.modifyMultiply);
                break;
            case ConsumableType.INVINCIBILITY:
                Assert.True(body.invincible);
                break;
            case ConsumableType.COIN_MAG:
                // A coin beside the runner, two lanes over, comes to it.
                var coin = Sprinter.Track.Coin.coinPool!.Get();
                // The coin is placed by hand so that the magnet has a target whatever the track
                // holds at this point.
                coin.transform.position = body.transform.position + new Vector3(8f, 0.5f, 0.3f);
                game.host.Steps(2);
                Assert.Contains(coin, body.magnetCoins);
                break;
        }

        // Kept before the power-up ends, so that the effect object itself can be checked
        // afterwards whatever the consumable still refers to.
        var particles = c.m_ParticleSpawned;
        // Stops about a second short of the end. For the 10 second doubler that is 60 * 9 - 8 =
        // 532 of 600 steps, still active; the next 120 steps make 652 and take it past the end.
        game.host.Steps((int)(60 * (seconds - 1f)) - 8);
        Assert.True(c.active);
        game.host.Steps(60 * 2);
        Assert.DoesNotContain(c, runner.consumables);
        Assert.Null(Icon(game));
        Assert.False(runner.powerupSource.isPlaying);
        // Gone from the runner, back to its pool.
        Assert.False(Shown(particles));
        Assert.Empty(game.track.modifyMultiply);
        Assert.False(body.invincible);
    }

    [Fact]
    public void When_one_power_up_ends_the_channel_plays_the_one_still_running()
    {
        using var game = Carrying(ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER);
        var runner = game.track.characterController!;
        game.Key(KeyCode.Alpha1);
        // Using the first item moves the other one up, so the same key now reaches the doubler.
        // The order matters: the channel plays the sound of the item used last.
        game.Key(KeyCode.Alpha1);
        var magnet = Active(game, ConsumableType.COIN_MAG);
        var x2 = Active(game, ConsumableType.SCORE_MULTIPLAYER);
        Assert.Same(x2.activatedSound, runner.powerupSource!.clip);
        Assert.NotSame(magnet.activatedSound, x2.activatedSound);
        // Eleven seconds outlast the doubler's ten but not the magnet, whose clip must then come
        // back.
        game.host.Steps(60 * 11);
        Assert.DoesNotContain(x2, runner.consumables);
        Assert.Same(magnet.activatedSound, runner.powerupSource.clip);
        Assert.True(runner.powerupSource.isPlaying);
    }

    [Fact]
    public void When_the_run_ends_its_power_ups_the_channel_falls_silent()
    {
        using var game = Carrying(ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER);
        var runner = game.track.characterController!;
        game.Key(KeyCode.Alpha1);
        game.Key(KeyCode.Alpha1);
        game.host.Steps(4);
        Assert.Equal(2, runner.consumables.Count);
        Assert.True(runner.powerupSource!.isPlaying);
        // The assertions follow without a step between, so the cleanup has to be complete when the
        // call returns. The channel must not fall back to the other clip, as it does when a single
        // power-up runs out.
        runner.CleanConsumable();
        Assert.Empty(runner.consumables);
        Assert.False(runner.powerupSource.isPlaying);
        Assert.Empty(game.track.modifyMultiply);
    }

    [Fact]
    public void The_extra_life_waits_in_the_strip_at_full_lives_and_is_taken_with_the_mouse_after_a_hit()
    {
        using var game = Carrying(ConsumableType.EXTRALIFE, ConsumableType.COIN_MAG);
        var runner = game.track.characterController!;
        runner.currentLife = runner.maxLife;
        var strip = game.run.inventoryContainer!.inventoryConsumables;
        // The slot is searched for instead of assumed, and hidden slots are passed over, so a type
        // left in an unused slot cannot match.
        int lifeSlot = Array.FindIndex(strip, s => s.gameObject.activeInHierarchy && s.type == ConsumableType.EXTRALIFE);
        Assert.True(lifeSlot >= 0);
        game.Key(lifeSlot == 0 ? KeyCode.Alpha1 : KeyCode.Alpha2);
        Assert.Empty(runner.consumables);
        Assert.Equal(2, runner.inventory!.Count);

        // With a life missing the same item becomes usable: 1 goes to 2, and one item stays in the
        // inventory.
        runner.currentLife = 1;
        game.Press("Slot" + lifeSlot);
        var life = Active(game, ConsumableType.EXTRALIFE);
        Assert.Equal(2, runner.currentLife);
        Assert.Single(runner.inventory);
        // A one-off: its burst goes by itself, and the power-up ends after its second.
        game.host.Steps(60 * 3);
        Assert.DoesNotContain(life, runner.consumables);
        Assert.False(Shown(life.m_ParticleSpawned));
        Assert.True(strip[0].gameObject.activeInHierarchy);
        Assert.Equal(ConsumableType.COIN_MAG, strip[0].type);
    }

    /// <summary>A copy of the kind's track pickup from its pool, taken by the runner.</summary>
    static Consumable Pick(GameFixture game, ConsumableType kind)
    {
        // The name of the prefab's object serves as its asset key, so this takes the same pooled
        // route as a pickup on the track.
        var key = ConsumableDatabase.GetConsumbale(kind)!.gameObject.name;
        var handle = AssetLoader.InstantiateAsync(key, Vector3.Zero, Quaternion.Identity);
        Assert.True(game.StepUntil(() => handle.isDone, 10));
        var c = handle.result!.GetComponent<Consumable>()!;
        game.track.characterController!.UseConsumable(c);
        return c;
    }

    [Fact]
    public void A_second_invincibility_taken_while_one_runs_keeps_the_runner_blinking_for_its_whole_time()
    {
        using var game = Carrying();
        var body = game.track.characterController!.characterCollider!;
        var first = Pick(game, ConsumableType.INVINCIBILITY);
        game.host.Steps(60 * 8);
        Pick(game, ConsumableType.INVINCIBILITY);
        Assert.Single(game.track.characterController!.consumables);
        // Past the end of the first one's time: still invincible, and it shows.
        game.host.Steps(60 * 4);
        // Thirty samples in a row must contain both 0 and 1 and nothing else; a runner that had
        // stopped blinking would give a single value.
        var blinks = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            game.host.Step();
            blinks.Add(Sprinter.Engine.Rendering.Shader.GetGlobalFloat("_BlinkingValue"));
        }
        Assert.True(body.invincible);
        Assert.Equal(new HashSet<float> { 0f, 1f }, blinks);
        // The cast drops less than a second, which the four and a half seconds already run since
        // the second pickup more than make up for.
        game.host.Steps(60 * (int)first.duration);
        Assert.False(body.invincible);
        Assert.Equal(0f, Sprinter.Engine.Rendering.Shader.GetGlobalFloat("_BlinkingValue"));
    }

    [Theory]
    [InlineData(ConsumableType.SCORE_MULTIPLAYER)]
    [InlineData(ConsumableType.INVINCIBILITY)]
    [InlineData(ConsumableType.COIN_MAG)]
    public void A_power_up_taken_again_after_it_ran_out_starts_as_new(ConsumableType kind)
    {
        using var game = Carrying();
        var runner = game.track.characterController!;
        var body = runner.characterCollider!;
        var first = Pick(game, kind);
        game.host.Steps(4);
        var firstIcon = Icon(game)!;
        var firstEffect = first.m_ParticleSpawned!;
        game.host.Steps((int)(60 * first.duration) + 30);
        Assert.Empty(runner.consumables);
        Assert.Null(Icon(game));
        Assert.False(Shown(firstEffect));

        // The pools hand the same copies out again: nothing of their last life may show.
        var again = Pick(game, kind);
        // Everything below depends on this: only when the same copy comes back can state left from
        // its first use show up.
        Assert.Same(first, again);
        Assert.True(again.active);
        Assert.Equal(0f, again.timeActive, 2);
        Assert.Same(again.activatedSound, runner.powerupSource!.clip);
        Assert.True(runner.powerupSource.isPlaying);
        game.host.Steps(4);
        var icon = Icon(game)!;
        Assert.Same(firstIcon, icon);
        Assert.Same(again, icon.linkedConsumable);
        Assert.Same(again.icon, icon.icon!.picture);
        // Four steps in, a 10 second power-up has used 4 / 600 of its time, so the ring should
        // stand near 0.99. A fill left from the first use would be close to empty.
        Assert.True(icon.slider!.fillAmount > 0.95f, $"ring at {icon.slider.fillAmount}");
        var effect = again.m_ParticleSpawned!;
        Assert.Same(firstEffect, effect);
        Assert.True(Shown(effect));
        Assert.Same(body.transform, effect.transform.parent);
        Assert.True(effect.particleCount > 0);
        switch (kind)
        {
            case ConsumableType.SCORE_MULTIPLAYER: Assert.Single(game.track.modifyMultiply); break;
            case ConsumableType.INVINCIBILITY: Assert.True(body.invincible); break;
        }

        // Half way its ring is half full; then it runs out as the first did.
        game.host.Steps((int)(30 * again.duration));
        Assert.InRange(icon.slider.fillAmount, 0.4f, 0.6f);
        // The two halves add up to the whole duration, and 30 steps more, half a second, carry it
        // over the end.
        game.host.Steps((int)(30 * again.duration) + 30);
        Assert.Empty(runner.consumables);
        Assert.Null(Icon(game));
        Assert.False(Shown(effect));
        Assert.Empty(game.track.modifyMultiply);
        Assert.False(body.invincible);
    }

    [Fact]
    public void A_power_up_that_ends_while_its_effect_loads_leaves_nothing_behind()
    {
        using var game = Carrying();
        var runner = game.track.characterController!;
        var x2 = Pick(game, ConsumableType.SCORE_MULTIPLAYER);
        string effectKey = x2.ActivatedParticleReference;
        // Read after the pickup and compared again once the load has had time to land, so a late
        // effect may not change how many copies lie free.
        int free = AssetLoader.FreeCount(effectKey);
        // The run ends on the step it was taken, before the effect has landed.
        runner.CleanConsumable();
        game.host.Steps(4);
        Assert.Empty(game.track.modifyMultiply);
        Assert.Null(x2.m_ParticleSpawned);
        Assert.Equal(free, AssetLoader.FreeCount(effectKey));
        // Looks under the runner's body by name as well, because an effect that landed late could
        // hang there without the consumable referring to it.
        var shown = new List<Sprinter.Engine.Rendering.ParticleSystem>();
        runner.characterCollider!.gameObject.GetComponentsInChildren(shown);
        Assert.DoesNotContain(shown, p => p.gameObject.name == effectKey);
    }
}
